using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Ragbones.Engine;

/// <summary>
/// Pointer (mouse as touch) and keyboard state for the current frame. Hosts and tests feed raw
/// events; they take effect at the start of the next frame so every system sees one picture.
/// </summary>
public sealed class InputState
{
    private enum EventKind { PointerMove, PointerDown, PointerUp, KeyDown, KeyUp, Scroll, Focus }
    private readonly record struct RawEvent(EventKind Kind, Vector2 Position, Keys Key, float Amount);

    private readonly List<RawEvent> _queue = new();
    private readonly HashSet<Keys> _held = new();
    private readonly HashSet<Keys> _pressed = new();
    private readonly HashSet<Keys> _released = new();
    private float _lastDownTime = -10f;
    private Vector2 _lastDownPos;
    private float _now;

    /// <summary>Pointer position in screen pixels, y down.</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    /// <summary>1 for a single press, 2 for a double click (second press within 0.3 s and 8 px).</summary>
    public int ClickCount { get; private set; }
    public float ScrollDelta { get; private set; }

    public float DoubleClickTime { get; set; } = 0.3f;

    /// <summary>The window has the keyboard and the player's attention. True until the host says otherwise.</summary>
    public bool HasFocus { get; private set; } = true;
    /// <summary>The window lost the focus this frame (the player switched away).</summary>
    public bool FocusLost { get; private set; }
    /// <summary>The window got the focus back this frame.</summary>
    public bool FocusGained { get; private set; }

    /// <summary>A gamepad is connected this frame.</summary>
    public bool PadConnected { get; private set; }
    /// <summary>The gamepad was unplugged (or went quiet) this frame.</summary>
    public bool PadLost { get; private set; }
    /// <summary>A gamepad was plugged in this frame.</summary>
    public bool PadFound { get; private set; }
    /// <summary>Where the player last pressed a key or a pad button; the keyboard until a pad is used.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    /// <summary>How far the stick goes over before it reads as a direction, and how far back before it lets go.</summary>
    public const float StickPress = 0.5f, StickRelease = 0.3f;

    private GamepadState _pad;
    private PadButtons _padHeld, _padPressed, _padReleased, _stick;

    public bool IsPadHeld(PadButtons button) => (_padHeld & button) != 0;
    public bool WasPadPressed(PadButtons button) => (_padPressed & button) != 0;
    public bool WasPadReleased(PadButtons button) => (_padReleased & button) != 0;
    /// <summary>Every pad button that went down this frame.</summary>
    public PadButtons PadPressed => _padPressed;

    /// <summary>The pad's reading for the next frame (the world reads the pad service into it each frame).</summary>
    public void SetGamepad(in GamepadState state) => _pad = state;

    public bool IsKeyHeld(Keys key) => _held.Contains(key);
    public bool WasKeyPressed(Keys key) => _pressed.Contains(key);
    public bool WasKeyReleased(Keys key) => _released.Contains(key);

    public void MovePointer(Vector2 position) => _queue.Add(new RawEvent(EventKind.PointerMove, position, default, 0));
    public void PressPointer(Vector2 position) => _queue.Add(new RawEvent(EventKind.PointerDown, position, default, 0));
    public void ReleasePointer(Vector2 position) => _queue.Add(new RawEvent(EventKind.PointerUp, position, default, 0));
    public void PressKey(Keys key) => _queue.Add(new RawEvent(EventKind.KeyDown, default, key, 0));
    public void ReleaseKey(Keys key) => _queue.Add(new RawEvent(EventKind.KeyUp, default, key, 0));
    /// <summary>Wheel notches: positive turns away from the player (shows what lies above).</summary>
    public void Scroll(float amount) => _queue.Add(new RawEvent(EventKind.Scroll, default, default, amount));
    /// <summary>The host's window gained or lost the focus.</summary>
    public void SetFocus(bool focused) => _queue.Add(new RawEvent(EventKind.Focus, default, default, focused ? 1f : 0f));

