using Microsoft.Xna.Framework;

namespace Ragbones.Engine.Tests.Ui;

/// <summary>A headless world with one canvas and a pointer to drive it.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        World = new World();
        World.ScreenSize = new Point(width, height);
        Host = new HeadlessHost(World);
        Canvas = Widgets.Canvas(World);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Press(Vector2 p) { World.Input.PressPointer(p); Step(); }
    public void MoveTo(Vector2 p) { World.Input.MovePointer(p); Step(); }
    public void Release(Vector2 p) { World.Input.ReleasePointer(p); Step(); }

    public void Tap(Vector2 p) { Press(p); Release(p); }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }

    /// <summary>A plain raycast-target image at an absolute screen rect (y down) under <paramref name="parent"/> (the canvas by default).</summary>
    public Image Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var img = Widgets.Image(parent ?? Root, name, anchor: Anchor.TopLeft, position: new Vector2(x, -y), size: new Vector2(w, h));
        return img;
    }

    public List<UiDrawItem> DrawList()
    {
        var items = new List<UiDrawItem>();
        World.Ui.CollectDrawList(items);
        return items;
    }
}

/// <summary>Records the pointer events its object receives.</summary>
internal sealed class EventRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> Events = new();
    public int LastClickCount;

    public void OnPointerDown(PointerEventData data) { Events.Add("down"); LastClickCount = data.ClickCount; }
    public void OnPointerUp(PointerEventData data) => Events.Add("up");
    public void OnPointerClick(PointerEventData data) => Events.Add("click");
}
