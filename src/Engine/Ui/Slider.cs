/*
 * Maps a pointer position along a track to a number, and that number back to anchors. A press or
 * drag goes through UpdateDrag to NormalizedValue and Value and ends in Set, the only place that
 * writes the stored value; changes to the limits or to rounding pass through it too. Hover, press
 * and tint come from the base class.
 */
using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by pressing or dragging along
/// the slider. The fill rect stretches from the start to the value and the handle rect sits
/// at the value (both by their anchors, inside their parents); a filled fill image gets its
/// fill amount instead. Pressing on the handle keeps the grab offset, so it does not jump.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private Vector2 _grabOffset;
    private UiEvent<float>? _onValueChanged;

    public UiEvent<float> OnValueChanged => _onValueChanged ??= new UiEvent<float>(this);

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Setting a limit clamps the value again and can raise the event: with a value of 0.2, setting
    /// Min to 0.5 moves it to 0.5.
    /// </summary>
    public float Min { get => _min; set { _min = value; Set(_value, notify: true); } }
    public float Max { get => _max; set { _max = value; Set(_value, notify: true); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, notify: true); } }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. Swapped limits still work: Min
        // 10, Max 0 and value 4 give -6 / -10 = 0.6.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public RectTransform? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float v)
    {
        // Sorted because Math.Clamp throws when the lower bound exceeds the upper. NaN would pass
        // through the clamp, so it becomes the lower bound first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        float v = Clamp(value);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, since a limit may have moved; the event comes last, so
        // handlers see the new value and layout.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (_fillRect != null)
        {
            var fillImage = _fillRect.GetComponent<Image>();
            if (fillImage is { Type: ImageType.Filled })
            {
                fillImage.FillAmount = n;
                _fillRect.AnchorMin = Vector2.Zero;
                _fillRect.AnchorMax = Vector2.One;
            }
            else
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                // Only the slider's axis is narrowed: at n = 0.25 the fill spans 0 to 0.25, or
                // 0.75 to 1 when reversed.
                if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
                _fillRect.AnchorMin = min;
                _fillRect.AnchorMax = max;
            }
        }
        if (_handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Equal anchors pin the handle to one point on this axis; on the other they span the
            // parent.
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public void OnInitializePotentialDrag(PointerEventData data) => data.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (!IsInteractable()) return;
        // An offset left from an earlier grab would shift a press on the bare track.
        _grabOffset = Vector2.Zero;
        if (_handleRect != null && _handleRect.ContainsScreenPoint(data.Position)
            && _handleRect.ScreenToLocalPoint(data.Position, out var inHandle))
        {
            // Offset from the handle's centre, so grabbing it off-centre does not make it jump.
            _grabOffset = inHandle - _handleRect.Rect.Center;
            return;
        }
        UpdateDrag(data.Position);
    }

    public void OnDrag(PointerEventData data)
    {
        if (!IsInteractable()) return;
        UpdateDrag(data.Position);
    }

    private void UpdateDrag(Vector2 screen)
    {
        // The handle's parent comes first because the handle's anchors are fractions of that rect.
        // With a left edge at -100 and length 200, a pointer at 50 gives t = 150 / 200 = 0.75, or
        // 0.25 when reversed.
        var track = _handleRect?.ParentRect ?? _fillRect?.ParentRect ?? RectTransform;
        if (!track.ScreenToLocalPoint(screen, out var local)) return;
        var rect = track.Rect;
        int axis = Axis;
        float length = Get(rect.Size, axis);
        if (length <= 0f) return;
        float t = (Get(local - _grabOffset, axis) - Get(rect.Min, axis)) / length;
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Lays the rects out for the stored value without raising the event.
        Set(_value, notify: false);
    }
}
