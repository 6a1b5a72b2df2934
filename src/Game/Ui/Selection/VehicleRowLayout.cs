using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Lays out the Dismount play screen's row of vehicle buttons in the free bottom-left corner
/// of the 1920x1080 HUD: left of the pose buttons, under the side column, where the aim
/// buttons of the other modes sit (Dismount has none).
/// </summary>
public static class VehicleRowLayout
{
    public const string RowName = "VehicleRow";
    public const float ButtonSide = 100f, Spacing = 8f, Padding = 10f;
    /// <summary>The corner the row's panel starts from, as the HUD's other corner widgets.</summary>
    public static readonly Vector2 Corner = new(36f, 40f);
    private static readonly Vector2 Thumb = new(86f, 54f);

    /// <summary>Builds the row on the HUD and wires it to the vehicle page; null when there is no HUD, page or rides button to go with.</summary>
    public static VehicleRow? Build(UIController ui)
    {
        var hud = ui.panel_gamePlay?.Transform;
        var page = ui.vehicalSelection;
        if (hud == null || page == null || ui.btn_vehicalSelection == null) return null;
        var names = GameData.Instance.AllVehicleNames;

        int count = names.Length;
        float width = count * ButtonSide + (count - 1) * Spacing + 2f * Padding;
        var holder = Widgets.Rect(hud, RowName, Anchor.BottomLeft, Corner, new Vector2(width, ButtonSide + 2f * Padding));
        var panel = Widgets.Panel(holder.Transform, "Row", Color.White, HudArt.ButtonDark, Anchor.Stretch, size: Vector2.Zero);
        var list = Widgets.Rect(panel.Transform, "Buttons", Anchor.Stretch, size: Vector2.Zero);
        list.Stretch(left: Padding, top: Padding, right: Padding, bottom: Padding);
        list.HorizontalLayout(spacing: Spacing, alignment: Alignment.MiddleLeft);

        var row = holder.GameObject.AddComponent<VehicleRow>();
        var buttons = new Button[count];
        var tags = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            int index = i;
            // As on the vehicle page: child 0 the marker, child 1 the picture, child 2 the lock icon.
            var b = Widgets.Button(list.Transform, "Vehicle" + i, null, () => row.Press(index), HudArt.Round, Anchor.Left, Vector2.Zero,
                new Vector2(ButtonSide, ButtonSide));
            var marker = Widgets.Image(b.Transform, "Selected", HudArt.RingGlow, Anchor.Center, Vector2.Zero, new Vector2(ButtonSide * 1.1f, ButtonSide * 1.1f));
            marker.RaycastTarget = false;
            marker.GameObject.SetActive(false);
            var picture = Widgets.Rect(b.Transform, "Picture", Anchor.Stretch, size: Vector2.Zero);
            var build = VehicleCatalogue.ByName(names[i]);
            if (build != null)
            {
                var thumb = TrailVehicleLayout.Picture(picture.Transform, build, Thumb);
                thumb.RectTransform.AnchoredPosition = new Vector2(0f, 2f);
                thumb.GameObject.SetActive(true);
            }
            else Widgets.Image(picture.Transform, "OnFoot", MainMenuArt.Figure, Anchor.Center, new Vector2(0f, 2f), new Vector2(60f, 60f)).RaycastTarget = false;
            var lockIcon = Widgets.Image(b.Transform, "Lock", MainMenuArt.Lock, Anchor.TopRight, new Vector2(2f, 2f), new Vector2(38f, 38f));
            lockIcon.RaycastTarget = false;
            buttons[i] = b;
            tags[i] = NameTag(b.Transform, VehicleSelection.DisplayName(i));
        }

        row.strip = holder.GameObject.AddComponent<GamePlaySlection>(s =>
        {
            s.vehicleSelection = page;
            s.vehicleButtons = buttons;
            s.vehicleImg = tags;
        });
        row.content = panel.GameObject;
        row.follow = ui.btn_vehicalSelection.GameObject;
        return row;
    }

    /// <summary>The name of the marked vehicle, over its button, so the row says what is ridden.</summary>
    private static GameObject NameTag(Transform button, string caption)
    {
        var tag = Widgets.Panel(button, "Name", Color.White, HudArt.ButtonDark, Anchor.Top, new Vector2(0f, 56f), new Vector2(180f, 46f));
        tag.RaycastTarget = false;
        var text = LevelUiLayout.Label(tag.Transform, "Text", caption, 26, Anchor.Stretch, Vector2.Zero, Vector2.Zero, HudArt.Gold);
        text.RectTransform.Stretch(left: 6f, right: 6f, bottom: 4f);
        text.RaycastTarget = false;
        text.BestFit = true;
        text.MinSize = 18;
        text.MaxSize = 26;
        tag.GameObject.SetActive(false);
        return tag.GameObject;
    }
}
