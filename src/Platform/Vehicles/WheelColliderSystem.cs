using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// Steps every enabled wheel collider of an engine in each physics step, before the rigid-body world
/// integrates (the engine owns it as <see cref="Engine.Wheels"/> and calls <see cref="Step"/>). The
/// wheels of one body sit together in the list; for each body, first every wheel probes the ground
/// and sets its suspension load, so the body knows how many of its wheels touch the ground, then
/// each grounded wheel runs its tyre: contact frame, slip, spin, tyre forces, apply. Nothing here
/// allocates per step.
/// </summary>
internal sealed partial class WheelColliderSystem
{
    // Spring rate multiplier of the bump stop past full compression (x spring rate).
    private const float BumpStopSpringFactor = 10f;

    // Damper multiplier of the bump stop (x damper): a rubber stop soaks up a hard landing rather than
    // throwing the car back up. Kept low enough that the damping stays stable at a 50 Hz step.
    private const float BumpStopDamperFactor = 3f;

    private readonly List<WheelCollider> _wheels = new();
    private readonly PhysicsWorld _world;

    // Top of each wheel's travel and its up axis in world space, from the probe of this step (index as _wheels).
    private Vector3[] _tops = new Vector3[16];
    private Vector3[] _ups = new Vector3[16];

    internal WheelColliderSystem(PhysicsWorld world) => _world = world;

    public int Count => _wheels.Count;

    /// <summary>Adds a wheel next to the other wheels of its body, so the step finds a body's wheels together.</summary>
    public void Add(WheelCollider w)
    {
        if (_wheels.Contains(w)) return;
        int last = _wheels.Count - 1;
        while (last >= 0 && !ReferenceEquals(_wheels[last].Body, w.Body)) last--;
        if (last < 0) _wheels.Add(w);
        else _wheels.Insert(last + 1, w);
        if (_tops.Length < _wheels.Count)
        {
            Array.Resize(ref _tops, _wheels.Count * 2);
            Array.Resize(ref _ups, _wheels.Count * 2);
        }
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
        var gravity = _world.Gravity;
        for (int start = 0; start < _wheels.Count;)
        {
            var body = _wheels[start].Body;
            int end = start + 1;
            while (end < _wheels.Count && ReferenceEquals(_wheels[end].Body, body)) end++;
            StepBody(body, start, end, dt, gravity);
            start = end;
        }
    }

    /// <summary>The wheels [start, end) of one body (or of none): all probes and loads first, then each tyre.</summary>
    private void StepBody(RigidBody? body, int start, int end, float dt, Vector3 gravity)
    {
        var wheels = CollectionsMarshal.AsSpan(_wheels);
        if (body == null)
        {
            for (int i = start; i < end; i++)
            {
                wheels[i].PreviousCompression = wheels[i].Compression;
                InAir(wheels[i]);
            }
            return;
        }
        if (body.IsSleeping)
        {
            if (StaysAsleep(body, wheels, start, end))
            {
                Rest(wheels, start, end);
                return;
            }
            body.WakeUp();
            // Woken, it stands for the whole wait again before it may sleep.
            for (int i = start; i < end; i++) wheels[i].StillSeconds = 0f;
        }
        var axle = new AxleShare();
        BeginProbes(body, start, end);
        for (int i = start; i < end; i++)
        {
            var w = wheels[i];
            w.PreviousCompression = w.Compression;
            if (ProbeGround(w, _tops[i], _ups[i], out var ground)) Suspension(w, in ground, dt);
            else InAir(w);
            if (w.Grounded) axle.Count(w);
        }
        var frame = BodyFrame.Of(body);
        for (int i = start; i < end; i++)
        {
            var w = wheels[i];
            if (w.Grounded) RunTyre(w, in frame, _ups[i], in axle, dt, gravity);
            else SpinInAir(w, dt);
            AdvanceSpinAngle(w, dt);
        }
        NoteStill(body, wheels, start, end, dt);
    }

