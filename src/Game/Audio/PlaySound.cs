using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>Runs the actions the layout binds (a sting, a jingle) a fixed delay after it is enabled.</summary>
public sealed class PlaySound : Component
{
    /// <summary>Seconds of game time between enabling and the call.</summary>
    public float delay;
    public readonly List<Action> callThisFunction = new();

    protected override void OnEnable() => Schedule(nameof(CallFunction), delay, CallFunction);

    public void CallFunction()
    {
        foreach (var action in callThisFunction)
        {
            // One broken binding must not silence the rest.
            try { action(); }
            catch (Exception ex) { Log.Error($"{Name}: a sound action failed: {ex}"); }
        }
    }
}
