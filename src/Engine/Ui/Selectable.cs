/*
 * Turns pointer events into a selection state and fades a graphic's tint towards that state's
 * colour. The pointer handlers only set two flags; CurrentState derives the state from them and
 * from IsInteractable on each read, so nothing has to announce a change. ApplyState compares it
 * with the state last shown, at once on enabling and then from each Update.
 */
using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// A widget the player can operate: it tracks hover and press, and tints its
/// <see cref="TargetGraphic"/> by state. It works only while <see cref="Interactable"/> and
/// every alpha group above it allow.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeTime;
    private bool _fadeRunning;
    /// <summary>
    /// The state last tinted for; -1 stands for none, so the next ApplyState sees a change and sets
    /// the colour again.
    /// </summary>
    private SelectionState _shown = (SelectionState)(-1);
    private Graphic? _target;
    private bool _targetSearched;

    public bool Interactable { get; set; } = true;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>False leaves the target graphic untinted.</summary>
    public bool TintTransition { get; set; } = true;

    /// <summary>The graphic tinted by state; defaults to the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            // Searched once, even when nothing is found, so an object without a graphic does not
            // repeat the lookup every frame.
            if (_target == null && !_targetSearched) { _targetSearched = true; _target = GameObject.GetComponent<Graphic>(); }
            return _target;
        }
        set { _target = value; _targetSearched = true; _shown = (SelectionState)(-1); }
    }

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }

    /// <summary>Interactable by its own flag and by every alpha group above it.</summary>
    public bool IsInteractable() => Interactable && AlphaGroup.AllowsInteraction(GameObject);

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            // Disabled wins over the pointer flags. A press that slides off the widget shows
            // Normal, and Pressed again if the pointer returns still held.
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public virtual void OnPointerDown(PointerEventData data) => IsPointerDown = true;
    public virtual void OnPointerUp(PointerEventData data) => IsPointerDown = false;
    public virtual void OnPointerEnter(PointerEventData data) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData data) => IsPointerInside = false;

    protected internal override void OnEnable() => ApplyState(instant: true);

    protected internal override void OnDisable()
    {
        // With both flags cleared, a widget enabled again starts as Normal or Disabled, not in a
        // stale hover or press.
        IsPointerDown = IsPointerInside = false;
        _fadeRunning = false;
        _shown = (SelectionState)(-1);
        if (TargetGraphic is { } g) g.Tint = Colors.Normal;
    }

    protected internal override void Update() => ApplyState(instant: false);

    private void ApplyState(bool instant)
    {
        var g = TargetGraphic;
        if (g == null) return;
        if (!TintTransition) { g.Tint = Color.White; return; }
        var state = CurrentState;
        var colors = Colors;
        if (state != _shown)
        {
            _shown = state;
            var to = colors.For(state);
            if (instant || colors.FadeDuration <= 0f) { g.Tint = to; _fadeRunning = false; return; }
            // Starts from the current tint, not the old state's colour, so a change in mid-fade
            // does not jump.
            _fadeFrom = g.Tint;
            _fadeTo = to;
            _fadeTime = 0f;
            _fadeRunning = true;
        }
        if (!_fadeRunning) return;
        // Unscaled time keeps fades running while the game is paused; with a duration of 0.2, 0.05
        // seconds gives t = 0.25.
        _fadeTime += Clock.UnscaledDeltaTime;
        float t = Math.Clamp(_fadeTime / colors.FadeDuration, 0f, 1f);
        g.Tint = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1f) _fadeRunning = false;
    }
}
