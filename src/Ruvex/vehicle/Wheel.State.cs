/*
 * Saves and restores the wheel's values as one positional sequence, the base class's part first,
 * so that the next physics step continues from them. A field added here must go into the size, the
 * write and the read, at the same place in both sequences.
 */
using Platform;

namespace Ruvex;

/// <summary>The tyre between steps: suspension travel, slips, temperature, brake torque and grip.</summary>
public partial class Wheel
{
    /// <summary>
    /// The 13 floats are three for suspension, two for temperature, one each for brake request,
    /// grip and rotation angle, and five for slip.
    /// </summary>
    public override int StateSize => base.StateSize + 13 * StateBuffer.FloatSize + StateBuffer.BoolSize + StateBuffer.Vector3Size;

    public override void SaveState(StateBuffer buffer)
    {
        base.SaveState(buffer);
        buffer.Write(SuspensionPos);
        buffer.Write(PrevSuspensionPos);
        buffer.Write(SuspensionPosDiff);
        buffer.Write(WheelTemperature);
        buffer.Write(_temperatureTarget);
        buffer.Write(CurrentBrakeTorque);
        buffer.Write(GroundStiffness);
        buffer.Write(CurrentRotateAngle);
        // The next grounded step averages the new slip with this one: 0.4 saved and 0.2 measured
        // give 0.3, so losing it would change the result.
        buffer.Write(CurrentForwardSlip);
        buffer.Write(CurrentSidewaysSlip);
        buffer.Write(SlipNormalized);
        buffer.Write(ForwardSlipNormalized);
        buffer.Write(SidewaysSlipNormalized);
        buffer.Write(StopEmitFX);
        buffer.Write(HitPoint);
    }

    public override void RestoreState(StateBuffer buffer)
    {
        base.RestoreState(buffer);
        SuspensionPos = buffer.ReadFloat();
        PrevSuspensionPos = buffer.ReadFloat();
        SuspensionPosDiff = buffer.ReadFloat();
        WheelTemperature = buffer.ReadFloat();
        _temperatureTarget = buffer.ReadFloat();
        CurrentBrakeTorque = buffer.ReadFloat();
        GroundStiffness = buffer.ReadFloat();
        CurrentRotateAngle = buffer.ReadFloat();
        CurrentForwardSlip = buffer.ReadFloat();
        CurrentSidewaysSlip = buffer.ReadFloat();
        SlipNormalized = buffer.ReadFloat();
        ForwardSlipNormalized = buffer.ReadFloat();
        SidewaysSlipNormalized = buffer.ReadFloat();
        StopEmitFX = buffer.ReadBool();
        HitPoint = buffer.ReadVector3();
        // The ground is looked up again in the next step; the grip saved above stays until it changes.
        _CurrentGroundConfig = null;
    }
}
