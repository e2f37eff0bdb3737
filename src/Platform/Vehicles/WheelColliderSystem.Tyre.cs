using System.Numerics;

namespace Platform;

/// <summary>The tyre of a grounded wheel, one stage per method, in the order the step runs them.</summary>
internal sealed partial class WheelColliderSystem
{
    // Below this ground speed the slip ratio's denominator stops shrinking (m/s).
    private const float SlipSpeedFloorMps = 1f;

    // Below this contact speed a tyre holds like static friction instead of following its curve (m/s).
    private const float HoldSpeedMps = 0.6f;

    // Share of a held contact's drift from its anchor taken back each step (per step, 0 to 1).
    private const float AnchorPullPerStep = 0.05f;

    // Fastest the wheel may spin either way (rad/s).
    private const float MaxOmegaRadPerS = 1000f;

    // Smallest radius (m) and spin inertia (kg m²) the spin is integrated with, so a zero stays finite.
    private const float MinRadiusM = 0.01f;
    private const float MinInertiaKgM2 = 1e-3f;

    // A steered forward this short (squared length, m²) once laid onto the ground stands on the normal.
    private const float DegenerateForwardSq = 1e-8f;

    // Grip limits below this (N) count as no grip at all.
    private const float NoGripN = 1e-6f;

    private const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>What the stages of one tyre hand on to each other within a step.</summary>
    private struct TyreContact
    {
        public Vector3 Up;
        public Vector3 Forward;
        public Vector3 Side;
        public float Load;        // N, from the suspension

        public float SpeedForward; // contact velocity relative to the ground along Forward (m/s)
        public float SpeedSide;    // the same along Side (m/s)
        public float Share;        // this wheel's share of the body's mass when it stops the contact (kg)
        public float GravityForward;
        public float GravitySide;
        public float Hold;         // 1 at a standstill, 0 from the hold speed up

        public float SlipForward;  // slip ratio
        public float SlipSide;     // slip angle (rad)
        public float ForceForward; // N
        public float ForceSide;    // N
        public float StiffForward;
        public float StiffSide;
    }

    /// <summary>Contact frame: the steered forward laid onto the ground plane, and the side to its right.</summary>
    private static void ContactFrame(WheelCollider w, ref TyreContact tyre)
    {
        var t = w.Transform;
        var n = w.Hit.Normal;
        var steer = Quaternion.CreateFromAxisAngle(tyre.Up, w.SteerAngle * DegreesToRadians);
        var forward = Vector3.Transform(t.Forward, steer);
        forward -= n * Vector3.Dot(forward, n);
        if (forward.LengthSquared() < DegenerateForwardSq) forward = Vector3.Cross(t.Right, n);
        forward = Vector3.Normalize(forward);
        var side = Vector3.Cross(n, forward);
        tyre.Forward = forward;
        tyre.Side = side;
        w.Hit.ForwardDir = forward;
        w.Hit.SidewaysDir = side;
    }

    /// <summary>
    /// How the contact moves over the ground: along and across the wheel, the slip angle, the pull of
    /// gravity along the ground, and how near a standstill the contact is (where it holds instead).
    /// </summary>
    private static void Slip(WheelCollider w, in BodyFrame body, ref TyreContact tyre, int groundedWheels, Vector3 gravity)
    {
        var v = body.PointVelocity(w.Hit.Point);
        if (w.GroundBody != null) v -= w.GroundBody.GetPointVelocity(w.Hit.Point);
        float vx = Vector3.Dot(v, tyre.Forward);
        float vy = Vector3.Dot(v, tyre.Side);
        float contactSpeed = MathF.Sqrt(vx * vx + vy * vy);
        tyre.SpeedForward = vx;
        tyre.SpeedSide = vy;
        tyre.Share = body.Mass / MathF.Max(1, groundedWheels);
        tyre.GravityForward = Vector3.Dot(gravity, tyre.Forward);
        tyre.GravitySide = Vector3.Dot(gravity, tyre.Side);
        tyre.Hold = Math.Clamp(1f - contactSpeed / HoldSpeedMps, 0f, 1f);
        tyre.SlipSide = MathF.Atan2(vy, MathF.Max(MathF.Abs(vx), SlipSpeedFloorMps));
    }

