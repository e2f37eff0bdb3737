using System.Numerics;

namespace Platform;

/// <summary>
/// Steps every enabled wheel collider of an engine in each physics step, before the rigid-body world
/// integrates (the engine owns it as <see cref="Engine.Wheels"/> and calls <see cref="Step"/>): first all
/// suspension probes, so each body knows how many of its wheels touch the ground, then the spring,
/// damper and tyre forces. Nothing here allocates per step.
/// </summary>
internal sealed class WheelColliderSystem
{
    // Below this ground speed the slip ratio's denominator stops shrinking (m/s).
    private const float SlipSpeedFloor = 1f;

    // Below this contact speed a tyre holds like static friction instead of following its curve (m/s).
    private const float HoldSpeed = 0.6f;

    // Share of a held contact's drift from its anchor taken back each step.
    private const float AnchorPull = 0.05f;

    // Spring rate multiplier of the bump stop past full compression.
    private const float BumpStopFactor = 10f;

    // Damper multiplier of the bump stop: a rubber stop soaks up a hard landing rather than throwing the
    // car back up. Kept low enough that the damping stays stable at a 50 Hz step.
    private const float BumpStopDamping = 3f;

    private const float MaxOmega = 1000f;

    private readonly List<WheelCollider> _wheels = new();
    private readonly Dictionary<RigidBody, int> _groundedPerBody = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RigidBody, int> _holdingPerBody = new(ReferenceEqualityComparer.Instance);
    private readonly PhysicsWorld _world;

    internal WheelColliderSystem(PhysicsWorld world) => _world = world;

    public int Count => _wheels.Count;

    public void Add(WheelCollider w)
    {
        if (!_wheels.Contains(w)) _wheels.Add(w);
    }

    public void Remove(WheelCollider w) => _wheels.Remove(w);

    /// <summary>Steps every wheel by <paramref name="dt"/> seconds. A failure is logged and the physics step goes on.</summary>
    public void Step(float dt)
    {
        try
        {
            StepWheels(dt);
        }
        catch (Exception ex)
        {
            Log.Error($"Wheel collider step failed: {ex}");
        }
    }

