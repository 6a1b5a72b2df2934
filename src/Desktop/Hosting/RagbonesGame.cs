using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Ragbones.Engine;
using Ragbones.Game;

namespace Ragbones.Desktop;

/// <summary>
/// The window: drives the engine's frame from MonoGame's loop, feeds it input, draws the
/// scene, and handles the host's own concerns (fullscreen, resizing, focus, screenshots).
/// </summary>
public sealed class RagbonesGame : Microsoft.Xna.Framework.Game, IDisplayTarget
{
    /// <summary>Frame time of a bounded run, so a screenshot after N frames shows the same moment every time.</summary>
    public const float BoundedFrameTime = 1f / 60f;

    private readonly DesktopOptions _options;
    private readonly FontFiles _fontFiles;
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopInput _input = new();
    private readonly FrameTiming _timing = new();
    private Point _windowedSize;
    /// <summary>Where the window stood before it went fullscreen, to go back there.</summary>
    private Point? _windowedPosition;
    private SceneRenderer? _renderer;
    private ArtSource? _artSource;
    private ArtLibrary? _art;
    private FontLibrary? _fonts;
    private OpenAlAudioOutput? _audio;
    private int _framesDrawn;
    private Task<byte[]?>? _icon;
    private bool _resizing;

    private readonly int _firstScene;

    /// <param name="world">A world with its scenes registered; <paramref name="firstScene"/> is one of them.</param>
    public RagbonesGame(DesktopOptions options, FontFiles fonts, World world, int firstScene)
    {
        _options = options;
        World = world;
        _firstScene = firstScene;
        _fontFiles = fonts;
        _windowedSize = options.WindowSize;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowSize.X,
            PreferredBackBufferHeight = options.WindowSize.Y,
            SynchronizeWithVerticalRetrace = options.VSync,
            // Fullscreen at the desktop's own resolution. SDL's "fullscreen desktop" needs a window
            // manager to honour it (a bare X server leaves the window small), so ask for a real
            // fullscreen window at the current mode instead: same pixels, works everywhere.
            HardwareModeSwitch = true,
            IsFullScreen = false,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Ragbones";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += (_, _) => FocusChanged(true);
        Deactivated += (_, _) => FocusChanged(false);
        // The art is parsed while the window and its device open, not during the first draw.
        _artSource = new ArtSource(ArtSource.DefaultRoot);
        _artSource.Preload();
        // The icon is drawn meanwhile too, and set once the first frame is up: drawn on the
        // main thread it held the first frame back by about a fifth of a second.
        _icon = Task.Run(() => AppIcon.RenderWindowIcon(AppIcon.DefaultPath));
        FrameTiming.Mark("game made");
    }

    public World World { get; }

    protected override void LoadContent()
    {
        FrameTiming.Mark("window and device");
        _artSource ??= new ArtSource(ArtSource.DefaultRoot);
        _art = new ArtLibrary(GraphicsDevice, _artSource);
        _fonts = new FontLibrary(_fontFiles);
        FrameTiming.Mark("fonts");
        _renderer = new SceneRenderer(GraphicsDevice, _art, _fonts);
        World.Ui.TextMeasurer = new FontTextMeasurer(_fonts);
        FrameTiming.Mark("renderer");
        _audio = OpenAlAudioOutput.TryCreate();
        World.Audio.Output = _audio;
        World.ScreenSize = BackBufferSize;
        World.Services.Set<IDisplayTarget>(this);
        World.Services.Set<IGamepad>(new MonoGamePad());
        // A fullscreen start opens as a window first: without a window manager a window made
        // fullscreen stays where it was created, and SDL moves only windows (see SetWindow).
        if (_options.Fullscreen) SetWindow(true, _windowedSize);

        int scene = _firstScene;
        Log.Info($"Opening scene {scene} at {BackBufferSize.X}x{BackBufferSize.Y}{(_graphics.IsFullScreen ? " fullscreen" : "")}, seed {World.Random.Seed}");
        if (_options.Mode != null || _options.Ads != null)
            Log.Info($"Start request: mode {_options.Mode?.ToString() ?? "-"}, stage {_options.Stage?.ToString() ?? "-"}, ads {_options.Ads?.ToString() ?? "-"}");
        FrameTiming.Mark("audio and services");
        World.LoadSceneNow(scene);
        FrameTiming.Mark("scene loaded");
        // The window opened at the platform's default size and was then resized; the GL driver
        // takes the new size of its surface at a buffer swap. Swap one blank frame now, or the
        // first frame is drawn into the old default-sized corner of the window.
        GraphicsDevice.Clear(Color.Black);
        GraphicsDevice.Present();
        FrameTiming.Mark("blank frame");
    }

