namespace Ragbones.Game;

/// <summary>What the player did, as a replay feeds it back: every control of a throw, and the few outside it that change its course.</summary>
public enum ThrowInputKind
{
    /// <summary>The power ring pressed; the value is the stunt readied at that moment.</summary>
    RingDown = 1,
    RingUp,
    /// <summary>A tap on the ring: during the aim, the jump.</summary>
    RingClick,
    AimUp,
    AimDown,
    AimStop,
    SwingBack,
    SwingForward,
    Release,
    Stunt,
    /// <summary>The Dismount start pose stepped; the value is the step, −1 or 1.</summary>
    Pose,
    Pause,
    Look,
    SkipIntro,
    /// <summary>A stage picked from the list; the value is its index.</summary>
    PickStage,
    /// <summary>The Dismount booster picked from its menu; the value is 1 for the bamboocopter, 2 for the rocket.</summary>
    PickBooster,
    /// <summary>The boost button pressed in flight.</summary>
    Boost,
    /// <summary>A skin, vehicle, stunt or object chosen on the stage; the value packs them (<see cref="ReplayChoices"/>).</summary>
    Choose,
}

/// <summary>Where in its frame an input fell: with the pointer, before the physics steps, or with the keys, after them.</summary>
public enum InputPhase : byte
{
    Pointer = 0,
    Update = 1,
}

/// <summary>One input, on the frame (counted from the scene's first) and in the phase of that frame it fell on.</summary>
public readonly record struct ThrowInput(int Frame, InputPhase Phase, ThrowInputKind Kind, int Value = 0);

/// <summary>A stretch of frames that all ran for the same real time.</summary>
public readonly record struct FrameRun(float Delta, int Count);
