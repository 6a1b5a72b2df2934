namespace Ragbones.Game;

/// <summary>
/// A choice made on the stage that brings the stickman on again (a skin, a vehicle, a stunt, an
/// object picked from the shop or the vehicle offer). It changes the run as much as a throw does,
/// so it is kept as one input holding what the stickman wears, rides and strikes.
/// </summary>
public static class ReplayChoices
{
    private const int Slot = 8;

    /// <summary>The largest value a kept choice can hold.</summary>
    public const int MaxValue = Slot * Slot * Slot - 1;

    /// <summary>
    /// Brings the stickman on again with the profile's current choice, keeping the choice as an
    /// input of the run: the one way a page on the stage applies what the player chose.
    /// </summary>
    public static void BringOn(GameManager level)
    {
        ReplaySystem.Note(level.World, ThrowInputKind.Choose, Pack(GameData.Instance));
        level.ActivateCharacter();
    }

    public static int Pack(GameData data) =>
        (Math.Clamp(data.Character, 0, Slot - 1) * Slot + Math.Clamp(data.SelectedObject, 0, Slot - 1)) * Slot + Math.Clamp(data.SelectedStunt, 0, Slot - 1);

    /// <summary>Makes the kept choice again and brings the stickman on with it, as the page did.</summary>
    public static void Apply(GameData data, int value)
    {
        value = Math.Clamp(value, 0, MaxValue);
        data.Character = value / (Slot * Slot);
        data.SelectedObject = value / Slot % Slot;
        data.SelectedStunt = value % Slot;
        GameManager.Instance?.ActivateCharacter();
    }
}
