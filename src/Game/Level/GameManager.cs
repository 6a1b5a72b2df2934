using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The controller of one mode scene: it loads the stickman, places the chosen stage, starts
/// the launch, watches every frame for the throw to come to rest and decides when a stage is
/// complete or failed. The launch lives in GameManager.Launch.cs, the Killer and Dismount
/// rules in GameManager.Rules.cs.
/// </summary>
public sealed partial class GameManager : Component, IRagdollLevel
{
    /// <summary>The scene's controller; the last one created wins.</summary>
    public static GameManager? Instance { get; private set; }

    // ---- references the scene supplies ----
    public LevelManager? levelManager;
    public AssetReference<GameObject>? assetReference_stickmanAnimated;
    public AssetReference<Prefab>? assetReference_stickmanRagdoll;
    public AssetReference<Prefab>? assetReference_stickmanRagdollForDismount;
    public GameObject? rope;
    public GameObject? hook;
    public CameraController? cameraController;
    public TimeManager? timeManager;
    public CharacterData? characterData;
    public GameObject? instructionArrow;
    public Text[] countdownText = [];
    /// <summary>Dismount vehicle templates by <see cref="GameData.SelectedObject"/>, in catalogue order (<see cref="GameData.AllVehicleNames"/>); entry 0 holds nothing.</summary>
    public Prefab?[] vehicles = [];
    public List<Rigidbody> allRigidbodiesNeedsToStop = new();
    /// <summary>Shows why a stage cannot be played; set by the scene layout.</summary>
    public StageMessage? stageMessage;

    // ---- run-time state ----
    public event Action OnJump = delegate { };
    public SoundController? soundController;
    public LevelData? selectedLevel;
    public Vector3 initialPosition;
    public int life;
    public int totalEnemies;
    public int levelToSkip;
    public int totalFlips;
    public int dismountCash;
    public int dismountScore;
    public int bonesBreak;
    public int hurdlesHit;
    public float totalTimeInAir;
    public bool isPlayerDead;
    public float maximumPower = 4.3f;
    public float currentPower = 3f;
    public float temp_powerBoost;
    public float gameOverAfter = 1f;
    public float currentTime;
    public float tutorialJumpPower = 0.9f;
    public bool jumped;
    public bool isDirectionalTutorial;
    public bool startWhenReady;
    public bool freeTrial;
    public bool canBounce;
    public bool canFly;
    public bool attachedToRope;
    /// <summary>A hand took hold of a rope or hook (or any grip) during this level; the use-hook achievement counts it at completion.</summary>
    public bool grabbedRopeOrHook;
    public StickmanAnimatedScript? stickmanAnimated;
    public Prefab? stickmanForJump;
    public GameObject? obj;
    public GameObject? jumpCharacter;
    public GameObject? veh;
    public CharacterScript? characterScript;
    public CharacterSelection? characterSelection;
    public PoseHandler? poseHandler;
    public FootSound[] footSoundScripts = [];
    public Rigidbody? temp_rb;
    public Rigidbody? temp_vheRB;
    public Rigidbody? temp_rb_object;
    public WheelJoint[] allWheels2D = [];
    public bool isTutorial;
    public bool InAir;
    public bool vehiclePlayerFall;
    public bool playerFallIn;
    public Vector3 dir;
    public float power;
    public DismountLevelObjective? _dismountLevelObjective;
    public List<CharacterScript> allEnemies = new();
    public bool temper = true;
    public bool _reachedFlag;
    public bool Flips;
    public bool AirTime;
    public bool Score;
    public bool boneBreakComplete;
    public bool HurdleHit;
    public bool Pose;
    public bool Flag;
    public bool vehicleLaunched;
    public bool _enemyKilled;
    /// <summary>The stage's one outcome; every way the stage can end asks it first.</summary>
    public readonly LevelOutcome outcome = new();

    private AssetHandle<GameObject>? animatedHandle;
    private AssetHandle<Prefab>? ragdollHandle;
    private AssetHandle<Prefab>? bloodHandle;

