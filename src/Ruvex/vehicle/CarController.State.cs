/*
 * Saves and restores the drivetrain's running values through a StateBuffer, after the base class's
 * own. Values are matched by position alone, so a new field needs the same place in SaveState and
 * RestoreState and its size in StateSize.
 */
using Platform;

namespace Ruvex;

/// <summary>The engine and gearbox between steps: engine speed and load, rev limiter, turbo, boost, gear and shift timer, pedals and steer.</summary>
public partial class CarController
{
    /// <summary>
    /// The lone last float is TCSMultiplayer, written after the bools.
    /// </summary>
    public override int StateSize => base.StateSize + 13 * StateBuffer.FloatSize + StateBuffer.IntSize + 3 * StateBuffer.BoolSize + StateBuffer.FloatSize;

    public override void SaveState(StateBuffer buffer)
    {
        base.SaveState(buffer);
        buffer.Write(EngineRPM);
        buffer.Write(TargetRPM);
        buffer.Write(EngineLoad);
        buffer.Write(CutOffTimer);
        buffer.Write(CurrentAcceleration);
        buffer.Write(CurrentTurbo);
        buffer.Write(CurrentBrake);
        buffer.Write(BoostAmount);
        buffer.Write(PrevSteerAngle);
        buffer.Write(CurrentSteerAngle);
        buffer.Write(ChangeGearTimer);
        // Already the share per drive wheel from SetupEngine: 300 over two wheels is stored as
        // 150.
        buffer.Write(MaxMotorTorque);
        buffer.Write(SteerWheelStartXAngle);
        buffer.Write(_CurrentGear);
        buffer.Write(InCutOff);
        buffer.Write(InBoost);
        buffer.Write(ABSIsActive);
        buffer.Write(TCSMultiplayer);
    }

    public override void RestoreState(StateBuffer buffer)
    {
        base.RestoreState(buffer);
        EngineRPM = buffer.ReadFloat();
        TargetRPM = buffer.ReadFloat();
        EngineLoad = buffer.ReadFloat();
        CutOffTimer = buffer.ReadFloat();
        CurrentAcceleration = buffer.ReadFloat();
        CurrentTurbo = buffer.ReadFloat();
        CurrentBrake = buffer.ReadFloat();
        BoostAmount = buffer.ReadFloat();
        PrevSteerAngle = buffer.ReadFloat();
        CurrentSteerAngle = buffer.ReadFloat();
        // A snapshot taken mid-shift resumes it: torque stays zero and gear changes are refused
        // until this runs out.
        ChangeGearTimer = buffer.ReadFloat();
        MaxMotorTorque = buffer.ReadFloat();
        SteerWheelStartXAngle = buffer.ReadFloat();
        // Sets the field directly, bypassing CurrentGear.
        _CurrentGear = buffer.ReadInt();
        // Belongs with CutOffTimer, which EngineStep counts down only while this is set.
        InCutOff = buffer.ReadBool();
        InBoost = buffer.ReadBool();
        ABSIsActive = buffer.ReadBool();
        TCSMultiplayer = buffer.ReadFloat();
    }
}
