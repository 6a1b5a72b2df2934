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
        go.AddComponent<ParticleEffect>(p => ParticlePresets.Default[ParticlePresets.Blood].ApplyTo(p));
        return go;
    }

    /// <summary>Confetti in the game's colours and a ring of sparkles, rising from the flag and falling back.</summary>
    public static GameObject BuildLevelComplete(World world)
    {
        var root = world.CreateObject(LevelCompleteAddress);
        var confetti = ParticlePresets.Default[ParticlePresets.Confetti];
        for (int i = 0; i < ConfettiColours.Length; i++)
        {
            var colour = ConfettiColours[i];
            var part = world.CreateObject("Confetti " + i, root.Transform);
            part.AddComponent<ParticleEffect>(p => confetti.ApplyTo(p, colour));
        }
        var sparkles = world.CreateObject("Sparkles", root.Transform);
        sparkles.AddComponent<ParticleEffect>(p => ParticlePresets.Default[ParticlePresets.Sparkles].ApplyTo(p));
        root.AddComponent<DestroyObjectAfter>(d => d.delay = LevelCompleteLifetime);
        return root;
    }
}