    /// <summary>
    /// The wheel's spin over sub-steps from motor, tyre, brake and damping torques, with the forward
    /// tyre force each sub-step gives (its mean is the step's forward force) and the last slip ratio.
    /// </summary>
    private static void Spin(WheelCollider w, in BodyFrame body, ref TyreContact tyre, float dt)
    {
        float r = MathF.Max(w.Radius, MinRadiusM);
        float inertia = SpinInertia(w, r);
        int steps = body.Speed < w.SubstepSpeedThreshold ? w.StepsBelowThreshold : w.StepsAboveThreshold;
        w.Substeps = steps;
        float h = dt / steps;
        float stiffX = MathF.Max(0f, w.ForwardFriction.Stiffness);
        tyre.StiffForward = stiffX;
        tyre.StiffSide = MathF.Max(0f, w.SidewaysFriction.Stiffness);
        float vx = tyre.SpeedForward;
        float load = tyre.Load;
        float omegaEq = vx / r;
        float fxSum = 0f;
        float slipX = 0f;

        for (int k = 0; k < steps; k++)
        {
            float omega = w.Omega + w.MotorTorque / inertia * h;
            slipX = (omega * r - vx) / MathF.Max(MathF.Abs(vx), SlipSpeedFloorMps);
            float fx = MathF.Sign(slipX) * w.ForwardFriction.Evaluate(slipX) * stiffX * load;
            // The tyre's reaction pulls the spin toward rolling; it may reach it but not overshoot.
            float next = omega - fx * r / inertia * h;
            if ((omega - omegaEq) * (next - omegaEq) < 0f)
            {
                next = omegaEq;
                fx = (omega - next) * inertia / (r * h);
            }
            float brake = (w.BrakeTorque + w.WheelDampingRate * MathF.Abs(next)) / inertia * h;
            next = MathF.Abs(next) <= brake ? 0f : next - MathF.Sign(next) * brake;
            w.Omega = Math.Clamp(next, -MaxOmegaRadPerS, MaxOmegaRadPerS);
            fxSum += fx;
        }
        tyre.ForceForward = fxSum / steps;
        tyre.SlipForward = slipX;
    }