    private Point BackBufferSize => new(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Update(GameTime gameTime)
    {
        _timing.BeginPhase();
        _input.Poll(World.Input, Window, IsActive);
        if (_input.FullscreenToggleRequested) ToggleFullscreen();

        World.ScreenSize = BackBufferSize;
        float dt = _options.IsBounded ? BoundedFrameTime : (float)gameTime.ElapsedGameTime.TotalSeconds;
        World.Advance(dt);
        _audio?.Tick();
        base.Update(gameTime);
        _timing.EndUpdate();
        if (_framesDrawn == 0) FrameTiming.Mark("update");
    }

    protected override void Draw(GameTime gameTime)
    {
        _timing.BeginPhase();
        _renderer!.Draw(World);
        _timing.EndDraw();
        if (_framesDrawn == 0 && _options.Timing)
            FrameTiming.Mark($"first draw (art waited for {_art!.Source.WaitTime.TotalMilliseconds:0} ms, {_art.TextureCount} textures in {_art.RasterTime.TotalMilliseconds:0} ms)");
        _framesDrawn++;
        if (_options.Frames is int frames && _framesDrawn >= frames)
        {
            if (_options.ScreenshotPath is string path)
            {
                Screenshot.Save(GraphicsDevice, path);
                Log.Info($"Saved a {BackBufferSize.X}x{BackBufferSize.Y} screenshot after {_framesDrawn} frames to {path}");
            }
            Exit();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        _timing.BeginPhase();
        base.EndDraw();
        _timing.EndPresent();
        _timing.FramePresented();
        if (_timing.Frames == 1 && _options.Timing) Log.Info("Start-up: " + FrameTiming.StartBreakdown);
        if (_icon is { IsCompleted: true } icon)
        {
            _icon = null;
            // A file that could not be read was logged by the worker; the window keeps its default icon.
            if (icon.Status == TaskStatus.RanToCompletion) AppIcon.SetWindowIcon(Window.Handle, icon.Result);
            else Log.Warn($"The window icon could not be drawn ({icon.Exception?.GetBaseException().Message}); the window keeps its default icon.");
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (_options.Timing) Log.Info("Timing: " + _timing.Summary());
        base.OnExiting(sender, args);
    }

    private void ToggleFullscreen()
    {
        SetWindow(!_graphics.IsFullScreen, _graphics.IsFullScreen ? _windowedSize : BackBufferSize);
        // The key is as much the player's choice as the settings switch: the next start opens the same way.
        var now = Current;
        now.Save(GameData.Instance.Store);
        Log.Info($"Window set to {(now.Fullscreen ? "fullscreen" : $"{now.Width}x{now.Height}")} by the fullscreen key; saved for the next start");
    }

    /// <summary>The window as the settings panel sees it; the size is the windowed one, also while fullscreen.</summary>
    public DisplaySettings Current
    {
        get
        {
            var size = _graphics.IsFullScreen ? _windowedSize : BackBufferSize;
            return new DisplaySettings(_graphics.IsFullScreen, size.X, size.Y, _graphics.SynchronizeWithVerticalRetrace);
        }
    }

    public void Apply(DisplaySettings settings)
    {
        _graphics.SynchronizeWithVerticalRetrace = settings.VSync;
        // A size no window can have keeps the one there is rather than failing the device.
        var size = DisplaySettings.ValidSize(settings.Width, settings.Height) ? new Point(settings.Width, settings.Height) : _windowedSize;
        SetWindow(settings.Fullscreen, size);
        World.ScreenSize = BackBufferSize;
        Log.Info($"Window set to {(settings.Fullscreen ? "fullscreen" : $"{size.X}x{size.Y}")}, vsync {(settings.VSync ? "on" : "off")}");
    }

    /// <param name="windowedSize">The window's size when windowed; kept for the way back from fullscreen.</param>
    private void SetWindow(bool fullscreen, Point windowedSize)
    {
        bool wasFullscreen = _graphics.IsFullScreen;
        if (fullscreen && !wasFullscreen)
        {
            _windowedPosition = Window.Position;
            // A window manager puts a fullscreen window over the display; a bare X server leaves
            // it where it stood, partly off screen. Moved while still a window: SDL does not
            // move a window that is already fullscreen.
            Window.Position = Point.Zero;
        }
        _windowedSize = windowedSize;
        _graphics.IsFullScreen = fullscreen;
        if (fullscreen) UseDisplaySize();
        else
        {
            _graphics.PreferredBackBufferWidth = windowedSize.X;
            _graphics.PreferredBackBufferHeight = windowedSize.Y;
        }
        _resizing = true;
        _graphics.ApplyChanges();
        _resizing = false;
        PlaceWindow(fullscreen, wasFullscreen);
    }

    /// <summary>
    /// Back from fullscreen, the window returns to where it stood (kept on the display even if
    /// the display changed meanwhile). The way in is placed by <see cref="SetWindow"/>.
    /// </summary>
    private void PlaceWindow(bool fullscreen, bool wasFullscreen)
    {
        if (fullscreen || !wasFullscreen || _windowedPosition is not Point before) return;
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        int x = Math.Clamp(before.X, 0, Math.Max(0, mode.Width - _windowedSize.X));
        int y = Math.Clamp(before.Y, 0, Math.Max(0, mode.Height - _windowedSize.Y));
        Window.Position = new Point(x, y);
    }

    private void UseDisplaySize()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        _graphics.PreferredBackBufferWidth = mode.Width;
        _graphics.PreferredBackBufferHeight = mode.Height;
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (bounds.Width == _graphics.PreferredBackBufferWidth && bounds.Height == _graphics.PreferredBackBufferHeight) return;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
        _resizing = false;
    }

    private void FocusChanged(bool focused)
    {
        Log.Info(focused ? "Window focused" : "Window lost focus");
        _audio?.SetFocusPaused(!focused);
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _art?.Dispose();
        _artSource?.Dispose();
        _fonts?.Dispose();
        World.Audio.Output = null;
        _audio?.Dispose();
        base.UnloadContent();
    }
}
