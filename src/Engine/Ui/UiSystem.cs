/*
 * Once per ProcessInput, PrepareFrame sorts the canvases, scales them and lays them out, a raycast
 * finds the graphic under the pointer, and that one hit feeds hover, press, drag, release and
 * scroll in turn. CollectDrawList repeats PrepareFrame and then walks the same trees to emit draw
 * items. Layout, hit testing and drawing are separate recursive walks that stop at a nested
 * enabled canvas, which is visited through its own entry in the canvas list. Hit testing runs in
 * the reverse of draw order, so a change to one walk must be mirrored in the other. Press and drag
 * state lasts between frames in fields and in the shared PointerEventData.
 */
using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// The interface system of a world: it scales the canvases, runs the layout groups, routes
/// the pointer to widgets and lists what to draw.
/// <para>Draw order: canvases by ascending sort order; within a canvas depth first, a parent
/// before its children and later siblings over earlier ones. The pointer hits the topmost
/// graphic with <see cref="Graphic.RaycastTarget"/> under it, skipping inactive objects,
/// disabled graphics, children outside a <see cref="RectMask"/> and subtrees whose
/// <see cref="AlphaGroup"/> does not block raycasts. An event then goes to the nearest object
/// up from the hit one that handles it.</para>
/// <para>A press goes to the down handler; a release over the same click handler clicks it,
/// unless a drag took over: once the pointer moves <see cref="DragThreshold"/> pixels, the
/// nearest drag handler (a scroll view, a slider) begins dragging and the pressed object gets
/// its release at once, without a click.</para>
/// </summary>
public sealed class UiSystem
{
    /// <summary>
    /// Handles and Dispatch both switch on this. A value added here needs a case in each: without
    /// the first the event finds no handler, without the second it is found but not delivered.
    /// </summary>
    private enum Kind { Down, Up, Click, Enter, Exit, InitDrag, BeginDrag, Drag, EndDrag, Scroll }

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// One instance is reused for all events, so a handler that keeps a reference sees it change
    /// later.
    /// </summary>
    private readonly PointerEventData _data = new();
    /// <summary>
    /// Objects that were under the pointer at the last update, innermost first, copied from _chain.
    /// </summary>
    private readonly List<GameObject> _hovered = new();
    private readonly List<GameObject> _chain = new();
    private ITextMeasurer _measurer = ApproxTextMeasurer.Instance;
    /// <summary>
    /// Grows with each registration and breaks ties between canvases of equal sort order.
    /// </summary>
    private int _enableCounter;
    /// <summary>
    /// True from Press until Release has finished; moves and releases outside that span are
    /// ignored.
    /// </summary>
    private bool _pressActive;
    private bool _dragging;
    /// <summary>
    /// The object that took the press. It becomes null when another object's drag takes over, which
    /// also rules out the click.
    /// </summary>
    private GameObject? _pointerPress;
    private GameObject? _pointerDrag;

