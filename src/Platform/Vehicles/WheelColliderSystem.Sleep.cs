using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// A body standing on its wheels lets itself sleep: its tyres' forces would otherwise wake it every
/// step. Once it has stood still on still ground with no drive asked of its wheels and their steer and
/// brake unchanged for <see cref="SleepAfterSeconds"/>, the body's island is put to sleep; while it sleeps
/// its wheels keep their last contact (not spinning) and apply nothing. It wakes when a wheel is asked
/// to drive or its steer or brake changes, when its ground moves (or is moved) or goes, or when anything else wakes the
/// body (a touch, a force, a teleport: the world's own rules).
/// </summary>
internal sealed partial class WheelColliderSystem
{
    /// <summary>Below this speed of the body (m/s) and of the ground under a wheel, they stand still.</summary>
    internal const float StillSpeed = 0.05f;

    /// <summary>Below this spin of the body (rad/s) it stands still.</summary>
    internal const float StillSpin = 0.05f;

    /// <summary>How long a body stands still on its wheels before it sleeps (s).</summary>
    internal const float SleepAfterSeconds = 1.5f;

    /// <summary>A sleeping body's wheels [start, end) ask nothing that would wake it, and nothing woke it since it slept.</summary>
    private static bool StaysAsleep(RigidBody body, Span<WheelCollider> wheels, int start, int end)
    {
        ref var state = ref body.State;
        if (state.WakePending || state.Forces.Any) return false;
        for (int i = start; i < end; i++)
        {
            var w = wheels[i];
            if (w.MotorTorque != 0f || w.SteerAngle != w.RanSteer || w.BrakeTorque != w.RanBrake) return false;
            if (!w.Grounded || !GroundStill(w)) return false;
        }
        return true;
    }

    /// <summary>While the body sleeps its wheels hold their last contact, not turning and not slipping.</summary>
    private static void Rest(Span<WheelCollider> wheels, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            var w = wheels[i];
            w.PreviousCompression = w.Compression;
            w.Omega = 0f;
            w.Hit.ForwardSlip = 0f;
            w.Hit.SidewaysSlip = 0f;
            if (w.GroundPoseVersion < 0) w.GroundPoseVersion = w.Hit.Collider!.Transform.WorldVersion;
        }
    }

    /// <summary>
    /// After the wheels of an awake body ran: how long it has stood still on them, and to sleep once
    /// that is long enough. Their steer and brake are kept for the sleeping body to compare with.
    /// </summary>
    private static void NoteStill(RigidBody body, Span<WheelCollider> wheels, int start, int end, float dt)
    {
        bool still = !body.IsKinematic
            && body.Velocity.LengthSquared() < StillSpeed * StillSpeed
            && body.AngularVelocity.LengthSquared() < StillSpin * StillSpin;
        for (int i = start; i < end; i++)
        {
            var w = wheels[i];
            still &= w.Grounded && w.MotorTorque == 0f && w.SteerAngle == w.RanSteer && w.BrakeTorque == w.RanBrake && GroundStill(w);
            w.RanSteer = w.SteerAngle;
            w.RanBrake = w.BrakeTorque;
            w.GroundPoseVersion = w.Grounded && w.Hit.Collider != null ? w.Hit.Collider.Transform.WorldVersion : -1;
        }
        float seconds = still ? wheels[start].StillSeconds + dt : 0f;
        for (int i = start; i < end; i++) wheels[i].StillSeconds = seconds;
        // What it would take to sleep with it (a trailer, a car leaning on it) must be still too.
        if (seconds >= SleepAfterSeconds && body.IslandSlowerThan(StillSpeed, StillSpin)) body.Sleep();
    }

    /// <summary>The wheel's ground is still there and not moving under it.</summary>
    private static bool GroundStill(WheelCollider w)
    {
        var collider = w.Hit.Collider;
        if (collider == null || !collider.IsRegistered) return false;
        // Moved by code since the wheel last stood on it (a still collider has no velocity to tell).
        if (w.GroundPoseVersion >= 0 && collider.Transform.WorldVersion != w.GroundPoseVersion) return false;
        var ground = w.GroundBody;
        if (ReferenceEquals(ground, null)) return true; // still collision
        if (ground == null || !ground.IsRegistered) return false; // its body was destroyed or left the world
        if (ground.IsSleeping) return true;
        return ground.GetPointVelocity(w.Hit.Point).LengthSquared() < StillSpeed * StillSpeed;
    }
}
