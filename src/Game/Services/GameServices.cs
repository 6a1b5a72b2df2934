using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The platform services a phone would provide, in their local versions, put into a world's
/// service registry. The host calls <see cref="Install"/> once at start, before the first scene.
/// </summary>
public static class GameServices
{
    /// <summary>
    /// Installs the sponsor ad service (in <paramref name="ads"/> mode), the first-start consent
    /// prompt and the rating prompt (both recorded in <paramref name="store"/>), the notification
    /// scheduler (recorded there too) and the analytics file in <paramref name="dataDirectory"/>
    /// (the player's data directory when null). Returns the ad service, whose mode can still be changed.
    /// </summary>
    public static SponsorAdService Install(World world, IKeyValueStore store, SponsorMode ads = SponsorMode.Ok, string? dataDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(store);
        var sponsor = new SponsorAdService(world, ads);
        world.Services.Set<IAdService>(sponsor);
        world.Services.Set<IConsentPrompt>(new StoredConsentPrompt(world, store));
        world.Services.Set<IAnalyticsSink>(new JsonLinesAnalyticsSink(dataDirectory ?? DataPaths.DataDirectory));
        world.Services.Set<IReviewPrompt>(new ReviewPromptCard(world, store));
        world.Services.Set<INotificationScheduler>(new StoredNotificationScheduler(store));
        return sponsor;
    }
}