    internal UiSystem(World world) => _world = world;

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Text measurement for layout and best fit; the host sets one backed by its fonts.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        // Null restores the approximate measurer, so the getter never returns null.
        set => _measurer = value ?? ApproxTextMeasurer.Instance;
    }

    /// <summary>Enabled canvases in draw order (as of the last frame or draw list).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The object whose graphic was under the pointer at the start of this frame.</summary>
    public GameObject? HoveredObject { get; private set; }
    public bool IsPointerOverUi => HoveredObject != null;
    /// <summary>The current (or last) press began over a widget; world input should ignore it.</summary>
    public bool PressStartedOverUi { get; private set; }
    /// <summary>The pointer as widgets last saw it.</summary>
    public PointerEventData PointerData => _data;

    /// <summary>
    /// Registering twice keeps the first EnableOrder. A canvas that was unregistered and comes back
    /// gets a higher number, so it lands above the others of equal sort order. Its place in the
    /// list is settled by the next SortCanvases.
    /// </summary>
    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableOrder = ++_enableCounter;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    // ---- frame ----

    internal void ProcessInput()
    {
        // Layout must come before the raycast, which tests rects against the sizes and scales set
        // here.
        PrepareFrame();
        var input = _world.Input;
        var pos = input.PointerPosition;
        // The hit is taken once. Handlers that move or hide widgets during this frame do not
        // change which object the later steps use.
        var hit = RaycastCore(pos)?.GameObject;
        HoveredObject = hit;
        _data.Position = pos;
        _data.Delta = input.PointerDelta;
        _data.ScrollDelta = input.ScrollDelta;
        _data.PointerCurrent = hit;

        UpdateHover(hit);
        // A press and its release may arrive in the same frame, so the release is tested
        // separately below. Movement in the frame of the press itself starts no drag.
        if (input.PointerPressed) Press(hit, input.ClickCount);
        else if (_pressActive && input.PointerDelta != Vector2.Zero) Move();
        if (input.PointerReleased && _pressActive) Release(hit);
        if (input.ScrollDelta != 0f && hit != null) ExecuteHierarchy(hit, Kind.Scroll);
    }

    /// <summary>Scales the canvases and lays out every active layout group now.</summary>
    public void ForceLayout() => PrepareFrame();

    /// <summary>
    /// Sizes are computed from the leaves up, because a group's size can depend on its children;
    /// placing then goes from the root down, because children are placed within their parent.
    /// Passing true lets the root through even when it carries a canvas itself.
    /// </summary>
    internal void RebuildLayout(RectTransform root)
    {
        ComputeSizes(root.Transform, true);
        Arrange(root.Transform, true);
    }

    private void PrepareFrame()
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            // The scale is updated before the layout of the same canvas, so the layout works with
            // the current scale.
            c.UpdateScale();
            RebuildLayout(c.RectTransform);
        }
    }

    /// <summary>
    /// Insertion sort in place: it allocates nothing and costs one pass when the order has not
    /// changed. Sort orders 5, 0, 5 enabled in that sequence become 0, then the first 5, then the
    /// second 5, which is drawn on top.
    /// </summary>
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableOrder < b.EnableOrder);

    // ---- layout ----

    private static bool IsOtherCanvas(RectTransform rt, bool root) => !root && rt.OwnCanvas is { Enabled: true };

    /// <summary>
    /// A disabled canvas below the root does not stop the walk; its objects count as part of the
    /// canvas above.
    /// </summary>
    private static void ComputeSizes(Transform t, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null && IsOtherCanvas(rt, root)) return;
        // Children first, so a group reads sizes its nested groups have already calculated.
        for (int i = 0; i < t.ChildCount; i++) ComputeSizes(t.GetChild(i), false);
        var group = rt?.Layout;
        if (group is { Enabled: true }) group.CalculateSizes();
    }

    private static void Arrange(Transform t, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            if (IsOtherCanvas(rt, root)) return;
            var fitter = rt.Fitter;
            // The fitter runs before the group on the same object, so the group arranges its
            // children in the fitted rect.
            if (fitter is { Enabled: true }) fitter.Apply();
            var group = rt.Layout;
            if (group is { Enabled: true }) group.Arrange();
        }
        for (int i = 0; i < t.ChildCount; i++) Arrange(t.GetChild(i), false);
    }

    // ---- hit testing ----

    /// <summary>The topmost graphic the pointer would hit at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        PrepareFrame();
        return RaycastCore(screen);
    }

    private Graphic? RaycastCore(Vector2 screen)
    {
        // Relies on the list being sorted: the last canvas is drawn on top, so it is asked first.
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var hit = RaycastNode(c.Transform, null, true, true, screen);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Returns the topmost hit in this subtree. Children are tried last to first and the object's
    /// own graphic after them, the reverse of DrawNode. An object without a RectTransform is passed
    /// through, and its children use the nearest one above it as parent.
    /// </summary>
    private static Graphic? RaycastNode(Transform t, RectTransform? parentRt, bool blocks, bool root, Vector2 p)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            if (IsOtherCanvas(rt, root)) return null;
            // Refreshes the cached rect and matrices from the parent, which is already fresh on
            // the way down. The mask test, the hit test and the children read these caches.
            rt.RefreshFrom(parentRt);
            var group = rt.Group;
            // A blocked subtree is still searched, because a deeper group that ignores its parents
            // can turn blocking back on.
            if (group is { Enabled: true }) blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
            var mask = rt.Mask;
            // A point outside the mask rules out the whole subtree, including this object's own
            // graphic.
            if (mask is { Enabled: true } && !rt.CachedScreenBounds.Contains(p)) return null;
            parentRt = rt;
        }
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(t.GetChild(i), parentRt, blocks, false, p);
            if (hit != null) return hit;
        }
        if (rt == null || !blocks) return null;
        var g = rt.Graphic;
        if (g == null || !g.Enabled || !g.RaycastTarget) return null;
        // A map with no inverse, such as a scale of zero on one axis, has no area to hit.
        if (!rt.CachedToCanvas.TryInvert(out var inv)) return null;
        // The point goes from screen to canvas to local space, so rotated and scaled widgets are
        // tested against their plain rect.
        var local = inv.Apply(rt.ScreenTransform().ToCanvas(p));
        return RectTransform.LocalContains(rt.CachedRect, local) ? g : null;
    }

    // ---- pointer events ----

    private void UpdateHover(GameObject? hit)
    {
        // Builds the path from the hit object to its root and compares it with the last one.
        // Moving from child B to its sibling C exits B and enters C; their shared parent gets
        // neither event. With no hit the path is empty and the previously hovered objects get
        // their exit.
        _chain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) _chain.Add(t.GameObject);
        for (int i = 0; i < _hovered.Count; i++)
        {
            var h = _hovered[i];
            if (!_chain.Contains(h)) Execute(h, Kind.Exit);
        }
        // Walks backwards so that parents are entered before children; exits above run from the
        // innermost object outwards.
        for (int i = _chain.Count - 1; i >= 0; i--)
        {
            var h = _chain[i];
            if (!_hovered.Contains(h)) Execute(h, Kind.Enter);
        }
        _hovered.Clear();
        for (int i = 0; i < _chain.Count; i++) _hovered.Add(_chain[i]);
    }

    private void Press(GameObject? hit, int clickCount)
    {
        _pressActive = true;
        _dragging = false;
        _data.PressPosition = _data.Position;
        _data.ClickCount = clickCount;
        _data.EligibleForClick = true;
        _data.UseDragThreshold = true;
        _data.Dragging = false;
        _data.PressedRaw = hit;
        PressStartedOverUi = hit != null;
        _pointerPress = _pointerDrag = null;
        if (hit != null)
        {
            // With no down handler the nearest click handler takes the press, so a widget that
            // only handles clicks still gets its release and click.
            _pointerPress = ExecuteHierarchy(hit, Kind.Down) ?? FindHandler(hit, Kind.Click);
            _pointerDrag = FindHandler(hit, Kind.Drag);
        }
        _data.PointerPress = _pointerPress;
        _data.PointerDrag = _pointerDrag;
        // Sent last, after the defaults above are set, so that a change the handler makes to
        // UseDragThreshold is still in place when Move reads it.
        if (_pointerDrag != null) Execute(_pointerDrag, Kind.InitDrag);
    }

    private void Move()
    {
        if (_pointerDrag == null || _pointerDrag.IsDestroyed) return;
        if (!_dragging)
        {
            float threshold = DragThreshold;
            // Squared distances avoid a square root. With the default of 10, a move of (6, 8)
            // gives 100, which is not below 100, so the drag begins.
            if (_data.UseDragThreshold && Vector2.DistanceSquared(_data.Position, _data.PressPosition) < threshold * threshold) return;
            _dragging = true;
            _data.Dragging = true;
            Execute(_pointerDrag, Kind.BeginDrag);
            // When the same object handles both press and drag it keeps its press, and
            // EligibleForClick is left as it was.
            if (_pointerPress != null && _pointerPress != _pointerDrag)
            {
                // The drag owns this press now: release the pressed widget without a click.
                Execute(_pointerPress, Kind.Up);
                _pointerPress = null;
                _data.PointerPress = null;
                _data.EligibleForClick = false;
            }
        }
        Execute(_pointerDrag, Kind.Drag);
    }

    private void Release(GameObject? hit)
    {
        // Sends a last Drag at the final position before EndDrag, even if the pointer did not move
        // this frame.
        if (_dragging) Move();
        if (_pointerPress != null) Execute(_pointerPress, Kind.Up);
        var clickHandler = hit != null ? FindHandler(hit, Kind.Click) : null;
        // Both ends must agree: the object that took the press must also be the nearest click
        // handler under the release point. Sliding off a button before letting go gives it an Up
        // but no Click.
        if (_pointerPress != null && _pointerPress == clickHandler && _data.EligibleForClick) Execute(_pointerPress, Kind.Click);
        if (_dragging && _pointerDrag != null) Execute(_pointerDrag, Kind.EndDrag);
        // State is cleared only after the handlers have run, so they can still read PointerPress,
        // PointerDrag and Dragging during the release.
        _pressActive = false;
        _dragging = false;
        _data.Dragging = false;
        _pointerPress = _pointerDrag = null;
        _data.PointerPress = null;
        _data.PointerDrag = null;
    }

    private static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.Enter => c is IPointerEnterHandler,
        Kind.Exit => c is IPointerExitHandler,
        Kind.InitDrag => c is IInitializePotentialDragHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        Kind.EndDrag => c is IEndDragHandler,
        Kind.Scroll => c is IScrollHandler,
        _ => false,
    };

    private static void Dispatch(Component c, Kind kind, PointerEventData d)
    {
        switch (kind)
        {
            case Kind.Down: ((IPointerDownHandler)c).OnPointerDown(d); break;
            case Kind.Up: ((IPointerUpHandler)c).OnPointerUp(d); break;
            case Kind.Click: ((IPointerClickHandler)c).OnPointerClick(d); break;
            case Kind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(d); break;
            case Kind.Exit: ((IPointerExitHandler)c).OnPointerExit(d); break;
            case Kind.InitDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(d); break;
            case Kind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(d); break;
            case Kind.Drag: ((IDragHandler)c).OnDrag(d); break;
            case Kind.EndDrag: ((IEndDragHandler)c).OnEndDrag(d); break;
            case Kind.Scroll: ((IScrollHandler)c).OnScroll(d); break;
        }
    }

    /// <summary>
    /// Disabled components do not count, so the event passes on to a parent. A widget that is
    /// enabled but not interactable still claims it: Toggle, for one, receives the click and
    /// ignores it.
    /// </summary>
    private static bool HasHandler(GameObject go, Kind kind)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (Handles(c, kind) && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private static GameObject? FindHandler(GameObject start, Kind kind)
    {
        for (var t = start.Transform; t != null; t = t.Parent)
            if (HasHandler(t.GameObject, kind)) return t.GameObject;
        return null;
    }

    /// <summary>
    /// Returns the object that was found even if its handler threw, since Execute catches and
    /// reports the exception.
    /// </summary>
    private GameObject? ExecuteHierarchy(GameObject start, Kind kind)
    {
        var target = FindHandler(start, kind);
        if (target != null) Execute(target, kind);
        return target;
    }

    /// <summary>
    /// Runs the matching handlers on this one object, without going up the tree. The checks are
    /// made at the time of the call because an earlier handler may have destroyed or disabled the
    /// target; an exception is reported and the remaining components still run.
    /// </summary>
    private void Execute(GameObject go, Kind kind)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Handles(c, kind) || !c.IsActiveAndEnabled) continue;
            try { Dispatch(c, kind, _data); }
            catch (Exception ex) { _world.ReportError(ex); }
        }
    }

    // ---- draw list ----

    /// <summary>
    /// Fills <paramref name="items"/> (cleared first) with the visible graphics of every
    /// enabled canvas in draw order; see <see cref="UiDrawItem"/>. Lays out first, so it
    /// shows this frame's changes. Allocation-free once the list has grown to its size.
    /// </summary>
    public void CollectDrawList(List<UiDrawItem> items)
    {
        items.Clear();
        PrepareFrame();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            // Starts with no parent, full alpha and no clip, so a nested canvas inherits neither
            // the fade nor the mask of the objects above it.
            DrawNode(c.Transform, null, 1f, false, default, true, c.SortOrder, items);
        }
    }

    private static void DrawNode(Transform t, RectTransform? parentRt, float alpha, bool hasClip, UiRect clip, bool root, int sortOrder, List<UiDrawItem> items)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            if (IsOtherCanvas(rt, root)) return;
            rt.RefreshFrom(parentRt);
            var group = rt.Group;
            // Applied before Emit, so a group fades its own graphic too. Groups of 0.5 inside 0.5
            // give 0.25, unless the inner one ignores its parents and gives 0.5.
            if (group is { Enabled: true }) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            var g = rt.Graphic;
            if (g is { Enabled: true }) Emit(g, rt, alpha, hasClip, clip, sortOrder, items);
            // Comes after Emit, so the mask clips the children but not this object's own graphic.
            // Nested masks intersect, and an empty result skips the children altogether.
            var mask = rt.Mask;
            if (mask is { Enabled: true })
            {
                var bounds = rt.CachedScreenBounds;
                clip = hasClip ? clip.Intersect(bounds) : bounds;
                hasClip = true;
                if (clip.IsEmpty) return;
            }
            parentRt = rt;
        }
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), parentRt, alpha, hasClip, clip, false, sortOrder, items);
    }

    /// <summary>
    /// Turns one graphic into a draw item, or adds nothing when it would not show: no alpha, no
    /// fill, empty text, no area, or wholly outside the clip.
    /// </summary>
    private static void Emit(Graphic g, RectTransform rt, float alpha, bool hasClip, UiRect clip, int sortOrder, List<UiDrawItem> items)
    {
        var color = g.EffectiveColor;
        float a = color.A / 255f * alpha;
        if (a <= 0f) return;
        // Alpha 128 under a group of 0.5 becomes 64. A product that rounds to 0 is dropped by the
        // next check.
        color.A = (byte)MathF.Round(a * 255f);
        if (color.A == 0) return;

        var local = rt.CachedRect;
        var uv = new UiRect(0f, 0f, 1f, 1f);
        // A fill of 1 and the full Uv are the defaults for texts and for images that are not
        // filled.
        var item = new UiDrawItem { Graphic = g, Color = color, CanvasSortOrder = sortOrder, FillAmount = 1f };
        if (g is Image img)
        {
            item.Kind = UiDrawKind.Image;
            // Done before the fill, so the fill fraction is taken of the box actually drawn.
            local = img.DrawnRect(local, rt.Pivot);
            if (img.Type == ImageType.Filled)
            {
                float f = img.FillAmount;
                if (f <= 0f) return;
                item.FillMethod = img.FillMethod;
                item.FillAmount = f;
                item.FillOrigin = img.FillOrigin;
                item.FillClockwise = img.FillClockwise;
                if (img.FillMethod == FillMethod.Horizontal)
                {
                    bool fromRight = img.FillOrigin == 1;
                    // Rect and Uv are cut by the same fraction, so the picture is cropped and not
                    // squeezed. A rect 100 wide filled 0.25 from the right starts at 75 with width
                    // 25, and Uv starts at 0.75 with width 0.25.
                    local = new UiRect(fromRight ? local.X + local.Width * (1f - f) : local.X, local.Y, local.Width * f, local.Height);
                    uv = new UiRect(fromRight ? 1f - f : 0f, 0f, f, 1f);
                }
                else if (img.FillMethod == FillMethod.Vertical)
                {
                    bool fromTop = img.FillOrigin == 1;
                    local = new UiRect(local.X, fromTop ? local.Y + local.Height * (1f - f) : local.Y, local.Width, local.Height * f);
                    // Local rects are y up but Uv is y down, so the offsets swap: filling 0.25
                    // from the bottom keeps local Y and starts Uv at 0.75, while filling from the
                    // top starts Uv at 0.
                    uv = new UiRect(0f, fromTop ? 0f : 1f - f, 1f, f);
                }
            }
        }
        else if (g is Text text)
        {
            if (text.Content.Length == 0) return;
            item.Kind = UiDrawKind.Text;
        }
        if (local.Width <= 0f || local.Height <= 0f) return;

        var m = rt.CachedToCanvas;
        var screen = rt.ScreenTransform();
        float sx = m.ScaleX * screen.Scale, sy = m.ScaleY * screen.Scale;
        // Local rects are measured from the pivot, so the local origin maps to the pivot on
        // screen.
        var pivot = screen.ToScreen(m.Apply(Vector2.Zero));
        float rotation;
        // Mirroring x alone gives viaX 0 and viaY 180, so FlipX with no turn is chosen. Mirroring
        // both axes is not a flip here: the determinant is positive and it comes out as a turn of
        // 180 degrees.
        if (m.Flipped)
        {
            // A mirror plus a turn; report it as the flip that needs the smaller turn.
            float viaX = MathHelper.ToDegrees(MathF.Atan2(-m.B, -m.A));
            float viaY = MathHelper.ToDegrees(MathF.Atan2(m.B, m.A));
            if (MathF.Abs(viaX) <= MathF.Abs(viaY)) { item.FlipX = true; rotation = viaX; }
            else { item.FlipY = true; rotation = viaY; }
        }
        else rotation = MathHelper.ToDegrees(MathF.Atan2(m.B, m.A));
        // Clears rounding noise, so the exact comparison with 0 below can take the simple path.
        if (MathF.Abs(rotation) < 1e-3f) rotation = 0f;

        // The top edge in local space becomes the smaller y on screen. A local rect (-50, -20,
        // 100, 40) at pivot (200, 100) and scale 2 gives (100, 60, 200, 80).
        var box = new UiRect(pivot.X + local.X * sx, pivot.Y - local.YMax * sy, local.Width * sx, local.Height * sy);
        // A flip mirrors the box about the pivot. Local x from 0 to 100 at pivot 200 and scale 1
        // then covers 100 to 200 instead of 200 to 300.
        if (item.FlipX) box = box with { X = pivot.X - local.XMax * sx };
        if (item.FlipY) box = box with { Y = pivot.Y + local.YMin * sy };
        if (hasClip)
        {
            // The unrotated box is exact when there is no turn; otherwise the bounds around the
            // turned rect are needed, or a corner reaching into the clip would be missed.
            var bounds = rotation == 0f ? box : RectTransform.BoundsOf(local, m, screen);
            if (!bounds.Overlaps(clip)) return;
            item.HasClip = true;
            item.Clip = clip;
        }
        item.Rect = box;
        item.Pivot = pivot;
        item.Rotation = rotation;
        item.Scale = sy;
        item.Uv = uv;
        if (g is Text t) item.FontSize = t.ResolvedFontSize * sy;
        // The item is a struct and is copied into the list, so its fields must be set before this
        // call.
        items.Add(item);
    }
}
