using Platform;

namespace Ruvex;

/// <summary>The vehicle summary of the last step, which the next step starts from (drift angle, speed, grounded).</summary>
public partial class VehicleController : ISimulationState
{
    public virtual int StateSize => 4 * StateBuffer.FloatSize + StateBuffer.BoolSize;

    public virtual void SaveState(StateBuffer buffer)
    {
        buffer.Write(CurrentSpeed);
        buffer.Write(VelocityAngle);
        buffer.Write(PrevVelocityAngle);
        buffer.Write(LastCheckVisibleTime);
        buffer.Write(VehicleIsGrounded);
    }

    public virtual void RestoreState(StateBuffer buffer)
    {
        CurrentSpeed = buffer.ReadFloat();
        VelocityAngle = buffer.ReadFloat();
        PrevVelocityAngle = buffer.ReadFloat();
        LastCheckVisibleTime = buffer.ReadFloat();
        VehicleIsGrounded = buffer.ReadBool();
    }
}
