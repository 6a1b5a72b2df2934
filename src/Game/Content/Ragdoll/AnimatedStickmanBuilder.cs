using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// Builds the animated running stickman of Parkour and Killer: the same parts and pictures as
/// the ragdoll, without physics, moved by an animator, with the aiming arrow on its chest. The
/// run clips raise aim-start, jump-point and aim-end, in that order.
/// </summary>
public static class AnimatedStickmanBuilder
{
    /// <summary>Distance the run covers, metres.</summary>
    public const float RunLength = 3.6f;
    /// <summary>Length of one stride (both legs), seconds.</summary>
    public const float StridePeriod = 0.4f;
    public const float RunDuration = 1.6f;
    /// <summary>
    /// The aim lasts 1 s of game time. The guided first jump freezes the run 0.7 s after the aim
    /// starts to teach the arrow, lets it run 0.2 s more when the arrow is turned, and freezes it
    /// again for the jump tap: the jump point must come later than those 0.9 s.
    /// </summary>
    public const float AimStartTime = 0.5f;
    public const float JumpPointTime = 1.5f;
    public const float AimEndTime = 1.6f;
    /// <summary>Turn speed of the aiming arrow, degrees per second of game time (aiming runs at a third of normal speed).</summary>
    public const float ArrowSpeed = 150f;

    public static GameObject Build(World world, RagdollContent? content = null)
    {
        content ??= RagdollContent.Default;
        var root = world.CreateObject("StickmanAnimated");
        var main = world.CreateObject("main", root.Transform);
        var parts = new CharacterParts { main = main };
        // The launch spawns the ragdoll from `main`, and the stages are tuned to that spot at ground
        // level, so `main` stays there and the figure hanging from it is lifted onto its feet.
        float stand = StandHeight(content.Body);
        foreach (var spec in content.Body.Parts)
        {
            var part = world.CreateObject(spec.Name, parts[spec.Parent]!.Transform);
            var pivot = spec.Parent == "main" ? spec.Pivot + new Vector2(0f, stand) : spec.Pivot;
            part.Transform.LocalPosition = new Vector3(pivot, 0f);
            part.AddComponent<SpriteRenderer>(sr =>
            {
                sr.Sprite = content.Skins.stickman.ForPart(spec.Name);
                sr.OrderInLayer = spec.Order;
            });
            parts[spec.Name] = part;
        }

        var arrowObject = world.CreateObject("directionArrow", main.Transform, active: false);
        arrowObject.Transform.LocalPosition = new Vector3(0.1f, stand + 0.45f, 0f);
        arrowObject.AddComponent<SpriteRenderer>(sr =>
        {
            sr.Sprite = new Sprite("stickman/fx/aim-arrow", new Vector2(1.4f, 0.42f), new Vector2(0f, 0.5f));
            sr.OrderInLayer = 60;
        });
        var arrow = arrowObject.AddComponent<RotateArrow>(a => a.speed = ArrowSpeed);

        // The tutorial's hint: a faint arrow at the angle the lesson asks for.
        var hint = world.CreateObject("directionArrowForTutorial", main.Transform, active: false);
        hint.Transform.LocalPosition = arrowObject.Transform.LocalPosition;
        hint.Transform.LocalRotation = 40f;
        hint.AddComponent<SpriteRenderer>(sr =>
        {
            sr.Sprite = new Sprite("stickman/fx/aim-arrow", new Vector2(1.4f, 0.42f), new Vector2(0f, 0.5f));
            sr.Color = new Color(255, 255, 255, 110);
            sr.OrderInLayer = 59;
        });

        root.AddComponent<StickmanAnimatedScript>(s =>
        {
            s.bodyParts = parts;
            s.directionArrow = arrow;
            s.directionArrowForTutorial = hint;
        });
        var animator = root.AddComponent<Animator>(a =>
        {
            a.AddClip(IdleClip());
            a.AddClip(RunClip(StickmanAnimatedScript.RunClips[1], stretch: false));
            a.AddClip(RunClip(StickmanAnimatedScript.RunClips[2], stretch: true));
            a.DefaultClip = StickmanAnimatedScript.RunClips[0];
        });
        _ = animator;
        return root;
    }

    /// <summary>
    /// Height of the hips above the soles with the legs straight: the figure's root stands on the
    /// ground, so its body is drawn this high above it.
    /// </summary>
    public static float StandHeight(StickmanBodyLayout body)
    {
        float lowest = 0f;
        foreach (var spec in body.Parts)
            lowest = MathF.Min(lowest, body.RestPosition(spec.Name).Y + spec.Art.Y);
        return -lowest;
    }