    /// <summary>
    /// Where each wheel's travel starts and which way is up for it, and one query for what the rays of
    /// wheels [start, end), all on <paramref name="body"/>, can hit: the box around them.
    /// </summary>
    private void BeginProbes(RigidBody body, int start, int end)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = start; i < end; i++)
        {
            var w = _wheels[i];
            var t = w.Transform;
            var top = t.TransformPoint(w.Center);
            var up = t.Up;
            _tops[i] = top;
            _ups[i] = up;
            var bottom = top - up * (MathF.Max(0f, w.SuspensionDistance) + w.Radius);
            min = Vector3.Min(min, Vector3.Min(top, bottom));
            max = Vector3.Max(max, Vector3.Max(top, bottom));
        }
        var pad = new Vector3(PhysicsWorld.ProbePadding);
        _world.BeginProbes(Bounds.FromMinMax(min - pad, max + pad), body);
    }

    /// <summary>The suspension ray from the top of the travel down to a fully extended tyre's bottom.</summary>
    private bool ProbeGround(WheelCollider w, Vector3 top, Vector3 up, out RaycastHit ground)
    {
        float reach = MathF.Max(0f, w.SuspensionDistance) + w.Radius;
        return _world.Probe(top, -up, reach, w.GroundMask, out ground);
    }

    /// <summary>Nothing under the wheel: it hangs fully extended and carries nothing.</summary>
    private static void InAir(WheelCollider w)
    {
        w.Grounded = false;
        w.Anchored = false;
        w.Hit = default;
        w.GroundBody = null;
        w.Compression = 0f;
        w.BumpStopDepth = 0f;
        w.Extension = MathF.Max(0f, w.SuspensionDistance);
    }

    /// <summary>Compression, spring, damper and bump stop from the ground hit: the tyre's load and the wheel's pose.</summary>
    private static void Suspension(WheelCollider w, in RaycastHit ground, float dt)
    {
        float travel = MathF.Max(0f, w.SuspensionDistance);
        float extension = ground.Distance - w.Radius; // how far the wheel centre hangs below the top
        float x = travel - extension;                 // compression; past the travel it is on the bump stop
        float compression = Math.Clamp(x, 0f, travel);
        float speed = (compression - w.PreviousCompression) / dt;
        float force = w.Spring * compression + w.Damper * speed;
        float bump = MathF.Max(0f, x - travel);
        if (bump > 0f) force += w.Spring * BumpStopSpringFactor * bump + w.Damper * BumpStopDamperFactor * (bump - w.BumpStopDepth) / dt;
        w.BumpStopDepth = bump;
        w.Compression = compression;
        w.Extension = MathF.Max(0f, extension);
        w.Grounded = true;
        w.GroundBody = ground.Body;
        w.Hit.Point = ground.Point;
        w.Hit.Normal = ground.Normal;
        w.Hit.Collider = ground.Collider;
        w.Hit.Force = MathF.Max(0f, force); // a spring pushes, it never pulls the car down
    }

    /// <summary>A grounded wheel's tyre, stage by stage, ending with its forces on the body and the ground.</summary>
    private static void RunTyre(WheelCollider w, in BodyFrame body, Vector3 up, in AxleShare axle, float dt, Vector3 gravity)
    {
        var tyre = new TyreContact { Up = up, Load = w.Hit.Force };
        ContactFrame(w, ref tyre);
        Slip(w, in body, ref tyre, axle.Grounded, gravity);
        Spin(w, in body, ref tyre, dt);
        TyreForces(w, in body, ref tyre, axle.Holding, dt);
        Apply(w, in body, in tyre);
    }

    /// <summary>
    /// What the tyres of one body read of it, taken once per step: the body does not move while its
    /// wheels run (their forces only add up until the world steps).
    /// </summary>
    private readonly struct BodyFrame
    {
        public readonly RigidBody Body;
        public readonly float Mass;                // kg
        public readonly float Speed;               // m/s
        public readonly Vector3 Velocity;          // m/s
        public readonly Vector3 AngularVelocity;   // rad/s
        public readonly Vector3 VelocityCentre;    // the point the body's velocity is given at
        public readonly Vector3 CentreOfMass;      // where a force's torque is taken about

        private BodyFrame(RigidBody body)
        {
            Body = body;
            Mass = body.Mass;
            Velocity = body.Velocity;
            AngularVelocity = body.AngularVelocity;
            Speed = Velocity.Length();
            CentreOfMass = body.WorldCenterOfMass;
            VelocityCentre = body.JBody is null ? CentreOfMass : body.JBody.Position.ToNumerics();
        }

        public static BodyFrame Of(RigidBody body) => new(body);

        /// <summary>Velocity of the body's material at a world point, as <see cref="RigidBody.GetPointVelocity"/> gives it.</summary>
        public Vector3 PointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - VelocityCentre);

        /// <summary>A force at a world point, as <see cref="RigidBody.AddForceAtPosition"/> adds it.</summary>
        public void AddForceAt(Vector3 force, Vector3 worldPoint)
        {
            Body.AddForce(force);
            Body.AddTorque(Vector3.Cross(worldPoint - CentreOfMass, force));
        }
    }

    /// <summary>A grounded wheel whose brake beats its drive holds the contact along the wheel at a crawl.</summary>
    private static bool HoldsAlong(WheelCollider w) => w.BrakeTorque > 0f && MathF.Abs(w.MotorTorque) < w.BrakeTorque;

    /// <summary>
    /// How the grounded wheels of one body share it: how many touch the ground, and how many braked ones
    /// hold it at a crawl (-1 once a wheel of it drives: the driven wheels may spin while the others
    /// hold their own share only).
    /// </summary>
    private struct AxleShare
    {
        public int Grounded;
        public int Holding;

        public void Count(WheelCollider w)
        {
            Grounded++;
            if (Holding < 0) return;
            if (HoldsAlong(w)) Holding++;
            else if (w.MotorTorque != 0f) Holding = -1;
        }
    }
}
