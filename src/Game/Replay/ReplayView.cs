using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The replay's two cameras. Follow is the game's own camera, as the run had it. Wide stands back
/// far enough to frame every moving body of the stage. The game's camera keeps running under a
/// wide view: its place is put back before each run of frames and taken again after, so the
/// replayed run never sees the viewer's camera.
/// </summary>
public sealed class ReplayView
{
    private readonly List<Rigidbody> bodies = new();
    private Camera? camera;
    private Vector3 gamePosition;
    private float gameRotation;
    private bool held;
    private Vector3 widePosition;
    private bool wideStarted;

    public bool Wide { get; set; }

    /// <summary>Smallest stretch of the stage a wide view shows, in metres.</summary>
    public static readonly Vector2 MinimumWide = new(14f, 8f);

    public void BeforeFrames(World world)
    {
        if (camera is { IsDestroyed: true }) { camera = null; held = false; wideStarted = false; }
        if (!held || camera == null) return;
        camera.Transform.Position = gamePosition;
        camera.Transform.Rotation = gameRotation;
        held = false;
    }

    public void AfterFrames(World world, float realDelta)
    {
        camera ??= world.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        if (camera == null) return;
        gamePosition = camera.Transform.Position;
        gameRotation = camera.Transform.Rotation;
        if (!Wide)
        {
            wideStarted = false;
            return;
        }
        var goal = WidePosition(world, camera);
        if (!wideStarted) { widePosition = gamePosition; wideStarted = true; }
        // Eased in real time, so the wide view glides at every replay speed.
        float k = 1f - MathF.Exp(-6f * MathF.Max(0f, realDelta));
        widePosition = Vector3.Lerp(widePosition, goal, k);
        held = true;
        camera.Transform.Position = widePosition;
        camera.Transform.Rotation = 0f;
        camera.GameObject.GetComponent<StageBackdrop>()?.Place();
    }

    private Vector3 WidePosition(World world, Camera cam)
    {
        bodies.Clear();
        world.FindObjectsOfType(bodies);
        float fall = SceneControllers.Level(world)?.selectedLevel?.fallLimit ?? float.NegativeInfinity;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var b in bodies)
        {
            if (b.BodyType == RigidbodyType.Static || !b.GameObject.ActiveInHierarchy) continue;
            var p = b.Position;
            if (p.Y < fall || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // The running figure is animated, not a body, until it jumps: it belongs in the view too.
        if (SceneControllers.Level(world)?.stickmanAnimated is { } runner && runner.GameObject.ActiveInHierarchy)
        {
            var at = (runner.bodyParts.main ?? runner.GameObject).Transform.Position;
            min = Vector2.Min(min, new Vector2(at.X, at.Y));
            max = Vector2.Max(max, new Vector2(at.X, at.Y));
        }
        if (min.X > max.X) return cam.Transform.Position;
        var centre = (min + max) * 0.5f;
        var size = Vector2.Max(max - min + new Vector2(4f, 3f), MinimumWide);
        float tan = MathF.Tan(MathHelper.ToRadians(cam.FieldOfView) * 0.5f);
        float distance = MathF.Max(size.Y * 0.5f / tan, size.X * 0.5f / (tan * cam.Aspect));
        return new Vector3(centre.X, centre.Y, -distance);
    }
}
