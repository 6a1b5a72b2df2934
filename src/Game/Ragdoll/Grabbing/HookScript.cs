using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A hook: a wheel on a sloping cable with a handle hanging from it. It waits with both held
/// still; a hand on the handle sends it rolling down the cable (<see cref="MoveHook"/>), and the
/// end of the line or the hand letting go stops the wheel where it is (<see cref="StopHook"/>).
/// </summary>
public sealed class HookScript : Component
{
    public bool canMoveHook;
    public Rigidbody? hookWheel;
    public Rigidbody? hookHandle;

    public bool CanMoveHook { get => canMoveHook; set => canMoveHook = value; }

    /// <summary>Set once the wheel has been stopped: it stays put for the rest of the level.</summary>
    public bool Stopped { get; private set; }

    public void MoveHook()
    {
        // A stopped wheel stays where it stopped; a second trigger must not send it off again.
        if (Stopped) return;
        if (hookWheel != null && !hookWheel.IsDestroyed) hookWheel.IsKinematic = false;
        if (hookHandle != null && !hookHandle.IsDestroyed) hookHandle.IsKinematic = false;
        canMoveHook = true;
    }

    public void StopHook()
    {
        if (hookWheel != null && !hookWheel.IsDestroyed) hookWheel.BodyType = RigidbodyType.Static;
        canMoveHook = false;
        Stopped = true;
    }
}
