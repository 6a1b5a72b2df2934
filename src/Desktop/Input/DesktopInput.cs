using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Ragbones.Engine;

namespace Ragbones.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input events: the left button is
/// a finger on the screen. Polled once per frame, so a key released while the window was
/// away still reaches the game as a release.
/// </summary>
public sealed class DesktopInput
{
    private const int MaxKeys = 32;
    private readonly Keys[] _held = new Keys[MaxKeys];
    private readonly Keys[] _previous = new Keys[MaxKeys];
    private int _heldCount, _previousCount;
    private bool _pointerDown;
    private Point _pointer = new(int.MinValue, int.MinValue);

    /// <summary>F11 or Alt+Enter went down this frame.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    public void Poll(InputState input, GameWindow window, bool focused)
    {
        FullscreenToggleRequested = false;
        Array.Copy(_held, _previous, _heldCount);
        _previousCount = _heldCount;
        _heldCount = 0;

        if (focused)
        {
            var keyboard = Keyboard.GetState();
            int n = keyboard.GetPressedKeyCount();
            // More keys than that at once is a cat on the keyboard: keep last frame's picture.
            if (n > MaxKeys)
            {
                Array.Copy(_previous, _held, _previousCount);
                _heldCount = _previousCount;
            }
            else if (n > 0)
            {
                // GetPressedKeys wants an array of exactly the pressed count; keep one per count.
                var buffer = KeyBuffer(n);
                keyboard.GetPressedKeys(buffer);
                Array.Copy(buffer, _held, n);
                _heldCount = n;
            }
        }

        for (int i = 0; i < _heldCount; i++)
            if (!Contains(_previous, _previousCount, _held[i]))
            {
                input.PressKey(_held[i]);
                if (_held[i] == Keys.F11) FullscreenToggleRequested = true;
                if (_held[i] == Keys.Enter && (Contains(_held, _heldCount, Keys.LeftAlt) || Contains(_held, _heldCount, Keys.RightAlt)))
                    FullscreenToggleRequested = true;
            }
        for (int i = 0; i < _previousCount; i++)
            if (!Contains(_held, _heldCount, _previous[i]))
                input.ReleaseKey(_previous[i]);

        var mouse = Mouse.GetState(window);
        var position = new Point(mouse.X, mouse.Y);
        var at = new Vector2(mouse.X, mouse.Y);
        bool down = focused && mouse.LeftButton == ButtonState.Pressed;
        if (position != _pointer)
        {
            _pointer = position;
            input.MovePointer(at);
        }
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

    private readonly Keys[]?[] _buffers = new Keys[MaxKeys + 1][];

    private Keys[] KeyBuffer(int count) => _buffers[count] ??= new Keys[count];
}
