/*
 * Feeds pointer positions, presses and taps to a UI tree and checks which graphic is hit and which
 * handlers react. The first tests ask Raycast directly, the later ones send input through
 * UiFixture's Tap, Press, MoveTo and Release, and handlers record what reaches them. Hits depend
 * on draw order, masks and groups, while clicks also depend on where the press began and on
 * whether the button accepts input. Button tests let time pass where a colour fade has to finish
 * before it is compared.
 */
using Microsoft.Xna.Framework;

namespace Ragbones.Engine.Tests.Ui;

public class PointerRoutingTests
{
    /// <summary>
    /// Lies inside both boxes: "a" spans 100 to 200 and "b" spans 120 to 220 on each axis.
    /// </summary>
    private static readonly Vector2 Overlap = new(150, 150);

    /// <summary>Two overlapping boxes, "a" then "b" in sibling order; the case changes one thing.</summary>
    [Theory]
    [InlineData("plain", "b")]
    [InlineData("b first sibling", "a")]
    [InlineData("b inactive", "a")]
    [InlineData("b graphic disabled", "a")]
    [InlineData("b not a raycast target", "a")]
    [InlineData("b under group that lets rays through", "a")]
    [InlineData("b under group with alpha 0 that blocks", "b")]
    [InlineData("b outside its mask", "a")]
    [InlineData("b's canvas below a's", "a")]
    [InlineData("both let rays through", null)]
    public void Topmost_eligible_graphic_is_hit(string setup, string? expected)
    {
        var f = new UiFixture();
        var a = f.Box("a", 100, 100, 100, 100);
        // A parent stretched over the screen leaves b's coordinates unchanged and gives the cases
        // one place to reorder, mask, group or move b without touching a.
        var bParent = Widgets.Rect(f.Root, "bParent", Anchor.Stretch);
        var b = f.Box("b", 120, 120, 100, 100, bParent.Transform);
        switch (setup)
        {
            case "b first sibling": bParent.Transform.SetAsFirstSibling(); break;
            case "b inactive": b.GameObject.SetActive(false); break;
            case "b graphic disabled": b.Enabled = false; break;
            case "b not a raycast target": b.RaycastTarget = false; break;
            case "b under group that lets rays through": bParent.GameObject.AddComponent<AlphaGroup>(g => g.BlocksRaycasts = false); break;
            // Being invisible does not stop a group from blocking: fully faded, b still takes the
            // hit.
            case "b under group with alpha 0 that blocks": bParent.GameObject.AddComponent<AlphaGroup>(g => g.Alpha = 0f); break;
            case "b outside its mask":
                // The anchor changes first, because with stretched anchors SizeDelta is added to
                // the parent's size instead of being the size itself.
                bParent.SetAnchor(Anchor.TopLeft);
                bParent.SizeDelta = new Vector2(140, 140); // covers up to (140,140): the overlap point is outside
                bParent.AnchoredPosition = Vector2.Zero;
                bParent.GameObject.AddComponent<RectMask>();
                break;
            case "b's canvas below a's":
                var low = Widgets.Canvas(f.World, "low", sortOrder: -1);
                // Passing false keeps the local layout values, so b covers the same spot on the
                // new canvas and the sort order is what decides.
                bParent.Transform.SetParent(low.Transform, false);
                break;
            case "both let rays through":
                a.RaycastTarget = false;
                b.RaycastTarget = false;
                break;
        }
        f.Step();
        // Raycast gives null when nothing accepts the ray, which matches the null expected in the
        // last case.
        Assert.Equal(expected, f.World.Ui.Raycast(Overlap)?.Name);
    }

