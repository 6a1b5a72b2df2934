using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Owns the game's time scale: the dramatic slow motion of big impacts, pause and resume, and
/// the short camera zoom pulses that go with hits. One per mode scene, next to the camera.
/// </summary>
public sealed class TimeManager : Component, IRagdollTime
{
    /// <summary>Identifier of every time-scale tween of the slow motion, so they can be cancelled together.</summary>
    public const int SlowMotionTweenId = 1;

    public Camera? cam;
    public float slowDownTime = 0.4f;
    public float slowMotionLength = 2f;
    public bool canZoomInOut = true;
    public bool canSlowMo = true;
    public bool isPaused;
    /// <summary>The camera's starting zoom (orthographic size, or field of view); shared by every scene's controller.</summary>
    public static float origCamSize = 7f;
    public CameraController? CC;
    public float timeScaleBeforePause = 1f;

    // The slow motion starts mid-flight, on an impact: its accessors and callbacks are made
    // with the manager, so starting it creates only its tweens.
    private readonly Func<float> _getTimeScale;
    private readonly Action<float> _setTimeScale;
    private readonly Action _speedUpAfterHold, _allowSlowMotion;

    public TimeManager()
    {
        _getTimeScale = GetTimeScale;
        _setTimeScale = SetTimeScale;
        _speedUpAfterHold = SpeedUpAfterHold;
        _allowSlowMotion = AllowSlowMotion;
    }

    protected override void Start()
    {
        isPaused = false;
        cam ??= GetComponent<Camera>();
        if (cam != null)
        {
            CC = cam.GetComponent<CameraController>();
            origCamSize = cam.Orthographic ? cam.OrthographicSize : cam.FieldOfView;
        }
        canSlowMo = true;
    }

    protected override void Update()
    {
        HoldSlowMotionWhilePaused();
        if (isPaused) Clock.TimeScale = 0f;
    }

    private bool slowMotionHeld;

    // The slow motion's tweens run in real time. Left running through a pause (the pause panel, a
    // lesson's freeze, a video) they would end unseen, and the resume would bring back the speed
    // from their middle for good; held, the slow motion goes on from where the pause found it.
    private void HoldSlowMotionWhilePaused()
    {
        if (isPaused)
        {
            World.Tweens.Pause(SlowMotionTweenId);
            slowMotionHeld = true;
        }
        else if (slowMotionHeld)
        {
            slowMotionHeld = false;
            World.Tweens.Play(SlowMotionTweenId);
        }
    }

    // A slow-motion tween still running while paused would otherwise set a non-zero scale after
    // the update above and let the next frame run; holding it once more after the tweens keeps the pause.
    protected override void LateUpdate()
    {
        if (isPaused) Clock.TimeScale = 0f;
    }

    public void DoSlowMotion()
    {
        if (!canSlowMo && !isPaused) return;
        canSlowMo = false;
        World.Tweens.To(this, _getTimeScale, _setTimeScale, slowDownTime, 0.4f)
            .SetRealtime().SetId(SlowMotionTweenId)
            .OnComplete(_speedUpAfterHold);
    }

    private void SpeedUpAfterHold()
    {
        // The hold is the delay of the return tween, so cancelling identifier 1 also ends the hold.
        World.Tweens.To(this, _getTimeScale, _setTimeScale, 1f, 0.6f)
            .SetDelay(slowMotionLength).SetRealtime().SetId(SlowMotionTweenId)
            .OnComplete(_allowSlowMotion);
    }

    private void AllowSlowMotion() => canSlowMo = true;

    public void DoFastMotion()
    {
        Clock.TimeScale = 10f;
        World.Tweens.To(this, _getTimeScale, _setTimeScale, 1f, 1f).SetRealtime();
    }

    public void PauseGame()
    {
        timeScaleBeforePause = Clock.TimeScale;
        isPaused = true;
    }

    public void ResumeGame()
    {
        // A resume with no pause (a video that never paused the game) must not bring back a speed saved long ago.
        if (!isPaused) return;
        isPaused = false;
        Clock.TimeScale = timeScaleBeforePause;
    }

    public void ResetTimeScale()
    {
        World.Tweens.Kill(SlowMotionTweenId);
        Clock.TimeScale = 1f;
    }

    public void ZoomInOutShort()
    {
        if (cam == null) return;
        if (!canZoomInOut && !GameData.Instance.GameOver) return;
        canZoomInOut = false;
        var camera = cam;
        var seq = World.Tweens.Sequence(this);
        if (camera.Orthographic)
        {
            seq.Append(camera.TweenOrthographicSize(origCamSize * 0.8f, 0.2f));
            seq.Append(camera.TweenOrthographicSize(origCamSize, 0.5f));
        }
        else
        {
            seq.Append(camera.TweenFieldOfView(origCamSize * 0.95f, 0.2f));
            seq.Append(camera.TweenFieldOfView(origCamSize, 0.5f));
        }
        seq.OnComplete(AllowZoom);
    }

    private void AllowZoom() => canZoomInOut = true;

    public void ZoomOut() => ZoomTo(origCamSize * 1.5f);

    public void ZoomIn() => ZoomTo(origCamSize * 0.7f);

    private void ZoomTo(float size)
    {
        if (cam == null) return;
        if (cam.Orthographic) cam.TweenOrthographicSize(size, 1f);
        else cam.TweenFieldOfView(size, 1f);
    }

    public void ZoomInToOriginal()
    {
        if (cam == null) return;
        cam.TweenOrthographicSize(origCamSize, 1f);
    }

    /// <summary>Moves the camera controller's offset to <paramref name="target"/> in a straight line over <paramref name="timeToMove"/> seconds.</summary>
    public IEnumerator<Wait> co_changeOffset(Vector3 target, float timeToMove)
    {
        if (CC == null) yield break;
        var start = CC.offset;
        float t = 0f;
        while (t < 1f)
        {
            t += timeToMove > 0f ? Clock.DeltaTime / timeToMove : 1f;
            CC.offset = Vector3.Lerp(start, target, Math.Clamp(t, 0f, 1f));
            yield return Wait.NextFrame;
        }
    }

    private float GetTimeScale() => Clock.TimeScale;
    private void SetTimeScale(float value) => Clock.TimeScale = value;
}
