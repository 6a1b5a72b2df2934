using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// Builders for scene layouts. Every widget takes a parent, a name, an anchor preset, a
/// position (anchored position, reference pixels, y up) and a size (for stretch anchors:
/// the size delta, so zero fills the parent on that axis). They return the main component;
/// reach the object through <c>.GameObject</c> and the rect through <c>.RectTransform</c>.
/// </summary>
public static class Widgets
{
    public static readonly Color ButtonColor = new(235, 235, 235);
    public static readonly Color TextColor = new(30, 30, 30);

    /// <summary>A screen canvas on a new root object.</summary>
    public static Canvas Canvas(World world, string name = "Canvas", int sortOrder = 0)
    {
        var go = world.CreateObject(name);
        return go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>An empty rect to group or lay out other widgets.</summary>
    public static RectTransform Rect(Transform parent, string name, Anchor anchor = Anchor.Stretch, Vector2 position = default, Vector2? size = null)
    {
        var rt = NewRect(parent, name);
        Place(rt, anchor, position, size ?? DefaultSize(anchor, new Vector2(100f, 100f)));
        return rt;
    }

    /// <summary>A coloured (or sprite) panel, by default filling its parent.</summary>
    public static Image Panel(Transform parent, string name, Color? color = null, Sprite? sprite = null, Anchor anchor = Anchor.Stretch, Vector2 position = default, Vector2? size = null)
    {
        var img = Image(parent, name, sprite, anchor, position, size ?? DefaultSize(anchor, new Vector2(400f, 300f)), color);
        if (sprite is { IsSliced: true }) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>An image; without a size it takes the sprite's natural size.</summary>
    public static Image Image(Transform parent, string name, Sprite? sprite = null, Anchor anchor = Anchor.Center, Vector2 position = default, Vector2? size = null, Color? color = null)
    {
        var rt = NewRect(parent, name);
        var img = rt.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color ?? Color.White;
        });
        Place(rt, anchor, position, size ?? DefaultSize(anchor, sprite?.Size ?? new Vector2(100f, 100f)));
        return img;
    }

