using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The settings panel's ads switch: the player's yes or no to sponsor ads, the same answer the
/// first-start question keeps. Edited on the side like the rest of the panel and given to the
/// advertising controller on save, which starts the ads on a yes and lets go of them on a no.
/// </summary>
public sealed class AdsSetting : Component
{
    public const string RowName = "Ads";
    public const string Caption = "Sponsor ads";

    /// <summary>The rules between groups of the settings panel's rows.</summary>
    public static readonly Color SettingsRuleColor = new(59, 79, 122);

    public Toggle? toggle_ads;
    /// <summary>The answer being edited.</summary>
    public bool temp_ads;

    /// <summary>
    /// Adds the switch's row, under a rule of its own, to the panel's <paramref name="rows"/> and
    /// the component to the <paramref name="panel"/>; the panel's <see cref="Setting"/> saves it.
    /// </summary>
    public static AdsSetting Build(Transform rows, GameObject panel)
    {
        Widgets.Panel(rows, RowName + " rule", SettingsRuleColor, anchor: Anchor.Top, size: new Vector2(860f, 4f)).RaycastTarget = false;
        var row = MainMenuWidgets.Row(rows, RowName, HudArt.Video, Caption);
        var toggle = MainMenuWidgets.Switch(row.Transform, "Switch", Vector2.Zero);
        var ads = panel.AddComponent<AdsSetting>(a => a.toggle_ads = toggle);
        toggle.OnValueChanged.AddListener(ads.AdsChange);
        toggle.OnValueChanged.AddListener(_ => SoundController.Instance?.ButtonClickPlay());
        return ads;
    }

    protected override void OnEnable()
    {
        temp_ads = Consented();
        toggle_ads?.SetIsOnWithoutNotify(temp_ads);
    }

    public void AdsChange(bool on) => temp_ads = on;

    public void Save()
    {
        if (temp_ads == Consented()) return;
        if (SceneControllers.Ads(World) is { } ads) ads.ChangeConsent(temp_ads);
        // No advertising controller to tell: the answer is still kept for the next start.
        else if (World.Services.Get<IConsentPrompt>() is IConsentChoice choice) choice.Choose(temp_ads);
    }

    private bool Consented() => World.Services.Get<IConsentPrompt>()?.CanRequestAds ?? false;
}
