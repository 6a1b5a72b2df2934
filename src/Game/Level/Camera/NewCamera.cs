using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// A two-player framing camera: keeps the main camera centred between two figures and far
/// enough back to show both, easing towards that place.
/// </summary>
public sealed class NewCamera : Component
{
    public const float DISTANCE_MARGIN = 5f;

    public Transform? player1;
    public Transform? player2;
    public Vector3 middlePoint;
    public float distanceFromMiddlePoint;
    public float distanceBetweenPlayers;
    public float cameraDistance;
    public float aspectRatio;
    public float fov;
    public float tanFov;

    private Camera? mainCamera;

    protected override void Start()
    {
        mainCamera = World.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>() ?? GetComponent<Camera>();
        // Whole-number quotient as the layout expects (16:9 gives 1); a portrait screen would give 0
        // and divide by zero below, so it is held at 1.
        aspectRatio = Math.Max(1, World.ScreenSize.X / Math.Max(1, World.ScreenSize.Y));
        if (mainCamera != null) tanFov = MathF.Tan(MathHelper.ToRadians(0.7f * mainCamera.FieldOfView));
    }

    protected override void Update()
    {
        if (mainCamera == null || player1 == null || player2 == null) return;
        var camT = mainCamera.Transform;
        var p = camT.Position;
        camT.Position = new Vector3(middlePoint.X, p.Y, p.Z);
        var a = player1.Position;
        var b = player2.Position;
        middlePoint = (a + b) * 0.5f;
        distanceBetweenPlayers = Vector3.Distance(a, b);
        cameraDistance = tanFov == 0f ? 0f : distanceBetweenPlayers * 0.5f / aspectRatio / tanFov;
        var toCamera = camT.Position - middlePoint;
        var d = toCamera.LengthSquared() > 0f ? Vector3.Normalize(toCamera) : -Vector3.UnitZ;
        float reach = cameraDistance + DISTANCE_MARGIN;
        var goal = new Vector3(middlePoint.X + d.X * reach, middlePoint.Y - d.Y * reach, middlePoint.Z + d.Z * reach);
        camT.Position = Vector3.Lerp(camT.Position, goal, Math.Clamp(Clock.DeltaTime * 5f, 0f, 1f));
    }
}
