using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Makes a floating sandbox stickman strike one stunt as soon as it starts, for pictures of the pose.</summary>
public sealed class SandboxStuntPose : Component
{
    public int stunt;

    protected override void Start()
    {
        var cs = GetComponent<CharacterScript>();
        if (cs == null) return;
        cs.ReadyCharacter(null);
        // The SOLDIER's turn throws the figure forward; in still air it would leave the picture.
        foreach (var rb in cs.allRigidbodies) rb.Velocity = default;
        int before = GameData.Instance.SelectedStunt;
        GameData.Instance.SelectedStunt = stunt;
        cs.PerformStunt();
        GameData.Instance.SelectedStunt = before;
    }
}
