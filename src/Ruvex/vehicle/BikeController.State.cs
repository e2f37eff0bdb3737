/*
 * Extends the car's snapshot with the bike's own state, base part first. The buffer calls name no
 * field, so StateSize, SaveState and RestoreState must agree on types, count and order.
 */
using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>The bike between steps: crash state and blocked rider, the previous local velocity, the added rates and the shifted centre of mass.</summary>
public partial class BikeController
{
    public override int StateSize => base.StateSize + 2 * StateBuffer.BoolSize + 2 * StateBuffer.Vector3Size + 4 * StateBuffer.FloatSize;

    public override void SaveState(StateBuffer buffer)
    {
        base.SaveState(buffer);
        buffer.Write(_InCrash);
        buffer.Write(BlockControl);
        // The next step's IsCrash compares against this velocity; a stale one could look like a
        // hard impact.
        buffer.Write(PrevVelocity);
        buffer.Write(_appliedCom);
        buffer.Write(AdditionalPitchAngular);
        buffer.Write(AdditionalYawAngular);
        buffer.Write(LeanAngle);
        buffer.Write(TargetLeanAngle);
    }

    public override void RestoreState(StateBuffer buffer)
    {
        base.RestoreState(buffer);
        _InCrash = buffer.ReadBool();
        BlockControl = buffer.ReadBool();
        PrevVelocity = buffer.ReadVector3();
        var com = buffer.ReadVector3();
        // Compared before _appliedCom is overwritten, so an unchanged centre is not set again;
        // ApplyCom later relies on _appliedCom matching the body.
        if (com != _appliedCom && RB != null) RB.CenterOfMass = com;
        _appliedCom = com;
        AdditionalPitchAngular = buffer.ReadFloat();
        AdditionalYawAngular = buffer.ReadFloat();
        LeanAngle = buffer.ReadFloat();
        TargetLeanAngle = buffer.ReadFloat();
    }
}
