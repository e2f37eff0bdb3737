using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

/// <summary>What the world keeps per body from step to step; one slot per registered body, indexed by its handle.</summary>
internal struct BodyState
{
    public RigidBody Body;
    public JBody JBody;
    /// <summary>Registration order: of two awake bodies sharing a contact, the earlier one reports it.</summary>
    public int Order;

    public Vector3 BuiltCenterOfMass;
    public Vector3 BuiltScale;

    /// <summary>The pose last written into the transform (or read from it): a different transform pose was set by code.</summary>
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;
    /// <summary>The transform's pose version when the world last compared a sleeping body's poses (-1: not since it woke).</summary>
    public int SeenPoseVersion;

    /// <summary>The poses after the last two steps, and the pose between them published for drawing.</summary>
    public Vector3 PreviousPosition, CurrentPosition, DrawPosition;
    public Quaternion PreviousRotation, CurrentRotation, DrawRotation;

    public float AppliedDampingStep, AppliedDrag, AppliedAngularDrag;

    /// <summary>
    /// Asleep, with its last two poses equal to the one Jitter2 holds and its velocities cleared: until
    /// something wakes, pushes or moves it, a step has nothing to write for it.
    /// </summary>
    public bool Settled;

    /// <summary>Woken by code since the last step (Jitter2 wakes it only when the step starts).</summary>
    public bool WakePending;
    public bool HasMovePosition, HasMoveRotation, MovedByVelocity;
    public Vector3 MoveTargetPosition;
    public Quaternion MoveTargetRotation;

    /// <summary>Velocities and centre as the step began (after forces, before contacts): the speed of an impact.</summary>
    public Vector3 StepVelocity, StepAngularVelocity, StepCentre;

    public BodyForces Forces;
}
