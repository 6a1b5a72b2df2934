/*
 * Drives the settings panel and several small scene components headlessly and checks what they
 * leave behind. SettingsTests builds a MenuFixture, opens the panel by a tap, edits sliders or
 * switches, and compares the key-value store and the fake window before and after the panel is
 * closed or saved. Edits live in the panel until a save, so the order open, edit, check, save
 * matters. SmallPiecesTests builds a separate world in each test, configures a component through
 * the AddComponent callback, and steps the host only where a result needs frames.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game.Tests;

public sealed class SettingsTests
{
    /// <summary>
    /// Goes through the top-right button as a player would, and fails at once if the panel is not
    /// active afterwards. Callers can therefore take the sliders as filled from the current
    /// profile.
    /// </summary>
    private static Setting Open(MenuFixture f)
    {
        var panel = f.Canvas.Find("Settings")!.GameObject;
        f.Tap(f.Canvas.Find("TopRight/Settings")!.GameObject);
        Assert.True(panel.ActiveSelf);
        return panel.GetComponent<Setting>()!;
    }

    [Fact]
    public void Moved_sliders_left_without_saving_store_nothing_and_the_panel_shows_the_stored_values_again()
    {
        var f = new MenuFixture(d => { d.MusicVolume = 0.8f; d.SoundVolume = 0.6f; });
        var setting = Open(f);
        Assert.Equal(0.8f, setting.slider_music!.Value, 3);
        // The count is taken after opening, so writes made by the fixture or by opening the panel
        // do not disturb the comparison below.
        int writes = f.Store.Writes.Count;
        setting.slider_music.Value = 0.1f;
        setting.slider_sound!.Value = 0.2f;
        // The working value follows the slider at once, 0.1 here, while the store still holds 0.8.
        Assert.Equal(0.1f, setting.temp_music, 3);
        f.Tap(f.Canvas.Find("Settings/Card/Buttons/Close")!.GameObject);
        Assert.Equal(writes, f.Store.Writes.Count);
        Assert.Equal(0.8f, f.Store.GetFloat(GameData.pref_music), 3);

        // The sliders were left at 0.1 and 0.2, so reading 0.8 and 0.6 now shows that opening
        // loads the stored values afresh instead of keeping the abandoned ones.
        setting = Open(f);
        Assert.Equal(0.8f, setting.slider_music!.Value, 3);
        Assert.Equal(0.6f, setting.slider_sound!.Value, 3);
        Assert.Equal(0.8f, setting.temp_music, 3);
    }

    /// <summary>
    /// The case 0.9 separates cutting off from rounding: rounding would store 1, but the expected
    /// value is 0. Only a slider at its full 1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0)]
    [InlineData(0.2f, 0)]
    [InlineData(1f, 1)]
    public void The_vibration_slider_stores_only_its_whole_part(float slider, int stored)
    {
        var f = new MenuFixture();
        var setting = Open(f);
        setting.slider_vibration!.Value = slider;
        f.Tap(f.Canvas.Find("Settings/Card/Buttons/Save")!.GameObject);
        Assert.Equal(stored, f.Data.VibrationState);
        Assert.Equal(stored, f.Store.GetInt(GameData.pref_vibration));
    }

    [Fact]
    public void Saving_writes_the_three_values_and_tells_every_effect_source_to_read_its_volume_again()
    {
        var f = new MenuFixture();
        var setting = Open(f);
        int told = 0;
        // Subscribing after the panel is open keeps any notification raised during opening out of
        // the count.
        SoundController.Instance!.OnSoundEffectsVolumeChange += () => told++;
        setting.slider_music!.Value = 0.25f;
        setting.slider_sound!.Value = 0.5f;
        setting.SaveValues();
        Assert.Equal(0.25f, f.Store.GetFloat(GameData.pref_music), 3);
        Assert.Equal(0.5f, f.Store.GetFloat(GameData.pref_sound), 3);
        // This test leaves the vibration slider alone, so the 1 is what the panel took from a
        // fresh profile when it opened.
        Assert.Equal(1, f.Store.GetInt(GameData.pref_vibration));
        // One save raises the event once, although it stores three values.
        Assert.Equal(1, told);
    }

    /// <summary>
    /// Records each Apply in order, so a test can tell both that nothing was applied yet and how
    /// often a save applied. Current follows the last applied settings, as a real window's state
    /// would.
    /// </summary>
    private sealed class FakeWindow : IDisplayTarget
    {
        public DisplaySettings Current { get; set; } = DisplaySettings.Default;
        public List<DisplaySettings> Applied { get; } = new();
        public void Apply(DisplaySettings settings) { Applied.Add(settings); Current = settings; }
    }

    [Fact]
    public void Window_settings_are_edited_on_the_side_then_stored_with_the_profile_and_applied_to_the_window_on_save()
    {
        var f = new MenuFixture();
        var window = new FakeWindow { Current = new DisplaySettings(false, 1600, 900, true) };
        // The service has to be registered before the panel opens, because the panel then shows
        // this window's 1600 x 900 and not the default 1280 x 720.
        f.World.Services.Set<IDisplayTarget>(window);
        Open(f);
        var display = f.Canvas.Find("Settings")!.GameObject.GetComponent<DisplaySettingsPanel>()!;
        Assert.Equal("1600 x 900", display.txt_resolution!.Content);
        // Each tap changes one part: fullscreen goes from false to true, VSync from true to false,
        // and the size from 1600 x 900 to the next listed one, 1920 x 1080.
        f.Tap(f.Canvas.Find("Settings/Card/Rows/Fullscreen/Switch")!.GameObject);
        f.Tap(f.Canvas.Find("Settings/Card/Rows/VSync/Switch")!.GameObject);
        f.Tap(f.Canvas.Find("Settings/Card/Rows/Resolution/Next")!.GameObject);
        // Until the save, neither the window nor the store may know of the edits.
        Assert.Empty(window.Applied);
        Assert.False(f.Store.HasKey(DisplaySettings.pref_width));

        f.Tap(f.Canvas.Find("Settings/Card/Buttons/Save")!.GameObject);
        var expected = new DisplaySettings(true, 1920, 1080, false);
        // Comparing with a one-element list also checks that the save applied the settings just
        // once.
        Assert.Equal([expected], window.Applied);
        Assert.Equal(expected, DisplaySettings.Load(f.Store));
    }

    /// <summary>
    /// One bad side is enough to reject the pair: 1920 by -5 does not keep its usable width but
    /// becomes 1280 by 720.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(9000, 1080)]
    [InlineData(1920, -5)]
    public void A_stored_window_size_no_window_can_have_falls_back_to_the_default(int width, int height)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(DisplaySettings.pref_width, width);
        store.SetInt(DisplaySettings.pref_height, height);
        store.SetInt(DisplaySettings.pref_fullscreen, 1);
        var loaded = DisplaySettings.Load(store);
        Assert.Equal((1280, 720), (loaded.Width, loaded.Height));
        // The fallback concerns the size only; the fullscreen flag stored beside it is still
        // honoured.
        Assert.True(loaded.Fullscreen);
        // IsStored asks whether settings were written, not whether they are usable, so the
        // rejected size still counts as stored and only the empty store gives false.
        Assert.True(DisplaySettings.IsStored(store));
        Assert.False(DisplaySettings.IsStored(new InMemoryKeyValueStore()));
    }

    [Fact]
    public void The_window_sizes_step_round_in_both_directions_and_an_unlisted_size_starts_at_the_first()
    {
        var last = DisplaySettings.Resolutions[^1];
        var s = DisplaySettings.Default with { Width = last.Width, Height = last.Height };
        Assert.Equal(DisplaySettings.Resolutions[0], (s.NextResolution().Width, s.NextResolution().Height));
        var first = DisplaySettings.Default;
        // A step of -1 from the default wraps to the last entry, which relies on the default size
        // standing first in the list.
        Assert.Equal(last, (first.NextResolution(-1).Width, first.NextResolution(-1).Height));
        // 1000 x 700 has no place in the list to step from, so the next size is the first entry,
        // not the nearest one.
        var odd = DisplaySettings.Default with { Width = 1000, Height = 700 };
        Assert.Equal(DisplaySettings.Resolutions[0], (odd.NextResolution().Width, odd.NextResolution().Height));
    }
}

public sealed class SmallPiecesTests
{
    private static World NewWorld() => new(21);

    /// <summary>
    /// The digits come from the child count: 35 children need two, giving Stage01, 9 need one,
    /// giving 1, and 100 need three, giving L001.
    /// </summary>
    [Theory]
    [InlineData(35, "Stage", "Stage01", "Stage35")]
    [InlineData(9, "", "1", "9")]
    [InlineData(100, "L", "L001", "L100")]
    public void Children_are_numbered_from_one_with_as_many_digits_as_their_count(int count, string prefix, string first, string last)
    {
        var world = NewWorld();
        // The parent starts inactive so that the tool does not run before its children and fields
        // are in place; SetActive then triggers the renaming without a host step.
        var parent = world.CreateObject("Parent", active: false);
        for (int i = 0; i < count; i++) world.CreateObject("x", parent.Transform);
        var tool = parent.AddComponent<RenameChildren>(r => { r.executeInEditor = true; r.prefix = prefix; });
        parent.SetActive(true);
        Assert.Equal(first, parent.Transform.GetChild(0).Name);
        Assert.Equal(last, parent.Transform.GetChild(count - 1).Name);
        // The tool clears its own flag and disables itself, so the renaming is a one-time action.
        Assert.False(tool.executeInEditor);
        Assert.False(tool.Enabled);
    }

    [Fact]
    public void Without_its_flag_the_numbering_tool_renames_nothing_and_still_switches_off()
    {
        var world = NewWorld();
        var parent = world.CreateObject("Parent");
        world.CreateObject("keep", parent.Transform);
        // This parent is already active, so the tool runs as soon as it is added, with
        // executeInEditor left at its default.
        var tool = parent.AddComponent<RenameChildren>(r => r.prefix = "P");
        Assert.Equal("keep", parent.Transform.GetChild(0).Name);
        Assert.False(tool.Enabled);
    }

    [Fact]
    public void A_scroll_view_opens_at_its_top_keeping_its_sideways_place()
    {
        var host = new HeadlessHost(NewWorld());
        var canvas = Widgets.Canvas(host.World);
        var scroll = Widgets.ScrollView(canvas.Transform, "List");
        // Both coordinates start away from zero, so the check can tell a reset of the vertical
        // offset alone from a reset of the whole position.
        scroll.Content!.AnchoredPosition = new Vector2(12f, 340f);
        scroll.GameObject.AddComponent<ScrollContentController>(s => s.scrollRect = scroll);
        host.Step();
        Assert.Equal(new Vector2(12f, 0f), scroll.Content.AnchoredPosition);
    }

    [Fact]
    public void A_scrolling_sprite_slides_its_picture_by_its_speed_in_game_time()
    {
        var host = new HeadlessHost(NewWorld());
        var go = host.World.CreateObject("Clouds");
        var sprite = go.AddComponent<SpriteRenderer>(r => r.Sprite = MainMenuArt.Clouds);
        go.AddComponent<SpriteScroll>(s => s.speed = 0.3f);
        // At a speed of 0.3, an offset of 0.3 means these steps amount to about one second of game
        // time; two decimals of precision absorb the odd frame.
        host.Step(61);
        Assert.Equal(0.3f, sprite.TextureOffset.X, 2);
        Assert.Equal(0f, sprite.TextureOffset.Y);
        // With the time scale at 0, thirty more frames must not move the picture, which ties the
        // slide to game time and not to frames or real time.
        host.World.Clock.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(0.3f, sprite.TextureOffset.X, 2);
    }

    [Fact]
    public void The_backdrop_scatters_ten_strips_of_random_width_and_place_and_leaves_its_template_alone()
    {
        var host = new HeadlessHost(NewWorld());
        var root = host.World.CreateObject("Beams");
        var template = host.World.CreateObject("Beam", root.Transform);
        // The template is parked far outside the area checked below, so a strip that merely kept
        // the template's position would fail the range checks.
        template.Transform.LocalPosition = new Vector3(100f, 100f, 0f);
        template.AddComponent<SpriteRenderer>(r => r.Sprite = MainMenuArt.Beam);
        var creator = root.AddComponent<BackgroundCreater>();
        host.Step();
        // The test never assigns target, so the component has to find the template among its
        // children by itself.
        Assert.Same(template, creator.target);
        Assert.Equal(11, root.Transform.ChildCount);
        Assert.Equal(new Vector3(100f, 100f, 0f), template.Transform.LocalPosition);
        Assert.Equal(Vector3.One, template.Transform.LocalScale);
        // Index 0 is the template, so the ten strips are children 1 to 10. Only their width is
        // scaled, and they land on whole-number positions, both ends of each range allowed.
        for (int i = 1; i <= 10; i++)
        {
            var strip = root.Transform.GetChild(i);
            Assert.True(strip.GameObject.ActiveSelf);
            Assert.InRange(strip.LocalScale.X, 0.3f, 0.7f);
            Assert.Equal(1f, strip.LocalScale.Y);
            var p = strip.LocalPosition;
            Assert.InRange(p.X, -5f, 9f);
            Assert.InRange(p.Y, -1f, 4f);
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
            Assert.Same(MainMenuArt.Beam, strip.GameObject.GetComponent<SpriteRenderer>()!.Sprite);
        }
    }

    /// <summary>
    /// Encoding suffixes, region parts and lists are all accepted: ja:en counts as Japanese because
    /// its first entry is. German and a missing tag leave the selection at English.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("ja:en", SystemLanguage.Japanese)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("de-DE", SystemLanguage.English)]
    [InlineData(null, SystemLanguage.English)]
    public void The_language_turns_Japanese_on_a_Japanese_system_and_stays_otherwise(string? tag, SystemLanguage expected)
    {
        var world = NewWorld();
        // The tag comes through a replaceable function, so the result does not depend on the
        // language of the machine running the tests.
        var handler = world.CreateObject("Language").AddComponent<LocalizationHandler>(l => l.systemLanguageTag = () => tag);
        handler.CheckLanguage();
        Assert.Equal(expected, handler.selectedLanguage);
        // An explicit choice is not limited to the languages CheckLanguage picks from: French is
        // taken as given.
        handler.ChangeLocale(SystemLanguage.French);
        Assert.Equal(SystemLanguage.French, handler.selectedLanguage);
    }
}
