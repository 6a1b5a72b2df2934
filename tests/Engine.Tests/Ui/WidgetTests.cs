/*
 * Drives sliders, toggles, a scroll list and tweens on a headless canvas with simulated pointer
 * input, then checks the values, positions and events that result. Each test builds its own
 * fixture, so no state passes between tests. The slider and list helpers attach a recording
 * listener and then step one frame, so the widgets are ready before a pointer coordinate is used.
 * Expected numbers are worked out by hand from the 1920 by 1080 screen and the widget sizes, so a
 * change to either means recomputing them.
 */
using Microsoft.Xna.Framework;

namespace Ragbones.Engine.Tests.Ui;

public class WidgetTests
{
    /// <summary>Slider 0..10 over a 400 px track (handle area inset by half the 40 px handle) centred on screen.</summary>
    private static (UiFixture, Slider, List<float>) SliderFixture(bool wholeNumbers, SliderDirection direction = SliderDirection.LeftToRight)
    {
        var f = new UiFixture();
        // Centred on 1920, the 440 px slider spans 740..1180; taking 20 px off each end leaves the
        // 760..1160 track, where 40 px is worth one unit.
        var slider = Widgets.Slider(f.Root, "volume", 0, 10, 0, wholeNumbers, size: new Vector2(440, 40));
        slider.Direction = direction;
        var values = new List<float>();
        // Attached after the starting value and direction are set, so a test's list holds what is
        // reported from here on.
        slider.OnValueChanged.AddListener(values.Add);
        f.Step();
        return (f, slider, values);
    }

