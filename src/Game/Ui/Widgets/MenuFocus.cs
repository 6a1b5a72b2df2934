using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The interface without a mouse: Tab, Down or Right (the pad's d-pad, stick or RB) moves a gold
/// focus ring to the next button, switch or slider of the page on top (Shift+Tab, Up, Left or LB
/// to the one before, in reading order), Enter, Space or A presses it as a click would, and Left
/// and Right move a slider under the ring. The ring shows only once a key moved it, and goes when
/// its widget is hidden, so a mouse player never sees it.
/// In a stage (<see cref="inStage"/>) the play screen's own keys are the stage's actions: there
/// only Tab, Shift+Tab, LB and RB move the ring over the stage's buttons, only Enter and A press
/// it, and the ring goes after its press so those are the stage's again. The pause card, the
/// result panels and the messages take every key as the menu does.
/// </summary>
public sealed class MenuFocus : Component
{
    private const float RingWidth = 6f, RingGap = 8f;
    /// <summary>A direction held this long starts to repeat, once every <see cref="RepeatEvery"/>: about as a held key types again.</summary>
    public const float RepeatAfter = 0.6f, RepeatEvery = 0.12f;
    public static readonly Color RingColor = HudArt.Gold;

    /// <summary>Set in a mode scene, where the play screen's keys belong to the stage.</summary>
    public bool inStage;
    /// <summary>In a stage: whether the stage's actions are live (no result or offer over them).</summary>
    public Func<bool>? stageLive;

    private readonly List<Selectable> candidates = new();
    private readonly Comparison<Selectable> readingOrder = ReadingOrder;
    private Selectable? focused;
    private GameObject? ring;
    private int pressedAt = -1;
    private int repeatStep;
    private bool repeatSlider;
    private float nextRepeat;

    /// <summary>The widget the ring is on, if shown.</summary>
    public Selectable? Focused => focused != null && Usable(focused) ? focused : null;

    /// <summary>
    /// Whether the ring has <paramref name="key"/> this frame, so the stage's actions leave it: a
    /// key that pressed the ring's widget this frame, and Enter while the ring is up in a stage.
    /// </summary>
    public bool Takes(Keys key) =>
        (key == Keys.Enter || key == Keys.Space) && pressedAt == World.Clock.FrameCount
        || key == Keys.Enter && inStage && Focused != null;

    /// <summary>As <see cref="Takes(Keys)"/> for the pad: A, which presses the ring's widget.</summary>
    public bool Takes(PadButtons button) =>
        button == PadBindings.Press && (pressedAt == World.Clock.FrameCount || inStage && Focused != null);

    protected override void Update()
    {
        var input = World.Input;
        // During a replay the stage's buttons are pressed by the recording alone; the replay's own keys steer it.
        if (inStage && ReplaySystem.Of(World).Replaying)
        {
            if (focused != null) Drop();
            return;
        }
        bool tab = input.WasKeyPressed(Keys.Tab);
        bool anyMove = tab || input.WasKeyPressed(Keys.Down) || input.WasKeyPressed(Keys.Right) || input.WasKeyPressed(Keys.Up)
            || input.WasKeyPressed(Keys.Left) || (input.PadPressed & (Directions | PadBindings.FocusNext | PadBindings.FocusPrevious)) != 0
            || repeatStep != 0;
        // Nothing to do for a mouse player: no ring up and no key to move one.
        if (focused == null && !anyMove) return;
        var top = BackKey.Topmost(World, GetComponent<Canvas>(), out bool blocked);
        // A page opened over the ring's widget, or the widget hidden: the ring goes.
        if (focused != null && (blocked || !Usable(focused) || !InLayer(focused, top))) Drop();
        // A Controls page waiting for a key takes every key, and so does the frame it took one in.
        if (top?.GetComponent<ControlsPage>() is { } controls && controls.TakesKeys) return;
        bool play = top == null && inStage && (stageLive?.Invoke() ?? true);

        bool shift = input.IsKeyHeld(Keys.LeftShift) || input.IsKeyHeld(Keys.RightShift);
        var keys = KeyBindings.Current;
        // In play a key bound to a stage action is that action's, Tab included.
        bool tabFree = !play || keys.ActionOn(Keys.Tab) == null;
        int step = 0, slide = 0;
        if (tabFree && tab) step = shift ? -1 : 1;
        if (input.WasPadPressed(PadBindings.FocusNext)) step = 1;
        if (input.WasPadPressed(PadBindings.FocusPrevious)) step = -1;
        if (!play)
        {
            bool onSlider = Focused is Slider;
            int vertical = Pressed(input, Keys.Down, PadButtons.Down) ? 1 : Pressed(input, Keys.Up, PadButtons.Up) ? -1 : 0;
            int horizontal = Pressed(input, Keys.Right, PadButtons.Right) ? 1 : Pressed(input, Keys.Left, PadButtons.Left) ? -1 : 0;
            if (vertical != 0) step = vertical;
            else if (horizontal != 0 && onSlider) slide = horizontal;
            else if (horizontal != 0) step = horizontal;
            Repeat(input, vertical != 0 ? vertical : horizontal, horizontal != 0 && onSlider, ref step, ref slide);
        }
        else repeatStep = 0;

        if (step != 0) Move(step);
        if (slide != 0 && Focused is Slider slider) Slide(slider, slide);

        if (focused == null || !Usable(focused)) return;
        bool press = input.WasKeyPressed(Keys.Enter) || input.WasPadPressed(PadBindings.Press) || (!play && input.WasKeyPressed(Keys.Space));
        if (!press) return;
        // The press may resume the stage, whose actions then run this same frame: they leave the key.
        pressedAt = World.Clock.FrameCount;
        Press(focused);
        // The ring leaves the play screen with its press, so Enter and A go back to the stage.
        if (play) Drop();
    }

    private const PadButtons Directions = PadButtons.Up | PadButtons.Down | PadButtons.Left | PadButtons.Right;

    private static bool Pressed(InputState input, Keys key, PadButtons button) => input.WasKeyPressed(key) || input.WasPadPressed(button);

    private static bool Held(InputState input, Keys key, PadButtons button) => input.IsKeyHeld(key) || input.IsPadHeld(button);

    /// <summary>A direction held down moves on by itself after a moment, as a held key types again.</summary>
    private void Repeat(InputState input, int pressed, bool slider, ref int step, ref int slide)
    {
        float now = Clock.UnscaledTime;
        if (pressed != 0)
        {
            repeatStep = pressed;
            repeatSlider = slider;
            nextRepeat = now + RepeatAfter;
            return;
        }
        if (repeatStep == 0) return;
        bool stillHeld = repeatSlider
            ? Held(input, repeatStep > 0 ? Keys.Right : Keys.Left, repeatStep > 0 ? PadButtons.Right : PadButtons.Left)
            : Held(input, repeatStep > 0 ? Keys.Down : Keys.Up, repeatStep > 0 ? PadButtons.Down : PadButtons.Up)
              || Held(input, repeatStep > 0 ? Keys.Right : Keys.Left, repeatStep > 0 ? PadButtons.Right : PadButtons.Left);
        if (!stillHeld) { repeatStep = 0; return; }
        if (now < nextRepeat) return;
        nextRepeat = now + RepeatEvery;
        if (repeatSlider) slide = repeatStep;
        else step = repeatStep;
    }

    /// <summary>The widgets the keys reach now, in reading order.</summary>
    public IReadOnlyList<Selectable> Reachable()
    {
        candidates.Clear();
        var own = GetComponent<Canvas>();
        var page = BackKey.Topmost(World, own, out bool blocked);
        if (blocked) return candidates;
        if (page != null) Collect(page.Transform, true);
        else
        {
            // Over the play screen a lesson's dim may lie: only what is drawn over it is reachable.
            for (int i = LayerStart(Transform); i < Transform.ChildCount; i++) Collect(Transform.GetChild(i), false);
        }
        candidates.Sort(readingOrder);
        return candidates;
    }

    private static int ReadingOrder(Selectable a, Selectable b)
    {
        var ra = Rect(a);
        var rb = Rect(b);
        // A row is widgets whose middles lie within a few pixels of each other.
        float dy = ra.Center.Y - rb.Center.Y;
        if (MathF.Abs(dy) > 12f) return dy < 0 ? -1 : 1;
        return ra.Center.X.CompareTo(rb.Center.X);
    }

    /// <summary>The first child of the canvas a pointer can reach: the topmost one that covers the screen and catches taps, else the first.</summary>
    private int LayerStart(Transform root)
    {
        var screen = World.ScreenSize;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var go = root.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy || go.GetComponent<Graphic>() is not { Enabled: true, RaycastTarget: true }) continue;
            if (go.GetComponent<RectTransform>() is not { } rt) continue;
            var r = rt.GetWorldRect();
            if (r.X <= 0.5f && r.Y <= 0.5f && r.XMax >= screen.X - 0.5f && r.YMax >= screen.Y - 0.5f) return i;
        }
        return 0;
    }

    private bool InLayer(Selectable s, BackAction? page)
    {
        if (page != null) return Within(s.Transform, page.Transform);
        Transform? child = s.Transform;
        while (child != null && !ReferenceEquals(child.Parent, Transform)) child = child.Parent;
        return child != null && child.GetSiblingIndex() >= LayerStart(Transform);
    }

    private void Move(int step)
    {
        var list = Reachable();
        if (list.Count == 0) { Drop(); return; }
        int at = focused != null ? IndexOf(list, focused) : -1;
        int next = at < 0 ? (step > 0 ? 0 : list.Count - 1) : ((at + step) % list.Count + list.Count) % list.Count;
        focused = list[next];
        ScrollIntoView(focused);
        ShowRing(focused);
        SoundController.Instance?.ButtonClickPlay();
    }

    /// <summary>A ringed widget in a scrolled list (the stage tiles) is brought into sight, or the ring would go round nothing seen.</summary>
    private void ScrollIntoView(Selectable target)
    {
        var scroll = target.GetComponentInParent<ScrollRect>();
        if (scroll?.Content is not { } content || !scroll.Vertical) return;
        World.Ui.ForceLayout();
        var view = scroll.Viewport.GetWorldRect();
        var item = Rect(target);
        float range = content.GetWorldRect().Height - view.Height;
        if (range <= 0.5f) return;
        // Screen y runs down; the list's position runs from 0 at the bottom to 1 at the top.
        float below = item.YMax - view.YMax, above = view.Y - item.Y;
        float shift = below > 0f ? -below : above > 0f ? above : 0f;
        if (shift == 0f) return;
        scroll.StopMovement();
        scroll.VerticalNormalizedPosition = Math.Clamp(scroll.VerticalNormalizedPosition + shift / range, 0f, 1f);
    }

    private static void Slide(Slider slider, int direction)
    {
        float range = slider.Max - slider.Min;
        float step = slider.WholeNumbers ? MathF.Max(1f, MathF.Round(range / 10f)) : range / 10f;
        slider.Value += direction * step;
    }

    private static bool Within(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.Parent)
            if (ReferenceEquals(at, root)) return true;
        return false;
    }

    private static int IndexOf(IReadOnlyList<Selectable> list, Selectable s)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], s)) return i;
        return -1;
    }

    private static void Press(Selectable s)
    {
        switch (s)
        {
            case Button b: b.Click(); break;
            case Toggle t: t.IsOn = !t.IsOn; break;
        }
    }

    private void Collect(Transform t, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        // Another canvas inside this one keeps its own keys.
        if (!root && go.GetComponent<Canvas>() is { Enabled: true }) return;
        // The power ring is held, not clicked: its own key and A drive it.
        if (go.GetComponent<PowerUpStart>() != null) return;
        if (go.GetComponent<Button>() is { } b && Usable(b)) candidates.Add(b);
        else if (go.GetComponent<Toggle>() is { } tg && Usable(tg)) candidates.Add(tg);
        else if (go.GetComponent<Slider>() is { } sl && Usable(sl)) candidates.Add(sl);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), false);
    }

    private static bool Usable(Selectable s) => s.Enabled && s.GameObject.ActiveInHierarchy && s.IsInteractable();

    private static UiRect Rect(Selectable s) => s.GameObject.GetComponent<RectTransform>()?.GetWorldRect() ?? default;

    private void ShowRing(Selectable target)
    {
        ring ??= BuildRing();
        ring.Transform.SetParent(target.Transform, false);
        ring.Transform.SetAsLastSibling();
        ring.SetActive(true);
    }

    private void Drop()
    {
        focused = null;
        repeatStep = 0;
        if (ring != null && ring.ActiveSelf) ring.SetActive(false);
    }

    private GameObject BuildRing()
    {
        var frame = Widgets.Rect(Transform, "FocusRing", Anchor.Stretch, size: Vector2.Zero);
        frame.Stretch(-RingGap, -RingGap, -RingGap, -RingGap);
        Bar(frame.Transform, "Top", Anchor.StretchTop);
        Bar(frame.Transform, "Bottom", Anchor.StretchBottom);
        Bar(frame.Transform, "Left", Anchor.StretchLeft);
        Bar(frame.Transform, "Right", Anchor.StretchRight);
        return frame.GameObject;
    }

    private static void Bar(Transform frame, string name, Anchor anchor)
    {
        bool across = anchor is Anchor.StretchTop or Anchor.StretchBottom;
        var bar = Widgets.Panel(frame, name, RingColor, anchor: anchor, size: across ? new Vector2(0f, RingWidth) : new Vector2(RingWidth, 0f));
        bar.RaycastTarget = false;
    }
}