    [Fact]
    public void Higher_sort_order_canvas_wins_whatever_the_creation_order()
    {
        var f = new UiFixture();
        var top = Widgets.Canvas(f.World, "top", sortOrder: 5);
        f.Box("onTop", 0, 0, 300, 300, top.Transform);
        f.Canvas.SortOrder = 10;
        f.Box("onDefault", 0, 0, 300, 300);
        // No frame passes between changing SortOrder and either raycast, so the new order has to
        // count at once.
        Assert.Equal("onDefault", f.World.Ui.Raycast(new Vector2(10, 10))?.Name);
        f.Canvas.SortOrder = 0;
        Assert.Equal("onTop", f.World.Ui.Raycast(new Vector2(10, 10))?.Name);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_click_needs_press_and_release_on_it()
    {
        var f = new UiFixture();
        var card = f.Box("card", 100, 100, 300, 300);
        var cardEvents = card.GameObject.AddComponent<EventRecorder>();
        var icon = f.Box("icon", 120, 120, 50, 50, card.Transform); // no handler: bubbles to card
        var other = f.Box("other", 600, 100, 100, 100);
        var otherEvents = other.GameObject.AddComponent<EventRecorder>();

        f.Tap(new Vector2(130, 130));
        Assert.Equal(new[] { "down", "up", "click" }, cardEvents.Events);

        // Press on the card, release on another handler: the card gets its release, nobody clicks.
        cardEvents.Events.Clear();
        // The press lands on the icon, which has no handler, so the card becomes the owner of the
        // press and is the one told of the release.
        f.Press(new Vector2(130, 130));
        f.MoveTo(new Vector2(650, 150));
        f.Release(new Vector2(650, 150));
        Assert.Equal(new[] { "down", "up" }, cardEvents.Events);
        Assert.Empty(otherEvents.Events);

        // Press off every widget, release on the card: no click either.
        cardEvents.Events.Clear();
        // This point is clear of both top-level boxes, so the press has no owner and the later
        // release cannot complete a click.
        f.Press(new Vector2(1500, 900));
        f.Release(new Vector2(200, 200));
        Assert.Empty(cardEvents.Events);
        Assert.False(f.World.Ui.PressStartedOverUi);
        _ = icon;
    }

    [Fact]
    public void Quick_second_tap_reports_click_count_two()
    {
        var f = new UiFixture();
        var box = f.Box("box", 100, 100, 200, 200);
        var rec = box.GameObject.AddComponent<EventRecorder>();
        var taps = new List<int>();
        box.GameObject.AddComponent<PointerEvents>().Click.AddListener(d => taps.Add(d.ClickCount));

        f.Tap(new Vector2(150, 150));
        // Slightly off the first tap, as a real double tap would be; the small shift must not
        // restart the count.
        f.Tap(new Vector2(152, 151));
        Assert.Equal(2, rec.LastClickCount);
        f.Step(30); // half a second later the next tap starts afresh
        f.Tap(new Vector2(150, 150));
        Assert.Equal(new[] { 1, 2, 1 }, taps);
    }

    public static TheoryData<string> LockedButtons => new() { "own flag", "alpha group", "inactive" };

    [Theory]
    [MemberData(nameof(LockedButtons))]
    public void Locked_button_ignores_clicks_until_unlocked(string how)
    {
        var f = new UiFixture();
        var panel = Widgets.Rect(f.Root, "panel", Anchor.Stretch);
        int clicks = 0;
        var button = Widgets.Button(panel.Transform, "play", "PLAY", () => clicks++);
        var group = panel.GameObject.AddComponent<AlphaGroup>();
        // The same switch locks and unlocks, so the second half of the test undoes exactly what
        // the first half set.
        void Lock(bool locked)
        {
            switch (how)
            {
                case "own flag": button.Interactable = !locked; break;
                case "alpha group": group.Interactable = !locked; break;
                // This case disables the button component; its game object stays active.
                case "inactive": button.Enabled = !locked; break;
            }
        }

        Lock(true);
        f.Step();
        f.Tap(button.RectTransform.ScreenCenter);
        // A click made from code must be refused just like a tap, and must say so by returning
        // false.
        Assert.False(button.Click());
        Assert.Equal(0, clicks);
        // A disabled component is exempt from the state check; the other two cases must show the
        // disabled state.
        if (how != "inactive") Assert.Equal(SelectionState.Disabled, button.CurrentState);

        Lock(false);
        f.Tap(button.RectTransform.ScreenCenter);
        // The count is a total, so 1 also confirms that the locked attempts were not queued and
        // delivered on unlock.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_tints_its_image_by_state_without_touching_its_colour()
    {
        var f = new UiFixture();
        var button = Widgets.Button(f.Root, "b", "B", color: Color.Red);
        var img = (Image)button.TargetGraphic!;
        // Parks the pointer away from the button so that it starts in its normal state.
        f.MoveTo(new Vector2(5, 5));
        f.Step();
        Assert.Equal(button.Colors.Normal, img.Tint);
        f.MoveTo(button.RectTransform.ScreenCenter);
        f.Press(button.RectTransform.ScreenCenter);
        // Tints fade over time, so the comparison waits 0.2 s for the fade to finish.
        f.Host.StepSeconds(0.2f);
        Assert.Equal(button.Colors.Pressed, img.Tint);
        Assert.Equal(Color.Red, img.Color);
        f.Release(button.RectTransform.ScreenCenter);
        f.Host.StepSeconds(0.2f);
        // The pointer is still over the button after the release, so it returns to highlighted and
        // not to normal.
        Assert.Equal(button.Colors.Highlighted, img.Tint);
    }

    [Fact]
    public void A_throwing_listener_is_reported_and_the_others_still_run()
    {
        var f = new UiFixture();
        // With this off, a listener's exception reaches ErrorRaised instead of escaping from Tap
        // and ending the test.
        f.Host.ThrowOnError = false;
        var errors = new List<Exception>();
        f.World.ErrorRaised += errors.Add;
        var ran = new List<string>();
        var button = Widgets.Button(f.Root, "b", "B");
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Kept in a variable because removal needs an equal delegate; a second lambda with the
        // same body would not match the one added.
        Action second = () => ran.Add("second");
        button.OnClick.AddListener(() => { ran.Add("first"); button.OnClick.RemoveListener(second); });
        button.OnClick.AddListener(second);

        f.Tap(button.RectTransform.ScreenCenter);
        Assert.Single(errors);
        Assert.Equal(new[] { "first" }, ran); // removed during the call: it does not run
        // The throwing listener stays registered; the one removed during the call is the only one
        // gone.
        Assert.Equal(2, button.OnClick.ListenerCount);
    }
}
