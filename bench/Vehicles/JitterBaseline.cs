using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bench.Vehicles;

/// <summary>
/// The yardstick for the vehicle run: the same ground, ring road and car bodies written straight
/// against Jitter2, with four ray casts per car and step and a plain wheel force (spring and damper
/// along the hit normal, linear-then-saturating side grip, a drive force at the rear). No scene
/// objects, no components, no wheel spin. World settings match the engine's physics world.
/// </summary>
public sealed class JitterBaseline : IDisposable
{
    public const float Step = 0.02f;

    // The engine steps Jitter2 in pieces of at most 0.01 s, and leaves its solver iterations at the defaults.
    private const int Substeps = 2;

    // Side grip saturates at this slip angle (rad); the friction coefficient is 1.
    private const float SideSlipPeak = 0.2f;
    private const float RollingResistance = 0.015f;

    private readonly World _world;
    private readonly JBody[] _cars;
    private readonly float[] _compression;
    private readonly JVector[] _mounts = new JVector[4];
    private readonly DynamicTree.RayCastFilterPre _skipOwn;
    private readonly JVector _steeredForward;
    private JBody? _own;

    public JitterBaseline(int count)
    {
        _world = new World
        {
            SubstepCount = Substeps,
            AllowDeactivation = true,
            Gravity = new JVector(0f, -9.81f, 0f),
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
            // The engine's world solves contacts in shape-id order so that runs repeat across processes.
            SolveMode = SolveMode.Deterministic,
        };

        var ground = _world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0f, -0.5f * RingTrack.GroundThickness, 0f);
        ground.AddShape(new BoxShape(RingTrack.GroundSize, RingTrack.GroundThickness, RingTrack.GroundSize), MassInertiaUpdateMode.Preserve);

        var (vertices, triangles) = RingTrack.Road();
        var mesh = TriangleMesh.Create<Vector3>(vertices, triangles, ignoreDegenerated: true);
        var road = _world.CreateRigidBody();
        road.MotionType = MotionType.Static;
        for (int i = 0; i < mesh.Indices.Length; i++) road.AddShape(new TriangleShape(mesh, i), MassInertiaUpdateMode.Preserve);

        // Jitter2 turns a body about its origin, so the body sits on the car's centre of mass.
        var com = BoxCar.CenterOfMass;
        for (int k = 0; k < 4; k++) _mounts[k] = ToJ(BoxCar.Mounts[k] - com);
        _cars = new JBody[count];
        _compression = new float[count * 4];
        for (int i = 0; i < count; i++)
        {
            RingTrack.StartPose(i, count, out var onRoad, out var rotation);
            var position = onRoad + Vector3.UnitY * BoxCar.StartHeight;
            var car = _world.CreateRigidBody();
            car.AddShape(new TransformedShape(new BoxShape(ToJ(BoxCar.BoxSize)), ToJ(BoxCar.BoxCenter - com)), MassInertiaUpdateMode.Preserve);
            car.SetMassInertia(BoxCar.Mass);
            car.Damping = (0f, 0.001f); // the engine's default angular drag of 0.05 at this step
            car.Position = ToJ(position + Vector3.Transform(com, rotation));
            car.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
            _cars[i] = car;
        }

        _steeredForward = JVector.Transform(JVector.UnitZ, JQuaternion.CreateRotationY(BoxCar.SteerDegrees * MathF.PI / 180f));
        _skipOwn = proxy => proxy is not RigidBodyShape shape || !ReferenceEquals(shape.RigidBody, _own);
    }

    public int Count => _cars.Length;

    public Vector3 Position(int car) => ToNumerics(_cars[car].Position);

    public float ForwardSpeed(int car)
    {
        ref var data = ref _cars[car].Data;
        return JVector.Dot(data.Velocity, JVector.Transform(JVector.UnitZ, data.Orientation));
    }

    /// <summary>One physics step: wheel forces from this step's ray casts, then the Jitter2 step.</summary>
    public void StepOnce()
    {
        var tree = _world.DynamicTree;
        for (int i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            ref var data = ref car.Data;
            var orientation = data.Orientation;
            var up = JVector.Transform(JVector.UnitY, orientation);
            var forward = JVector.Transform(JVector.UnitZ, orientation);
            var steered = JVector.Transform(_steeredForward, orientation);
            float speed = JVector.Dot(data.Velocity, forward);
            float drive = speed < BoxCar.SpeedCap ? BoxCar.DriveTorque / BoxCar.WheelRadius : 0f;
            var dv = JVector.Zero;
            var angularImpulse = JVector.Zero;
            _own = car;
            for (int k = 0; k < 4; k++)
            {
                var top = data.Position + JVector.Transform(_mounts[k], orientation);
                ref float compression = ref _compression[4 * i + k];
                float reach = BoxCar.SuspensionDistance + BoxCar.WheelRadius;
                if (!tree.RayCast(top, -up, reach, _skipOwn, null, out _, out var normal, out float distance))
                {
                    compression = 0f;
                    continue;
                }
                if (JVector.Dot(normal, up) < 0f) normal = -normal;
                float x = Math.Clamp(BoxCar.SuspensionDistance - (distance - BoxCar.WheelRadius), 0f, BoxCar.SuspensionDistance);
                float load = MathF.Max(0f, BoxCar.Spring * x + BoxCar.Damper * (x - compression) / Step);
                compression = x;

                var point = top - up * distance;
                var arm = point - data.Position;
                var v = data.Velocity + JVector.Cross(data.AngularVelocity, arm);
                var along = k < 2 ? steered : forward;
                along -= normal * JVector.Dot(along, normal);
                along = JVector.Normalize(along);
                var side = JVector.Cross(normal, along);
                float vx = JVector.Dot(v, along);
                float vy = JVector.Dot(v, side);

                float fy = -load * Math.Clamp(vy / (SideSlipPeak * MathF.Max(MathF.Abs(vx), 1f)), -1f, 1f);
                // Never more than stops this wheel's quarter of the car sideways within the step.
                float stop = 0.25f * BoxCar.Mass * MathF.Abs(vy) / Step;
                fy = Math.Clamp(fy, -stop, stop);
                float fx = (k >= 2 ? drive : 0f) - RollingResistance * load * MathF.Sign(vx);
                fx = Math.Clamp(fx, -load, load);

                var force = normal * load + along * fx + side * fy;
                dv += force * (Step / BoxCar.Mass);
                angularImpulse += JVector.Cross(arm, force) * Step;
            }
            _own = null;
            data.Velocity += dv;
            data.AngularVelocity += JVector.Transform(angularImpulse, data.InverseInertiaWorld);
        }
        _world.Step(Step, multiThread: false);
    }

    public void Dispose() => _world.Dispose();

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    private static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);
}
