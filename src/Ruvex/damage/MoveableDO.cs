using System.Numerics;

namespace Ruvex;

/// <summary>A damageable part that a deformation can push out of place.</summary>
public class MoveableDO : DamageableObject
{
    /// <summary>Moves the part by a local offset.</summary>
    public virtual void MoveObject(Vector3 damageVelocity) => Transform.LocalPosition += damageVelocity;
}
