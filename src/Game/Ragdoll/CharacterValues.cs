namespace Ragbones.Game;

/// <summary>What a character or vehicle changes about a launch, and what its selection page shows.</summary>
public sealed class CharacterValues
{
    public string name = "";
    public float jumpSpeed;
    public float hitPower;
    public float rotation;
    public int stars;
    public int price;
}