    private void StepWheels(float dt)
    {
        _groundedPerBody.Clear();
        _holdingPerBody.Clear();
        for (int i = 0; i < _wheels.Count;)
        {
            // The wheels of one body sit together in the list (a vehicle's are enabled together): one
            // tree query finds what their probes can hit.
            var body = _wheels[i].Body;
            int end = i + 1;
            while (end < _wheels.Count && ReferenceEquals(_wheels[end].Body, body)) end++;
            if (body != null) BeginProbes(body, i, end);
            for (; i < end; i++)
            {
                var w = _wheels[i];
                Probe(w, dt);
                if (!w.IsGrounded || w.Body == null) continue;
                _groundedPerBody[w.Body] = _groundedPerBody.TryGetValue(w.Body, out int n) ? n + 1 : 1;
                // Braked wheels holding the body, or -1 once a wheel of it drives (launch hold: the driven
                // wheels may spin while the others hold their own share only). Written for every grounded
                // wheel, so the table has its entries from the first step.
                int held = _holdingPerBody.TryGetValue(w.Body, out int h) ? h : 0;
                if (held >= 0)
                {
                    if (HoldsAlong(w)) held++;
                    else if (w.MotorTorque != 0f) held = -1;
                }
                _holdingPerBody[w.Body] = held;
            }
        }
        var gravity = _world.Gravity;
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            if (w.Body == null) continue;
            if (w.IsGrounded) Drive(w, dt, _groundedPerBody[w.Body], _holdingPerBody.TryGetValue(w.Body, out int holding) ? holding : 0, gravity);
            else SpinInAir(w, dt);
            w.SpinAngle = WrapAngle(w.SpinAngle + w.Omega * dt);
        }
    }

    /// <summary>Prepares the probes of wheels [start, end), all on <paramref name="body"/>: the box around their rays.</summary>
    private void BeginProbes(RigidBody body, int start, int end)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = start; i < end; i++)
        {
            var w = _wheels[i];
            var t = w.Transform;
            var top = t.TransformPoint(w.Center);
            var bottom = top - t.Up * (MathF.Max(0f, w.SuspensionDistance) + w.Radius);
            min = Vector3.Min(min, Vector3.Min(top, bottom));
            max = Vector3.Max(max, Vector3.Max(top, bottom));
        }
        var pad = new Vector3(PhysicsWorld.ProbePadding);
        _world.BeginProbes(Bounds.FromMinMax(min - pad, max + pad), body);
    }

    /// <summary>Suspension ray: grounded flag, compression, load and the wheel's pose.</summary>
    private void Probe(WheelCollider w, float dt)
    {
        var t = w.Transform;
        var up = t.Up;
        var top = t.TransformPoint(w.Center);
        float travel = MathF.Max(0f, w.SuspensionDistance);
        float reach = travel + w.Radius;
        w.PreviousCompression = w.Compression;

        if (w.Body == null || !_world.Probe(top, -up, reach, w.GroundMask, out var rh))
        {
            w.IsGrounded = false;
            w.Anchored = false;
            w.Hit = default;
            w.GroundBody = null;
            w.Compression = 0f;
            w.BumpStopDepth = 0f;
            w.Extension = travel;
            return;
        }

        float extension = rh.Distance - w.Radius; // how far the wheel centre hangs below the top
        float x = travel - extension;             // compression; past the travel it is on the bump stop
        float compression = Math.Clamp(x, 0f, travel);
        float speed = (compression - w.PreviousCompression) / dt;
        float force = w.Spring * compression + w.Damper * speed;
        float bump = MathF.Max(0f, x - travel);
        if (bump > 0f) force += w.Spring * BumpStopFactor * bump + w.Damper * BumpStopDamping * (bump - w.BumpStopDepth) / dt;
        w.BumpStopDepth = bump;
        w.Compression = compression;
        w.Extension = MathF.Max(0f, extension);
        w.IsGrounded = true;
        w.GroundBody = rh.Body;
        w.Hit.Point = rh.Point;
        w.Hit.Normal = rh.Normal;
        w.Hit.Collider = rh.Collider;
        w.Hit.Force = MathF.Max(0f, force); // a spring pushes, it never pulls the car down
    }

    /// <summary>Spring, damper and tyre forces of a grounded wheel, with the spin integrated over sub-steps.</summary>
    /// <remarks>
    /// At a crawl a braked wheel holds the contact still along the road, and the braked wheels together
    /// hold the whole body: with the handbrake on the rear only, the rolling front wheels take none of the
    /// pull down a slope, so the rear ones take all of it. (Holding a quarter each left half the pull to
    /// the velocity term alone, and the car crept down at g · sin(slope) · dt: 4 cm/s on 13 degrees.)
    /// While another wheel of the body drives, each braked wheel holds its own share only.
    /// </remarks>
    private static void Drive(WheelCollider w, float dt, int groundedWheels, int holdingWheels, Vector3 gravity)
    {
        var body = w.Body!;
        var t = w.Transform;
        var up = t.Up;
        var n = w.Hit.Normal;
        float load = w.Hit.Force;
        var at = w.Hit.Point + up * w.ForceAppPointDistance;

        // Contact frame: the steered forward laid onto the ground plane, and the side to its right.
        var steer = Quaternion.CreateFromAxisAngle(up, w.SteerAngle * (MathF.PI / 180f));
        var forward = Vector3.Transform(t.Forward, steer);
        forward -= n * Vector3.Dot(forward, n);
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.Cross(t.Right, n);
        forward = Vector3.Normalize(forward);
        var side = Vector3.Cross(n, forward);
        w.Hit.ForwardDir = forward;
        w.Hit.SidewaysDir = side;

        var v = body.GetPointVelocity(w.Hit.Point);
        if (w.GroundBody != null) v -= w.GroundBody.GetPointVelocity(w.Hit.Point);
        float vx = Vector3.Dot(v, forward);
        float vy = Vector3.Dot(v, side);
        float contactSpeed = MathF.Sqrt(vx * vx + vy * vy);

        // This wheel's share of the body when it stops the contact from moving.
        float share = body.Mass / MathF.Max(1, groundedWheels);
        float gx = Vector3.Dot(gravity, forward);
        float gy = Vector3.Dot(gravity, side);
        float hold = Math.Clamp(1f - contactSpeed / HoldSpeed, 0f, 1f);

        float r = MathF.Max(w.Radius, 0.01f);
        float inertia = MathF.Max(0.5f * w.Mass * r * r, 1e-3f);
        int steps = body.Velocity.Length() < w.SubstepSpeedThreshold ? w.StepsBelowThreshold : w.StepsAboveThreshold;
        w.SubstepsInUse = steps;
        float h = dt / steps;
        float stiffX = MathF.Max(0f, w.ForwardFriction.Stiffness);
        float stiffY = MathF.Max(0f, w.SidewaysFriction.Stiffness);
        float omegaEq = vx / r;
        float fxSum = 0f;
        float slipX = 0f;

        for (int k = 0; k < steps; k++)
        {
            float omega = w.Omega + w.MotorTorque / inertia * h;
            slipX = (omega * r - vx) / MathF.Max(MathF.Abs(vx), SlipSpeedFloor);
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
            w.Omega = Math.Clamp(next, -MaxOmega, MaxOmega);
            fxSum += fx;
        }
        float forceX = fxSum / steps;

        float slipY = MathF.Atan2(vy, MathF.Max(MathF.Abs(vx), SlipSpeedFloor));
        float forceY = -MathF.Sign(vy) * w.SidewaysFriction.Evaluate(slipY) * stiffY * load;
        // Sliding friction never reverses the sideways motion within one step.
        float stopY = share * MathF.Abs(vy) / dt;
        if (MathF.Abs(forceY) > stopY) forceY = MathF.Sign(forceY) * stopY;

        // At a crawl the curves are noisy: hold the contact still against its motion and gravity,
        // sideways always, and along the wheel while it brakes (a free or driven wheel rolls on).
        if (hold > 0f)
        {
            float holdY = -share * (vy / dt + gy);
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
                float drift = Vector3.Dot(w.Hit.Point - w.HoldAnchor, forward);
                float holdX = -body.Mass / MathF.Max(1, holdingWheels) * (vx / dt + gx + drift * AnchorPull / (dt * dt));
                forceX += (holdX - forceX) * hold;
                w.Omega *= 1f - hold;
            }
            else if (HoldsAlong(w))
            {
                w.Anchored = false;
                float holdX = -share * (vx / dt + gx);
                forceX += (holdX - forceX) * hold;
                w.Omega *= 1f - hold;
            }
            else w.Anchored = false;
        }
        else w.Anchored = false;

        // Both directions share one grip budget: the force stays inside the ellipse of the two peaks.
        float maxX = w.ForwardFriction.Peak * stiffX * load;
        float maxY = w.SidewaysFriction.Peak * stiffY * load;
        float ex = maxX > 1e-6f ? forceX / maxX : 0f;
        float ey = maxY > 1e-6f ? forceY / maxY : 0f;
        float e = ex * ex + ey * ey;
        if (e > 1f)
        {
            float scale = 1f / MathF.Sqrt(e);
            forceX *= scale;
            forceY *= scale;
        }
        if (maxX <= 1e-6f) forceX = 0f;
        if (maxY <= 1e-6f) forceY = 0f;

        w.Hit.ForwardSlip = slipX;
        w.Hit.SidewaysSlip = slipY;

        var total = up * load + forward * forceX + side * forceY;
        body.AddForceAtPosition(total, at);
        if (w.GroundBody != null && !w.GroundBody.IsKinematic) w.GroundBody.AddForceAtPosition(-total, w.Hit.Point);
    }

    /// <summary>A grounded wheel whose brake beats its drive holds the contact along the wheel at a crawl.</summary>
    private static bool HoldsAlong(WheelCollider w) => w.BrakeTorque > 0f && MathF.Abs(w.MotorTorque) < w.BrakeTorque;

    private static void SpinInAir(WheelCollider w, float dt)
    {
        float r = MathF.Max(w.Radius, 0.01f);
        float inertia = MathF.Max(0.5f * w.Mass * r * r, 1e-3f);
        float omega = w.Omega + w.MotorTorque / inertia * dt;
        float brake = (w.BrakeTorque + w.WheelDampingRate * MathF.Abs(omega)) / inertia * dt;
        omega = MathF.Abs(omega) <= brake ? 0f : omega - MathF.Sign(omega) * brake;
        w.Omega = Math.Clamp(omega, -MaxOmega, MaxOmega);
    }

    private static float WrapAngle(float radians)
    {
        const float TwoPi = 2f * MathF.PI;
        radians %= TwoPi;
        return radians < 0f ? radians + TwoPi : radians;
    }
}
