/*
 * Saving and restoring pass each value by position with no field name, so both methods must keep
 * the same order and types, and the declared size must match them. Object references are not
 * stored: the ground collider travels as an id and is looked up again, the ground body is derived
 * from it, and the attached body is left as it is.
 */
namespace Platform;

/// <summary>Copies the wheel's step-to-step state (spin, suspension, its last ground hit) and the torques and steer it was given aside and back.</summary>
public sealed partial class WheelCollider : ISimulationState
{
    /// <summary>
    /// A field added to the state must be counted here too: the 15 floats are nine of the wheel,
    /// three of its hit, and the still time, steer and brake at the end.
    /// </summary>
    public int StateSize => 15 * StateBuffer.FloatSize + 5 * StateBuffer.Vector3Size + 2 * StateBuffer.IntSize + 2 * StateBuffer.BoolSize;

    public void SaveState(StateBuffer buffer)
    {
        buffer.Write(Omega);
        buffer.Write(SpinAngle);
        buffer.Write(Compression);
        buffer.Write(PreviousCompression);
        buffer.Write(BumpStopDepth);
        buffer.Write(Extension);
        buffer.Write(MotorTorque);
        buffer.Write(BrakeTorque);
        buffer.Write(SteerAngle);
        buffer.Write(Hit.Force);
        buffer.Write(Hit.ForwardSlip);
        buffer.Write(Hit.SidewaysSlip);
        buffer.Write(Hit.Point);
        buffer.Write(Hit.Normal);
        buffer.Write(Hit.ForwardDir);
        buffer.Write(Hit.SidewaysDir);
        // The ground is found again by the next probe; the hit's collider is read before that (ground grip).
        buffer.Write(Hit.Collider != null && Hit.Collider.IsRegistered ? Hit.Collider.Id : 0);
        buffer.Write(Substeps);
        buffer.Write(Grounded);
        buffer.Write(Anchored);
        buffer.Write(HoldAnchor);
        buffer.Write(StillSeconds);
        // StaysAsleep compares these two with the present steer and brake, so a stale pair would
        // wake a sleeping body.
        buffer.Write(RanSteer);
        buffer.Write(RanBrake);
    }

    public void RestoreState(StateBuffer buffer)
    {
        Omega = buffer.ReadFloat();
        SpinAngle = buffer.ReadFloat();
        Compression = buffer.ReadFloat();
        PreviousCompression = buffer.ReadFloat();
        BumpStopDepth = buffer.ReadFloat();
        Extension = buffer.ReadFloat();
        MotorTorque = buffer.ReadFloat();
        BrakeTorque = buffer.ReadFloat();
        SteerAngle = buffer.ReadFloat();
        Hit.Force = buffer.ReadFloat();
        Hit.ForwardSlip = buffer.ReadFloat();
        Hit.SidewaysSlip = buffer.ReadFloat();
        Hit.Point = buffer.ReadVector3();
        Hit.Normal = buffer.ReadVector3();
        Hit.ForwardDir = buffer.ReadVector3();
        Hit.SidewaysDir = buffer.ReadVector3();
        int ground = buffer.ReadInt();
        Hit.Collider = ground != 0 && SceneObject.Engine is { } engine ? engine.Physics.FindCollider(ground) : null;
        Substeps = buffer.ReadInt();
        Grounded = buffer.ReadBool();
        // Needs the collider and the grounded flag restored above; an airborne wheel gets null.
        GroundBody = Grounded && Hit.Collider != null ? Hit.Collider.Owner : null;
        Anchored = buffer.ReadBool();
        HoldAnchor = buffer.ReadVector3();
        StillSeconds = buffer.ReadFloat();
        RanSteer = buffer.ReadFloat();
        RanBrake = buffer.ReadFloat();
        // A negative version makes GroundStill skip its moved-ground comparison until Rest or
        // NoteStill records the present one.
        GroundPoseVersion = -1;
    }
}
