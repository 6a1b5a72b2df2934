using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input events: the left button is
/// a finger on the screen (press, drag, release; the engine counts double clicks). Polled once
/// per frame and compared with the frame before, so a key or button let go while the window
/// was in the background still reaches the game as a release.
/// </summary>
public sealed class DesktopInput
{
    public const int MaxKeys = 32;
    private readonly Keys[] _held = new Keys[MaxKeys];
    private readonly Keys[] _previous = new Keys[MaxKeys];
    private readonly Keys[]?[] _buffers = new Keys[MaxKeys + 1][];
    private readonly Keys[] _stuck = new Keys[MaxKeys];
    private int _heldCount, _previousCount;
    private bool _pointerDown;
    private bool _focused = true;
    private int? _wheel;
    private Point _pointer = new(int.MinValue, int.MinValue);

    /// <summary>F11 or Alt+Enter went down this frame.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    /// <summary>Reads the devices and feeds the changes since the last frame to <paramref name="input"/>.</summary>
    public void Poll(InputState input, GameWindow window, bool focused)
    {
        ReadOnlySpan<Keys> keys = default;
        if (focused)
        {
            var keyboard = Keyboard.GetState();
            int n = keyboard.GetPressedKeyCount();
            if (n > MaxKeys)
            {
                // A cat on the keyboard: keep what was held.
                Array.Copy(_held, _stuck, _heldCount);
                keys = _stuck.AsSpan(0, _heldCount);
            }
            else if (n > 0)
            {
                // GetPressedKeys wants an array of exactly the pressed count; keep one per count.
                var buffer = _buffers[n] ??= new Keys[n];
                keyboard.GetPressedKeys(buffer);
                keys = buffer;
            }
        }
        var mouse = Mouse.GetState(window);
        Apply(input, keys, new Point(mouse.X, mouse.Y), mouse.LeftButton == ButtonState.Pressed, focused, mouse.ScrollWheelValue);
    }

    /// <summary>Wheel units of one notch (SDL and MonoGame count 120 a notch).</summary>
    public const float WheelNotch = 120f;

    /// <summary>One frame's device state: the keys held, the pointer position and the left button.</summary>
    /// <param name="wheel">The mouse wheel's running total, as the device reports it.</param>
    public void Apply(InputState input, ReadOnlySpan<Keys> keys, Point mouse, bool leftDown, bool focused, int wheel = 0)
    {
        FullscreenToggleRequested = false;
        if (focused != _focused)
        {
            _focused = focused;
            input.SetFocus(focused);
        }
        // The first reading only sets the baseline; turns made while away from the window are dropped.
        if (_wheel is int before && wheel != before && focused) input.Scroll((wheel - before) / WheelNotch);
        _wheel = wheel;
        Array.Copy(_held, _previous, _heldCount);
        _previousCount = _heldCount;
        _heldCount = 0;
        // Away from the window nothing is held: whatever was down is released once.
        if (focused)
            foreach (var k in keys)
                if (_heldCount < MaxKeys && !Contains(_held, _heldCount, k)) _held[_heldCount++] = k;

        bool alt = Contains(_held, _heldCount, Keys.LeftAlt) || Contains(_held, _heldCount, Keys.RightAlt);
        for (int i = 0; i < _heldCount; i++)
        {
            var k = _held[i];
            if (Contains(_previous, _previousCount, k)) continue;
            input.PressKey(k);
            if (k == Keys.F11 || (k == Keys.Enter && alt)) FullscreenToggleRequested = true;
        }
        for (int i = 0; i < _previousCount; i++)
            if (!Contains(_held, _heldCount, _previous[i]))
                input.ReleaseKey(_previous[i]);

        var at = new Vector2(mouse.X, mouse.Y);
        if (mouse != _pointer)
        {
            _pointer = mouse;
            input.MovePointer(at);
        }
        bool down = focused && leftDown;
        if (down && !_pointerDown) input.PressPointer(at);
        else if (!down && _pointerDown) input.ReleasePointer(at);
        _pointerDown = down;
    }

    private static bool Contains(Keys[] keys, int count, Keys key)
    {
        for (int i = 0; i < count; i++)
            if (keys[i] == key) return true;
        return false;
    }
}
