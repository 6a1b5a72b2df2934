using Microsoft.Xna.Framework;
using Ragbones.Engine;
using Xunit.Abstractions;

namespace Ragbones.Game.Tests;

/// <summary>
/// The camera while the figure flies, measured in the real mode scenes at 1280×720: the figure
/// keeps a readable size and stays in view; and behind and beneath every shipped stage there is
/// land and earth down to the bottom of the view, never open sky under a slab.
/// </summary>
public sealed class FlightCameraTests(ITestOutputHelper output)
{
    private const int ScreenWidth = 1280, ScreenHeight = 720;
    private const float ReadableFigurePixels = 60f;

    public static TheoryData<int, int, float, float, int> Throws => new()
    {
        // mode, stage, power, angle, pose: the stages' own wins, the hardest throws, a weak one
        { GameModes.Killer, 1, 0.5f, 12.5f, 0 },
        { GameModes.Killer, 1, 1f, 40f, 0 },      // over the enemy to the far end: 25 px before
        { GameModes.Killer, 1, 1f, 20f, 0 },
        { GameModes.Killer, 1, 0.3f, 20f, 0 },
        { GameModes.Killer, 1, 0.6f, 60f, 0 },
        { GameModes.Killer, 1, 0.8f, 60f, 0 },
        { GameModes.Killer, 1, 1f, 60f, 0 },
        { GameModes.Killer, 1, 1f, 80f, 0 },
        { GameModes.Killer, 1, 0.7f, 45f, 0 },
        { GameModes.Dismount, 1, 0.7f, 0f, 5 },
        { GameModes.Dismount, 1, 1f, 0f, 0 },
        { GameModes.Dismount, 2, 0.85f, 0f, 5 },
        { GameModes.Dismount, 2, 1f, 0f, 0 },
        { GameModes.Dismount, 3, 0.35f, 0f, 1 },
        { GameModes.Dismount, 3, 1f, 0f, 0 },
        // and the other shipped stages' wins, hard throws beside them
        { GameModes.Parkour, 1, 0.5f, 37.5f, 0 },
        { GameModes.Parkour, 3, 1f, 45f, 0 },
        { GameModes.Parkour, 5, 1f, 40.625f, 0 },
        { GameModes.Killer, 3, 1f, 30f, 0 },
        { GameModes.Killer, 5, 0.5f, 12.5f, 0 },
        { GameModes.Dismount, 4, 0.95f, 0f, 5 },
        { GameModes.Dismount, 5, 1f, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void The_flying_figure_stays_at_least_sixty_pixels_tall_and_in_view(int mode, int stage, float power, float angle, int pose)
    {
        using var play = new LevelPlay(mode, stage);
        play.World.ScreenSize = new Point(ScreenWidth, ScreenHeight);
        Assert.True(play.Opened);
        var gm = play.Level;
        Launch(play, power, angle, pose);
        Assert.True(gm.jumped);

        var cam = gm.cameraController!._camera!;
        var sprites = gm.characterScript!.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: false);
        var drawn = new List<float>();
        float smallest = float.MaxValue;
        int flying = 0, outOfView = 0;
        for (int i = 0; i < 60 * 15 && gm.jumped && !play.Data.GameOver; i++)
        {
            play.Step();
            var lower = gm.characterScript?.bodyParts.bodyLower?.GetComponent<Rigidbody>();
            if (lower == null || lower.Speed < 3f) continue;
            flying++;
            smallest = MathF.Min(smallest, FigurePixels(cam, lower.Transform.Position));
            float whole = DrawnPixels(cam, sprites);
            if (float.IsFinite(whole)) drawn.Add(whole);
            var v = cam.WorldToViewportPoint(lower.Transform.Position);
            if (v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f) outOfView++;
        }
        drawn.Sort();
        output.WriteLine(FormattableString.Invariant(
            $"mode {mode} stage {stage} power {power} angle {angle}: standing figure at least {smallest:0.0} px over {flying} flying frames; whole and drawn over {drawn.Count} frames, its larger side median {(drawn.Count > 0 ? drawn[drawn.Count / 2] : 0f):0.0} px, least {(drawn.Count > 0 ? drawn[0] : 0f):0.0} px"));
        Assert.True(flying > 20, $"the figure hardly flew ({flying} frames)");
        Assert.True(smallest >= ReadableFigurePixels, FormattableString.Invariant($"the flying figure shrank to {smallest:0.0} px"));
        // Curled up and tumbling, as it mostly flies while whole, the figure still reads at that size.
        if (drawn.Count >= 20)
            Assert.True(drawn[drawn.Count / 2] >= ReadableFigurePixels, FormattableString.Invariant($"the tumbling figure was mostly {drawn[drawn.Count / 2]:0.0} px"));
        Assert.Equal(0, outOfView);
    }

    /// <summary>Height on screen of the standing figure (head top to sole) at the camera's present distance.</summary>
    private static float FigurePixels(Camera cam, Vector3 figure)
    {
        float distance = figure.Z - cam.Position.Z;
        return CameraFeel.FigureHeight * ScreenHeight / (2f * distance * MathF.Tan(MathHelper.ToRadians(cam.FieldOfView) * 0.5f));
    }

    /// <summary>The larger side on screen of the box around the drawn figure as it tumbles now; NaN once it has come apart.</summary>
    private static float DrawnPixels(Camera cam, SpriteRenderer[] sprites)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in sprites)
        {
            // Once a limb has come off, the pieces fly apart and no longer make one figure to measure.
            if (r.GameObject.GetComponent<HingeJoint>() is { Enabled: false }) return float.NaN;
            if (!r.IsVisible) continue;
            var b = r.Bounds;
            min = Vector2.Min(min, new Vector2(b.Min.X, b.Min.Y));
            max = Vector2.Max(max, new Vector2(b.Max.X, b.Max.Y));
        }
        if (min.X > max.X) return 0f;
        float side = MathF.Max(max.X - min.X, max.Y - min.Y);
        return side * ScreenHeight / (2f * -cam.Position.Z * MathF.Tan(MathHelper.ToRadians(cam.FieldOfView) * 0.5f));
    }

    internal static void Launch(LevelPlay play, float power, float angle, int pose)
    {
        var gm = play.Level;
        if (gm.poseHandler is { } poses && play.Run.Mode == GameModes.Dismount)
            for (int g = 0; poses.CurrentPose != pose && g < 64; g++) poses.ChangePose(1);
        play.Data.Power = power;
        gm.StartButton(true);
        gm.StartButton(false);
        if (play.Run.Mode == GameModes.Dismount) return;
        var arrow = gm.stickmanAnimated!.directionArrow!;
        Assert.True(play.StepUntil(() => arrow.GameObject.ActiveInHierarchy, 6f), "the aim never came");
        arrow.ZValue = Math.Clamp(angle, arrow.minLimit, arrow.maxLimit);
        arrow.Transform.Rotation = arrow.ZValue;
        gm.forceCall();
    }

    [Fact]
    public void Framing_is_cut_short_only_beyond_the_readable_distance_and_keeps_the_figure_inside_the_view()
    {
        var feel = new CameraFeel();
        float max = feel.MaxDistance(60f);
        // A figure a seventh of the view tall: 2 × max × tan 30° = 7 × figure height.
        Assert.Equal(7f * CameraFeel.FigureHeight, 2f * max * MathF.Tan(MathHelper.ToRadians(30f)), 3);

        var near = new Vector3(3f, 1f, -max + 1f);
        Assert.Equal(near, feel.LimitForFlight(near, Vector3.Zero, 60f, 16f / 9f));

        // The goal far to the right: the camera comes in to the readable distance and leans
        // towards the goal only as far as keeps the figure in the middle of the view.
        var far = feel.LimitForFlight(new Vector3(60f, 2f, -80f), new Vector3(5f, 1f, 0f), 60f, 16f / 9f);
        Assert.Equal(-max, far.Z, 3);
        float halfWidth = max * MathF.Tan(MathHelper.ToRadians(30f)) * 16f / 9f;
        Assert.Equal(5f + halfWidth * feel.figureMargin, far.X, 3);
        Assert.Equal(2f, far.Y, 3);
    }

    public static TheoryData<int, int> ShippedStages()
    {
        var data = new TheoryData<int, int>();
        for (int mode = GameModes.Parkour; mode <= GameModes.Dismount; mode++)
            for (int index = 0; StageLibrary.Exists(mode, index); index++)
                data.Add(mode, index + 1);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void Land_and_earth_reach_the_bottom_of_the_view_wherever_the_camera_looks(int mode, int stage)
    {
        using var play = new LevelPlay(mode, stage);
        play.World.ScreenSize = new Point(ScreenWidth, ScreenHeight);
        Assert.True(play.Opened);
        play.Step();
        var cameraObject = play.Level.cameraController!.GameObject;
        var cam = cameraObject.GetComponent<Camera>()!;
        var backdrop = cameraObject.GetComponent<StageBackdrop>();
        Assert.NotNull(backdrop);
        var pieces = StagePieces(play.Level.selectedLevel!);
        Assert.True(backdrop.Floor <= pieces.Min.Y + 0.01f, $"the earth starts at {backdrop.Floor}, above the lowest piece's bottom {pieces.Min.Y}");

        float readable = cameraObject.GetComponent<CameraController>()!.feel.MaxDistance(cam.FieldOfView);
        var at = cameraObject.Transform.Position;
        // Where the game leaves the camera, and the far places a throw or the intro can take it:
        // each end of the stage, far below its lowest piece, high above it, near and far back.
        var places = new List<Vector3> { at };
        foreach (float x in new[] { pieces.Min.X, (pieces.Min.X + pieces.Max.X) / 2f, pieces.Max.X })
            foreach (float y in new[] { pieces.Min.Y - 10f, backdrop.Horizon, pieces.Max.Y + 10f })
                foreach (float z in new[] { -readable, -3f * readable })
                    places.Add(new Vector3(x, y, z));

        foreach (var p in places)
        {
            cameraObject.Transform.Position = p;
            backdrop.Place();
            var half = cam.HalfExtentsAt(-p.Z);
            float left = p.X - half.X, right = p.X + half.X, bottom = p.Y - half.Y;
            // Every point of the view's bottom edge lies on far land or on earth, never on sky.
            for (int k = 0; k <= 16; k++)
            {
                var point = new Vector2(left + (right - left) * k / 16f, bottom);
                Assert.True(Covers(backdrop.LandRenderer, point) || Covers(backdrop.EarthRenderer, point),
                    FormattableString.Invariant($"camera at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}): sky at the bottom of the view at x {point.X:0.0}"));
            }
            // Below the stage's lowest piece the ground goes on as earth.
            if (bottom < backdrop.Floor)
                Assert.True(Covers(backdrop.EarthRenderer, new Vector2(p.X, MathF.Max(bottom, backdrop.Floor - 1f))),
                    FormattableString.Invariant($"camera at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}): no earth under the stage"));
        }
    }

    private static bool Covers(SpriteRenderer? r, Vector2 point)
    {
        if (r == null || !r.IsVisible) return false;
        var b = r.Bounds;
        return point.X >= b.Min.X - 1e-3f && point.X <= b.Max.X + 1e-3f && point.Y >= b.Min.Y - 1e-3f && point.Y <= b.Max.Y + 1e-3f;
    }

    private static BoundingBox StagePieces(LevelData stage)
    {
        var renderers = new List<SpriteRenderer>();
        stage.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.GameObject.GetComponentInParent<CharacterScript>() != null) continue;
            min = Vector3.Min(min, r.Bounds.Min);
            max = Vector3.Max(max, r.Bounds.Max);
        }
        return new BoundingBox(min, max);
    }
}
