using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

/// <summary>
/// One point of a contact, in world space. <see cref="Normal"/> points from the other collider
/// towards ours (up, for a body resting on the ground).
/// </summary>
public readonly record struct ContactPoint(Vector2 Point, Vector2 Normal, float NormalImpulse);
