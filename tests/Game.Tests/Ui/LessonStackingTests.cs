using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

/// <summary>
/// The lessons that freeze the game (rope swing, rope release, stunt) against the pause panel,
/// the result panels and the Killer extra-life offer: they never stack, Escape pauses over a
/// lesson and gives it back, and the offer always runs out in real time or can be turned down.
/// </summary>
public sealed class LessonStackingTests
{
    private static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

    public enum Lesson { Swing, Release, Stunt }

    /// <summary>A Parkour play screen at time scale 0.3 with the given lesson up and time frozen behind it.</summary>
    internal static (StageListFixture F, GameObject Overlay, GameObject Widget) WithLesson(Lesson lesson)
    {
        var f = new StageListFixture(GameModes.Parkour);
        f.Ui.ShowGamePlayPanel();
        f.Ui.panel_levelSelection!.SetActive(false);   // a stage is under way
        f.World.CreateObject("Keyboard").AddComponent<LevelKeyboard>();
        f.World.Clock.TimeScale = 0.3f;
        switch (lesson)
        {
            case Lesson.Swing:
                f.Ui.releaseButton!.SetActive(true);
                f.Ui.FirstTimeSwing();
                return (f, f.Ui.panel_tutorialSwing!, f.Ui.rotateRight!.GameObject);
            case Lesson.Release:
                f.Ui.releaseButton!.SetActive(true);
                f.Ui.TutorialRopeReleaseStart();
                return (f, f.Ui.panel_tutorialReleaseRope!, f.Ui.releaseButton);
            default:
                f.Level.jumpCharacter = f.World.CreateObject("Figure", new Vector3(3f, 3f, 0f));
                f.Ui.ShowStuntTutorial();
                return (f, f.Ui.panel_tutorialStunt!, f.Ui.buttonPerformStunt!);
        }
    }

    private static void PressKey(StageListFixture f, Keys key)
    {
        f.World.Input.PressKey(key);
        f.Host.Step();
        f.World.Input.ReleaseKey(key);
        f.Host.Step();
    }

    [Theory]
    [InlineData(Lesson.Swing)]
    [InlineData(Lesson.Release)]
    [InlineData(Lesson.Stunt)]
    public void Escape_during_a_lesson_pauses_over_it_and_resuming_gives_the_lesson_back_still_frozen(Lesson lesson)
    {
        var (f, overlay, widget) = WithLesson(lesson);
        f.Host.Step(2);
        Assert.True(Shown(overlay));
        Assert.Equal(0f, f.World.Clock.TimeScale);

        PressKey(f, Keys.Escape);
        Assert.True(Shown(f.Ui.panel_pause));
        Assert.False(Shown(overlay));                // the pause card is not drawn under the lesson
        float gameTime = f.World.Clock.Time;
        f.Host.Step(30);
        Assert.Equal(gameTime, f.World.Clock.Time);

        // The pause card's own RESUME button, by pointer.
        f.Tap(f.Ui.panel_pause!.Transform.FindDeep("Resume")!.GameObject);
        Assert.False(Shown(f.Ui.panel_pause));
        Assert.True(Shown(overlay));
        Assert.Same(overlay.Transform, widget.Transform.Parent);
        f.Host.Step(30);
        Assert.Equal(gameTime, f.World.Clock.Time);   // still frozen for the lesson
        Assert.True(f.Time.isPaused);

        // Twice more with Escape, then the lesson is given as it would have been.
        PressKey(f, Keys.Escape);
        PressKey(f, Keys.Escape);
        Assert.True(Shown(overlay));
        Assert.False(Shown(f.Ui.panel_pause));
        if (lesson == Lesson.Swing) f.Ui.TutorialSwingEnd();
        else f.Tap(widget);
        Assert.False(Shown(overlay));
        Assert.False(f.Time.isPaused);
        Assert.Equal(0.3f, f.World.Clock.TimeScale, 3);
    }

