namespace Ragbones.Desktop.Tests;

/// <summary>
/// The game keeps process-wide singletons (the profile, the scene controllers), and the window
/// tests' headless maps and profile set-ups use them beside the headless walks of the screens and
/// beside each other, as the collections run at the same time. Whoever uses them holds this gate
/// meanwhile. It is not re-entrant: what runs under it must not ask for it again.
/// </summary>
public static class GameStatics
{
    public static readonly SemaphoreSlim Gate = new(1, 1);

    /// <summary>Runs <paramref name="work"/> holding the gate.</summary>
    public static T Hold<T>(Func<T> work)
    {
        Gate.Wait();
        try { return work(); }
        finally { Gate.Release(); }
    }

    /// <summary>Runs <paramref name="work"/> holding the gate.</summary>
    public static void Hold(Action work) => Hold(() => { work(); return 0; });
}
