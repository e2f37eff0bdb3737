/*
 * Snapshots a part's health and percentage as two floats, which must be read back in the order
 * written.
 */
using Platform;

namespace Ruvex;

/// <summary>Health between steps (an engine's health sets its torque).</summary>
public partial class DamageableObject : ISimulationState
{
    public virtual int StateSize => 2 * StateBuffer.FloatSize;

    public virtual void SaveState(StateBuffer buffer)
    {
        buffer.Write(Health);
        buffer.Write(HealthPercent);
    }

    public virtual void RestoreState(StateBuffer buffer)
    {
        // Assigned directly, not through SetDamage, so restoring raises no events and skips
        // DoDeath.
        Health = buffer.ReadFloat();
        HealthPercent = buffer.ReadFloat();
    }
}
