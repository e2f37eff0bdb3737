using System.Numerics;

namespace Platform;

/// <summary>
/// What a wheel carries from one physics step to the next: plain fields, written only by the wheel
/// step (and cleared when the wheel is switched off), so the whole of it can be copied aside and back.
/// </summary>
public sealed partial class WheelCollider
{
    /// <summary>Spin rate of the wheel (rad/s, positive rolling forward).</summary>
    internal float Omega;

    /// <summary>Angle the wheel has turned through, 0 to 2π (rad): only for its pose.</summary>
    internal float SpinAngle;

    /// <summary>Suspension compression (m) within its travel, this step and the step before.</summary>
    internal float Compression;
    internal float PreviousCompression;

    /// <summary>How far the wheel is pressed into the bump stop past full compression (m).</summary>
    internal float BumpStopDepth;

    /// <summary>
    /// How far the wheel centre hangs below the top of its travel (m), along the wheel object's down axis.
    /// Kept in the body's frame, not as a world point: a world point from the last probe is a step behind
    /// the body once the body has moved, by speed x step.
    /// </summary>
    internal float Extension;

    /// <summary>The ground contact of the last step, valid while <see cref="Grounded"/>.</summary>
    internal WheelHit Hit;

    internal bool Grounded;

    /// <summary>The body the wheel stands on, if it stands on one (it takes the tyre's reaction).</summary>
    internal RigidBody? GroundBody;

    /// <summary>Where the contact stood when the wheel began to hold it at a crawl (valid while <see cref="Anchored"/>).</summary>
    internal Vector3 HoldAnchor;
    internal bool Anchored;

    /// <summary>Sub-steps the spin took in the last physics step.</summary>
    internal int Substeps = 1;

    /// <summary>The body this wheel holds up, found when it is switched on.</summary>
    internal RigidBody? Body;

    /// <summary>Seconds its body has stood still on still ground with no drive asked of its wheels (alike on every wheel of the body).</summary>
    internal float StillSeconds;

    /// <summary>Steer and brake of the last step the wheel ran: either changed while its body sleeps wakes the body.</summary>
    internal float RanSteer, RanBrake;

    /// <summary>The pose version of the ground's transform at the last step the wheel ran (-1: not known since a restore).</summary>
    internal int GroundPoseVersion = -1;
}
