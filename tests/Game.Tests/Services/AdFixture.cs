using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Game.Tests;

/// <summary>A headless world with a fresh profile, the given ad services and an <see cref="AdManager"/>.</summary>
internal sealed class AdFixture : IDisposable
{
    /// <param name="world">A world with its services already installed; the profile store is then the caller's.</param>
    public AdFixture(IAdService? service = null, IConsentPrompt? consent = null, World? world = null)
    {
        if (world == null) GameData.UseStore(new InMemoryKeyValueStore());
        AdManager.ForgetInitialization();
        World = world ?? new World(3);
        Host = new HeadlessHost(World);
        if (service != null) World.Services.Set(service);
        if (consent != null) World.Services.Set(consent);
        Logs = new LogLines();
        Manager = World.CreateObject("AdManager").AddComponent<AdManager>();
        Host.Step();
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public AdManager Manager { get; }
    public LogLines Logs { get; }

    public void Dispose() => Logs.Dispose();
}
