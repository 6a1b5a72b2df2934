using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// The rectangle of a widget, placed in its parent's rectangle by anchors, pivot, anchored
/// position and size delta. Rect space is y up in reference pixels with (0,0) anchors at the
/// parent's bottom-left. The object's <see cref="Engine.Transform"/> still owns the hierarchy
/// and sibling order, and its local scale and rotation apply about the pivot; its local
/// position is not used (the anchors decide where a widget sits).
/// Screen rects are pixels, y down from the top-left, like the pointer.
/// Hit tests honour rotation exactly; the renderer gets the rotation and pivot, and clip
/// rects (masks) use the rotated rect's bounding box.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private int _paramsVersion;

    // Cache, refreshed when own values, own transform, parent or canvas scale change.
    private int _cachedParams = -1;
    private int _cachedTransformVersion = -1;
    private int _cachedParentRevision = -1;
    private RectTransform? _cachedParent;
    private float _cachedScale = -1f;
    private Point _cachedScreen;
    private int _revision;
    private UiRect _rect;
    private UiAffine _toCanvas = UiAffine.Identity;
    private Canvas? _canvas;

    // Sibling widget components, looked up again whenever the object's component count changes.
    private int _linkedCount = -1;
    private Canvas? _ownCanvas;
    private Graphic? _graphic;
    private RectMask? _mask;
    private AlphaGroup? _group;
    private LayoutGroup? _layout;
    private ContentSizeFitter? _fitter;
    private LayoutElement? _element;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    /// <summary>Fraction of the rect that sits at the anchored position; (0,0) bottom-left.</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    /// <summary>Offset of the pivot from the anchor reference point, reference pixels, y up.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    /// <summary>Size minus the anchors' extent; with anchors together this is the size.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            _paramsVersion++;
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            _paramsVersion++;
        }
    }

    /// <summary>Local scale of the object's transform, as a 2D vector.</summary>
    public Vector2 LocalScale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value, Transform.LocalScale.Z);
    }

    /// <summary>The rect in its own space: relative to the pivot, y up, before scale.</summary>
    public UiRect Rect { get { EnsureUpdated(); return _rect; } }
    public Vector2 Size => Rect.Size;
    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The canvas this widget is drawn on, if any.</summary>
    public Canvas? Canvas { get { EnsureUpdated(); return _canvas; } }

    /// <summary>Nearest ancestor with a rect, or null at a canvas or a loose root.</summary>
    public RectTransform? ParentRect => OwnCanvas != null ? null : FindParentRect();

    // ---- placement helpers ----

    /// <summary>Sets the size on both axes, keeping the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        SetSizeWithCurrentAnchors(0, size.X);
        SetSizeWithCurrentAnchors(1, size.Y);
    }

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    /// <summary>Sets the size along one axis (0 = x, 1 = y) so the rect ends up that long whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Pins the widget to one parent edge, <paramref name="inset"/> pixels in, <paramref name="size"/> long across that edge.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1f : 0f;
        var aMin = _anchorMin; var aMax = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        if (axis == 0) { aMin.X = aMax.X = anchor; sd.X = size; ap.X = end ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X; }
        else { aMin.Y = aMax.Y = anchor; sd.Y = size; ap.Y = end ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y; }
        _anchorMin = aMin; _anchorMax = aMax; _sizeDelta = sd; _anchoredPosition = ap;
        _paramsVersion++;
    }

    /// <summary>Stretches over the parent, inset by the given margins (reference pixels).</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _paramsVersion++;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Applies an anchor preset; <paramref name="setPivot"/> moves the pivot to the same point.</summary>
    public void SetAnchor(Anchor anchor, bool setPivot = true)
    {
        var (min, max) = AnchorValues(anchor);
        _anchorMin = min;
        _anchorMax = max;
        if (setPivot) _pivot = (min + max) * 0.5f;
        _paramsVersion++;
    }

    public static (Vector2 Min, Vector2 Max) AnchorValues(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => (new(0, 1), new(0, 1)),
        Anchor.Top => (new(0.5f, 1), new(0.5f, 1)),
        Anchor.TopRight => (new(1, 1), new(1, 1)),
        Anchor.Left => (new(0, 0.5f), new(0, 0.5f)),
        Anchor.Center => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        Anchor.Right => (new(1, 0.5f), new(1, 0.5f)),
        Anchor.BottomLeft => (new(0, 0), new(0, 0)),
        Anchor.Bottom => (new(0.5f, 0), new(0.5f, 0)),
        Anchor.BottomRight => (new(1, 0), new(1, 0)),
        Anchor.Stretch => (new(0, 0), new(1, 1)),
        Anchor.StretchTop => (new(0, 1), new(1, 1)),
        Anchor.StretchMiddle => (new(0, 0.5f), new(1, 0.5f)),
        Anchor.StretchBottom => (new(0, 0), new(1, 0)),
        Anchor.StretchLeft => (new(0, 0), new(0, 1)),
        Anchor.StretchCenter => (new(0.5f, 0), new(0.5f, 1)),
        Anchor.StretchRight => (new(1, 0), new(1, 1)),
        _ => throw new ArgumentOutOfRangeException(nameof(anchor), anchor, null),
    };

    // ---- space conversions ----

    /// <summary>Screen-pixel bounds of the rect (y down from the top-left), after scale and rotation.</summary>
    public UiRect GetWorldRect()
    {
        EnsureUpdated();
        return BoundsOf(_rect, _toCanvas, ScreenTransform());
    }

    /// <summary>Bounds in canvas units (reference pixels, y up, origin at the screen's bottom-left).</summary>
    public UiRect GetCanvasRect()
    {
        EnsureUpdated();
        return BoundsOf(_rect, _toCanvas, default);
    }

    /// <summary>The pivot's position in screen pixels. Setting it moves the anchored position.</summary>
    public Vector2 ScreenPosition
    {
        get { EnsureUpdated(); return ScreenTransform().ToScreen(_toCanvas.Apply(Vector2.Zero)); }
        set
        {
            EnsureUpdated();
            var parent = ParentRect;
            var st = ScreenTransform();
            var canvasPoint = st.ToCanvas(value);
            if (parent == null) { AnchoredPosition += canvasPoint - _toCanvas.Apply(Vector2.Zero); return; }
            if (!parent._toCanvas.TryInvert(out var inv)) return;
            var now = inv.Apply(_toCanvas.Apply(Vector2.Zero));
            var target = inv.Apply(canvasPoint);
            AnchoredPosition += target - now;
        }
    }

    /// <summary>Screen centre of the rect; handy for pressing widgets in tests.</summary>
    public Vector2 ScreenCenter => GetWorldRect().Center;

    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        EnsureUpdated();
        return ScreenTransform().ToScreen(_toCanvas.Apply(local));
    }

    /// <summary>Maps a screen point into this rect's space (relative to the pivot, y up); false when the rect is degenerate.</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        EnsureUpdated();
        if (!_toCanvas.TryInvert(out var inv)) { local = default; return false; }
        local = inv.Apply(ScreenTransform().ToCanvas(screen));
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocalPoint(screen, out var local) && LocalContains(_rect, local);

    /// <summary>
    /// Containment in y-up rect space with the screen's edge rule: left and top edges in,
    /// right and bottom out, so a point on a shared edge belongs to one widget.
    /// </summary>
    internal static bool LocalContains(UiRect r, Vector2 p) => p.X >= r.XMin && p.X < r.XMax && p.Y > r.YMin && p.Y <= r.YMax;

    // ---- keeping the place across a change of parent ----

    /// <summary>
    /// The rect's edges in canvas units, each as a constant plus a share of the canvas size
    /// (per axis: edge = C + K × size). A widget pinned to the right edge has K = 1 on x; a
    /// centred one K = 0.5. This, not the pixel place at one screen size, is what a widget must
    /// keep when it moves to another parent, or it drifts when the window is resized.
    /// </summary>
    internal readonly record struct EdgeFollow(Vector2 MinC, Vector2 MinK, Vector2 MaxC, Vector2 MaxK);

    /// <summary>False where the edges do not follow the canvas linearly: no canvas, or a turned or scaled ancestor.</summary>
    internal bool TryGetEdgeFollow(out EdgeFollow follow)
    {
        follow = default;
        Link();
        if (_ownCanvas != null)
        {
            follow = new EdgeFollow(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
            return true;
        }
        var parent = FindParentRect();
        if (parent == null || !parent.TryGetEdgeFollow(out var p)) return false;
        // A parent's own turn or scale moves its children by more than its rect: not linear in the canvas size.
        if (parent._ownCanvas == null && !parent.IsUnturnedAndUnscaled) return false;
        var aMinC = p.MinC + _anchorMin * (p.MaxC - p.MinC);
        var aMinK = p.MinK + _anchorMin * (p.MaxK - p.MinK);
        var aMaxC = p.MinC + _anchorMax * (p.MaxC - p.MinC);
        var aMaxK = p.MinK + _anchorMax * (p.MaxK - p.MinK);
        follow = new EdgeFollow(aMinC + OffsetMin, aMinK, aMaxC + OffsetMax, aMaxK);
        return true;
    }

    private bool IsUnturnedAndUnscaled
    {
        get
        {
            var s = Transform.LocalScale;
            return s.X == 1f && s.Y == 1f && Transform.LocalRotation == 0f;
        }
    }

    /// <summary>
    /// Re-anchors the rect under its (new) parent so its edges follow the canvas as
    /// <paramref name="before"/> says: same place now, and the same place at any later size.
    /// An axis the new parent cannot follow that way (it does not stretch, say) keeps its
    /// anchors and only the place at the current size.
    /// </summary>
    internal void FollowEdges(in EdgeFollow before)
    {
        var parent = FindParentRect();
        if (_ownCanvas != null || parent == null || !parent.TryGetEdgeFollow(out var p)) return;
        if (parent._ownCanvas == null && !parent.IsUnturnedAndUnscaled) return;
        var size = parent.Canvas is { } canvas ? new Vector2(canvas.ScreenSize.X, canvas.ScreenSize.Y) / canvas.ScaleFactor : Vector2.Zero;
        var aMin = _anchorMin;
        var aMax = _anchorMax;
        var spanK = p.MaxK - p.MinK;
        for (int axis = 0; axis < 2; axis++)
        {
            float span = axis == 0 ? spanK.X : spanK.Y;
            if (MathF.Abs(span) < 1e-6f) continue;
            float minK = axis == 0 ? before.MinK.X - p.MinK.X : before.MinK.Y - p.MinK.Y;
            float maxK = axis == 0 ? before.MaxK.X - p.MinK.X : before.MaxK.Y - p.MinK.Y;
            if (axis == 0) { aMin.X = minK / span; aMax.X = maxK / span; }
            else { aMin.Y = minK / span; aMax.Y = maxK / span; }
        }
        // Edges now, from the anchors chosen; whatever the anchors cannot follow is fixed at the current size.
        var anchorMinC = p.MinC + aMin * (p.MaxC - p.MinC);
        var anchorMinK = p.MinK + aMin * (p.MaxK - p.MinK);
        var anchorMaxC = p.MinC + aMax * (p.MaxC - p.MinC);
        var anchorMaxK = p.MinK + aMax * (p.MaxK - p.MinK);
        var offsetMin = before.MinC + before.MinK * size - (anchorMinC + anchorMinK * size);
        var offsetMax = before.MaxC + before.MaxK * size - (anchorMaxC + anchorMaxK * size);
        _anchorMin = aMin;
        _anchorMax = aMax;
        _paramsVersion++;
        OffsetMin = offsetMin;
        OffsetMax = offsetMax;
    }

    // ---- internals shared with the interface system ----

    internal UiAffine ToCanvas { get { EnsureUpdated(); return _toCanvas; } }
    // Cached values for tree walks that refresh parents before children.
    internal UiRect CachedRect => _rect;
    internal UiAffine CachedToCanvas => _toCanvas;
    internal UiRect CachedScreenBounds => BoundsOf(_rect, _toCanvas, ScreenTransform());

    internal readonly struct ScreenMap
    {
        public readonly float Scale;
        public readonly float Height;
        public ScreenMap(float scale, float height) { Scale = scale; Height = height; }
        public Vector2 ToScreen(Vector2 c) => Scale == 0f ? c : new Vector2(c.X * Scale, Height - c.Y * Scale);
        public Vector2 ToCanvas(Vector2 s) => Scale == 0f ? s : new Vector2(s.X / Scale, (Height - s.Y) / Scale);
    }

    internal ScreenMap ScreenTransform()
    {
        if (_canvas != null) return new ScreenMap(_canvas.ScaleFactor, _canvas.ScreenSize.Y);
        return new ScreenMap(1f, World.ScreenSize.Y);
    }

    internal static UiRect BoundsOf(UiRect rect, in UiAffine toCanvas, ScreenMap screen)
    {
        var a = screen.ToScreen(toCanvas.Apply(new Vector2(rect.XMin, rect.YMin)));
        var b = screen.ToScreen(toCanvas.Apply(new Vector2(rect.XMax, rect.YMin)));
        var c = screen.ToScreen(toCanvas.Apply(new Vector2(rect.XMax, rect.YMax)));
        var d = screen.ToScreen(toCanvas.Apply(new Vector2(rect.XMin, rect.YMax)));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return UiRect.FromMinMax(min, max);
    }

    internal Canvas? OwnCanvas { get { Link(); return _ownCanvas; } }
    internal Graphic? Graphic { get { Link(); return _graphic; } }
    internal RectMask? Mask { get { Link(); return _mask; } }
    internal AlphaGroup? Group { get { Link(); return _group; } }
    internal LayoutGroup? Layout { get { Link(); return _layout; } }
    internal ContentSizeFitter? Fitter { get { Link(); return _fitter; } }
    internal LayoutElement? Element { get { Link(); return _element; } }

    private void Link()
    {
        int count = GameObject.ComponentCount;
        if (count == _linkedCount) return;
        _linkedCount = count;
        var go = GameObject;
        _ownCanvas = go.GetComponent<Canvas>();
        _graphic = go.GetComponent<Graphic>();
        _mask = go.GetComponent<RectMask>();
        _group = go.GetComponent<AlphaGroup>();
        _layout = go.GetComponent<LayoutGroup>();
        _fitter = go.GetComponent<ContentSizeFitter>();
        _element = go.GetComponent<LayoutElement>();
    }

    /// <summary>Brings the cached rect and canvas map up to date, parents first.</summary>
    internal void EnsureUpdated()
    {
        Link();
        if (_ownCanvas != null) { Refresh(null); return; }
        var parent = FindParentRect();
        parent?.EnsureUpdated();
        Refresh(parent);
    }

    /// <summary>Refresh against a parent already known to be current (used by tree walks).</summary>
    internal void RefreshFrom(RectTransform? parent)
    {
        Link();
        Refresh(_ownCanvas != null ? null : parent);
    }

    private void Refresh(RectTransform? parent)
    {
        var canvas = _ownCanvas;
        int tv = Transform.Version;
        if (canvas != null)
        {
            canvas.UpdateScale();
            if (_cachedParams == _paramsVersion && _cachedTransformVersion == tv && _cachedParent == null
                && _cachedScale == canvas.ScaleFactor && _cachedScreen == canvas.ScreenSize) return;
            float s = canvas.ScaleFactor;
            var size = new Vector2(canvas.ScreenSize.X / s, canvas.ScreenSize.Y / s);
            _rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            _toCanvas = UiAffine.Compose(Vector2.One, 0f, size * _pivot);
            _canvas = canvas;
            _cachedScale = s;
            _cachedScreen = canvas.ScreenSize;
        }
        else
        {
            int pr = parent?._revision ?? 0;
            if (_cachedParams == _paramsVersion && _cachedTransformVersion == tv && _cachedParent == parent
                && _cachedParentRevision == pr && (parent != null || _cachedScreen == World.ScreenSize)) return;
            UiRect parentRect;
            UiAffine parentToCanvas;
            if (parent != null) { parentRect = parent._rect; parentToCanvas = parent._toCanvas; _canvas = parent._canvas; }
            else
            {
                var screen = World.ScreenSize;
                parentRect = new UiRect(0, 0, screen.X, screen.Y);
                parentToCanvas = UiAffine.Identity;
                _canvas = null;
                _cachedScreen = screen;
            }
            var aMin = parentRect.PointAt(_anchorMin);
            var aMax = parentRect.PointAt(_anchorMax);
            var size = aMax - aMin + _sizeDelta;
            var local = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
            _rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            var s3 = Transform.LocalScale;
            _toCanvas = UiAffine.Compose(new Vector2(s3.X, s3.Y), Transform.LocalRotation, local).Then(parentToCanvas);
            _cachedParentRevision = pr;
        }
        _cachedParams = _paramsVersion;
        _cachedTransformVersion = tv;
        _cachedParent = parent;
        _revision++;
    }

    private RectTransform? FindParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var rt = t.GameObject.GetComponent<RectTransform>();
            if (rt != null) return rt;
        }
        return null;
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        if (parent != null) return parent.Rect.Size;
        if (_ownCanvas != null) return Rect.Size;
        var screen = World.ScreenSize;
        return new Vector2(screen.X, screen.Y);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        _paramsVersion++;
    }
}

public enum RectEdge { Left, Right, Top, Bottom }
