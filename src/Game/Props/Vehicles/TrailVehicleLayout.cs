/*
 * Builds the vehicle offer's panel once and leaves it hidden, with a TrailVehicle component that
 * runs it from then on. The widgets are made first, then handed to that component, whose OnEnable
 * picks a vehicle, fills in the texts and chooses which buttons show. Picture turns a vehicle's
 * pieces, given in the vehicle's own units, into images fitted to a box.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The vehicle offer's panel: a dimmed screen, a card with the headline, the offered vehicle
/// drawn from its own parts, its price, and the buy, video, use, unlock and no-thanks buttons.
/// </summary>
public static class TrailVehicleLayout
{
    public static readonly Vector2 CardSize = new(1040f, 860f);
    public static readonly Vector2 PictureSize = new(620f, 260f);
    private static readonly Vector2 WideButton = new(420f, 120f);

    public static GameObject Build(UIController ui, Transform root)
    {
        var panel = LevelUiLayout.Backdrop(root, "VehicleTrail");
        var card = LevelUiLayout.Card(panel.Transform, "Card", CardSize);
        var c = card.Transform;
        var title = LevelUiLayout.Label(c, "Headline", TrailVehicle.Headline, 64, Anchor.Top, new Vector2(0f, -80f), new Vector2(900f, 100f));

        var names = GameData.Instance.AllVehicleNames;
        // Indexed by vehicle, so a picture's slot is also the number TrailVehicle draws and
        // selects. Slot 0 stays null because 0 means no vehicle, and a name without a build leaves
        // its slot null rather than shifting the later ones.
        var pictures = new Image?[names.Length];
        var stage = Widgets.Rect(c, "Pictures", Anchor.Top, new Vector2(0f, -280f), PictureSize);
        for (int i = 1; i < names.Length; i++)
        {
            var build = VehicleCatalogue.ByName(names[i]);
            if (build == null) continue;
            pictures[i] = Picture(stage.Transform, build, PictureSize);
        }

        var price = LevelUiLayout.Label(c, "Price", "0", 56, Anchor.Top, new Vector2(40f, -480f), new Vector2(220f, 80f), HudArt.Gold, Alignment.MiddleLeft);
        // The coin rides on the price so the two come and go together.
        Widgets.Image(price.Transform, "Coin", HudArt.Coin, Anchor.Center, new Vector2(-150f, 0f), new Vector2(64f, 64f)).RaycastTarget = false;

        // The button handlers capture this variable, not its value, so they can be written before
        // the component exists; they reach it once it is assigned below.
        TrailVehicle? trail = null;
        var cash = LevelUiLayout.TextButton(c, "Buy", "BUY", HudArt.ButtonGreen, WideButton, Anchor.Bottom, new Vector2(-230f, 180f), () => trail?.PerchaseVahicle(), HudArt.Coin);
        var video = LevelUiLayout.TextButton(c, "Try", "TRY ONCE", HudArt.ButtonBlue, WideButton, Anchor.Bottom, new Vector2(230f, 180f), () => trail?.ShowTrailVehicle(), HudArt.Video);
        // Use and Unlock share the middle spot where Buy and Try sit side by side, so TrailVehicle
        // must show either that pair or just one of these two.
        var use = LevelUiLayout.TextButton(c, "Use", "RIDE IT", HudArt.ButtonGreen, WideButton, Anchor.Bottom, new Vector2(0f, 180f), () => trail?.Use(), HudArt.Next);
        var unlock = LevelUiLayout.TextButton(c, "Unlock", "UNLOCK", HudArt.ButtonBlue, WideButton, Anchor.Bottom, new Vector2(0f, 180f), () => trail?.UnlockWithAd(), HudArt.Video);
        var decline = LevelUiLayout.TextButton(c, "NoThanks", "NO THANKS", HudArt.ButtonDark, new Vector2(360f, 100f), Anchor.Bottom, new Vector2(0f, 60f), () => trail?.cancelTrail());
        use.GameObject.SetActive(false);
        unlock.GameObject.SetActive(false);
        BackAction.On(panel.GameObject, decline);

        // The panel joins hidden: the play screen shows it and it decides for itself whether to stay.
        panel.GameObject.SetActive(false);
        trail = panel.GameObject.AddComponent<TrailVehicle>(t =>
        {
            t.getVehicle_txt = title;
            t.vehiclePrice = price;
            t.trailVehicleImgs = pictures;
            t.OnCashBtn = cash;
            t.OnAdBtn = video;
            t.UseBtn = use;
            t.unlockWithAD = unlock;
        });
        ui.panel_vehicleTrail = panel.GameObject;
        return panel.GameObject;
    }

    /// <summary>The vehicle drawn from its own pieces, scaled to fill <paramref name="box"/>; the picture's object carries the vehicle's name and joins hidden.</summary>
    internal static Image Picture(Transform parent, VehicleBuild build, Vector2 box)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        void Grow(Vector2 c, float r)
        {
            minX = MathF.Min(minX, c.X - r); maxX = MathF.Max(maxX, c.X + r);
            minY = MathF.Min(minY, c.Y - r); maxY = MathF.Max(maxY, c.Y + r);
        }
        // Half the diagonal serves as a radius, so the piece stays inside the bounds at any angle:
        // a 3 by 4 piece counts as 2.5 each way from its center.
        foreach (var s in build.Shapes.Concat(build.Parts)) Grow(s.Center, s.Size.Length() / 2f);
        foreach (var w in build.Wheels) Grow(w.Center, w.Radius);
        // The smaller ratio keeps the proportions and fits both sides: bounds of 4 by 2 in a 620
        // by 260 box give 155 and 130, so 130 is used and the drawing spans 520 by 260.
        float scale = MathF.Min(box.X / (maxX - minX), box.Y / (maxY - minY));
        var middle = new Vector2((minX + maxX) / 2f, (minY + maxY) / 2f);

        // An invisible holder for the pieces. TrailVehicle reads its name for the headline and the
        // analytics reports, so it must stay the vehicle's name.
        var picture = Widgets.Image(parent, build.Name, null, Anchor.Center, Vector2.Zero, box, Color.Transparent);
        picture.RaycastTarget = false;
        foreach (var s in build.Shapes.Concat(build.Parts))
        {
            // Subtracting the middle puts the center of the bounds at the center of the box,
            // wherever the vehicle's own origin lies.
            var img = Widgets.Image(picture.Transform, s.Name, new Sprite(build.ArtKey(s.Name), s.Size), Anchor.Center, (s.Center - middle) * scale, s.Size * scale);
            img.Transform.LocalRotation = s.Angle;
            img.RaycastTarget = false;
        }
        foreach (var w in build.Wheels)
        {
            var size = new Vector2(w.Radius * 2f * scale);
            Widgets.Image(picture.Transform, "wheel", new Sprite(build.ArtKey("wheel"), new Vector2(w.Radius * 2f)), Anchor.Center, (w.Center - middle) * scale, size).RaycastTarget = false;
        }
        picture.GameObject.SetActive(false);
        return picture;
    }
}