    /// <summary>Standing and breathing.</summary>
    public static AnimationClip IdleClip()
    {
        var clip = new AnimationClip(StickmanAnimatedScript.RunClips[0], 2f, loop: true);
        Swing(clip, "main/bodyLower/bodyUpper1/bodyUpper2/armUpperClose", 2f, 4f, 8f);
        Swing(clip, "main/bodyLower/bodyUpper1/bodyUpper2/armUpperFar", 2f, -4f, -8f);
        Swing(clip, "main/bodyLower/bodyUpper1/bodyUpper2/head", 2f, 0f, 4f);
        return clip;
    }

    /// <summary>
    /// The run-up: strides while moving forward, the aim phase near its end, then the jump.
    /// The STRETCH variant throws the arms over the head for the dive.
    /// </summary>
    public static AnimationClip RunClip(string name, bool stretch)
    {
        var clip = new AnimationClip(name, RunDuration, loop: false);
        clip.AddCurve("main", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0f, 0f, RunDuration, RunLength));
        clip.AddCurve("main", AnimatedProperty.LocalPositionY, Bob());
        const string trunk = "main/bodyLower/bodyUpper1";
        clip.AddCurve(trunk, AnimatedProperty.LocalRotation, new AnimationCurve(CurveInterpolation.Smooth,
            new Keyframe(0f, 0f), new Keyframe(0.3f, -12f), new Keyframe(RunDuration, -12f)));
        Stride(clip, "main/bodyLower/legUpperClose", 0f, 38f, -30f);
        Stride(clip, "main/bodyLower/legUpperFar", 0.5f, 38f, -30f);
        Stride(clip, "main/bodyLower/legUpperClose/legLowerClose", 0.25f, -5f, -85f);
        Stride(clip, "main/bodyLower/legUpperFar/legLowerFar", 0.75f, -5f, -85f);
        const string chest = "main/bodyLower/bodyUpper1/bodyUpper2";
        if (stretch)
        {
            StrideUntil(clip, chest + "/armUpperClose", 0.5f, 45f, -40f, AimStartTime, 165f);
            StrideUntil(clip, chest + "/armUpperFar", 0f, 45f, -40f, AimStartTime, 160f);
        }
        else
        {
            Stride(clip, chest + "/armUpperClose", 0.5f, 45f, -40f);
            Stride(clip, chest + "/armUpperFar", 0f, 45f, -40f);
        }
        clip.AddCurve(chest + "/armUpperClose/armLowerClose", AnimatedProperty.LocalRotation, AnimationCurve.Constant(stretch ? 10f : 70f));
        clip.AddCurve(chest + "/armUpperFar/armLowerFar", AnimatedProperty.LocalRotation, AnimationCurve.Constant(stretch ? 10f : 70f));
        clip.AddEvent(AimStartTime, StickmanAnimatedScript.AimStartEvent);
        clip.AddEvent(JumpPointTime, StickmanAnimatedScript.JumpPointEvent);
        clip.AddEvent(AimEndTime, StickmanAnimatedScript.AimEndEvent);
        return clip;
    }

    private static AnimationCurve Bob()
    {
        var curve = new AnimationCurve(CurveInterpolation.Smooth);
        for (float t = 0f; t <= RunDuration + 1e-4f; t += StridePeriod / 4f)
            curve.AddKey(t, (int)MathF.Round(t / (StridePeriod / 4f)) % 2 == 0 ? -0.04f : 0.03f);
        return curve;
    }

    /// <summary>A limb swinging between two angles once per stride, starting <paramref name="phase"/> of a stride late.</summary>
    private static void Stride(AnimationClip clip, string path, float phase, float forward, float back) =>
        StrideUntil(clip, path, phase, forward, back, RunDuration, null);

    private static void StrideUntil(AnimationClip clip, string path, float phase, float forward, float back, float until, float? then)
    {
        var curve = new AnimationCurve(CurveInterpolation.Smooth);
        float half = StridePeriod / 2f;
        for (float t = 0f; t <= until + 1e-4f; t += half / 2f)
        {
            float cycle = (t / StridePeriod + phase) * MathF.Tau;
            curve.AddKey(t, (forward + back) / 2f + (forward - back) / 2f * MathF.Cos(cycle));
        }
        if (then is float end) curve.AddKey(MathF.Min(until + 0.25f, RunDuration), end);
        clip.AddCurve(path, AnimatedProperty.LocalRotation, curve);
    }

    private static void Swing(AnimationClip clip, string path, float period, float a, float b) =>
        clip.AddCurve(path, AnimatedProperty.LocalRotation, new AnimationCurve(CurveInterpolation.Smooth,
            new Keyframe(0f, a), new Keyframe(period / 2f, b), new Keyframe(period, a)));
}
