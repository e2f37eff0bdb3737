using System.Numerics;

namespace Ruvex;

/// <summary>One hinge a detachable part may hang on once it comes loose (the part draws one at random).</summary>
[Serializable]
public sealed class PartJoint
{
    /// <summary>The hinge's point in the part's own space.</summary>
    public Vector3 hingeAnchor;
    public Vector3 hingeAxis = Vector3.UnitX;
    public bool useLimits;
    public float minLimit;
    public float maxLimit;
    public float bounciness;
    public bool useSpring;
    public float springTargetPosition;
    public float springForce;
    public float springDamper;

    /// <summary>The hinge reacts to the car's speed (the wind pushes a loose hood up, or tears it off).</summary>
    public bool UseDetachSpeed;
    public float springTargetPositionMaxSpeed;
    public float springForceMaxSpeed;

    /// <summary>Above this speed (m/s) the hinge counts toward tearing off.</summary>
    public float maxDetachSpeed;

    /// <summary>Multiplied with the car's driving direction; the speed effects apply while the product is not negative.</summary>
    public int carDirection = 1;

    /// <summary>Seconds above <see cref="maxDetachSpeed"/> after which the part tears off.</summary>
    public float DetachTime;
}