    /// <summary>Real time seen by the double-click test; the world sets it each frame.</summary>
    internal void SetTime(float unscaledTime) => _now = unscaledTime;

    private void BeginPadFrame()
    {
        PadLost = PadConnected && !_pad.Connected;
        PadFound = !PadConnected && _pad.Connected;
        PadConnected = _pad.Connected;
        _stick = PadConnected ? StickDirections(_pad.StickX, _pad.StickY, _stick) : PadButtons.None;
        // Away from the window the pad holds nothing, as the keyboard does: what was down is let go once.
        var held = PadConnected && HasFocus ? _pad.Buttons | _stick : PadButtons.None;
        _padPressed = held & ~_padHeld;
        _padReleased = _padHeld & ~held;
        _padHeld = held;
        if (_padPressed != PadButtons.None) LastDevice = InputDevice.Gamepad;
        else if (PadLost) LastDevice = InputDevice.Keyboard;
    }

    // Each axis on its own, with a gap between going over and coming back so a stick resting near
    // the line does not flicker.
    private static PadButtons StickDirections(float x, float y, PadButtons before)
    {
        var now = PadButtons.None;
        now |= Axis(y, PadButtons.Up, PadButtons.Down, before);
        now |= Axis(x, PadButtons.Right, PadButtons.Left, before);
        return now;

        static PadButtons Axis(float v, PadButtons positive, PadButtons negative, PadButtons before)
        {
            if (float.IsNaN(v)) return PadButtons.None;
            if (v >= StickPress || (v >= StickRelease && (before & positive) != 0)) return positive;
            if (v <= -StickPress || (v <= -StickRelease && (before & negative) != 0)) return negative;
            return PadButtons.None;
        }
    }

    internal void BeginFrame()
    {
        var before = PointerPosition;
        PointerPressed = PointerReleased = false;
        ScrollDelta = 0;
        FocusLost = FocusGained = false;
        _pressed.Clear();
        _released.Clear();
        ApplyQueue(before);
        // After the queue, so a focus change of this frame already counts.
        BeginPadFrame();
    }

    private void ApplyQueue(Vector2 before)
    {
        // One press and one release per frame at most, so a quick tap is never lost: a release
        // queued behind a press in the same frame waits for the next frame.
        for (int i = 0; i < _queue.Count; i++)
        {
            var e = _queue[i];
            switch (e.Kind)
            {
                case EventKind.PointerMove:
                    PointerPosition = e.Position;
                    break;
                case EventKind.PointerDown:
                    if (PointerPressed || PointerReleased) { Keep(i); return; }
                    PointerPosition = e.Position;
                    PointerHeld = true;
                    PointerPressed = true;
                    bool quick = _now - _lastDownTime <= DoubleClickTime && Vector2.Distance(_lastDownPos, e.Position) <= 8f;
                    ClickCount = quick ? ClickCount + 1 : 1;
                    _lastDownTime = _now;
                    _lastDownPos = e.Position;
                    break;
                case EventKind.PointerUp:
                    if (PointerReleased) { Keep(i); return; }
                    PointerPosition = e.Position;
                    PointerHeld = false;
                    PointerReleased = true;
                    break;
                case EventKind.KeyDown:
                    if (_held.Add(e.Key)) { _pressed.Add(e.Key); LastDevice = InputDevice.Keyboard; }
                    break;
                case EventKind.KeyUp:
                    if (_held.Remove(e.Key)) _released.Add(e.Key);
                    break;
                case EventKind.Scroll:
                    ScrollDelta += e.Amount;
                    break;
                case EventKind.Focus:
                    bool focused = e.Amount > 0f;
                    if (focused == HasFocus) break;
                    HasFocus = focused;
                    if (focused) FocusGained = true;
                    else FocusLost = true;
                    break;
            }
        }
        _queue.Clear();
        PointerDelta = PointerPosition - before;

        void Keep(int from)
        {
            _queue.RemoveRange(0, from);
            PointerDelta = PointerPosition - before;
        }
    }
}
