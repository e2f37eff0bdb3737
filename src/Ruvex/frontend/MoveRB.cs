using System.Numerics;
using Platform;

/// <summary>
/// Moves a rigid body back and forth between two points at <see cref="Speed"/>, turning round exactly at
/// each end. The points are in the parent's space when there is a parent. With <see cref="UseRBMovePosition"/>
/// a kinematic body is moved with a velocity, so what stands on it rides along.
/// </summary>
public class MoveRB : Behaviour
{
    public Vector3 StartPosition;
    public Vector3 EndPosition;
    public float Speed = 10f;
    public bool UseRBMovePosition;
    public Vector3 GlobalStartPosition;
    public Vector3 GlobalEndPosition;
    public Vector3 TargetPosition;
    public RigidBody? RB;

    // Where the body was last sent: the solver's float rounding far from the origin can keep the
    // body's own position a hair off an end for ever, so the turn is decided on this instead.
    private Vector3 _at;

    protected override void OnStart()
    {
        base.OnStart();
        var parent = Transform.Parent;
        GlobalStartPosition = parent != null ? parent.TransformPoint(StartPosition) : StartPosition;
        GlobalEndPosition = parent != null ? parent.TransformPoint(EndPosition) : EndPosition;
        RB = GetComponent<RigidBody>();
        if (RB == null)
        {
            Log.ErrorFormat("[{0}] MoveRB without a RigidBody", Name);
            Enabled = false;
            return;
        }
        RB.Position = GlobalStartPosition;
        _at = GlobalStartPosition;
        TargetPosition = GlobalEndPosition;
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        if (RB == null) return;
        if (Vector3.DistanceSquared(_at, TargetPosition) < 1e-10f)
            TargetPosition = TargetPosition == GlobalStartPosition ? GlobalEndPosition : GlobalStartPosition;
        _at = MoveTowards(_at, TargetPosition, Speed * Time.FixedDeltaTime);
        if (UseRBMovePosition) RB.MovePosition(_at);
        else RB.Position = _at;
    }

    /// <summary>A step from <paramref name="from"/> toward <paramref name="to"/> of at most <paramref name="step"/>, landing on it exactly when within reach.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float length = d.Length();
        // Within a hair of the end counts as there: a leg of whole steps must not end on a sliver of float rounding.
        if (length <= step + 1e-5f) return to;
        return from + d * (step / length);
    }
}
