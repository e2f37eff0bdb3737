using System.Numerics;
using Platform;

namespace Bench.Vehicles;

/// <summary>
/// The plain test vehicle: a 1200 kg box body on four wheel colliders (front at +Z), rear-wheel
/// drive, steered by a constant angle and driven with a constant torque up to a speed cap, so it
/// circles the ring road.
/// </summary>
public sealed class BoxCar : IBenchVehicle
{
    public const float Mass = 1200f;
    public const float HalfTrack = 0.8f;
    public const float HalfBase = 1.35f;
    public const float WheelRadius = 0.34f;
    public const float SuspensionDistance = 0.2f;
    public const float Spring = 35000f;
    public const float Damper = 4000f;

    /// <summary>Centre and size of the body box, and the centre of mass, in the car's frame (m).</summary>
    public static readonly Vector3 BoxCenter = new(0f, 0.35f, 0f);
    public static readonly Vector3 BoxSize = new(1.8f, 0.5f, 4.2f);
    public static readonly Vector3 CenterOfMass = new(0f, 0.1f, 0f);

    /// <summary>Drive torque per rear wheel (N m) while below <see cref="SpeedCap"/> (m/s).</summary>
    public const float DriveTorque = 500f;
    public const float SpeedCap = 12f;

    /// <summary>Wheel mounts (suspension tops) in the car's frame: FL, FR, RL, RR.</summary>
    public static readonly IReadOnlyList<Vector3> Mounts = new Vector3[]
    {
        new(-HalfTrack, 0f, HalfBase), new(HalfTrack, 0f, HalfBase),
        new(-HalfTrack, 0f, -HalfBase), new(HalfTrack, 0f, -HalfBase),
    };

    /// <summary>Height of the car's origin above the road at the start: the wheels just touch it fully extended.</summary>
    public const float StartHeight = SuspensionDistance + WheelRadius;

    public static float SteerDegrees => RingTrack.SteerDegrees(2f * HalfBase);

    private readonly RigidBody _body;
    private readonly WheelCollider[] _wheels = new WheelCollider[4];

    private BoxCar(Vector3 onRoad, Quaternion rotation)
    {
        var so = new SceneObject("BoxCar");
        so.Transform.SetPositionAndRotation(onRoad + Vector3.UnitY * StartHeight, rotation);
        var box = so.AddComponent<BoxCollider>();
        box.Center = BoxCenter;
        box.Size = BoxSize;
        _body = so.AddComponent<RigidBody>();
        _body.Mass = Mass;
        _body.CenterOfMass = CenterOfMass;
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("Wheel" + i, so);
            w.Transform.LocalPosition = Mounts[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = WheelRadius;
            wc.Mass = 20f;
            wc.SuspensionDistance = SuspensionDistance;
            wc.Spring = Spring;
            wc.Damper = Damper;
            _wheels[i] = wc;
        }
        _wheels[0].SteerAngle = _wheels[1].SteerAngle = SteerDegrees;
    }

    public static VehicleFactory Factory { get; } = static (position, rotation) => new BoxCar(position, rotation);

    public Vector3 Position => _body.Position;

    public float ForwardSpeed => Vector3.Dot(_body.Velocity, _body.Transform.Forward);

    public void Drive()
    {
        float torque = ForwardSpeed < SpeedCap ? DriveTorque : 0f;
        _wheels[2].MotorTorque = torque;
        _wheels[3].MotorTorque = torque;
    }
}
