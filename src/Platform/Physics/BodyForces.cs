/*
 * Sums pushes and twists by mode, so that contributions with different units stay apart until they
 * are used. Each add goes to one linear or angular sum and raises a shared flag; clearing resets
 * them together. Being a mutable struct, it must be changed in its stored slot, not through a
 * copy.
 */
using System.Numerics;

namespace Platform;

/// <summary>Forces and torques added to a body since the last step, one sum per <see cref="ForceMode"/>.</summary>
internal struct BodyForces
{
    public Vector3 Force, Acceleration, Impulse, VelocityChange;
    public Vector3 Torque, AngularAcceleration, AngularImpulse, AngularVelocityChange;
    /// <summary>
    /// Records that something was added, not that a sum is nonzero: two opposite forces cancel but
    /// leave it true.
    /// </summary>
    public bool Any;

    public void AddForce(Vector3 force, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: Force += force; break;
            case ForceMode.Acceleration: Acceleration += force; break;
            case ForceMode.Impulse: Impulse += force; break;
            default: VelocityChange += force; break;
        }
        Any = true;
    }

    public void AddTorque(Vector3 torque, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: Torque += torque; break;
            case ForceMode.Acceleration: AngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularImpulse += torque; break;
            default: AngularVelocityChange += torque; break;
        }
        Any = true;
    }

    public void Clear() => this = default;
}
