namespace Ragbones.Engine;

/// <summary>How a body takes part in the simulation.</summary>
public enum RigidbodyType
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity or <see cref="Rigidbody.MovePosition"/>; pushes dynamic bodies, ignores forces.</summary>
    Kinematic,
    /// <summary>Never moves by itself; moving its transform teleports it.</summary>
    Static,
}
