using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The menu without a mouse: Tab, Down or Right moves a gold focus ring to the next button or
/// switch of the page on top (Shift+Tab, Up or Left to the one before, in reading order), and
/// Enter presses it as a click would. The ring shows only once a key moved it, and goes when
/// its widget is hidden, so a mouse player never sees it.
/// </summary>
public sealed class MenuFocus : Component
{
    private const float RingWidth = 6f, RingGap = 8f;
    public static readonly Color RingColor = HudArt.Gold;

    private readonly List<Selectable> candidates = new();
    private Selectable? focused;
    private GameObject? ring;

    /// <summary>The widget the ring is on, if shown.</summary>
    public Selectable? Focused => focused != null && Usable(focused) ? focused : null;

    protected override void Update()
    {
        var input = World.Input;
        bool moved = input.WasKeyPressed(Keys.Tab) || input.WasKeyPressed(Keys.Down) || input.WasKeyPressed(Keys.Right)
            || input.WasKeyPressed(Keys.Up) || input.WasKeyPressed(Keys.Left);
        // Nothing to do for a mouse player: no ring up and no key to move one.
        if (focused == null && !moved) return;
        var top = BackKey.Topmost(World, GetComponent<Canvas>(), out _);
        // A page opened over the ring's widget, or the widget hidden: the ring goes.
        if (focused != null && (!Usable(focused) || !Within(focused.Transform, top != null ? top.Transform : Transform))) Drop();
        // A Controls page waiting for a key takes every key, and so does the frame it took one in.
        if (top?.GetComponent<ControlsPage>() is { } controls && controls.TakesKeys) return;
        bool shift = input.IsKeyHeld(Keys.LeftShift) || input.IsKeyHeld(Keys.RightShift);
        bool tab = input.WasKeyPressed(Keys.Tab);
        int step = (tab && !shift) || input.WasKeyPressed(Keys.Down) || input.WasKeyPressed(Keys.Right) ? 1
            : (tab && shift) || input.WasKeyPressed(Keys.Up) || input.WasKeyPressed(Keys.Left) ? -1 : 0;
        if (step != 0) Move(step);
        if (focused != null && (input.WasKeyPressed(Keys.Enter) || input.WasKeyPressed(Keys.Space))) Press(focused);
    }

    /// <summary>The widgets the keys reach now, in reading order.</summary>
    public IReadOnlyList<Selectable> Reachable()
    {
        candidates.Clear();
        var own = GetComponent<Canvas>();
        var page = BackKey.Topmost(World, own, out bool blocked);
        if (blocked) return candidates;
        Collect((page != null ? page.GameObject : GameObject).Transform, true);
        candidates.Sort((a, b) =>
        {
            var ra = Rect(a);
            var rb = Rect(b);
            // A row is widgets whose middles lie within a few pixels of each other.
            float dy = ra.Center.Y - rb.Center.Y;
            if (MathF.Abs(dy) > 12f) return dy < 0 ? -1 : 1;
            return ra.Center.X.CompareTo(rb.Center.X);
        });
        return candidates;
    }

    private void Move(int step)
    {
        var list = Reachable();
        if (list.Count == 0) { Drop(); return; }
        int at = focused != null ? IndexOf(list, focused) : -1;
        int next = at < 0 ? (step > 0 ? 0 : list.Count - 1) : ((at + step) % list.Count + list.Count) % list.Count;
        focused = list[next];
        ShowRing(focused);
        SoundController.Instance?.ButtonClickPlay();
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
        if (go.GetComponent<Button>() is { } b && Usable(b)) candidates.Add(b);
        else if (go.GetComponent<Toggle>() is { } tg && Usable(tg)) candidates.Add(tg);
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