    [Fact]
    public void Escape_over_the_launch_lesson_puts_it_aside_under_the_pause_and_brings_it_back()
    {
        var f = new StageListFixture(GameModes.Killer, lessons: true);
        f.World.CreateObject("Keyboard").AddComponent<LevelKeyboard>();
        Assert.True(Shown(f.Ui.panel_tutorialPower));
        PressKey(f, Keys.Escape);
        Assert.True(Shown(f.Ui.panel_pause));
        Assert.False(Shown(f.Ui.panel_tutorialPower));
        PressKey(f, Keys.Escape);
        Assert.False(Shown(f.Ui.panel_pause));
        Assert.True(Shown(f.Ui.panel_tutorialPower));
        Assert.Same(f.Ui.panel_tutorialPower!.Transform, f.Ui.startButton!.Transform.Parent);
        Assert.False(f.Time.isPaused);
    }

    public static TheoryData<string> Blockers => new() { "offer", "failed", "complete", "pause" };

    private static void Block(StageListFixture f, string blocker)
    {
        switch (blocker)
        {
            case "offer": f.Ui.panel_watchAdGetLife!.SetActive(true); break;
            case "failed": f.Ui.panel_levelFailed!.SetActive(true); break;
            case "complete": f.Ui.panel_levelComplete!.SetActive(true); break;
            default: f.Ui.TogglePauseResumeGame(); break;
        }
    }

    private static void Unblock(StageListFixture f, string blocker)
    {
        switch (blocker)
        {
            case "offer": f.Ui.panel_watchAdGetLife!.SetActive(false); break;
            case "failed": f.Ui.panel_levelFailed!.SetActive(false); break;
            case "complete": f.Ui.panel_levelComplete!.SetActive(false); break;
            default: f.Ui.TogglePauseResumeGame(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Blockers))]
    public void The_stunt_lesson_waits_while_the_offer_a_result_or_the_pause_is_on_screen(string blocker)
    {
        var f = new StageListFixture(GameModes.Killer);
        f.Ui.ShowGamePlayPanel();
        f.Level.jumpCharacter = f.World.CreateObject("Figure", new Vector3(0f, 3f, 0f));
        f.Level.jumped = true;
        Block(f, blocker);
        f.Host.Step(3);
        Assert.False(Shown(f.Ui.panel_tutorialStunt));
        f.Ui.ShowStuntTutorial();                    // bound in the scene: held back all the same
        Assert.False(Shown(f.Ui.panel_tutorialStunt));
        Assert.Equal(0, f.Data.TutorialStunt);

        Unblock(f, blocker);
        f.Host.Step(3);
        Assert.True(Shown(f.Ui.panel_tutorialStunt));
    }

    [Theory]
    [InlineData("offer", 0.3f)]
    [InlineData("failed", 1f)]
    [InlineData("complete", 1f)]
    public void A_result_or_the_offer_opening_over_a_frozen_lesson_ends_the_lesson_first_ungiven(string panel, float scaleAfter)
    {
        var (f, overlay, widget) = WithLesson(Lesson.Stunt);
        var hud = f.Ui.startButton!.Transform.Parent;
        f.Host.Step(2);
        switch (panel)
        {
            case "offer": f.Ui.panel_watchAdGetLife!.SetActive(true); break;
            case "failed": f.Ui.ShowLevelFailed(); break;
            default: f.Ui.ShowLevelComplete(); break;
        }
        f.Host.Step(2);
        Assert.False(Shown(overlay));
        Assert.Same(hud, widget.Transform.Parent);
        Assert.False(f.Time.isPaused);
        Assert.Equal(scaleAfter, f.World.Clock.TimeScale, 3);
        Assert.Equal(0, f.Data.TutorialStunt);        // not given: a later throw may teach it
    }

    // ---- the Killer 2 soft-lock, on the shipped stage with real physics ----