    /// <summary>A text label; it does not catch the pointer.</summary>
    public static Text Text(Transform parent, string name, string content, int fontSize = 32, Anchor anchor = Anchor.Center, Vector2 position = default, Vector2? size = null, Color? color = null, Alignment alignment = Alignment.MiddleCenter, bool bold = false)
    {
        var rt = NewRect(parent, name);
        var text = rt.GameObject.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = fontSize;
            t.Color = color ?? TextColor;
            t.Alignment = alignment;
            t.Bold = bold;
            t.RaycastTarget = false;
        });
        Place(rt, anchor, position, size ?? DefaultSize(anchor, new Vector2(300f, fontSize * 1.5f)));
        return text;
    }

    /// <summary>
    /// A button: an image (tinted by state) with, when <paramref name="label"/> is given, a
    /// child text named "Text" filling it.
    /// </summary>
    public static Button Button(Transform parent, string name, string? label = null, Action? onClick = null, Sprite? sprite = null, Anchor anchor = Anchor.Center, Vector2 position = default, Vector2? size = null, Color? color = null, int fontSize = 36)
    {
        var img = Image(parent, name, sprite, anchor, position, size ?? DefaultSize(anchor, sprite?.Size ?? new Vector2(320f, 100f)), color ?? (sprite == null ? ButtonColor : Color.White));
        if (sprite is { IsSliced: true }) img.Type = ImageType.Sliced;
        var button = img.GameObject.AddComponent<Button>(b => b.TargetGraphic = img);
        if (label != null) Text(img.Transform, "Text", label, fontSize, Anchor.Stretch, size: Vector2.Zero);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A toggle: a box with a check mark child ("Checkmark") and an optional label to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string? label = null, bool isOn = false, ToggleGroup? group = null, Sprite? box = null, Sprite? check = null, Anchor anchor = Anchor.Center, Vector2 position = default, Vector2? size = null)
    {
        var rt = Rect(parent, name, anchor, position, size ?? DefaultSize(anchor, new Vector2(300f, 64f)));
        float side = MathF.Max(1f, MathF.Min(rt.Size.X, rt.Size.Y));
        var background = Image(rt.Transform, "Background", box, Anchor.Left, new Vector2(0f, 0f), new Vector2(side, side), box == null ? ButtonColor : Color.White);
        var mark = Image(background.Transform, "Checkmark", check, Anchor.Stretch, size: new Vector2(-side * 0.3f, -side * 0.3f), color: check == null ? TextColor : Color.White);
        mark.RaycastTarget = false;
        if (label != null)
        {
            var text = Text(rt.Transform, "Label", label, (int)MathF.Round(side * 0.6f), Anchor.Stretch, alignment: Alignment.MiddleLeft);
            text.RectTransform.Stretch(left: side * 1.25f);
            text.RaycastTarget = true; // tapping the label flips the toggle too
        }
        return rt.GameObject.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = background;
            t.Graphic = mark;
            t.SetIsOnWithoutNotify(isOn);
            t.Group = group;
        });
    }

    /// <summary>
    /// A horizontal slider: background, "Fill Area/Fill" and "Handle Slide Area/Handle" as in
    /// the usual slider layout, the handle centred on the value.
    /// </summary>
    public static Slider Slider(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f, bool wholeNumbers = false, Anchor anchor = Anchor.Center, Vector2 position = default, Vector2? size = null, Color? fillColor = null)
    {
        var bg = Image(parent, name, null, anchor, position, size ?? DefaultSize(anchor, new Vector2(400f, 40f)), ButtonColor);
        float h = bg.RectTransform.Size.Y;
        var fillArea = Rect(bg.Transform, "Fill Area", Anchor.Stretch, size: Vector2.Zero);
        var fill = Image(fillArea.Transform, "Fill", null, Anchor.Stretch, size: Vector2.Zero, color: fillColor ?? new Color(90, 170, 255));
        fill.RaycastTarget = false;
        var handleArea = Rect(bg.Transform, "Handle Slide Area", Anchor.Stretch, size: new Vector2(-h, 0f));
        var handle = Image(handleArea.Transform, "Handle", null, Anchor.StretchLeft, size: new Vector2(h, 0f), color: Color.White);
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        return bg.GameObject.AddComponent<Slider>(s =>
        {
            s.TargetGraphic = handle;
            s.FillRect = fill.RectTransform;
            s.HandleRect = handle.RectTransform;
            s.Min = min;
            s.Max = max;
            s.WholeNumbers = wholeNumbers;
            s.SetValueWithoutNotify(value);
        });
    }

    /// <summary>
    /// A scroll view: a viewport child ("Viewport", masked, catching the pointer) and its
    /// "Content" child, anchored to the top and full width for vertical lists (to the left
    /// and full height for horizontal ones). Give the content a layout group and a
    /// <see cref="ContentSizeFitter"/> to grow it with its children.
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, string name, bool vertical = true, bool horizontal = false, Anchor anchor = Anchor.Stretch, Vector2 position = default, Vector2? size = null, Color? background = null)
    {
        var root = Image(parent, name, null, anchor, position, size ?? DefaultSize(anchor, new Vector2(600f, 800f)), background ?? Color.Transparent);
        var viewport = Image(root.Transform, "Viewport", null, Anchor.Stretch, size: Vector2.Zero, color: Color.Transparent);
        viewport.GameObject.AddComponent<RectMask>();
        var content = NewRect(viewport.Transform, "Content");
        if (vertical && !horizontal)
        {
            content.SetAnchor(Anchor.StretchTop);
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = new Vector2(0f, 0f);
        }
        else if (horizontal && !vertical)
        {
            content.SetAnchor(Anchor.StretchLeft);
            content.Pivot = new Vector2(0f, 0.5f);
            content.SizeDelta = new Vector2(0f, 0f);
        }
        else
        {
            content.SetAnchor(Anchor.TopLeft);
            content.SizeDelta = viewport.RectTransform.Size;
        }
        content.AnchoredPosition = Vector2.Zero;
        return root.GameObject.AddComponent<ScrollRect>(s =>
        {
            s.Viewport = viewport.RectTransform;
            s.Content = content;
            s.Vertical = vertical;
            s.Horizontal = horizontal;
        });
    }

    /// <summary>Adds a vertical layout group (and, with <paramref name="fitHeight"/>, a fitter that sizes the height to the children).</summary>
    public static VerticalLayoutGroup VerticalLayout(this RectTransform rt, float spacing = 0f, Padding padding = default, Alignment alignment = Alignment.UpperCenter, bool controlWidth = false, bool fitHeight = false)
    {
        var g = rt.GameObject.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = spacing;
            v.Padding = padding;
            v.ChildAlignment = alignment;
            v.ChildControlWidth = controlWidth;
            v.ChildForceExpandWidth = controlWidth;
        });
        if (fitHeight) rt.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        return g;
    }

    /// <summary>Adds a horizontal layout group (and, with <paramref name="fitWidth"/>, a fitter that sizes the width to the children).</summary>
    public static HorizontalLayoutGroup HorizontalLayout(this RectTransform rt, float spacing = 0f, Padding padding = default, Alignment alignment = Alignment.MiddleLeft, bool controlHeight = false, bool fitWidth = false)
    {
        var g = rt.GameObject.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = spacing;
            h.Padding = padding;
            h.ChildAlignment = alignment;
            h.ChildControlHeight = controlHeight;
            h.ChildForceExpandHeight = controlHeight;
        });
        if (fitWidth) rt.GameObject.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);
        return g;
    }

    /// <summary>Adds a grid layout group (and, with <paramref name="fitHeight"/>, a fitter that sizes the height to the rows).</summary>
    public static GridLayoutGroup GridLayout(this RectTransform rt, Vector2 cellSize, Vector2 spacing = default, Padding padding = default, int columns = 0, Alignment alignment = Alignment.UpperCenter, bool fitHeight = false)
    {
        var g = rt.GameObject.AddComponent<GridLayoutGroup>(grid =>
        {
            grid.CellSize = cellSize;
            grid.Spacing = spacing;
            grid.Padding = padding;
            grid.ChildAlignment = alignment;
            if (columns > 0)
            {
                grid.Constraint = GridConstraint.FixedColumnCount;
                grid.ConstraintCount = columns;
            }
        });
        if (fitHeight) rt.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        return g;
    }

    // ---- shared ----

    private static RectTransform NewRect(Transform parent, string name)
    {
        var go = parent.GameObject.World.CreateObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>Positions a rect by preset: the pivot follows the anchor, so position 0 sits flush with that edge or corner.</summary>
    public static void Place(RectTransform rt, Anchor anchor, Vector2 position, Vector2 size)
    {
        rt.SetAnchor(anchor, setPivot: true);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    private static bool IsStretchX(Anchor a) => a is Anchor.Stretch or Anchor.StretchTop or Anchor.StretchMiddle or Anchor.StretchBottom;
    private static bool IsStretchY(Anchor a) => a is Anchor.Stretch or Anchor.StretchLeft or Anchor.StretchCenter or Anchor.StretchRight;

    private static Vector2 DefaultSize(Anchor anchor, Vector2 size) =>
        new(IsStretchX(anchor) ? 0f : size.X, IsStretchY(anchor) ? 0f : size.Y);
}