    // ---- properties other parts use ----
    public bool Jumped { get => jumped; set => jumped = value; }
    public int Life { get => life; set => life = value; }
    public int TotalEnemies { get => totalEnemies; set => totalEnemies = value; }
    public bool IsPlayerDead { get => isPlayerDead; set => SetPlayerDead(value); }
    public bool IsDirectionalTutorial { get => isDirectionalTutorial; set => isDirectionalTutorial = value; }
    public int LevelToSkip { get => levelToSkip; set => levelToSkip = value; }
    public List<CharacterScript> AllEnemies { get => allEnemies; set => allEnemies = value; }
    public List<Rigidbody> AllRigidbodiesNeedsToStop { get => allRigidbodiesNeedsToStop; set => allRigidbodiesNeedsToStop = value; }
    public LevelData? SelectedLevel { get => selectedLevel; set => selectedLevel = value; }
    public float TutorialJumpPower => tutorialJumpPower;
    public PoseHandler? PoseHandler => poseHandler;
    public DismountLevelObjective? DismountLevelObjective => _dismountLevelObjective;
    public bool ReachedFlag { get => _reachedFlag; set => _reachedFlag = value; }
    /// <summary>The Killer continue step clears this between throws.</summary>
    public bool enemyKilled { get => _enemyKilled; set => _enemyKilled = value; }

    // ---- the stickman's view of the level ----
    bool IRagdollLevel.jumped => jumped;
    bool IRagdollLevel.canBounce { get => canBounce; set => canBounce = value; }
    bool IRagdollLevel.canFly { get => canFly; set => canFly = value; }
    bool IRagdollLevel.attachedToRope => attachedToRope;
    bool IRagdollLevel.isPlayerDead { get => isPlayerDead; set => SetPlayerDead(value); }
    bool IRagdollLevel.ClaimFailure(LevelFailReason reason) => outcome.Decide(LevelResult.Failed, reason);
    bool IRagdollLevel.isTutorial => isTutorial;
    int IRagdollLevel.dismountCash { get => dismountCash; set => dismountCash = value; }
    float IRagdollLevel.totalTimeInAir { get => totalTimeInAir; set => totalTimeInAir = value; }
    Rigidbody? IRagdollLevel.temp_rb => temp_rb;
    Vector3? IRagdollLevel.StartPoint => selectedLevel?.startPoint?.Transform.Position;
    void IRagdollLevel.StopCameraFollowing()
    {
        if (cameraController != null) cameraController.canFollow = false;
    }

    private static int Mode => GameData.Instance.GameMode;

