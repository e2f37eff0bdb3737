using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// After every frame, turns this object (in its parent's space) toward a target, shifted by a local
/// offset, and then by a fixed extra rotation.
/// </summary>
public class LookAtTransform : Behaviour
{
    public Transform? TargetTransform;

    /// <summary>Added to the direction to the target, in the parent's local directions.</summary>
    public Vector3 LocalPositionOffset;

    /// <summary>Euler angles (degrees) applied after aiming.</summary>
    public Vector3 RotationOffset;

    protected override void OnAfterFrame()
    {
        base.OnAfterFrame();
        // Without a target the object keeps its rotation.
        if (TargetTransform == null) return;
        var toTarget = TargetTransform.Position - Transform.Position;
        var parent = Transform.Parent;
        var direction = (parent != null ? parent.InverseTransformDirection(toTarget) : toTarget) + LocalPositionOffset;
        if (direction.LengthSquared() < 1e-12f) return;
        Transform.LocalRotation = Transform.LookRotation(direction, Vector3.UnitY) * Euler.ToQuaternion(RotationOffset);
    }
}