    /// <summary>Killer stage 2 with a rewarded video ready, the stunt lesson not yet given.</summary>
    private static (LevelPlay Play, FakeAd Video) Killer2(bool stuntLesson)
    {
        var ads = new FakeAdService();
        var consent = new FakeConsent();
        AdManager.ForgetInitialization();
        var play = new LevelPlay(GameModes.Killer, 2, profile: d => d.TutorialStunt = stuntLesson ? 0 : 1, services: w =>
        {
            w.Services.Set<IAdService>(ads);
            w.Services.Set<IConsentPrompt>(consent);
        });
        Assert.True(play.Opened);
        consent.Complete();
        ads.CompleteInitialization();
        play.StepSeconds(1.2f);
        var video = ads.Fill(AdKind.RewardedVideo);
        Assert.True(play.Ui.RewardedAdAvailable());
        return (play, video);
    }

    /// <summary>Starts one throw as the player makes it and returns once the stickman has jumped.</summary>
    private static void Launch(LevelPlay play, float power, float angle, Action? duringAim = null)
    {
        var gm = play.Level;
        Assert.True(play.StepUntil(() => play.Run.ReadyToThrow, 10f));
        gm.cameraController?.Skip();
        play.Step();
        play.Data.Power = power;
        gm.StartButton(true);
        gm.StartButton(false);
        var arrow = gm.stickmanAnimated!.directionArrow!;
        Assert.True(play.StepUntil(() => arrow.GameObject.ActiveInHierarchy, 6f));
        duringAim?.Invoke();
        arrow.ZValue = Math.Clamp(angle, arrow.minLimit, arrow.maxLimit);
        arrow.Transform.Rotation = arrow.ZValue;
        gm.forceCall();
        Assert.True(gm.jumped);
    }

    private static GameObject NoThanks(UIController ui) =>
        ui.panel_watchAdGetLife!.Transform.FindDeep("NoThanks")?.GameObject ?? throw new Xunit.Sdk.XunitException("The offer has no NO THANKS button.");

    [Fact]
    public void Killer_2_the_throws_running_out_under_the_stunt_lesson_open_an_offer_that_counts_down_and_can_be_turned_down()
    {
        var (play, _) = Killer2(stuntLesson: true);
        using var _p = play;
        var ui = play.Ui;
        var gm = play.Level;

        // The high start of stage 2: the stunt lesson freezes the first throw at once.
        Launch(play, 0.55f, 87.5f);
        Assert.True(play.StepUntil(() => Shown(ui.panel_tutorialStunt), 1f));
        play.Step(10);
        Assert.Equal(0f, play.World.Clock.TimeScale);

        // Escape, as the player tried: the pause panel over the lesson, and back to the lesson, frozen.
        float frozenAt = play.World.Clock.Time;
        foreach (bool pauseShown in new[] { true, false })
        {
            play.World.Input.PressKey(Keys.Escape);
            play.Step();
            play.World.Input.ReleaseKey(Keys.Escape);
            play.Step(10);
            Assert.Equal(pauseShown, Shown(ui.panel_pause));
            Assert.Equal(!pauseShown, Shown(ui.panel_tutorialStunt));
            Assert.Equal(frozenAt, play.World.Clock.Time);
        }

        // Meanwhile the throws run out: the last one comes to rest and asks for the offer.
        gm.life = 0;
        gm.outcome.ThrowsUsedUp();
        ui.ShowKillerLevelWatchAdGetLife();
        var offer = ui.panel_watchAdGetLife!;
        var life = offer.GetComponent<WatchAdGetLife>()!;
        Assert.True(Shown(offer));
        Assert.False(Shown(ui.panel_tutorialStunt));
        Assert.False(play.Ui.timeManager!.isPaused);

        // The countdown runs in real time: 5, 4, 3 within two seconds of frames.
        play.StepSeconds(2f);
        Assert.Equal("3", life.txt_countDown!.Content);
        Assert.False(Shown(ui.panel_tutorialStunt));  // and the lesson does not come back over it

        // NO THANKS is the way out: the stage fails once, and the stopped countdown never fails it again.
        var failures = play.Data.LevelFailedCounter;
        var button = NoThanks(ui);
        Assert.True(button.GetComponent<Button>()!.Interactable);
        button.GetComponent<Button>()!.Click();
        Assert.False(Shown(offer));
        Assert.True(Shown(ui.panel_levelFailed));
        play.StepSeconds(5f);
        Assert.Equal(failures + 1, play.Data.LevelFailedCounter);
    }