    /// <summary>
    /// The sideways force, the hold at a crawl and the shared grip budget of both directions.
    /// </summary>
    /// <remarks>
    /// At a crawl a braked wheel holds the contact still along the road, and the braked wheels together
    /// hold the whole body: with the handbrake on the rear only, the rolling front wheels take none of the
    /// pull down a slope, so the rear ones take all of it. (Holding a quarter each left half the pull to
    /// the velocity term alone, and the car crept down at g · sin(slope) · dt: 4 cm/s on 13 degrees.)
    /// While another wheel of the body drives, each braked wheel holds its own share only.
    /// </remarks>
    private static void TyreForces(WheelCollider w, in BodyFrame body, ref TyreContact tyre, int holdingWheels, float dt)
    {
        float vx = tyre.SpeedForward;
        float vy = tyre.SpeedSide;
        float share = tyre.Share;
        float hold = tyre.Hold;
        float load = tyre.Load;
        float forceX = tyre.ForceForward;
        float forceY = -MathF.Sign(vy) * w.SidewaysFriction.Evaluate(tyre.SlipSide) * tyre.StiffSide * load;
        // Sliding friction never reverses the sideways motion within one step.
        float stopY = share * MathF.Abs(vy) / dt;
        if (MathF.Abs(forceY) > stopY) forceY = MathF.Sign(forceY) * stopY;

        // At a crawl the curves are noisy: hold the contact still against its motion and gravity,
        // sideways always, and along the wheel while it brakes (a free or driven wheel rolls on).
        if (hold > 0f)
        {
            float holdY = -share * (vy / dt + tyre.GravitySide);
            forceY += (holdY - forceY) * hold;
            if (HoldsAlong(w) && holdingWheels > 0)
            {
                // Cancelling the motion and gravity leaves small pulls uncounted (the springs push along
                // the body's up, a little off the ground's normal on a slope): the contact is also drawn
                // back to where it began to hold, so a parked car does not creep.
                if (!w.Anchored)
                {
                    w.HoldAnchor = w.Hit.Point;
                    w.Anchored = true;
                }
                float drift = Vector3.Dot(w.Hit.Point - w.HoldAnchor, tyre.Forward);
                float holdX = -body.Mass / MathF.Max(1, holdingWheels) * (vx / dt + tyre.GravityForward + drift * AnchorPullPerStep / (dt * dt));
                forceX += (holdX - forceX) * hold;
                w.Omega *= 1f - hold;
            }
            else if (HoldsAlong(w))
            {
                w.Anchored = false;
                float holdX = -share * (vx / dt + tyre.GravityForward);
                forceX += (holdX - forceX) * hold;
                w.Omega *= 1f - hold;
            }
            else w.Anchored = false;
        }
        else w.Anchored = false;

        // Both directions share one grip budget: the force stays inside the ellipse of the two peaks.
        float maxX = w.ForwardFriction.Peak * tyre.StiffForward * load;
        float maxY = w.SidewaysFriction.Peak * tyre.StiffSide * load;
        float ex = maxX > NoGripN ? forceX / maxX : 0f;
        float ey = maxY > NoGripN ? forceY / maxY : 0f;
        float e = ex * ex + ey * ey;
        if (e > 1f)
        {
            float scale = 1f / MathF.Sqrt(e);
            forceX *= scale;
            forceY *= scale;
        }
        if (maxX <= NoGripN) forceX = 0f;
        if (maxY <= NoGripN) forceY = 0f;
        tyre.ForceForward = forceX;
        tyre.ForceSide = forceY;
    }

    /// <summary>Load and tyre forces on the body at the force point, and their reaction on a moving ground.</summary>
    private static void Apply(WheelCollider w, in BodyFrame body, in TyreContact tyre)
    {
        w.Hit.ForwardSlip = tyre.SlipForward;
        w.Hit.SidewaysSlip = tyre.SlipSide;
        var at = w.Hit.Point + tyre.Up * w.ForceAppPointDistance;
        var total = tyre.Up * tyre.Load + tyre.Forward * tyre.ForceForward + tyre.Side * tyre.ForceSide;
        body.AddForceAt(total, at);
        if (w.GroundBody != null && !w.GroundBody.IsKinematic) w.GroundBody.AddForceAtPosition(-total, w.Hit.Point);
    }

    /// <summary>Spin inertia of the wheel as a solid disc of radius <paramref name="r"/>: 0.5 m r² (kg m²).</summary>
    private static float SpinInertia(WheelCollider w, float r) => MathF.Max(0.5f * w.Mass * r * r, MinInertiaKgM2);

    /// <summary>A wheel off the ground spins from its motor against its brake and damping alone.</summary>
    private static void SpinInAir(WheelCollider w, float dt)
    {
        float r = MathF.Max(w.Radius, MinRadiusM);
        float inertia = SpinInertia(w, r);
        float omega = w.Omega + w.MotorTorque / inertia * dt;
        float brake = (w.BrakeTorque + w.WheelDampingRate * MathF.Abs(omega)) / inertia * dt;
        omega = MathF.Abs(omega) <= brake ? 0f : omega - MathF.Sign(omega) * brake;
        w.Omega = Math.Clamp(omega, -MaxOmegaRadPerS, MaxOmegaRadPerS);
    }

    /// <summary>Turns the wheel's pose by this step's spin, kept within one turn.</summary>
    private static void AdvanceSpinAngle(WheelCollider w, float dt)
    {
        const float TwoPi = 2f * MathF.PI;
        float radians = (w.SpinAngle + w.Omega * dt) % TwoPi;
        w.SpinAngle = radians < 0f ? radians + TwoPi : radians;
    }
}
