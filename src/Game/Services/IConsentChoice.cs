namespace Ragbones.Game;

/// <summary>A consent component whose answer the player can change later, from the settings.</summary>
public interface IConsentChoice
{
    /// <summary>Keeps the new answer as if it had been given at the first start.</summary>
    void Choose(bool accepted);
}
