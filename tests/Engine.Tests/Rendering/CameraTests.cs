/*
 * Checks the camera's conversions between world, screen and viewport space, the choice of main
 * camera and the tweening of its lens values. The conversion tests take a camera from MakeCamera
 * and compare vectors through AssertNear, because projecting and unprojecting leaves small float
 * errors. Their expected pixels assume a 1920 by 1080 screen. The tween test steps a HeadlessHost
 * instead, since a tween only moves as frames pass.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Both lens values are set whichever projection is chosen, so a test only flips the flag: 60
    /// degrees gives a half angle of 30, and size 7 gives a view 14 units high.
    /// </summary>
    private static Camera MakeCamera(bool orthographic, Vector3 position, float roll = 0f)
    {
        var world = new World();
        var go = world.CreateObject("Main Camera", position);
        go.Tag = Camera.MainCameraTag;
        go.Transform.LocalRotation = roll;
        return go.AddComponent<Camera>(c =>
        {
            c.Orthographic = orthographic;
            c.FieldOfView = 60f;
            c.OrthographicSize = 7f;
        });
    }

    public static TheoryData<bool, float> Setups => new()
    {
        { false, 0f }, { false, 17f }, { true, 0f }, { true, -40f },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void World_screen_and_viewport_points_round_trip(bool orthographic, float roll)
    {
        var cam = MakeCamera(orthographic, new Vector3(3f, -2f, -16.45f), roll);
        var points = new[] { Vector3.Zero, new Vector3(10f, 4f, 0f), new Vector3(-7.5f, 12f, 3f), new Vector3(0.1f, -9f, -5f) };
        foreach (var p in points)
        {
            var screen = cam.WorldToScreenPoint(p);
            AssertNear(p, cam.ScreenToWorldPoint(screen), 1e-3f);
            var viewport = cam.WorldToViewportPoint(p);
            AssertNear(p, cam.ViewportToWorldPoint(viewport), 1e-3f);
            // Screen Z carries the depth along the view axis: from a camera at -16.45, a point at
            // Z 3 has depth 19.45. Roll turns about that axis and leaves it unchanged.
            Assert.Equal(p.Z + 16.45f, screen.Z, 3);

            // The renderer's matrices put the point where the conversions say.
            var clip = Vector4.Transform(new Vector4(p, 1f), cam.ViewProjectionMatrix);
            // Viewport runs from 0 to 1 and clip space from -1 to 1 after the divide by W, hence
            // times 2 minus 1. Both have Y up, so no sign changes.
            Assert.Equal(viewport.X * 2f - 1f, clip.X / clip.W, 3);
            Assert.Equal(viewport.Y * 2f - 1f, clip.Y / clip.W, 3);
        }
        // And the other way round, from a pixel.
        var pixel = new Vector3(200f, 900f, 16.45f);
        AssertNear(pixel, cam.WorldToScreenPoint(cam.ScreenToWorldPoint(pixel)), 1e-2f);
    }

    [Fact]
    public void Perspective_known_values_screen_y_down_viewport_y_up()
    {
        var cam = MakeCamera(false, new Vector3(0f, 0f, -10f));
        float halfH = 10f * MathF.Tan(MathHelper.ToRadians(30f)); // 5.7735
        float halfW = halfH * 1920f / 1080f;

        AssertNear(new Vector3(960f, 540f, 10f), cam.WorldToScreenPoint(Vector3.Zero), 1e-3f);
        AssertNear(new Vector3(1920f, 0f, 10f), cam.WorldToScreenPoint(new Vector3(halfW, halfH, 0f)), 1e-2f);
        AssertNear(new Vector3(0f, 0f, 10f), cam.WorldToViewportPoint(new Vector3(-halfW, -halfH, 0f)), 1e-5f);
        // Pixel (0, 0) is the top left, so its ray meets the plane Z = 0 at negative X and
        // positive Y.
        AssertNear(new Vector3(-halfW, halfH, 0f), cam.ScreenToPlane(Vector2.Zero), 1e-3f);
        // Twice as far away, the same point sits half as far from the centre.
        Assert.Equal(0.75f, cam.WorldToViewportPoint(new Vector3(halfW, halfH, 10f)).X, 4);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height_at_any_depth()
    {
        var cam = MakeCamera(true, new Vector3(2f, 1f, -10f));
        // The camera is at Y 1 with size 7, so Y 8 is the top edge, pixel row 0, whatever the
        // depth.
        AssertNear(new Vector3(960f, 0f, 10f), cam.WorldToScreenPoint(new Vector3(2f, 8f, 0f)), 1e-3f);
        AssertNear(new Vector3(960f, 0f, 60f), cam.WorldToScreenPoint(new Vector3(2f, 8f, 50f)), 1e-3f);
        Assert.Equal(new Vector2(14f * 1920f / 1080f, 14f), cam.ViewSizeAt(123f));
    }

    [Fact]
    public void Main_camera_is_the_tagged_enabled_one()
    {
        var world = new World();
        var other = world.CreateObject("other").AddComponent<Camera>();
        // With no tagged camera in the world, an untagged one still answers.
        Assert.Same(other, world.Rendering.MainCamera);
        var main = world.CreateObject("main");
        main.Tag = Camera.MainCameraTag;
        var mainCam = main.AddComponent<Camera>();
        Assert.Same(mainCam, world.Rendering.MainCamera);
        main.SetActive(false);
        Assert.Same(other, world.Rendering.MainCamera);
    }

    [Fact]
    public void Camera_tweens_drive_zoom_and_field_of_view()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var cam = host.World.CreateObject("cam").AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 7f; });
        cam.TweenOrthographicSize(5.6f, 0.2f).SetEase(Ease.Linear);
        cam.TweenFieldOfView(57f, 0.2f).SetEase(Ease.Linear);
        host.Step(1);
        // One frame is half of the 0.2 seconds: 7 - 1.4 / 2 = 6.3. The next two overrun the end,
        // and the value must stop at the target.
        Assert.Equal(6.3f, cam.OrthographicSize, 3);
        host.Step(2);
        Assert.Equal(5.6f, cam.OrthographicSize, 4);
        Assert.Equal(57f, cam.FieldOfView, 4);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
