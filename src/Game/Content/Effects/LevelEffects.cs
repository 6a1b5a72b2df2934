using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// The effects a mode scene loads by address: "Blood", the spray a body segment plays where it
/// is hit hard, and "LevelCompleteAnimation", the burst of confetti at the flag when a stage is won.
/// </summary>
public static class LevelEffects
{
    public const string BloodAddress = "Blood";
    public const string LevelCompleteAddress = "LevelCompleteAnimation";

    public static readonly Sprite BloodDrop = new("effects/blood", new Vector2(0.25f));
    public static readonly Sprite Confetti = new("effects/confetti", new Vector2(0.35f));
    public static readonly Sprite Sparkle = new("effects/sparkle", new Vector2(0.5f));

    /// <summary>Seconds the level-complete burst lives before it removes itself.</summary>
    public const float LevelCompleteLifetime = 4f;

    private static readonly Color[] ConfettiColours =
    [
        new(255, 194, 51), new(63, 185, 80), new(59, 130, 246), new(229, 72, 77), new(255, 255, 255),
    ];

    public static void Register(AssetLoader assets)
    {
        assets.Register(BloodAddress, new Prefab(BloodAddress, BuildBlood));
        assets.Register(LevelCompleteAddress, new Prefab(LevelCompleteAddress, BuildLevelComplete));
    }

    /// <summary>One spray, kept for the whole level: segments move it to the hit and play it, each play a short burst.</summary>
    public static GameObject BuildBlood(World world)
    {
        var go = world.CreateObject(BloodAddress);
        go.AddComponent<ParticleEffect>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            p.Duration = 0.3f;
            p.EmissionRate = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 18));
            p.MaxParticles = 120;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 70f;
            p.StartSpeedMin = 2.5f; p.StartSpeedMax = 6f;
            p.StartLifetimeMin = 0.5f; p.StartLifetimeMax = 0.9f;
            p.StartSizeMin = 0.12f; p.StartSizeMax = 0.3f;
            p.EndSizeMultiplier = 0.4f;
            p.StartColor = new Color(208, 32, 44);
            p.EndColor = new Color(140, 16, 24, 0);
            p.GravityModifier = 1.2f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Sprite = BloodDrop;
            p.OrderInLayer = 20;
        });
        return go;
    }

    /// <summary>Confetti in the game's colours and a ring of sparkles, rising from the flag and falling back.</summary>
    public static GameObject BuildLevelComplete(World world)
    {
        var root = world.CreateObject(LevelCompleteAddress);
        for (int i = 0; i < ConfettiColours.Length; i++)
        {
            var colour = ConfettiColours[i];
            var part = world.CreateObject("Confetti " + i, root.Transform);
            part.AddComponent<ParticleEffect>(p =>
            {
                p.Looping = false;
                p.Duration = 0.6f;
                p.EmissionRate = 0f;
                p.Bursts.Add(new ParticleBurst(0f, 24));
                p.Bursts.Add(new ParticleBurst(0.35f, 10));
                p.MaxParticles = 64;
                p.ConeAngle = 35f;
                p.StartSpeedMin = 8f; p.StartSpeedMax = 15f;
                p.StartLifetimeMin = 1.8f; p.StartLifetimeMax = 2.8f;
                p.StartSizeMin = 0.25f; p.StartSizeMax = 0.45f;
                p.StartRotationMin = 0f; p.StartRotationMax = 360f;
                p.StartColor = colour;
                p.EndColor = new Color(colour.R, colour.G, colour.B, (byte)0);
                p.GravityModifier = 0.7f;
                p.SimulationSpace = ParticleSimulationSpace.World;
                p.Sprite = Confetti;
                p.OrderInLayer = 30;
            });
        }
        var sparkles = world.CreateObject("Sparkles", root.Transform);
        sparkles.AddComponent<ParticleEffect>(p =>
        {
            p.Looping = false;
            p.Duration = 0.2f;
            p.EmissionRate = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 30));
            p.MaxParticles = 30;
            p.Shape = ParticleShape.Circle;
            p.ShapeRadius = 0.4f;
            p.StartSpeedMin = 3f; p.StartSpeedMax = 5f;
            p.StartLifetimeMin = 0.7f; p.StartLifetimeMax = 1.1f;
            p.StartSizeMin = 0.35f; p.StartSizeMax = 0.6f;
            p.EndSizeMultiplier = 0.1f;
            p.StartColor = new Color(255, 230, 140);
            p.EndColor = new Color(255, 200, 60, 0);
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Sprite = Sparkle;
            p.OrderInLayer = 31;
        });
        root.AddComponent<DestroyObjectAfter>(d => d.delay = LevelCompleteLifetime);
        return root;
    }
}
