using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// The focus ring in a stage, in the real window with the real keyboard: Tab rings a button of
/// the play screen, Escape opens the pause card and Down rings its first button. Screens saved
/// under e2e-shots/focus-ring to be looked at.
/// </summary>
[Collection(VirtualScreenCollection.Name)]
public sealed class FocusRingWindowTests(VirtualScreen screen)
{
    private static bool Gold(byte r, byte g, byte b) => r > 220 && g > 160 && b < 110;

    /// <summary>Where a widget of the Killer interface lies in the window, from its layout built headless.</summary>
    private static Microsoft.Xna.Framework.Rectangle LevelRect(string path, bool open = false) => GameStatics.Hold(() =>
    {
        GameData.UseStore(new InMemoryKeyValueStore());
        GameData.Instance.GameMode = GameModes.Killer;
        var world = new World(1) { ScreenSize = new Microsoft.Xna.Framework.Point(EndToEndSession.WindowWidth, EndToEndSession.WindowHeight) };
        var ui = LevelUiLayout.Build(world);
        if (open) ui.panel_pause!.SetActive(true);
        world.Ui.ForceLayout();
        var r = (ui.Transform.Find(path) ?? throw new InvalidOperationException($"No widget at '{path}'.")).GameObject.GetComponent<RectTransform>()!.GetWorldRect();
        return new Microsoft.Xna.Framework.Rectangle((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    });

    [Fact]
    public void Tab_rings_a_stage_button_and_Down_rings_the_pause_cards_resume()
    {
        EndToEndTests.NeedTools();
        using var host = new DesktopHost();
        using (var profile = ProfileStore.Open(host.ProfilePath))
            foreach (var key in new[] { GameData.pref_tutorialParkour, GameData.pref_tutorialKiller, GameData.pref_isFirstPlay, GameData.pref_tutorialStunt, GameData.pref_tutorialSwing })
                profile.SetInt(key, 1);
        using var game = new EndToEndSession(host, screen.Display, EndToEndTests.Shots("focus-ring"), "--mode", "killer", "--stage", "1");
        Assert.True(game.WaitForLog("Stage 1 of killer picked", EndToEndTests.Short), game.Output + game.Log);
        EndToEndTests.DeclineAdsIfAsked(game);
        // The preview ends on the play screen by itself within a few seconds.
        Thread.Sleep(7500);

        var before = game.Shot("00-play-screen");
        game.Key("Tab");
        Thread.Sleep(500);
        var ringed = game.Shot("01-ring-on-a-stage-button");
        var pause = LevelRect("GamePlay/Pause");
        Assert.True(ringed.Count(pause.X - 8, pause.Y - 8, pause.Width + 16, pause.Height + 16, Gold)
            > before.Count(pause.X - 8, pause.Y - 8, pause.Width + 16, pause.Height + 16, Gold) + 40, "no ring round the pause button");

        game.Key("Escape");
        Thread.Sleep(500);
        game.Key("Down");
        Thread.Sleep(500);
        var card = game.Shot("02-ring-on-resume");
        var resume = LevelRect("Pause/Card/Buttons/Resume", open: true);
        Assert.True(card.Count(resume.X - 12, resume.Y - 12, resume.Width + 24, 14, Gold) > 60, "no ring over the resume button");
    }
}
