using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The window part of the settings panel: fullscreen and vsync switches and the window size,
/// edited on the side like the sliders and written to the store, and applied to the window,
/// when the panel is saved.
/// </summary>
public sealed class DisplaySettingsPanel : Component
{
    public Toggle? toggle_fullscreen;
    public Toggle? toggle_vsync;
    public Text? txt_resolution;

    /// <summary>The values being edited.</summary>
    public DisplaySettings Editing { get; private set; } = DisplaySettings.Default;

    protected override void OnEnable()
    {
        var store = GameData.Instance.Store;
        var target = World.Services.Get<IDisplayTarget>();
        // What the window shows wins over the store: a command-line size or the F11 key may have changed it.
        Editing = target?.Current ?? DisplaySettings.Load(store);
        Show();
    }

    public void FullscreenChange(bool on) { Editing = Editing with { Fullscreen = on }; Show(); }

    public void VSyncChange(bool on) { Editing = Editing with { VSync = on }; Show(); }

    public void NextResolution() { Editing = Editing.NextResolution(1); Show(); }

    public void PreviousResolution() { Editing = Editing.NextResolution(-1); Show(); }

    public void Save()
    {
        Editing.Save(GameData.Instance.Store);
        World.Services.Get<IDisplayTarget>()?.Apply(Editing);
    }

    private void Show()
    {
        toggle_fullscreen?.SetIsOnWithoutNotify(Editing.Fullscreen);
        toggle_vsync?.SetIsOnWithoutNotify(Editing.VSync);
        if (txt_resolution != null) txt_resolution.Content = Editing.ResolutionText;
    }
}
