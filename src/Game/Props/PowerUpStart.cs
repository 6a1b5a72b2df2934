using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The launch button: a ring that fills and empties while held; how full it is when let go is
/// the launch power (the profile's Power, 0..1).
/// </summary>
public sealed class PowerUpStart : Component, IPointerDownHandler, IPointerUpHandler
{
    public GameObject? hand;
    public GameObject? instructionAnimation_power;
    public GameObject? instructionAnimation_jump;
    public GameObject? blinkAnimation;
    public GameObject? bg;
    /// <summary>True while the ring is filling up.</summary>
    public bool direction;
    public bool buttonPressed;
    public bool complete;
    public float currentAmount;
    /// <summary>Percent per second.</summary>
    public float speed = 144f;
    public Image? img_filledRing;

    protected override void OnEnable()
    {
        complete = false;
        currentAmount = 0f;
        direction = true;
        buttonPressed = false;
        if (img_filledRing == null && Transform.ChildCount > 0) img_filledRing = Transform.GetChild(0).GameObject.GetComponent<Image>();
        if (img_filledRing != null) img_filledRing.FillAmount = 0f;
        GameData.Instance.Power = 0f;
    }

    public void OnPointerDown(PointerEventData data) => Press();

    public void OnPointerUp(PointerEventData data) => Release();

    /// <summary>The press of the ring, from the pointer or the keyboard.</summary>
    public void Press()
    {
        ReplaySystem.Note(World, ThrowInputKind.RingDown, GameData.Instance.SelectedStunt);
        if (!complete)
        {
            buttonPressed = true;
            StartButton(true);
        }
        var achievements = SceneControllers.Interface(World)?.btn_Achivemts;
        if (achievements != null) achievements.GameObject.SetActive(false);
    }

    /// <summary>The release of the ring, from the pointer or the keyboard.</summary>
    public void Release()
    {
        ReplaySystem.Note(World, ThrowInputKind.RingUp);
        if (!buttonPressed) return;
        var data = GameData.Instance;
        if (!IsTutorial() && data.IsFirstPlay != 0) complete = true;
        buttonPressed = false;
        StartButton(false);
        if (bg != null) bg.SetActive(false);
        if (data.GameMode == GameModes.Dismount)
        {
            var reset = SceneControllers.Interface(World)?.resetLevel;
            if (reset != null) reset.GameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (!buttonPressed) return;
        Advance(Clock.SmoothDeltaTime);
        var data = GameData.Instance;
        if (img_filledRing != null) img_filledRing.FillAmount = currentAmount / 100f;
        // The ring may overshoot 100 by one frame's climb; the launch power stays within 0..1.
        data.Power = Math.Clamp(currentAmount / 100f, 0f, 1f);

        if (data.GameMode != GameModes.Dismount)
        {
            if (IsTutorial()) EndAtTutorialPower(data);
            else complete = true;
        }
        else if (data.IsFirstPlay != 0) complete = true;
        else EndAtTutorialPower(data);
    }

    /// <summary>One frame of the ping-pong between 0 and 100.</summary>
    public void Advance(float dt)
    {
        if (direction)
        {
            if (currentAmount < 100f) currentAmount += speed * dt;
            if (currentAmount > 100f) direction = false;
        }
        else
        {
            if (currentAmount > 0f) currentAmount -= speed * dt;
            if (currentAmount < 0f) direction = true;
        }
    }

    private void EndAtTutorialPower(GameData data)
    {
        if (data.Power < TutorialJumpPower()) return;
        buttonPressed = false;
        complete = true;
        StartButton(true);
    }

    private void StartButton(bool pressed) => SceneControllers.Level(World)?.StartButton(pressed);

    private bool IsTutorial() => SceneControllers.Level(World)?.isTutorial ?? false;

    private float TutorialJumpPower() => SceneControllers.Level(World)?.TutorialJumpPower ?? 0.9f;
}
