/*
 * Moves the camera from a list of target transforms: FindBounds boxes them, GetTargetPositions
 * turns the box into a camera place, and LateUpdate eases towards that place while canFollow is
 * set. StartCamera fills the list and starts the intro tween, whose completion handlers thin the
 * list out and hand over to the follow in FinishIntro; Skip goes to the follow directly. Intro,
 * zoom and checkpoint move all write Transform.Position, so canFollow and the tween identifiers
 * settle which of them has the camera. Set currentCharacter before StartCamera, because the
 * targets and distances are built from it.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The level camera: plays the intro that shows the goal and the whole stage, then frames the
/// stickman together with its goal, a checkpoint or hazards by standing far enough back that
/// all of them fit, easing towards that framing every frame.
/// </summary>
public sealed partial class CameraController : Component
{
    /// <summary>Tween identifiers other code cancels: the checkpoint framing move, the zoom onto the stickman, the intro.</summary>
    public const int CheckpointMoveTweenId = 5;
    public const int ZoomOnCharacterTweenId = 6;
    public const int IntroTweenId = 10;

    /// <summary>Beyond this distance between stickman and goal a stage counts as long.</summary>
    private const float LongLevelDistance = 20f;

    /// <summary>
    /// Camera position minus the stickman's position. LateUpdate does not read it; the zoom places
    /// the camera by it.
    /// </summary>
    public Vector3 offset;
    public bool canFollow;
    /// <summary>
    /// The camera's home, recorded once and one unit below where the camera stood. Vector3.Zero
    /// means not recorded yet.
    /// </summary>
    public Vector3 startPos;
    public Transform? currentCharacter;
    public Transform? destination;
    public List<GameObject> allInstructionArrow = new();
    /// <summary>
    /// The place the current move heads for, and also the working position GetEndPoint changes
    /// while it tries camera places.
    /// </summary>
    public Vector3 tempPos;
    public Ease ease = Ease.InOutSine;
    public float timeForAnimation = 3f;
    public float delayBeforeAnimation = 1f;
    /// <summary>
    /// True once the checkpoint no longer has to be watched for: it was passed or removed, or the
    /// stage has none.
    /// </summary>
    public bool atCheckPoint;
    public bool canLowerFromTop;
    public float camMoveSpeed = 50f;
    public float test;
    public Transform? checkPoint;
    public Hurdle[] hurdles = [];
    /// <summary>
    /// What the framing must contain. StartCamera puts the stickman first, and FindBounds starts
    /// its box from that entry.
    /// </summary>
    public List<Transform> targets = new();
    public float orig_padding = 5f;
    /// <summary>
    /// The margin in use. GetTargetPositions may switch it to closePadding, and StartCamera puts
    /// orig_padding back.
    /// </summary>
    public float padding = 5f;
    public float closePadding = 3f;
    public float widthMultiplier = 0.43f;
    public Camera? _camera;
    /// <summary>The thrown figure's readable framing, the punch and the shake of impacts.</summary>
    public readonly CameraFeel feel = new();

    public bool CanFollow { get => canFollow; set => canFollow = value; }
    public Vector3 StartPos { get => startPos; set => startPos = value; }
    public Transform? CheckPoint { get => checkPoint; set => checkPoint = value; }
    public Camera? Camera { get => _camera; set => _camera = value; }

    protected override void Awake() => _camera ??= GetComponent<Camera>();

    protected override void LateUpdate()
    {
        // Must come before the follow: otherwise the easing would start from a position that still
        // holds last frame's punch and shake.
        feel.TakeBack(Transform);
        if (canFollow)
        {
            var goal = GetTargetPositions();
            if (FigureThrown() && currentCharacter != null)
            {
                var cam = _camera ??= GetComponent<Camera>();
                goal = feel.LimitForFlight(goal, currentCharacter.Position, cam?.FieldOfView ?? 60f, cam?.Aspect ?? 16f / 9f);
            }
            // The share of the remaining way covered this frame. At 60 frames a second a speed of
            // 50 covers about 0.83 of it and a speed of 0.2 about 0.003; the clamp stops a long
            // frame from overshooting.
            Transform.Position = Vector3.Lerp(Transform.Position, goal, Math.Clamp(Clock.DeltaTime * camMoveSpeed, 0f, 1f));
        }
        // Both ways of passing set atCheckPoint, so this check ends itself after the first pass.
        if (checkPoint != null && !atCheckPoint && currentCharacter != null) CheckPointPassing();
        feel.Apply(Transform, currentCharacter?.Position, _camera?.FieldOfView ?? 60f, Clock.UnscaledDeltaTime);
    }

    private void CheckPointPassing()
    {
        var cp = checkPoint!.Position;
        var ch = currentCharacter!.Position;
        if (GameData.Instance.GameMode == GameModes.Dismount)
        {
            // Passed when the stickman is more than 1 unit to the right of the checkpoint or more
            // than 2 below it. With the checkpoint at (10, 8) that means X above 11 or Y below 6.
            if (cp.X < ch.X - 1f || cp.Y > ch.Y + 2f)
            {
                SlowFollowForAWhile();
                RemoveCheckPoint();
            }
            return;
        }
        // Outside Dismount only the sideways distance counts, so falling below the checkpoint does
        // not pass it.
        if (cp.X >= ch.X - 1f) return;
        canLowerFromTop = false;
        atCheckPoint = true;
        SlowFollowForAWhile();
        if (destination == null) return;
        // Off the rope the goal takes the checkpoint's slot in the list; on the rope the
        // checkpoint stays framed and the goal joins it.
        if (!RiderHoldsRope()) ChangeThisTargetTo(checkPoint!, destination);
        else if (!targets.Contains(destination)) targets.Add(destination);
    }

    // The camera drifts over to the new framing instead of jumping, then speeds back up.
    private void SlowFollowForAWhile()
    {
        camMoveSpeed = 0.2f;
        // Runs in real time, so slow motion does not stretch the three seconds of drifting.
        World.Tweens.To(this, () => camMoveSpeed, v => camMoveSpeed = v, 50f, 3f).SetRealtime();
    }

    // ---- framing ----

    public TargetBox FindBounds()
    {
        // Without a first target the result is a default box, and the caller frames that.
        if (targets.Count == 0 || targets[0] == null) return default;
        var box = TargetBox.At(targets[0].Position);
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            // Inactive or destroyed targets stay in the list but do not widen the box.
            if (t != null && !t.GameObject.IsDestroyed && t.GameObject.ActiveInHierarchy) box = box.Encapsulate(t.Position);
        }
        return box;
    }

    /// <summary>
    /// Finds the place from which the box and its margins fit both ways, keeping the larger of the
    /// two distances. With fov 60, aspect 16:9, padding 5, test 0 and a box 20 wide and 10 high,
    /// the height needs 12.5 / tan 30° = 21.7 and the width 15 / tan 45.9° = 14.6, so the camera
    /// stands 21.7 in front of the box centre. It can also change padding, so a call is not a pure
    /// query.
    /// </summary>
    public Vector3 GetTargetPositions()
    {
        var box = FindBounds();
        var centre = box.Center;
        if (canLowerFromTop) centre.Y -= padding;
        // Tightens the margin once just two targets less than 20 apart are left. The centre above
        // was already lowered with the old padding, so a lowered centre follows the new value from
        // the next call.
        if (canFollow && atCheckPoint && targets.Count == 2 && targets[0] != null && targets[1] != null
            && Vector3.Distance(targets[0].Position, targets[1].Position) < LongLevelDistance)
            padding = closePadding;
        var size = box.Size;
        var cam = _camera ??= GetComponent<Camera>();
        float fov = cam?.FieldOfView ?? 60f;
        float aspect = cam?.Aspect ?? 16f / 9f;
        float vertical = FramingDistance(test + size.Y + 3f * padding, fov * 0.5f);
        // The horizontal angle is the whole fov × aspect × factor, not half of it; the stage layouts are tuned to that.
        float horizontal = FramingDistance(size.X + 2f * padding, fov * aspect * widthMultiplier);
        float distance = MathF.Max(vertical, horizontal);
        return new Vector3(centre.X, centre.Y, centre.Z - distance);
    }

    /// <summary>
    /// Distance at which half the extent fills the given angle. The angle must stay below 90
    /// degrees, where the tangent changes sign and the distance would turn negative.
    /// </summary>
    private static float FramingDistance(float extent, float angleDegrees) =>
        extent * 0.5f / MathF.Tan(MathHelper.ToRadians(angleDegrees));

    // ---- intro ----

    public void StartCamera(bool _fromReplayKiller)
    {
        var data = GameData.Instance;
        int mode = data.GameMode;
        if (!_fromReplayKiller)
        {
            _camera = GetComponent<Camera>() ?? _camera;
            canFollow = false;
            var charPos = currentCharacter?.Position ?? Vector3.Zero;
            // The first start records the camera's place, and later starts reuse it. Offset is
            // taken before the one unit drop, and the other branch adds that unit back, so both
            // give the same result: a camera at Y 4 stores 3, and 3 + 1 is 4 again.
            if (startPos == Vector3.Zero)
            {
                startPos = Transform.Position;
                offset = Transform.Position - charPos;
                startPos.Y -= 1f;
            }
            else offset = startPos + new Vector3(0f, 1f, 0f) - charPos;
        }

        padding = orig_padding;
        World.Tweens.UseSmoothDeltaTime = true;
        FindCheckPoint();
        hurdles = World.FindObjectsOfType<Hurdle>();

        if (mode == GameModes.Killer)
        {
            // Measures from startPos, so that must be recorded first. With no living enemy left
            // the earlier goal is kept.
            destination = FarthestLivingEnemy() ?? destination;
            ShowEnemyArrows();
            if (!_fromReplayKiller) Transform.Position = startPos;
        }
        else
        {
            var end = LevelEndPoint();
            if (end != null)
            {
                destination = end;
                PlaceInstructionArrow(end);
            }
        }

        if (!_fromReplayKiller && destination != null)
        {
            var p = Transform.Position;
            var g = destination.Position;
            // The intro opens straight in front of the goal at the camera's present depth, then
            // pulls back to the overview.
            Transform.Position = new Vector3(g.X, g.Y, p.Z);
        }

        // Both flags must be down before the overview is computed, or GetTargetPositions could
        // choose the close padding.
        atCheckPoint = false;
        canFollow = false;
        bool tutorial = IsTutorialLevel();
        if (!tutorial) SceneControllers.Interface(World)?.ShowSkipPanel();

        var cam = _camera;
        if (cam != null && cam.Orthographic)
        {
            OrthographicIntro(cam);
            return;
        }

        targets.Clear();
        if (currentCharacter != null) targets.Add(currentCharacter);
        if (destination != null) targets.Add(destination);
        if (checkPoint != null) targets.Add(checkPoint);
        foreach (var hurdle in hurdles)
            if (hurdle != null && !hurdle.IsDestroyed) targets.Add(hurdle.Transform);
        // A slightly smaller angle makes the width ask for a larger distance, which gives long
        // stages more room at the sides.
        if (currentCharacter != null && destination != null
            && Vector3.Distance(currentCharacter.Position, destination.Position) > LongLevelDistance)
            widthMultiplier = 0.42f;
        tempPos = GetTargetPositions();
        Clock.TimeScale = 1f;

        // A tutorial gets no intro: the camera jumps to the overview, and canFollow stays off
        // until something else sets it, such as ResetOffset.
        if (tutorial)
        {
            Transform.Position = tempPos;
            SetOffsetDepth();
            return;
        }

        if (allInstructionArrow.Count > 0 && tempPos.Z < -50f)
        {
            // Arrows grow with the viewing distance so they remain visible: at a depth of -80 the
            // scale becomes 0.08.
            float s = MathF.Abs(tempPos.Z) * 0.001f;
            foreach (var arrow in allInstructionArrow)
                if (arrow != null) arrow.Transform.TweenScale(s, timeForAnimation).SetDelay(delayBeforeAnimation).SetEase(ease);
        }

        Transform.TweenPosition(tempPos, timeForAnimation).SetDelay(delayBeforeAnimation).SetEase(ease)
            .SetId(IntroTweenId).OnComplete(IntroOverviewDone);
    }

    private void OrthographicIntro(Camera cam)
    {
        Clock.TimeScale = 1f;
        Transform.TweenPosition(startPos, timeForAnimation).SetDelay(delayBeforeAnimation).SetEase(ease)
            .OnComplete(ShowGamePlayPanel);
        float toGoal = currentCharacter != null && destination != null
            ? Vector3.Distance(currentCharacter.Position, destination.Position) : 0f;
        float screenWidth = 2f * cam.OrthographicSize * cam.Aspect;
        // Half-height whose width spans the way to the goal, plus 2 as margin. When the camera is
        // at origCamSize with aspect 16:9, a distance of 32 gives 32 / 3.56 + 2 = 11.
        float size = toGoal / (screenWidth / TimeManager.origCamSize) + 2f;
        if (RopeShown()) size += 2f;
        var seq = World.Tweens.Sequence(cam);
        seq.Append(cam.TweenOrthographicSize(size, 1.5f).SetDelay(delayBeforeAnimation));
        seq.Append(cam.TweenOrthographicSize(TimeManager.origCamSize, 1.5f));
    }

    /// <summary>
    /// Chooses the second half of the intro. With a checkpoint, the camera moves on to the reduced
    /// framing; without one, Dismount drops the goal and moves in on the stickman, while other
    /// modes keep the overview and start following at once.
    /// </summary>
    private void IntroOverviewDone()
    {
        RemoveHurdles();
        int mode = GameData.Instance.GameMode;
        if (checkPoint != null)
        {
            CheckPointFramingRules();
        }
        else if (mode != GameModes.Dismount)
        {
            atCheckPoint = true;
            FinishIntro();
            return;
        }
        else if (destination != null) targets.Remove(destination);

        tempPos = GetTargetPositions();
        // A move shorter than 10 units gets 1.5 seconds, so it does not crawl through the full
        // intro time.
        float time = Vector3.Distance(Transform.Position, tempPos) < 10f ? 1.5f : timeForAnimation;
        Transform.TweenPosition(tempPos, time).SetDelay(0.5f).SetEase(ease).SetId(IntroTweenId).OnComplete(FinishIntro);
    }

    // A stickman starting below the checkpoint is framed low; a far goal is left out until the checkpoint is passed.
    private void CheckPointFramingRules()
    {
        if (checkPoint == null) return;
        if (currentCharacter != null && currentCharacter.Position.Y < checkPoint.Position.Y) canLowerFromTop = true;
        if (destination != null && Vector3.Distance(checkPoint.Position, destination.Position) > LongLevelDistance)
            targets.Remove(destination);
    }

    private void FinishIntro()
    {
        World.Tweens.UseSmoothDeltaTime = false;
        var data = GameData.Instance;
        // Every mode but Dismount gets the HUD; Dismount gets it when IsFirstPlay is not 0.
        if (data.IsFirstPlay != 0 || data.GameMode != GameModes.Dismount) ShowGamePlayPanel();
        else
        {
            // The first Dismount run: the power lesson instead of the HUD.
            var ui = SceneControllers.Interface(World);
            if (ui != null)
            {
                ui.ShowTutorialPower();
                if (ui.panel_skip != null) ui.panel_skip.SetActive(false);
            }
        }
        SetOffsetDepth();
        canFollow = true;
    }

    /// <summary>
    /// Does by hand what the intro's completion handlers would have done, since the tween is killed
    /// first. There is no second move: LateUpdate eases from wherever the camera stands to the
    /// reduced framing.
    /// </summary>
    public void Skip()
    {
        World.Tweens.Kill(IntroTweenId);
        if (checkPoint == null) FindCheckPoint();
        if (checkPoint != null) CheckPointFramingRules();
        else atCheckPoint = true;
        RemoveHurdles();
        if (GameData.Instance.GameMode == GameModes.Dismount && destination != null) targets.Remove(destination);
        World.Tweens.UseSmoothDeltaTime = false;
        ShowGamePlayPanel();
        SetOffsetDepth();
        canFollow = true;
    }

    private void SetOffsetDepth()
    {
        if (currentCharacter != null) offset.Z = Transform.Position.Z - currentCharacter.Position.Z;
    }

    private void ShowGamePlayPanel() => SceneControllers.Interface(World)?.ShowGamePlayPanel();

    /// <summary>The hazards are framed in the overview only.</summary>
    private void RemoveHurdles()
    {
        foreach (var hurdle in hurdles)
            if (hurdle != null) targets.Remove(hurdle.Transform);
    }

    private void FindCheckPoint()
    {
        var marker = World.FindObjectOfType<CheckPoint>();
        // A stage without a marker sets this to null, which also clears the checkpoint of an
        // earlier start.
        checkPoint = marker?.Transform;
    }

    // ---- targets ----

    public void ChangeThisTargetTo(Transform old, Transform @new)
    {
        if (old == null || @new == null) return;
        if (!ReferenceEquals(old, @new))
        {
            // Removing comes first, both to avoid listing the new target twice and because it
            // shifts indices. In [A, B, C], replacing C by A leaves [B, C], finds C at 1 and gives
            // [B, A].
            targets.Remove(@new);
            int i = targets.IndexOf(old);
            if (i >= 0) targets[i] = @new;
        }
        // The follow, the flight limit and the checkpoint test read currentCharacter, so it must
        // change along with the list.
        if (ReferenceEquals(currentCharacter, old)) currentCharacter = @new;
    }

    public void CanIncludeCheckPointInCamera(bool include)
    {
        if (checkPoint == null) return;
        if (include)
        {
            if (!targets.Contains(checkPoint)) targets.Add(checkPoint);
        }
        else targets.Remove(checkPoint);
    }

    public void RemoveCheckPoint()
    {
        atCheckPoint = true;
        canLowerFromTop = false;
        if (checkPoint != null) targets.Remove(checkPoint);
    }

    public void RemoveAllInstructionArrow()
    {
        foreach (var arrow in allInstructionArrow)
            if (arrow != null && !arrow.IsDestroyed) arrow.SetActive(false);
        allInstructionArrow.Clear();
    }

    // ---- player controls ----

    public void ResetOffset() => canFollow = true;

    public void ToggleToLookLevel()
    {
        canFollow = false;
        World.Tweens.To(this, () => offset, v => offset = v, tempPos, 1f).SetRealtime();
    }

    public void ZoomInOnCharacter(float _time)
    {
        if (World.Tweens.IsTweening(ZoomOnCharacterTweenId) || currentCharacter == null) return;
        World.Tweens.Kill(CheckpointMoveTweenId);
        canFollow = false;
        // Starting from the present offset lets the zoom begin without a jump. It ends 15 units in
        // front of the stickman, and ResetOffset then gives the camera back to the follow.
        offset = Transform.Position - currentCharacter.Position;
        World.Tweens.To(this, () => offset, v => offset = v, new Vector3(0f, 0f, -15f), _time)
            .SetRealtime().SetId(ZoomOnCharacterTweenId)
            .OnUpdate(PlaceAtCharacterOffset)
            .OnComplete(ResetOffset);
    }

    private void PlaceAtCharacterOffset()
    {
        // Reads the stickman's position on every tween update, so the zoom keeps up with a moving
        // figure.
        if (currentCharacter != null) Transform.Position = currentCharacter.Position + offset;
    }

    public void MoveToNextCheckpoint()
    {
        if (World.Tweens.IsTweening(ZoomOnCharacterTweenId) || destination == null) return;
        // GetEndPoint moves the camera while it searches and puts it back before returning, so the
        // tween starts from the place the player sees.
        tempPos = GetEndPoint(destination);
        tempPos.Z -= 1f;
        Transform.TweenPosition(tempPos, 1.5f).SetEase(ease).SetId(CheckpointMoveTweenId).OnComplete(CheckpointMoveDone);
    }

    private void CheckpointMoveDone()
    {
        ShowGamePlayPanel();
        if (currentCharacter != null) offset = Transform.Position - currentCharacter.Position;
        canFollow = true;
    }
}
