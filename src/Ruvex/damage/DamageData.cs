using System.Numerics;

namespace Ruvex;

/// <summary>One contact point of a collision as the damage controller sees it (world space).</summary>
public struct DamageData
{
    public Vector3 DamagePoint;

    /// <summary>The push into the car: the other side's velocity relative to this one, or the contact's impulse.</summary>
    public Vector3 DamageForce;

    /// <summary>The contact's normal, pointing into the car.</summary>
    public Vector3 SurfaceNormal;

    /// <summary>1, or less for a light object (a tenth of the car's mass or less).</summary>
    public float MassFactor;
}
