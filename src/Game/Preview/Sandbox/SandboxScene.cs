using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The ragdoll sandbox: a yard with a crash wall, a step and a grinder where a stickman is
/// dropped and launched, performs each stunt by key, changes skin and shows its cracks and
/// breaks. The environment variable RAGBONES_SANDBOX picks a still layout for pictures:
/// "skins" (the ten looks side by side), "stunts" (the five stunt poses), "stunt1".."stunt5"
/// (one pose, close up), "poses" (the nine Dismount start poses), "crash" (the yard, with a
/// launch at the wall after half a second), "rope" (the figure swinging on the rope) or "hook"
/// (the figure riding the hook down its line).
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";
    public const string LayoutVariable = "RAGBONES_SANDBOX";

    public static readonly Color Sky = new(168, 206, 228);
    public const float WallX = 16f;
    public static readonly Vector2 RopeAt = new(5f, 7.5f);
    public static readonly Vector2 HookAt = new(9.5f, 9f);
    public static readonly Vector2 HookLine = new(5f, -2.2f);
    /// <summary>Where the hook's handle waits, from the hook's position.</summary>
    public static Vector2 HookHandle => HookBuilder.HandleStart(HookLine);

    private static readonly Sprite GroundArt = new("stickman/sandbox/ground", new Vector2(2f, 4f), new Vector2(0.5f, 1f));
    private static readonly Sprite WallArt = new("stickman/sandbox/wall", new Vector2(2f, 2f));
    private static readonly Sprite GearArt = new("stickman/sandbox/gear", new Vector2(1.2f, 1.2f));

    public static void Build(World world) => Build(world, Environment.GetEnvironmentVariable(LayoutVariable));

    public static void Build(World world, string? layout)
    {
        var root = world.CreateObject("Sandbox");
        var camera = MakeCamera(world, root.Transform);
        Yard(world, root.Transform, layout is null or "play" or "crash" or "rope" or "hook");
        var controller = root.AddComponent<SandboxController>(c => c.Camera = camera);
        switch (layout)
        {
            case "skins": SkinsLayout(world, root.Transform, camera); break;
            case "poses": PosesLayout(world, root.Transform, camera); break;
            case "stunts": StuntsLayout(world, root.Transform, camera, null); break;
            case { } s when s.StartsWith("stunt", StringComparison.Ordinal) && int.TryParse(s.AsSpan(5), out int n) && n is >= 1 and <= 5:
                StuntsLayout(world, root.Transform, camera, n);
                break;
            case "crash": controller.Playground = true; controller.autoLaunchAfter = 0.5f; break;
            case "rope": controller.Playground = true; controller.catchAt = RopeAt + new Vector2(0f, -2f); controller.catchVelocity = new Vector2(7f, 0f); break;
            case "hook": controller.Playground = true; controller.catchAt = HookAt + HookHandle; controller.catchVelocity = new Vector2(1f, 0f); break;
            default: controller.Playground = true; break;
        }
    }

    private static Camera MakeCamera(World world, Transform root)
    {
        var go = world.CreateObject("Main Camera", new Vector3(4f, 3.5f, -10f), root);
        go.Tag = Camera.MainCameraTag;
        return go.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 6.5f;
            c.BackgroundColor = Sky;
        });
    }

    private static void Yard(World world, Transform root, bool obstacles)
    {
        var ground = world.CreateObject("Ground", new Vector3(0f, 0f, 0f), root);
        ground.Tag = "Ground";
        ground.AddComponent<SpriteRenderer>(r => { r.Sprite = GroundArt; r.DrawMode = SpriteDrawMode.Tiled; r.Size = new Vector2(240f, 4f); r.OrderInLayer = -5; });
        ground.AddComponent<BoxCollider>(c => { c.Size = new Vector2(240f, 4f); c.Offset = new Vector2(0f, -2f); });
        if (!obstacles) return;

        var wall = world.CreateObject("Crash Wall", new Vector3(WallX + 1f, 5f, 0f), root);
        wall.Tag = "Obstacle";
        wall.AddComponent<SpriteRenderer>(r => { r.Sprite = WallArt; r.DrawMode = SpriteDrawMode.Tiled; r.Size = new Vector2(2f, 10f); r.OrderInLayer = -4; });
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector2(2f, 10f));

        var step = world.CreateObject("Step", new Vector3(9f, 0.75f, 0f), root);
        step.Tag = "Ground";
        step.AddComponent<SpriteRenderer>(r => { r.Sprite = WallArt; r.DrawMode = SpriteDrawMode.Tiled; r.Size = new Vector2(3f, 1.5f); r.OrderInLayer = -4; });
        step.AddComponent<BoxCollider>(c => c.Size = new Vector2(3f, 1.5f));

        var gear = world.CreateObject("Grinder", new Vector3(-6f, 0.3f, 0f), root);
        gear.Tag = "gear";
        gear.AddComponent<SpriteRenderer>(r => { r.Sprite = GearArt; r.OrderInLayer = -3; });
        gear.AddComponent<CircleCollider>(c => c.Radius = 0.55f);

        // A rope and a hook to catch in flight; G lets go.
        // Built in place: their bodies start where they hang.
        var ropeSpot = world.CreateObject("Rope Spot", new Vector3(RopeAt, 0f), root);
        RopeBuilder.Build(world, "Rope", ropeSpot.Transform, 4f);
        var hookSpot = world.CreateObject("Hook Spot", new Vector3(HookAt, 0f), root);
        HookBuilder.Build(world, "Hook", hookSpot.Transform, HookLine);
    }

    private static void Label(World world, Transform root, string text, Vector3 at, float size = 0.32f)
    {
        var go = world.CreateObject("Label " + text, at, root);
        go.AddComponent<WorldText>(t => { t.Text = text; t.FontSize = size; t.Color = new Color(30, 38, 48); t.OrderInLayer = 80; });
    }

    /// <summary>The ten looks standing side by side, player characters first.</summary>
    private static void SkinsLayout(World world, Transform root, Camera camera)
    {
        var content = RagdollContent.Default;
        const float spacing = 1.4f;
        string[] labels = { "stickman", "wader", "pirate", "hitman", "spider", "minecraft", "enemy", "enemy red", "enemy green", "enemy black" };
        for (int i = 0; i < CharacterSkins.Names.Length; i++)
        {
            string set = CharacterSkins.Names[i];
            var figure = AnimatedStickmanBuilder.Build(world, content);
            figure.Transform.SetParent(root, false);
            figure.Transform.LocalPosition = new Vector3(i * spacing, 0f, 0f);
            // Hold still in an open stance, so the costumes show past the near arm and leg.
            figure.GetComponent<Animator>()!.Enabled = false;
            var runner = figure.GetComponent<StickmanAnimatedScript>()!;
            Stance(runner.bodyParts);
            new CharacterScript().AssignSkinPlayer(runner.bodyParts, content.Skins[set]!);
            // Enemies face the player, so they stand mirrored.
            if (i >= 6) Mirror(runner.bodyParts);
            Label(world, root, labels[i], new Vector3(i * spacing, -0.3f, 0f), 0.22f);
        }
        camera.Transform.Position = new Vector3(4.5f * spacing, 1.6f, -10f);
        camera.OrthographicSize = 4f;
    }

    private static void Stance(CharacterParts parts)
    {
        (string Part, float Angle)[] stance =
        {
            ("armUpperClose", 28f), ("armLowerClose", 35f), ("armUpperFar", -22f), ("armLowerFar", 20f),
            ("legUpperClose", 12f), ("legLowerClose", -6f), ("legUpperFar", -10f), ("footFar", 4f), ("head", 4f),
        };
        foreach (var (part, angle) in stance)
            if (parts[part] is { } go) go.Transform.LocalRotation = angle;
    }

    private static void Mirror(CharacterParts parts)
    {
        foreach (var name in CharacterParts.Names)
        {
            var go = parts[name];
            if (go == null) continue;
            var p = go.Transform.LocalPosition;
            if (name != "main")
            {
                go.Transform.LocalPosition = new Vector3(-p.X, p.Y, p.Z);
                go.Transform.LocalRotation = -go.Transform.LocalRotation;
            }
            var sr = go.GetComponent<SpriteRenderer>();
            if (sr != null) sr.FlipX = true;
        }
    }

    /// <summary>The nine Dismount start poses on one row, held still as they wait for a launch.</summary>
    private static void PosesLayout(World world, Transform root, Camera camera)
    {
        var content = RagdollContent.Default;
        const float spacing = 2.4f;
        for (int i = 0; i < content.Poses.Length; i++)
        {
            var man = StickmanBuilder.BuildRagdoll(world, StickmanKind.Dismount, content);
            man.Transform.SetParent(root, false);
            var handler = man.GetComponent<PoseHandler>()!;
            handler.currentPose = i;
            handler.allPose = new[] { content.Poses[i] };
            var pose = content.Poses[i].mainBody;
            man.Transform.Position = new Vector3(i * spacing + pose.X, pose.Y, 0f);
            Label(world, root, $"{i} {content.Poses[i].name}", new Vector3(i * spacing, -0.4f, 0f), 0.26f);
        }
        camera.Transform.Position = new Vector3(4f * spacing, 3.2f, -10f);
        camera.OrthographicSize = 6.2f;
    }

    /// <summary>Stickmen floating in still air, each striking a stunt; the camera frames them once the poses are held.</summary>
    private static void StuntsLayout(World world, Transform root, Camera camera, int? only)
    {
        world.Physics.Gravity = Vector2.Zero;
        var content = RagdollContent.Default;
        int first = only ?? 1, last = only ?? 5;
        const float spacing = 3.2f;
        for (int s = first; s <= last; s++)
        {
            float x = (s - first) * spacing;
            var man = StickmanBuilder.BuildRagdoll(world, StickmanKind.Player, content);
            man.Transform.SetParent(root, false);
            man.Transform.Position = new Vector3(x, 4f, 0f);
            man.AddComponent<SandboxStuntPose>(p => p.stunt = s);
            Label(world, root, $"{s} {content.Stunts[s].name}", new Vector3(x, only == null ? 1.5f : 2.4f, 0f), only == null ? 0.34f : 0.2f);
        }
        float mid = (last - first) * spacing / 2f;
        camera.Transform.Position = new Vector3(mid, 3.7f, -10f);
        camera.OrthographicSize = only == null ? 4.2f : 1.7f;
    }
}
