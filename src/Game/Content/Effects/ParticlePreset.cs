/*
 * Holds a partial set of particle settings, where null means the preset says nothing about that
 * one. ParticlePresets fills the properties while it reads the file, starting from CopyAs when one
 * preset builds on another. ApplyTo then writes the values that are present onto an effect, so the
 * effect's own settings show through elsewhere and a caller can override the result afterwards.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// One named look of a particle effect, read from the effects file. Applying it sets what the
/// preset gives and leaves every other setting as the effect has it.
/// </summary>
public sealed class ParticlePreset
{
    public ParticlePreset(string name) => Name = name;

    public string Name { get; }

    internal bool? PlayOnAwake { get; set; }
    internal bool? Looping { get; set; }
    internal float? Duration { get; set; }
    internal float? EmissionRate { get; set; }
    /// <summary>
    /// CopyAs hands the same array to the copy, so replace it whole rather than editing its
    /// elements.
    /// </summary>
    internal ParticleBurst[]? Bursts { get; set; }
    internal int? MaxParticles { get; set; }
    internal ParticleShape? Shape { get; set; }
    internal float? ShapeRadius { get; set; }
    internal float? ConeAngle { get; set; }
    /// <summary>
    /// This and the three ranges below it hold the minimum in X and the maximum in Y.
    /// </summary>
    internal Vector2? StartSpeed { get; set; }
    internal Vector2? StartLifetime { get; set; }
    internal Vector2? StartSize { get; set; }
    internal Vector2? StartRotation { get; set; }
    internal float? EndSizeMultiplier { get; set; }
    internal Color? StartColor { get; set; }
    /// <summary>
    /// ApplyTo ignores this while FadeOut is true.
    /// </summary>
    internal Color? EndColor { get; set; }
    /// <summary>The end colour is the start colour (after any tint) faded to clear.</summary>
    internal bool? FadeOut { get; set; }
    internal float? GravityModifier { get; set; }
    internal ParticleSimulationSpace? SimulationSpace { get; set; }
    internal Sprite? Sprite { get; set; }
    internal int? OrderInLayer { get; set; }

    /// <summary>Sets the preset's values on <paramref name="p"/>; a tint replaces the preset's start colour.</summary>
    public void ApplyTo(ParticleEffect p, Color? tint = null)
    {
        if (PlayOnAwake is bool playOnAwake) p.PlayOnAwake = playOnAwake;
        if (Looping is bool looping) p.Looping = looping;
        if (Duration is float duration) p.Duration = duration;
        if (EmissionRate is float rate) p.EmissionRate = rate;
        // An empty array still clears the effect's bursts; null leaves them alone. The elements
        // are added to the effect's own list, so the preset's array stays as it was for the next
        // effect.
        if (Bursts != null)
        {
            p.Bursts.Clear();
            p.Bursts.AddRange(Bursts);
        }
        if (MaxParticles is int max) p.MaxParticles = max;
        if (Shape is ParticleShape shape) p.Shape = shape;
        if (ShapeRadius is float radius) p.ShapeRadius = radius;
        if (ConeAngle is float cone) p.ConeAngle = cone;
        if (StartSpeed is Vector2 speed) (p.StartSpeedMin, p.StartSpeedMax) = (speed.X, speed.Y);
        if (StartLifetime is Vector2 life) (p.StartLifetimeMin, p.StartLifetimeMax) = (life.X, life.Y);
        if (StartSize is Vector2 size) (p.StartSizeMin, p.StartSizeMax) = (size.X, size.Y);
        if (StartRotation is Vector2 rotation) (p.StartRotationMin, p.StartRotationMax) = (rotation.X, rotation.Y);
        if (EndSizeMultiplier is float endSize) p.EndSizeMultiplier = endSize;
        // The start colour must be set before the fade below, which reads it back from the effect.
        // With neither a tint nor a preset colour the effect keeps its own, and that one is faded.
        if ((tint ?? StartColor) is Color start) p.StartColor = start;
        // A tint of (63, 185, 80) ends at (63, 185, 80, 0). When FadeOut is false or null,
        // EndColor is used if there is one.
        if (FadeOut == true) p.EndColor = new Color(p.StartColor.R, p.StartColor.G, p.StartColor.B, (byte)0);
        else if (EndColor is Color end) p.EndColor = end;
        if (GravityModifier is float gravity) p.GravityModifier = gravity;
        if (SimulationSpace is ParticleSimulationSpace space) p.SimulationSpace = space;
        if (Sprite != null) p.Sprite = Sprite;
        if (OrderInLayer is int order) p.OrderInLayer = order;
    }

    /// <summary>A copy under another name, for a preset that starts from this one.</summary>
    internal ParticlePreset CopyAs(string name) => new(name)
    {
        PlayOnAwake = PlayOnAwake, Looping = Looping, Duration = Duration, EmissionRate = EmissionRate, Bursts = Bursts,
        MaxParticles = MaxParticles, Shape = Shape, ShapeRadius = ShapeRadius, ConeAngle = ConeAngle,
        StartSpeed = StartSpeed, StartLifetime = StartLifetime, StartSize = StartSize, StartRotation = StartRotation,
        EndSizeMultiplier = EndSizeMultiplier, StartColor = StartColor, EndColor = EndColor, FadeOut = FadeOut,
        GravityModifier = GravityModifier, SimulationSpace = SimulationSpace, Sprite = Sprite, OrderInLayer = OrderInLayer,
    };
}
