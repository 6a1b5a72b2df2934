using System.Globalization;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// What the character and vehicle pages do alike: the stat bars and stars of the highlighted
/// item, the select caption, the coin figure, and the messages of the scene they sit in, so the
/// two pages cannot drift apart.
/// </summary>
public static class ShopPage
{
    public const string SelectedCaption = "SELECTED";
    public const string SelectCaption = "SELECT";
    public const float StatFillSeconds = 0.5f;

    /// <summary>Tweens the three bars to the record's values and shows star s exactly when s &lt; its stars; a missing record shows empty bars.</summary>
    public static void ShowStats(World world, Image? hitPower, Image? jumpSpeed, Image? rotation, GameObject[] stars, CharacterValues? record)
    {
        Fill(world, hitPower, record?.hitPower ?? 0f);
        Fill(world, jumpSpeed, record?.jumpSpeed ?? 0f);
        Fill(world, rotation, record?.rotation ?? 0f);
        int count = record?.stars ?? 0;
        for (int s = 0; s < stars.Length; s++) SetActive(stars[s], s < count);
    }

    /// <summary>The select button reads "SELECTED" and cannot be pressed for the current item, "SELECT" otherwise.</summary>
    public static void SetSelectCaption(Button? button, Text? caption, bool current)
    {
        if (button != null) button.Interactable = !current;
        if (caption != null) caption.Content = current ? SelectedCaption : SelectCaption;
    }

    /// <summary>Counts the coin figure up (or down) from the profile's previous figure to the current one over a second of real time.</summary>
    public static Tween? RefreshCurrency(Component owner, Text? label, Tween? running)
    {
        var data = GameData.Instance;
        running?.Kill();
        return owner.World.Tweens.Float(owner, data.prevCurrency, data.Currency, 1f, v =>
        {
            if (label != null) label.Content = Number((int)MathF.Round(v));
        }).SetRealtime();
    }

    /// <summary>The scene's not-enough-coins message; in the menu the carousels are hidden behind it.</summary>
    public static void ShowNotEnoughCash(World world)
    {
        var ui = SceneControllers.Interface(world);
        if (ui != null)
        {
            ui.ShowNotEnoughCashPanel();
            return;
        }
        if (Menu(world) is { } menu)
        {
            SetActive(menu.panel_NotEnaughCash, true);
            menu.NotEnaughCashFix();
        }
    }

    /// <summary>
    /// No video to show: the scene's message, or the menu's with the page's carousel and lock
    /// hidden behind it (they would draw through the message).
    /// </summary>
    public static void ShowNoVideo(World world, GameObject? carousel, GameObject? lockImage)
    {
        var ui = SceneControllers.Interface(world);
        if (ui != null) SetActive(ui.panel_adNotAvailable, true);
        else if (Menu(world) is { } menu)
        {
            SetActive(menu.pannel_AdNotAvalible, true);
            SetActive(carousel, false);
            SetActive(lockImage, false);
        }
    }

    public static void HideSelectionPanel(World world)
    {
        var ui = SceneControllers.Interface(world);
        if (ui != null) SetActive(ui.panel_selection, false);
        else if (Menu(world) is { } menu) SetActive(menu.panel_selection, false);
    }

    /// <summary>The menu of this world; one left behind by another world does not count.</summary>
    public static MainMenu? Menu(World world) =>
        MainMenu.Instance is { IsDestroyed: false } m && ReferenceEquals(m.World, world) ? m : null;

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static GameObject? Child(Component? c, int index) =>
        c != null && c.Transform.ChildCount > index ? c.Transform.GetChild(index).GameObject : null;

    public static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(active);
    }

    private static void Fill(World world, Image? bar, float to)
    {
        if (bar == null) return;
        world.Tweens.KillTarget(bar);
        bar.TweenFill(Math.Clamp(to, 0f, 1f), StatFillSeconds).SetRealtime();
    }
}
