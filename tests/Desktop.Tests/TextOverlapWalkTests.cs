/*
 * Puts the game's menu, stage lists, play screens, panels and lessons into their visible states
 * and collects what TextOverlapWalker finds in each. A test builds a world, directly or through
 * Stage, switches on the widgets it wants, steps the game so they settle, and calls Read, which
 * lays the world out at three window sizes. Findings gather in a list that is asserted empty at
 * the end, so one failure reports all the screens and sizes the test reached. The game keeps its
 * state in statics, so each test holds GameStatics.Gate from constructor to Dispose.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop.Tests;

/// <summary>
/// Every screen of the game, laid out headless with the real font at the three window sizes
/// players use most, read by <see cref="TextOverlapWalker"/>: no label is covered by a widget
/// drawn over it or runs off the screen.
/// </summary>
public sealed class TextOverlapWalkTests : IDisposable
{
    private static readonly Point[] Sizes = [new(1280, 720), new(1920, 1080), new(960, 540)];

    private readonly FontLibrary _fonts = new(FontLocator.Find() ?? throw new InvalidOperationException(FontLocator.MissingFontMessage()));
    private readonly ArtSource _art = new(ArtSource.DefaultRoot);
    private readonly TextOverlapWalker _walker;

    public TextOverlapWalkTests()
    {
        // The walker is given the fonts and art that this class owns, so both must outlive it.
        _walker = new TextOverlapWalker(_fonts, _art);
        // xUnit creates an instance for each test case, so waiting here lets one case at a time
        // use singletons such as GameData.Instance and UIController.Instance. Dispose must release
        // the gate, or the next case waits for ever.
        GameStatics.Gate.Wait();
    }

    public void Dispose()
    {
        GameStatics.Gate.Release();
        _art.Dispose();
        _fonts.Dispose();
    }

    /// <summary>Lays the world out at each size and reads it; the findings name the screen and the size.</summary>
    private void Read(World world, string screen, List<string> findings)
    {
        // Set before any layout, because text sizes must come from the real font for an overlap to
        // mean anything.
        world.Ui.TextMeasurer = new FontTextMeasurer(_fonts);
        foreach (var size in Sizes)
        {
            world.ScreenSize = size;
            // A new screen size needs a layout pass before the walk, and no game step runs here to
            // provide one.
            world.Ui.ForceLayout();
            foreach (var f in _walker.Walk(world)) findings.Add($"{screen} at {size.X}x{size.Y}: {f}");
        }
        // Back to the first size, so the steps a test takes between two readings run at 1280x720.
        world.ScreenSize = Sizes[0];
    }

    // ---- the menu ----

    public static TheoryData<string> MenuScreens => new()
    {
        "", "Settings", ControlsPage.PageName, "Selection", "AchievementsPage", "CompleteFiveKillerLevels", "AdNotAvailable", "NotEnoughCash", "NoInternet",
        MainMenuLayout.MoreGamesUnavailable,
    };

    [Theory]
    [MemberData(nameof(MenuScreens))]
    public void No_text_of_the_menu_is_covered(string page)
    {
        // The profile is reset before the world exists, so progress left by another test can't
        // change what the menu shows.
        StageProbe.FreshProfile(GameModes.Killer, 1);
        var world = new World(3);
        var host = new HeadlessHost(world);
        GameScenes.Register(world);
        world.LoadSceneNow(SceneIndex.MainMenu);
        // One step after loading, before MainMenu.Instance is used.
        host.Step();
        var root = MainMenu.Instance!.Transform;
        // An empty name stands for the bare menu. Any other must be a path below the menu's root,
        // or Find gives null and the test fails here.
        if (page.Length > 0)
        {
            var go = root.Find(page)!.GameObject;
            go.SetActive(true);
            // The settings page is read with a gamepad connected, so that whatever it shows for
            // one is included.
            if (page == "Settings") world.Services.Set<IGamepad>(new ConnectedPad());
        }
        // A second of game time lets the opened page settle before it is read.
        host.StepSeconds(1f);
        var findings = new List<string>();
        Read(world, page.Length == 0 ? "menu" : page, findings);
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    /// <summary>
    /// Reports itself connected and ignores vibration, so no device is needed.
    /// </summary>
    private sealed class ConnectedPad : IGamepad
    {
        public bool IsConnected => true;
        public void SetVibration(float low, float high) { }
    }

    // ---- the mode scenes ----

    /// <summary>A mode scene opened on one stage, for the screens of one state.</summary>
    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// Without list, the stage itself is opened and must succeed. With list, the mode's scene
        /// is loaded but no stage starts, which leaves the stage list on screen.
        /// </summary>
        public Stage(int mode, int stage, bool list = false)
        {
            StageProbe.FreshProfile(mode, stage);
            Run = new StageRun(mode, stage, seed: stage);
            if (list)
            {
                var data = GameData.Instance;
                data.GameMode = mode;
                // Levels count from 0 here and stages from 1: stage 1 is level 0.
                data.CurrentLevel = stage - 1;
                // Must be off before the scene loads, or the level could start and replace the
                // list.
                data.CanAutoStartLevel = false;
                Run.World.LoadSceneNow(mode);
                // Sixty frames for the scene to start and its list to settle.
                Run.Step(60);
            }
            else Assert.True(Run.Open(), $"mode {mode} stage {stage} did not open");
        }

        public StageRun Run { get; }
        public World World => Run.World;
        /// <summary>
        /// Looked up on each use, so it follows the current scene's controller; the ! relies on the
        /// stage being open.
        /// </summary>
        public UIController Ui => UIController.Instance!;
        public GameManager Level => GameManager.Instance!;
        public void Dispose() => Run.Dispose();
    }

    public static TheoryData<int, int> Stages => new()
    {
        { GameModes.Killer, 1 }, { GameModes.Killer, 2 }, { GameModes.Killer, 3 }, { GameModes.Killer, 4 }, { GameModes.Killer, 5 },
        { GameModes.Parkour, 1 }, { GameModes.Parkour, 2 },
        { GameModes.Dismount, 1 }, { GameModes.Dismount, 3 },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void No_text_of_the_play_screen_is_covered_before_or_during_the_throw(int mode, int stage)
    {
        var findings = new List<string>();
        using (var s = new Stage(mode, stage))
        {
            // A few frames for the HUD to come up before the first reading.
            s.Run.Step(10);
            // The trial offer opens over a Dismount play screen and would keep its HUD out of the reading.
            s.Ui.panel_vehicleTrail?.SetActive(false);
            s.Run.Step();
            Read(s.World, $"mode {mode} stage {stage}, ready to throw", findings);
            // Makes sure the hint was there to be read; a missing caption would otherwise pass as
            // one that overlaps nothing.
            Assert.True(s.World.FindObjectOfType<StageHintCaption>()?.Hint.Length > 0, "the stage's hint is not on the HUD");

            // Both popups are forced on together, the most crowded case in flight. The ?. skips a
            // widget that this mode's scene lacks.
            s.Ui.txt_flipPopup?.GameObject.SetActive(true);
            s.Ui.txt_headPopup?.GameObject.SetActive(true);
            s.Ui.buttonPerformStunt?.SetActive(true);
            s.Level.jumped = true;   // in flight the hint has gone
            s.Run.Step();
            Read(s.World, $"mode {mode} stage {stage}, in flight with the popups", findings);
            // The stunt button gives way to the release button, so the rope reading shows the
            // rope's controls without it.
            s.Ui.buttonPerformStunt?.SetActive(false);
            s.Ui.releaseButton?.SetActive(true);
            s.Ui.EnableSwingRotation();
            s.Run.Step();
            Read(s.World, $"mode {mode} stage {stage}, on a rope", findings);
        }
        // Asserted after the stage is disposed, with the findings of all three states together.
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    [Theory]
    [InlineData(GameModes.Killer)]
    [InlineData(GameModes.Dismount)]
    public void No_text_of_the_achievements_page_over_a_stage_is_covered_on_either_tab(int mode)
    {
        var findings = new List<string>();
        using (var s = new Stage(mode, 1))
        {
            // Complete rows at the top, a long figure of coins and a raised reward.
            var data = GameData.Instance;
            // Ten digits, close to the largest an int holds, to give the coin label its widest
            // text.
            data.Currency = 1234567890;
            data.ScoreAchiev = 123456;
            data.BreakBoneAchiev = 10;
            data.Store.SetInt("pref_claimScore", 12300);
            var page = s.Ui.Achivements!.GetComponent<AchievementsPageController>()!;
            foreach (var tab in new[] { AchievementPanelKind.Dismount, AchievementPanelKind.Killer })
            {
                page.Open(tab);
                s.Run.Step(5);
                Read(s.World, $"achievements page, {tab} tab, over mode {mode}", findings);
                // Closed and stepped before the next tab, so each reading starts from a freshly
                // opened page.
                page.Close();
                s.Run.Step();
            }
        }
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    [Theory]
    [InlineData(GameModes.Killer)]
    [InlineData(GameModes.Parkour)]
    [InlineData(GameModes.Dismount)]
    public void No_text_of_the_stage_list_its_messages_or_the_preview_is_covered(int mode)
    {
        var findings = new List<string>();
        using (var s = new Stage(mode, 1, list: true))
        {
            Read(s.World, $"mode {mode} stage list", findings);
            // Each message is shown alone and hidden again, since two at once would cover each
            // other.
            foreach (var message in new[] { s.Ui.panel_levelLockedAlert, s.Ui.panel_stageComingSoon, s.Ui.noInternet, s.Ui.panel_adNotAvailable })
            {
                message!.SetActive(true);
                s.Run.Step();
                Read(s.World, $"mode {mode} {message.Name}", findings);
                message.SetActive(false);
            }
        }
        // A second stage with a fresh profile, so nothing the messages left behind reaches the
        // preview.
        using (var s = new Stage(mode, 1, list: true))
        {
            s.Ui.LoadLevel(0);
            s.Run.Step(5);
            Read(s.World, $"mode {mode} stage preview", findings);
        }
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    public static TheoryData<int, string> Panels => new()
    {
        { GameModes.Killer, "pause" }, { GameModes.Killer, "complete" }, { GameModes.Killer, "failed" },
        { GameModes.Killer, "continue" }, { GameModes.Killer, "one more throw" }, { GameModes.Killer, "not enough cash" },
        { GameModes.Killer, "stunt notice" }, { GameModes.Killer, "tutorial complete" },
        { GameModes.Parkour, "complete" }, { GameModes.Parkour, "failed" }, { GameModes.Parkour, "stunt notice" },
        { GameModes.Dismount, "complete" }, { GameModes.Dismount, "failed" }, { GameModes.Dismount, "pause" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void No_text_of_a_result_panel_an_offer_or_a_notice_is_covered(int mode, string panel)
    {
        var findings = new List<string>();
        using (var s = new Stage(mode, 2))
        {
            var data = GameData.Instance;
            // The winnings and bone points are set before the panel opens, so it has figures to
            // show.
            data.AmountWon = 120;
            data.BonesBreakPoints = 35;
            // The names must match those in Panels: an unknown one falls through, and the plain
            // play screen would be read under its name.
            switch (panel)
            {
                case "pause": s.Ui.TogglePauseResumeGame(); break;
                case "complete": s.Ui.ShowLevelComplete(); break;
                case "failed": s.Ui.ShowLevelFailed(); break;
                case "continue": s.Ui.panel_killerModeContinue!.SetActive(true); break;
                case "one more throw": s.Ui.panel_watchAdGetLife!.SetActive(true); break;
                case "not enough cash": s.Ui.ShowNotEnoughCashPanel(); break;
                case "tutorial complete": s.Ui.panel_tutorialComplete!.SetActive(true); break;
                case "stunt notice":
                    // The longest notice a stage can ask for.
                    int longest = 1;
                    // Entry 0 is left out, and on equal lengths the earlier entry stays. With
                    // lengths 40, 55 and 55 at entries 1 to 3, longest ends as 2.
                    for (int i = 1; i < data.StuntDetail.Length; i++) if (data.StuntDetail[i].Length > data.StuntDetail[longest].Length) longest = i;
                    var notice = s.Ui.panel_needForStunt!;
                    // Each "this" becomes the stunt's name in quotes, which makes the text longer
                    // still.
                    notice.GetComponentInChildren<Text>(true)!.Content = data.StuntDetail[longest].Replace("this", "\"" + data.StuntNames[longest] + "\"");
                    // The notice holds one child per stunt starting from entry 1, so entry 3 is
                    // child 2.
                    notice.Transform.GetChild(0).GetChild(0).GetChild(longest - 1).GameObject.SetActive(true);
                    notice.SetActive(true);
                    break;
            }
            // Past the coins' flight into the figure, which crosses the lines on its way.
            new HeadlessHost(s.World).StepSeconds(3f);
            Read(s.World, $"mode {mode} {panel}", findings);
        }
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    public static TheoryData<string> Lessons => new()
    {
        "power", "direction", "jump", "swing", "release", "stunt", "achievement", "purchase stunt",
    };

    [Theory]
    [MemberData(nameof(Lessons))]
    public void No_text_of_a_lesson_is_covered_and_the_ring_never_asks_to_hold_and_to_tap_at_once(string lesson)
    {
        var findings = new List<string>();
        using (var s = new Stage(GameModes.Killer, 1))
        {
            var ui = s.Ui;
            // As with the panels, each name in Lessons needs a case here, or the untouched play
            // screen is read instead.
            switch (lesson)
            {
                case "power": ui.ShowTutorialPower(); break;
                // The aim has begun: the ring reads "JUMP", as the launch writes it.
                case "direction": ui.ChangeStartButtonTextTo("JUMP"); ui.TutorialPartTwo(); break;
                case "jump": s.Level.ShowJumpTutorial(); break;
                case "swing": ui.FirstTimeSwing(); break;
                // The release button is switched on first, because this lesson is about a button
                // that is otherwise shown on a rope.
                case "release": ui.releaseButton!.SetActive(true); ui.TutorialRopeReleaseStart(); break;
                case "stunt": ui.ShowStuntTutorial(); break;
                case "achievement": ui.panel_tutorialAchievement!.SetActive(true); break;
                case "purchase stunt": ui.panel_tutorialPurchaseStunt!.SetActive(true); break;
            }
            // Half a second for the lesson's widgets to appear and move into place.
            new HeadlessHost(s.World).StepSeconds(0.5f);
            Read(s.World, $"lesson {lesson}", findings);
            var ring = ui.startButton!;
            // The ring counts as asking to jump if its jump animation is visible or its text is
            // "JUMP"; either way its background must be hidden. The patterns don't match null, so
            // a ring without one of these objects is treated as not showing it.
            if (ring.instructionAnimation_jump is { ActiveInHierarchy: true } || ui.txt_start!.Content == "JUMP")
                Assert.False(ring.bg is { ActiveInHierarchy: true }, $"\"HOLD TO POWER\" is shown while the ring asks to jump ({lesson})");
        }
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }
}