    [Theory]
    [InlineData(false, 0.25f, 2.5f)]
    [InlineData(true, 0.26f, 3f)]
    [InlineData(true, 1.5f, 10f)] // past the end: clamped
    [InlineData(true, -0.5f, 0f)]
    public void Dragging_the_slider_sets_its_value(bool whole, float trackFraction, float expected)
    {
        var (f, slider, values) = SliderFixture(whole);
        float y = 540f, x0 = 760f; // track runs 760..1160
        // The press lands mid-track, well clear of the handle resting at 0, so the value first
        // jumps to 5. That makes even the case ending at 0 a real change that must be reported.
        f.Drag(new Vector2(x0 + 200, y), new Vector2(x0 + trackFraction * 400f, y));
        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected, values[^1], 3);
        // Checks the values reported on the way as well, so a drag may not leak a fraction before
        // it settles: 2.6 must be announced as 3.
        if (whole) Assert.All(values, v => Assert.Equal(MathF.Round(v), v));
        // The handle sits on the value.
        Assert.Equal(x0 + slider.NormalizedValue * 400f, slider.HandleRect!.ScreenCenter.X, 1);
        Assert.Equal(new Vector2(slider.NormalizedValue, 1f), slider.FillRect!.AnchorMax);
    }

    [Fact]
    public void Slider_press_jumps_to_the_point_but_grabbing_the_handle_keeps_it_steady()
    {
        var (f, slider, _) = SliderFixture(false, SliderDirection.RightToLeft);
        f.Tap(new Vector2(760 + 100, 540)); // a quarter from the left = three quarters of a right-to-left slider
        Assert.Equal(7.5f, slider.Value, 3);

        slider.Value = 5f;
        var handle = slider.HandleRect!.ScreenCenter;
        // 15 px off centre is still within the handle's 20 px half width. Treated as a press on
        // the track, it would set 5 - 15/40 = 4.625 instead.
        f.Press(handle + new Vector2(15, 0));
        Assert.Equal(5f, slider.Value, 3);
        // The 15 px grip offset is kept, so only the 40 px of travel counts: a tenth of the track,
        // and leftwards raises a right-to-left slider, giving 5 + 1 = 6.
        f.MoveTo(handle + new Vector2(15 - 40, 0));
        Assert.Equal(6f, slider.Value, 3);
        f.Release(handle);
    }

    [Fact]
    public void Toggle_group_keeps_exactly_one_on()
    {
        var f = new UiFixture();
        var groupObj = Widgets.Rect(f.Root, "tabs", Anchor.Stretch);
        var group = groupObj.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            toggles[i] = Widgets.Toggle(groupObj.Transform, $"t{i}", $"Tab {i}", group: group, position: new Vector2(0, 200 - i * 100));
            // A for loop has one variable shared by its closures; without this copy each listener
            // would report index 3.
            int n = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
        }
        f.Step();
        Assert.True(toggles[0].IsOn); // a group that must keep one on starts with the first
        Assert.Equal(new[] { "0:True" }, changes);
        changes.Clear();

        f.Tap(toggles[2].RectTransform.ScreenCenter);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // Sorted before comparing, so the test does not depend on whether the off or the on is
        // reported first.
        Assert.Equal(new[] { "0:False", "2:True" }, changes.Order());
        Assert.Same(toggles[2], group.ActiveToggle);
        Assert.Equal(0f, ((Graphic)toggles[0].Graphic!).FadeAlpha);
        Assert.Equal(1f, ((Graphic)toggles[2].Graphic!).FadeAlpha);

        changes.Clear();
        f.Tap(toggles[2].RectTransform.ScreenCenter); // the last one on cannot be switched off
        Assert.True(toggles[2].IsOn);
        Assert.Empty(changes);

        group.AllowSwitchOff = true;
        // The same tap that was refused above now works, leaving the group with none on.
        f.Tap(toggles[2].RectTransform.ScreenCenter);
        Assert.False(group.AnyTogglesOn());

        // Setting the property from code obeys the group too: turning on 0 turns 1 off again.
        toggles[1].IsOn = true;
        toggles[0].IsOn = true;
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.IsOn));
    }

    /// <summary>A vertical list of 10 buttons 100 high in a 300 high viewport at the screen's top-left.</summary>
    private static (UiFixture, ScrollRect, List<string>) ListFixture()
    {
        var f = new UiFixture();
        var scroll = Widgets.ScrollView(f.Root, "list", anchor: Anchor.TopLeft, size: new Vector2(400, 300));
        // Fitting the height makes the content 10 × 100 = 1000 px tall, so 700 px of it can scroll
        // through the 300 px viewport.
        scroll.Content!.VerticalLayout(fitHeight: true, controlWidth: true);
        var clicks = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            string name = $"item{i}";
            Widgets.Button(scroll.Content!.Transform, name, name, () => clicks.Add(name), size: new Vector2(400, 100));
        }
        f.Step();
        return (f, scroll, clicks);
    }

    [Fact]
    public void Scroll_drag_moves_the_content_and_does_not_click_the_button_it_started_on()
    {
        var (f, scroll, clicks) = ListFixture();
        Assert.Equal(1000f, scroll.Content!.Size.Y, 1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // The rows are 100 px high from the top of the screen, so y 150 falls in the second,
        // item1.
        f.Tap(new Vector2(200, 150));
        Assert.Equal(new[] { "item1" }, clicks);

        // Drag up by 150 px: the list shows what lay below; the pressed button is not clicked.
        f.Press(new Vector2(200, 250));
        // Six moves of 25 px make 150, and the content must follow the pointer one to one.
        for (int i = 1; i <= 6; i++) f.MoveTo(new Vector2(200, 250 - i * 25));
        Assert.Equal(150f, scroll.Content.AnchoredPosition.Y, 1);
        // The content moved with the pointer, so the release is still over item2, where the press
        // began. The missing click is therefore due to the drag and not to letting go over another
        // button.
        f.Release(new Vector2(200, 100));
        Assert.Equal(new[] { "item1" }, clicks);
        Assert.True(scroll.Content.AnchoredPosition.Y > 150f); // inertia carries it further
        f.Host.StepSeconds(5f);
        float rest = scroll.Content.AnchoredPosition.Y;
        // The list must have come to a full stop, further on than the drag left it but not beyond
        // the 700 px limit.
        Assert.True(scroll.Velocity == Vector2.Zero && rest is > 150f and <= 700f, $"rest {rest}");

        // What is under the pointer now is clicked, at its scrolled place.
        clicks.Clear();
        f.Tap(new Vector2(200, 50));
        // Adds the scroll offset to the pointer's y to find the row: at rest 410, 460 / 100
        // truncates to item4.
        int expected = (int)((rest + 50f) / 100f);
        Assert.Equal(new[] { $"item{expected}" }, clicks);
    }

    [Fact]
    public void Pulled_past_the_top_the_list_springs_back_and_a_clamped_one_never_leaves()
    {
        var (f, scroll, _) = ListFixture();
        // Pulls down 150 px while the list is already at its top, so the content can only go past
        // its edge, which shows as a negative offset.
        f.Drag(new Vector2(200, 100), new Vector2(200, 250));
        float pulled = scroll.Content!.AnchoredPosition.Y;
        Assert.True(pulled is < 0f and > -150f, $"pulled {pulled}"); // resisted: less than the pointer moved
        f.Host.StepSeconds(1.5f);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 1);

        // Repeats the same pull with clamping, after the spring has brought the list back to 0, so
        // both modes start from the same place.
        scroll.MovementType = ScrollMovement.Clamped;
        f.Drag(new Vector2(200, 100), new Vector2(200, 250));
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Wheel_and_normalized_position_scroll_within_bounds()
    {
        var (f, scroll, _) = ListFixture();
        // Places the pointer over the list first, as the wheel input carries no position of its
        // own.
        f.MoveTo(new Vector2(200, 150));
        f.World.Input.Scroll(-3); // towards the user: further down the list
        f.Step();
        // Three notches move 120 px, 40 each. The ten notches back would be 400 px, so the next
        // check shows the offset stopping at 0.
        Assert.Equal(120f, scroll.Content!.AnchoredPosition.Y, 1);
        f.World.Input.Scroll(10);
        f.Step();
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 1);

        // Normalized 0 is the bottom and 1 the top, so 0 gives the whole 700 px range and 0.5
        // gives 350. The offset is read with no frame stepped in between.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(700f, scroll.Content.AnchoredPosition.Y, 1);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(350f, scroll.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Widget_tweens_animate_and_stop_with_their_widget()
    {
        var f = new UiFixture();
        var bar = Widgets.Image(f.Root, "bar");
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0f;
        bar.TweenFill(1f, 1f).SetEase(Ease.Linear);
        var group = bar.GameObject.AddComponent<AlphaGroup>();
        group.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
        bar.RectTransform.TweenAnchoredPosition(new Vector2(100, 50), 0.5f).SetEase(Ease.Linear);
        bar.RectTransform.TweenScale(2f, 0.5f);
        // A quarter second is a quarter of the one-second fill but half of the half-second fade,
        // hence 0.25 and 0.5. One decimal of tolerance leaves room for frame rounding.
        f.Host.StepSeconds(0.25f);
        Assert.Equal(0.25f, bar.FillAmount, 1);
        Assert.Equal(0.5f, group.Alpha, 1);
        // At 0.75 s the half-second tweens are over and must rest exactly on their targets, while
        // the fill is still running.
        f.Host.StepSeconds(0.5f);
        Assert.Equal(new Vector2(100, 50), bar.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(2, 2), bar.RectTransform.LocalScale);
        Assert.Equal(0f, group.Alpha);

        // Destroyed with a quarter second of the fill left, so the last step covers both a tween
        // caught midway and one started on a widget already destroyed.
        f.World.Destroy(bar.GameObject);
        bar.TweenColor(Color.Red, 1f);
        f.Host.StepSeconds(0.5f); // no fault from a tween whose widget is gone
    }
}
