using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// A scroll view: dragging anywhere over it moves <see cref="Content"/> inside
/// <see cref="Viewport"/>, with inertia after release and a spring (or a clamp) at the
/// edges. Drags that start on a button inside take over once they pass the drag threshold,
/// so the button is not clicked. All motion runs on real time, so lists scroll while the
/// game is paused. The content moves by its anchored position, which assumes it sits
/// unscaled and unrotated in the viewport (the usual set-up: content a direct child).
/// </summary>
public sealed class ScrollRect : UiBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private UiRect _prevView, _prevContent;
    private bool _hasPrev;
    private UiEvent<Vector2>? _onValueChanged;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rect when unset.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? RectTransform;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    /// <summary>Spring time, seconds, for pulling the content back inside.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Reference pixels moved per scroll-wheel unit.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Content speed, reference pixels per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalised position whenever the content or the bounds move.</summary>
    public UiEvent<Vector2> OnValueChanged => _onValueChanged ??= new UiEvent<Vector2>(this);

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>(0,0) = content at its bottom-left limit, (1,1) = top-right. Vertical 1 shows the top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    // ---- pointer ----

    public void OnInitializePotentialDrag(PointerEventData data) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData data)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        // From the press point, so the content stays under the finger past the drag threshold.
        if (!Viewport.ScreenToLocalPoint(data.PressPosition, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!_dragging || Content == null) return;
        if (!Viewport.ScreenToLocalPoint(data.Position, out var cursor)) return;
        var position = _contentStart + (cursor - _pointerStart);
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var view = Viewport.Rect.Size;
            // Past the edge the content follows the pointer ever more reluctantly.
            if (offset.X != 0f) position.X -= Rubber(offset.X, view.X);
            if (offset.Y != 0f) position.Y -= Rubber(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData data) => _dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        float amount = data.ScrollDelta * ScrollSensitivity;
        var position = Content.AnchoredPosition;
        // Wheel away from the user shows what lies above (or to the left).
        if (Vertical) position.Y -= amount;
        else if (Horizontal) position.X += amount;
        else return;
        if (MovementType != ScrollMovement.Unrestricted) position += Offset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    // ---- motion ----

    protected internal override void LateUpdate()
    {
        var content = Content;
        if (content == null) return;
        float dt = Clock.UnscaledDeltaTime;
        if (dt > 0f)
        {
            var offset = Offset(Vector2.Zero);
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = content.AnchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    float off = axis == 0 ? offset.X : offset.Y;
                    float speed = axis == 0 ? _velocity.X : _velocity.Y;
                    float pos = axis == 0 ? position.X : position.Y;
                    if (MovementType == ScrollMovement.Elastic && off != 0f)
                    {
                        pos = SpringToward(pos, pos + off, ref speed, MathF.Max(Elasticity, 1e-3f), dt);
                        if (MathF.Abs(speed) < 1f) speed = 0f;
                    }
                    else if (Inertia)
                    {
                        speed *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(speed) < 1f) speed = 0f;
                        pos += speed * dt;
                    }
                    else speed = 0f;
                    if (axis == 0) { position.X = pos; _velocity.X = speed; }
                    else { position.Y = pos; _velocity.Y = speed; }
                }
                if (MovementType == ScrollMovement.Clamped) position += Offset(position - content.AnchoredPosition);
                SetContentPosition(position);
            }
            if (_dragging && Inertia && _hasPrev)
            {
                var measured = (content.AnchoredPosition - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1f, dt * 10f));
            }
        }

        var viewRect = Viewport.Rect;
        var contentRect = ContentBounds();
        if (!_hasPrev || viewRect != _prevView || contentRect != _prevContent || content.AnchoredPosition != _prevPosition)
        {
            bool first = !_hasPrev;
            _prevView = viewRect;
            _prevContent = contentRect;
            _prevPosition = content.AnchoredPosition;
            _hasPrev = true;
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var now = content.AnchoredPosition;
        if (!Horizontal) position.X = now.X;
        if (!Vertical) position.Y = now.Y;
        content.AnchoredPosition = position;
    }

    /// <summary>Critically damped approach to <paramref name="target"/> over roughly <paramref name="smoothTime"/> seconds.</summary>
    private static float SpringToward(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        // Never overshoot the target.
        if ((target - current > 0f) == (result > target)) { result = target; velocity = 0f; }
        return result;
    }

    private static float Rubber(float overStretch, float viewSize) =>
        viewSize <= 0f ? overStretch : (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);

    /// <summary>Content bounds in viewport space, grown to the viewport's size where it is smaller (about its pivot).</summary>
    private UiRect ContentBounds()
    {
        var content = Content;
        if (content == null) return default;
        var view = Viewport;
        if (!view.ToCanvas.TryInvert(out var inv)) return default;
        var map = content.ToCanvas.Then(inv);
        var b = RectTransform.BoundsOf(content.Rect, map, default);
        var viewRect = view.Rect;
        var pivot = content.Pivot;
        float x = b.X, y = b.Y, w = b.Width, h = b.Height;
        if (w < viewRect.Width) { x -= (viewRect.Width - w) * pivot.X; w = viewRect.Width; }
        if (h < viewRect.Height) { y -= (viewRect.Height - h) * pivot.Y; h = viewRect.Height; }
        return new UiRect(x, y, w, h);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to sit inside the viewport.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || Content == null) return Vector2.Zero;
        var c = ContentBounds();
        var v = Viewport.Rect;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            float min = c.XMin + delta.X, max = c.XMax + delta.X;
            if (min > v.XMin) offset.X = v.XMin - min;
            else if (max < v.XMax) offset.X = v.XMax - max;
        }
        if (Vertical)
        {
            float min = c.YMin + delta.Y, max = c.YMax + delta.Y;
            if (min > v.YMin) offset.Y = v.YMin - min;
            else if (max < v.YMax) offset.Y = v.YMax - max;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (Content == null) return 0f;
        var c = ContentBounds();
        var v = Viewport.Rect;
        float cMin = axis == 0 ? c.XMin : c.YMin, vMin = axis == 0 ? v.XMin : v.YMin;
        float hidden = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        if (hidden <= 0.001f) return vMin > cMin + 0.001f ? 1f : 0f;
        return (vMin - cMin) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        var content = Content;
        if (content == null) return;
        var c = ContentBounds();
        var v = Viewport.Rect;
        float cMin = axis == 0 ? c.XMin : c.YMin, vMin = axis == 0 ? v.XMin : v.YMin;
        float hidden = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        float wantedMin = vMin - value * hidden;
        float move = wantedMin - cMin;
        if (MathF.Abs(move) < 0.01f) return;
        var p = content.AnchoredPosition;
        if (axis == 0) p.X += move; else p.Y += move;
        content.AnchoredPosition = p;
    }
}
