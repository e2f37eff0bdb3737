namespace Platform;

/// <summary>Surface properties of a collider. Two touching surfaces use the mean friction and the larger bounciness.</summary>
public sealed class PhysicsMaterial : Asset
{
    /// <summary>Coulomb friction coefficient (0 slides freely).</summary>
    public float Friction = 0.6f;

    /// <summary>Restitution from 0 (no bounce) to 1 (elastic).</summary>
    public float Bounciness;

    public PhysicsMaterial(string name = "PhysicsMaterial") => Name = name;

    public PhysicsMaterial(string name, float friction, float bounciness) : this(name)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    internal static readonly PhysicsMaterial Default = new("Default");
}