    /// <summary>
    /// The figure's death decides the stage in the frame it happens, wherever the throw goes on
    /// to: a broken head before the last kill or the flag fails, even if the kill or the flag
    /// follows; a kill in the same frame as the break wins. A hazard death has claimed its own
    /// reason just before; Dismount has no death of the figure.
    /// </summary>
    private void SetPlayerDead(bool value)
    {
        isPlayerDead = value;
        if (value && Mode != GameModes.Dismount) outcome.FailAtEndOfFrame(LevelFailReason.HeadBroke);
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- start-up ----

    protected override void Start()
    {
        var awake = World.Services.Get<IScreenAwake>();
        if (awake != null) awake.KeepAwake = true;
        // The scene before this one is gone; hand its garbage back now rather than in the middle of a throw.
        GC.Collect();

        soundController = SoundController.Instance;
        characterSelection = SceneControllers.Interface(World)?.panel_characterSelection?.GetComponentInChildren<CharacterSelection>(true);

        var data = GameData.Instance;
        data.IsLevelComplete = false;
        data.AmountWon = 0;
        data.BonesBreakPoints = 0;
        data.GameOver = false;

        bloodHandle = World.Assets.LoadAsync<Prefab>("Blood");
        bloodHandle.Completed += BloodLoaded;

        if (Mode == GameModes.Dismount)
        {
            ragdollHandle = World.Assets.LoadAsync(assetReference_stickmanRagdollForDismount);
            ragdollHandle.Completed += RagdollTemplateLoaded;
        }
        else
        {
            animatedHandle = World.Assets.InstantiateAsync(assetReference_stickmanAnimated?.Address ?? "");
            animatedHandle.Completed += AnimatedLoaded;
        }
    }

    private void BloodLoaded(AssetHandle<Prefab> h)
    {
        if (h.Status != AssetStatus.Succeeded || h.Result == null) return;
        var blood = World.Instantiate(h.Result);
        GameData.Instance.BloodParticleObject = blood.GetComponentInChildren<ParticleEffect>(true);
        // Its first burst comes on an impact mid-flight: the pool is made now, not then.
        GameData.Instance.BloodParticleObject?.ReservePool();
    }

    private void AnimatedLoaded(AssetHandle<GameObject> h)
    {
        if (h.Status != AssetStatus.Succeeded || h.Result == null) return;
        stickmanAnimated = h.Result.GetComponentInChildren<StickmanAnimatedScript>(true);
        if (stickmanAnimated == null)
        {
            Log.Error($"The animated stickman '{h.Address}' has no {nameof(StickmanAnimatedScript)}.");
            return;
        }
        // The run clip raises the three moments of the launch.
        var animator = AnimatedAnimator();
        if (animator != null)
        {
            animator.SetEventHandler(StickmanAnimatedScript.AimStartEvent, SlowMotionBeforeJump);
            animator.SetEventHandler(StickmanAnimatedScript.JumpPointEvent, forceCall);
            animator.SetEventHandler(StickmanAnimatedScript.AimEndEvent, EndSlowMotion);
        }
        var main = AnimatedMain();
        initialPosition = main.Position;
        if (cameraController != null) cameraController.currentCharacter = main;
        if (startWhenReady)
        {
            startWhenReady = false;
            cameraController?.StartCamera(false);
        }
        ragdollHandle = World.Assets.LoadAsync(assetReference_stickmanRagdoll);
        ragdollHandle.Completed += RagdollTemplateLoaded;
    }

    private Transform AnimatedMain() => (stickmanAnimated!.bodyParts.main ?? stickmanAnimated.GameObject).Transform;

    private void RagdollTemplateLoaded(AssetHandle<Prefab> h)
    {
        if (h.Status != AssetStatus.Succeeded || h.Result == null) return;
        stickmanForJump = h.Result;
        if (Mode != GameModes.Dismount)
        {
            ActivateCharacter();
            return;
        }
        if (startWhenReady)
        {
            startWhenReady = false;
            ActivateCharacter();
            cameraController?.StartCamera(false);
        }
    }

    protected override void OnDisable()
    {
        if (animatedHandle is { IsValid: true }) animatedHandle.Release();
        if (ragdollHandle is { IsValid: true }) ragdollHandle.Release();
        if (bloodHandle is { IsValid: true }) bloodHandle.Release();
    }

    // ---- choosing a stage ----

    public void StageSet(int levelNumber)
    {
        var levels = levelManager?.allLevels;
        // A stage that cannot be played is refused before anything changes: the player is told why and the profile stays as it was.
        if (levels == null || levelNumber < 0 || levelNumber >= levels.Count)
        {
            ShowStageMessage($"Stage {levelNumber + 1} does not exist in this mode.");
            return;
        }
        var level = levels[levelNumber];
        if (!level.Playable)
        {
            ShowStageMessage(level.loadError != null
                ? $"Stage {levelNumber + 1} could not be loaded.\n{level.loadError}"
                : $"Stage {levelNumber + 1} is coming soon.");
            return;
        }

        life = -1;
        totalEnemies = -1;
        // One stage stands at a time: the first Dismount run's lesson takes stage one over a
        // stage that was already started, and that stage's pieces must not stay in the way.
        if (selectedLevel != null && selectedLevel != level) selectedLevel.GameObject.SetActive(false);
        selectedLevel = level;

        // A stage that hangs its own rope or hook names it as the marker: that one is the level's.
        rope = GrabbingMarkers.Pick<NewRope>(rope, level.ropePosition);
        hook = GrabbingMarkers.Pick<HookScript>(hook, level.hookPosition);
        PlaceAtMarker(rope, level.ropePosition);
        PlaceAtMarker(hook, level.hookPosition);
        level.GameObject.SetActive(true);

        switch (Mode)
        {
            case GameModes.Dismount:
                _dismountLevelObjective = level.GetComponent<DismountLevelObjective>();
                if (stickmanForJump == null)
                {
                    startWhenReady = true;
                    return;
                }
                if (GameData.Instance.SelectedObject == 0) ActivateCharacter();
                cameraController?.StartCamera(false);
                return;
            case GameModes.Killer:
                // The camera waits for the stage to announce its enemies.
                return;
            default:
                if (stickmanAnimated == null)
                {
                    startWhenReady = true;
                    return;
                }
                cameraController?.StartCamera(false);
                return;
        }
    }

    private static void PlaceAtMarker(GameObject? item, Transform? marker)
    {
        if (item == null || marker == null) return;
        if (marker != item.Transform) item.Transform.Position = marker.Position;
        item.SetActive(true);
    }

    private void ShowStageMessage(string message)
    {
        Log.Warn(message);
        stageMessage?.Show(message);
    }

    // ---- the playable stickman ----

    public void ActivateCharacter()
    {
        var data = GameData.Instance;
        bool removed = false;
        if (jumpCharacter != null)
        {
            RemoveTarget(MainOf(jumpCharacter));
            Destroy(jumpCharacter);
            removed = true;
        }
        if (veh != null)
        {
            RemoveTarget(MainOf(veh));
            Destroy(veh);
            removed = true;
        }
        jumpCharacter = null;

        if (Mode != GameModes.Dismount)
        {
            if (stickmanAnimated == null || stickmanForJump == null) return;
            footSoundScripts = stickmanAnimated.GameObject.GetComponentsInChildren<FootSound>(true);
            stickmanAnimated.GameObject.SetActive(true);
            obj = World.Instantiate(stickmanForJump);
            characterScript = obj.GetComponent<CharacterScript>();
            characterScript?.ReadyCharacter(stickmanAnimated.bodyParts);
            // The ragdoll waits out of sight until the jump swaps it in.
            obj.SetActive(false);
            PushableObject.Prepare(this);
        }
        else
        {
            totalFlips = 0;
            dismountCash = 0;
            dismountScore = 0;
            bonesBreak = 0;
            hurdlesHit = 0;
            totalTimeInAir = 0f;
            GameObject placed;
            int selected = data.SelectedObject;
            if (selected != 0 && selected < vehicles.Length && vehicles[selected] is Prefab template)
            {
                veh = World.Instantiate(template);
                characterScript = veh.GetComponentInChildren<CharacterScript>(true);
                poseHandler = veh.GetComponentInChildren<PoseHandler>(true);
                temp_vheRB = veh.GetComponent<Rigidbody>();
                placed = veh;
            }
            else
            {
                if (veh != null) Destroy(veh);
                veh = null;
                if (stickmanForJump == null) return;
                obj = World.Instantiate(stickmanForJump);
                poseHandler = obj.GetComponent<PoseHandler>();
                characterScript = obj.GetComponent<CharacterScript>();
                placed = obj;
            }
            characterScript?.ReadyCharacter(null);
            var main = characterScript?.bodyParts.main?.Transform;
            if (removed && main != null) cameraController?.targets.Add(main);
            if (cameraController != null && main != null) cameraController.currentCharacter = main;
            if (selectedLevel?.startPoint != null)
                placed.Transform.Position = selectedLevel.startPoint.Transform.Position + new Vector3(0f, 1.84f, 0f);
        }

        temp_rb = characterScript?.bodyParts.main?.GetComponent<Rigidbody>();
        var lower = characterScript?.bodyParts.bodyLower?.GetComponent<Rigidbody>();
        if (lower != null) allRigidbodiesNeedsToStop.Add(lower);
        jumpCharacter = obj;

        var name = SelectedCharacterName();
        var values = characterData?.GetByName(name);
        if (values != null)
        {
            data.JumpPowerMultiplier = values.jumpSpeed;
            data.HitPower = values.hitPower;
        }
        Log.Info($"Stickman ready as {name ?? "the plain stickman"}");
    }

    /// <summary>
    /// The character panel names its entries in <see cref="GameData.Character"/> order; a scene
    /// without that panel goes by the catalogue's names, being the same names. A stored
    /// character the list has no entry for has no name, so no record changes the launch.
    /// </summary>
    private string? SelectedCharacterName()
    {
        var data = GameData.Instance;
        var models = characterSelection?.allCharacters?.Transform;
        if (models != null)
            return data.Character >= 0 && data.Character < models.ChildCount ? models.GetChild(data.Character).GameObject.Name : null;
        var names = data.AllCharacterNames;
        return data.Character >= 0 && data.Character < names.Length ? names[data.Character] : null;
    }

    private static Transform? MainOf(GameObject root) =>
        root.GetComponentInChildren<CharacterScript>(true)?.bodyParts.main?.Transform;

    private void RemoveTarget(Transform? t)
    {
        if (t != null) cameraController?.targets.Remove(t);
    }

    // ---- every frame: the rest check ----

    protected override void Update()
    {
        // The contacts of this frame's steps are all in: a broken head of this frame now fails the stage, unless it was won in the same frame.
        outcome.EndOfFrame();
        var data = GameData.Instance;
        if (data.SelectedObject != 0 && !vehicleLaunched && characterScript != null)
        {
            var lower = characterScript.bodyParts.bodyLower?.GetComponent<Rigidbody>();
            if (lower != null && lower.BodyType == RigidbodyType.Dynamic) lower.Velocity = new Vector2(0.1f, 0.1f);
        }

        if (data.GameOver || attachedToRope || !jumped) return;
        // A win decided in flight (the last kill) runs its own countdown; rest changes nothing.
        if (outcome.Result == LevelResult.Completed) return;
        if (GetVelocityOfMovingObjects() >= 0.01f) return;
        // The rest time of one throw adds up across pauses in the motion; only a Killer replay starts it again.
        if (currentTime < 1f)
        {
            currentTime += Clock.DeltaTime / gameOverAfter;
            return;
        }

        switch (Mode)
        {
            case GameModes.Parkour:
                FailAtRest(LevelFailReason.RestedShort);
                break;
            case GameModes.Killer:
                // A broken head has already failed the stage: no next throw is set up behind the panel.
                if (outcome.Result == LevelResult.Failed) FailAtRest(LevelFailReason.None);
                else KillerThrowOver();
                break;
            case GameModes.Dismount:
                if (temper && !outcome.IsDecided)
                {
                    temper = false;
                    StartCountdown();
                }
                break;
        }
    }

    /// <summary>The throw has rested on a failed stage: the failure panel, once, with the reason decided first.</summary>
    private void FailAtRest(LevelFailReason reason)
    {
        if (!outcome.Decide(LevelResult.Failed, reason)) return;
        GameData.Instance.GameOver = true;
        LevelEnd();
        UIController.Instance?.ShowLevelFailed();
    }

    /// <summary>
    /// Squared speeds of the watched bodies, summed; a kinematic body holds the measure at 1 or
    /// more, so a throw never rests while something is driven. A body that has fallen out of the
    /// stage no longer counts: it would fall for ever and the throw would never end.
    /// </summary>
    public float GetVelocityOfMovingObjects()
    {
        float value = 0f;
        float fallen = selectedLevel?.fallLimit ?? float.NegativeInfinity;
        var list = allRigidbodiesNeedsToStop;
        for (int i = 0; i < list.Count; i++)
        {
            var body = list[i];
            if (body == null || body.IsDestroyed) continue;
            if (body.Position.Y < fallen) continue;
            if (body.BodyType == RigidbodyType.Kinematic) value = 1f;
            else value += body.Velocity.LengthSquared();
        }
        return value;
    }

    // ---- outcomes ----

    public void LevelEnd()
    {
        var data = GameData.Instance;
        data.TimesLevelEnd++;
        // A rating is asked for on a won stage only: the count runs on past a failure to the next win.
        if (data.TimesLevelEnd >= 2 && data.IsLevelComplete)
        {
            data.TimesLevelEnd = 0;
            ReviewHandler.Instance?.ShowReview();
        }
    }

    public void LevelComplete(float timeForPanel)
    {
        var data = GameData.Instance;
        if (data.IsLevelComplete || data.GameOver) return;
        if (!outcome.Decide(LevelResult.Completed)) return;
        if (Mode == GameModes.Dismount && data.IsFirstPlay == 0) data.IsFirstPlay = 1;
        data.IsLevelComplete = true;
        data.GameOver = true;
        if (life == totalEnemies + 1 && data.NoLoseLifeAchiev < data.NoLoseLifeTotal) data.NoLoseLifeAchiev++;
        if (grabbedRopeOrHook) AchievementProgress.LevelCompletedUsingHook(data);
        LevelEnd();
        IncreaseScoreAndLevel();
        Schedule(nameof(PanelActive), timeForPanel, PanelActive);
    }

    public void CompleteAfter()
    {
        var data = GameData.Instance;
        if (data.GameOver || isPlayerDead) return;
        if (!outcome.Decide(LevelResult.Completed)) return;
        data.IsLevelComplete = true;
        data.GameOver = true;
        LevelEnd();
        IncreaseScoreAndLevel();
        Schedule(nameof(PanelActive), 1f, PanelActive);
    }

    public void PanelActive()
    {
        if (isTutorial)
        {
            isTutorial = false;
            UIController.Instance?.TutorialEnd();
            return;
        }
        UIController.Instance?.ShowLevelComplete();
        if (cameraController != null) cameraController.canFollow = false;
        jumpCharacter?.SetActive(false);
    }

    public void IncreaseScoreAndLevel()
    {
        if (freeTrial) return;
        var data = GameData.Instance;
        int i = data.CurrentLevel;
        var (stages, last) = Stages(data);
        if (i < 0 || i >= stages.Length || stages[i] != 1) return;
        MarkCompleted(data, i);
        if (i < last) MarkUnlocked(data, i + 1);
        if (Mode != GameModes.Dismount)
        {
            data.AmountWon += data.LevelCompletePoints;
            data.AmountWon += data.LevelCompletePointsIncremenet * (i + 1);
        }
    }

    public void SkipLevel()
    {
        var data = GameData.Instance;
        var ui = UIController.Instance;
        if (levelToSkip > 0)
        {
            if (ui != null) ui.canWatchAd = true;
            MarkUnlocked(data, levelToSkip);
        }
        if (!data.WasLastLevelFailed)
        {
            ui?.SetupGame();
            return;
        }
        var (_, last) = Stages(data);
        data.CurrentLevel++;
        if (data.CurrentLevel > last) data.CurrentLevel--;
        ui?.RestartLevel();
    }

    private static (int[] Stages, int Last) Stages(GameData data) => Mode switch
    {
        GameModes.Killer => (data.KillerStageCompleted, data.TotalKillerStages),
        GameModes.Dismount => (data.DismountStageCompleted, data.TotalDismountStages),
        _ => (data.ParkourStageCompleted, data.TotalParkourStages),
    };

    private static void MarkCompleted(GameData data, int i)
    {
        switch (Mode)
        {
            case GameModes.Killer: data.KillerStageCompleted = [i]; break;
            case GameModes.Dismount: data.DismountStageCompleted = [i]; break;
            default: data.ParkourStageCompleted = [i]; break;
        }
    }

    private static void MarkUnlocked(GameData data, int i)
    {
        switch (Mode)
        {
            case GameModes.Killer: data.KillerStageUnlocked = [i]; break;
            case GameModes.Dismount: data.DismountStageUnlocked = [i]; break;
            default: data.ParkourStageUnlocked = [i]; break;
        }
    }

    // ---- scene bindings ----

    /// <summary>A glass beam struck by the curled-up stickman is freed to fall.</summary>
    public void OnGlassImpact(GameObject obj)
    {
        if (characterScript == null || characterScript.stuntPerforming != 1) return;
        var body = obj.GetComponent<Rigidbody>();
        if (body != null) body.Constraints = RigidbodyConstraints.None;
    }

    public void DisablePlayerMovement(bool state)
    {
        if (characterScript == null) return;
        foreach (var body in characterScript.AllRigidbodies)
            if (body != null) body.Simulated = state;
    }
}
