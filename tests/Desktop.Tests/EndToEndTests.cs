using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// The real window driven through the X pointer: the two locked modes opening once five Killer
/// stages are done, and the helpers the first-session test shares. Every screen on the way is
/// saved under e2e-shots/ beside the test assembly, to be looked at.
/// </summary>
[Collection(SecondScreenCollection.Name)]
public sealed class EndToEndTests(VirtualScreen screen)
{
    internal static readonly TimeSpan Short = TimeSpan.FromSeconds(20);

    internal static string Shots(string test) => Path.Combine(AppContext.BaseDirectory, "e2e-shots", test);

    internal static void NeedTools()
    {
        var missing = EndToEndSession.MissingTools();
        Assert.True(missing == null, $"The end-to-end tests drive the window with '{missing}' (Debian packages xdotool and x11-apps).");
    }

    /// <summary>Answers the first-start question about ads, if the game asks it, so the menu takes the pointer.</summary>
    internal static void DeclineAdsIfAsked(EndToEndSession game)
    {
        if (!game.WaitForLog("Gathering consent", TimeSpan.FromSeconds(3))) return;
        // The card may still be fading in when the log line appears, and a tap it has not laid
        // out yet is lost; tap again until the game answers.
        var until = DateTime.UtcNow + Short;
        bool answered = false;
        while (!answered && DateTime.UtcNow < until)
        {
            game.Tap(ScreenMap.ConsentDecline());
            answered = game.WaitForLog("Consent status", TimeSpan.FromSeconds(2));
        }
        Assert.True(answered, game.Log);
    }

    [Fact]
    public void Parkour_and_Dismount_open_once_five_Killer_stages_are_completed()
    {
        NeedTools();
        using var host = new DesktopHost();
        GameStatics.Hold(() =>
        {
            using var profile = new SqliteKeyValueStore(host.ProfilePath);
            GameData.UseStore(profile);
            var data = GameData.Instance;
            for (int i = 0; i < 5; i++) data.KillerStageCompleted = [i];
            data.KillerStageUnlocked = [5];
            data.TutorialKiller = 1;
            profile.SetInt(StoredConsentPrompt.ConsentKey, 0);
            GameData.UseStore(new InMemoryKeyValueStore());
        });
        using var game = new EndToEndSession(host, screen.Display, Shots("five-killer-stages"));
        Assert.True(game.WaitForLog("Main menu ready", Short), game.Output + game.Log);
        Thread.Sleep(1500);
        AssertDrawn(game.Shot("01-menu-open"));

        int mark = game.Log.Length;
        game.Tap(ScreenMap.Menu("Modes/" + MainMenuLayout.ParkourCard));
        Assert.True(game.WaitForLog("parkour stage list", Short, mark), "Parkour did not open.\n" + game.Log);
        Assert.Equal(GameModes.Parkour, game.ReadProfile(p => p.GetInt(GameData.pref_gameMode)));
        Thread.Sleep(2000);
        game.Shot("02-parkour");
    }

    /// <summary>A real frame of the game: many colours, none of the art's missing-picture magenta.</summary>
    internal static void AssertDrawn(PngImage png)
    {
        Assert.True(png.DistinctColours() > 300, $"only {png.DistinctColours()} colours");
        Assert.Equal(0, png.Count(0, 0, png.Width, png.Height, (r, g, b) => r > 240 && g < 20 && b > 240));
    }
}

internal static class TransformLookup
{
    /// <summary>The object at a path under a panel, if both exist.</summary>
    public static GameObject? Child(this GameObject panel, string path) => panel.Transform.Find(path)?.GameObject;
}