    [Fact]
    public void The_S_key_gives_the_stunt_lesson_as_its_button_does_and_time_runs_again()
    {
        var (play, _) = Killer2(stuntLesson: true);
        using var _p = play;
        var ui = play.Ui;
        Launch(play, 0.55f, 87.5f);
        Assert.True(play.StepUntil(() => Shown(ui.panel_tutorialStunt), 1f));
        play.Step(5);
        Assert.Equal(0f, play.World.Clock.TimeScale);

        play.World.Input.PressKey(Keys.S);
        play.Step();
        play.World.Input.ReleaseKey(Keys.S);
        play.Step(5);
        Assert.False(Shown(ui.panel_tutorialStunt));
        Assert.Equal(1, play.Data.TutorialStunt);
        Assert.True(play.World.Clock.TimeScale > 0f);
        Assert.False(ui.timeManager!.isPaused);
    }

    [Fact]
    public void A_stunt_moved_to_another_key_is_given_by_that_key_and_no_longer_by_S()
    {
        var (f, overlay, _) = WithLesson(Lesson.Stunt);
        KeyBindings.Current.Rebind(KeyAction.Stunt, Keys.D);
        f.Host.Step(2);
        Assert.True(Shown(overlay));
        PressKey(f, Keys.S);
        Assert.True(Shown(overlay));
        Assert.Equal(0, GameData.Instance.TutorialStunt);
        PressKey(f, Keys.D);
        Assert.False(Shown(overlay));
        Assert.Equal(1, GameData.Instance.TutorialStunt);
        Assert.False(f.Time.isPaused);
    }

    [Fact]
    public void Killer_2_the_offer_opened_in_a_kills_slow_motion_runs_out_in_four_seconds_of_real_time()
    {
        var (play, _) = Killer2(stuntLesson: false);
        using var _p = play;
        var offer = play.Ui.panel_watchAdGetLife!;
        // Every throw at 0.55 and 87.5 degrees: the third kills one of the two enemies, with no throw left.
        for (int t = 0; t < 3 && !Shown(offer); t++)
        {
            Launch(play, 0.55f, 87.5f);
            play.StepUntil(() => Shown(offer) || !play.Level.jumped, 30f);
        }
        // The offer comes once the last throw has rested; game time slowed then (as a kill's slow
        // motion does) would stretch a game-time countdown.
        Assert.True(play.StepUntil(() => Shown(offer), 5f));
        play.World.Clock.TimeScale = 0.4f;

        int frames = 0;
        while (Shown(offer) && frames < 600) { play.Step(); frames++; }
        Assert.True(Shown(play.Ui.panel_levelFailed));
        Assert.InRange(frames * StageRun.FrameTime, 3.9f, 4.15f);
    }

    [Fact]
    public void Killer_2_after_WATCH_and_the_extra_life_time_runs_at_1_again()
    {
        var (play, ad) = Killer2(stuntLesson: false);
        using var _p = play;
        var ui = play.Ui;
        var offer = ui.panel_watchAdGetLife!;
        for (int t = 0; t < 3 && !Shown(offer); t++)
        {
            // The player pauses during the second aim (time 0.3 there) and plays on.
            Action? pause = t == 1 ? () => { ui.TogglePauseResumeGame(); play.Step(5); ui.TogglePauseResumeGame(); } : null;
            Launch(play, 0.55f, 87.5f, pause);
            play.StepUntil(() => Shown(offer) || !play.Level.jumped, 30f);
        }
        Assert.True(play.StepUntil(() => Shown(offer), 5f));

        offer.GetComponent<WatchAdGetLife>()!.WatchAd();
        Assert.True(ad.Shown);
        play.StepSeconds(3f);                          // the video plays; the kill's slow motion would end meanwhile
        ad.EarnReward();
        play.Step(3);
        ad.Close();
        Assert.Equal(1, play.Level.life);
        play.StepSeconds(3f);
        Assert.Equal(1f, play.World.Clock.TimeScale, 3);
        Assert.False(ui.timeManager!.isPaused);
    }
}
