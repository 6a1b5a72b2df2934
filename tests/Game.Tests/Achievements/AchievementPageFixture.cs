using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>
/// The achievements page alone in a headless world: no interface and no menu, so claims pay
/// with no coin flight; an analytics object that records into memory. The profile is given
/// its state before the page is built, as a player's earlier runs would have left it.
/// </summary>
internal sealed class AchievementPageFixture
{
    public HeadlessHost Host { get; } = new(new World(7));
    public World World => Host.World;
    public IKeyValueStore Store { get; }
    public MemoryAnalyticsSink Analytics { get; } = new();
    public GameData Data => GameData.Instance;
    public AchievementsPageController Page { get; }
    public DismountAchievementsManager Dismount => Page.dismount!;
    public KillerAchievementsManager Killer => Page.killer!;

    /// <param name="fixtureStore">A store already in use as the profile's (a real file, a failing one): the profile is not started anew.</param>
    public AchievementPageFixture(Action<GameData>? profile = null, WriteLog? store = null, IKeyValueStore? fixtureStore = null)
    {
        Store = fixtureStore ?? store ?? new WriteLog();
        if (fixtureStore == null || !ReferenceEquals(GameData.Instance.Store, fixtureStore)) GameData.UseStore(Store);
        profile?.Invoke(GameData.Instance);
        World.Services.Set<IAnalyticsSink>(Analytics);
        World.CreateObject("Analytics").AddComponent<AnalyticsReporter>();
        var canvas = Widgets.Canvas(World, "Canvas");
        Page = AchievementsPage.Build(canvas.Transform);
        Host.Step();
    }

    public void Open(AchievementPanelKind kind)
    {
        Page.Open(kind);
        Host.Step();
    }

    /// <summary>Closes and opens the page again: the panels show afresh.</summary>
    public void Reopen(AchievementPanelKind kind)
    {
        Page.Close();
        Host.Step();
        Open(kind);
    }

    public void Tap(GameObject widget)
    {
        World.Ui.ForceLayout();
        var at = widget.GetComponent<RectTransform>()!.ScreenCenter;
        World.Input.PressPointer(at);
        Host.Step();
        World.Input.ReleasePointer(at);
        Host.Step();
    }

    public static string Amount(Button? claim) => claim!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content;
}
