namespace Ragbones.Engine;

/// <summary>
/// Surface properties shared by every collider that uses it. Changing a value updates those
/// colliders and their current contacts at once. Friction of a pair mixes as the square root
/// of the product, bounciness as the larger of the two.
/// </summary>
public sealed class PhysicsMaterial
{
    internal readonly List<Collider> Users = new();
    private float _friction;
    private float _bounciness;

    public PhysicsMaterial(float friction = 0.4f, float bounciness = 0f, string name = "")
    {
        _friction = Sanitize(friction);
        _bounciness = Sanitize(bounciness);
        Name = name;
    }

    public string Name { get; set; }

    public float Friction
    {
        get => _friction;
        set
        {
            value = Sanitize(value);
            if (value == _friction) return;
            _friction = value;
            Changed();
        }
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at the speed it came.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            value = Sanitize(value);
            if (value == _bounciness) return;
            _bounciness = value;
            Changed();
        }
    }

    private static float Sanitize(float v) => float.IsNaN(v) || v < 0f ? 0f : v;

    private void Changed()
    {
        for (int i = 0; i < Users.Count; i++) Users[i].ApplyMaterial();
    }

    public override string ToString() => $"{Name} (friction {_friction}, bounciness {_bounciness})";
}
