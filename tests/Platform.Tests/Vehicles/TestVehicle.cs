/*
 * Builds a four-wheeled car from scene objects and gives the vehicle tests short controls for it.
 * One object carries the box collider and the rigid body, and each wheel collider sits on a child
 * object of its own. Front, Rear and tests that index Wheels rely on the order FL, FR, RL, RR. The
 * controls only write properties, so their effect shows once the physics is stepped.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Vehicles;

/// <summary>The plain test vehicle: a 1200 kg box body on four wheel colliders (front at +Z, left at -X).</summary>
internal sealed class TestVehicle
{
    public const float Mass = 1200f;
    /// <summary>
    /// Per wheel: a quarter of the body's weight, about 2943 N, compresses it by about 0.084 m of
    /// the 0.2 m travel.
    /// </summary>
    public const float Spring = 35000f;
    public const float HalfTrack = 0.8f;
    public const float HalfBase = 1.35f;

    public TestVehicle(Vector3 position, Quaternion rotation)
    {
        var so = new SceneObject("TestCar");
        so.Transform.SetPositionAndRotation(position, rotation);
        var box = so.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.35f, 0f);
        box.Size = new Vector3(1.8f, 0.5f, 4.2f);
        Body = so.AddComponent<RigidBody>();
        Body.Mass = Mass;
        // Lies 0.25 m below the centre of the box, which makes the car harder to tip over.
        Body.CenterOfMass = new Vector3(0f, 0.1f, 0f);
        Wheels = new WheelCollider[4];
        int i = 0;
        foreach (var (name, x, z) in new[] { ("FL", -HalfTrack, HalfBase), ("FR", HalfTrack, HalfBase), ("RL", -HalfTrack, -HalfBase), ("RR", HalfTrack, -HalfBase) })
        {
            var w = new SceneObject("Wheel" + name, so);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.34f;
            wc.Mass = 20f;
            wc.SuspensionDistance = 0.2f;
            wc.Spring = Spring;
            wc.Damper = 4000f;
            Wheels[i++] = wc;
        }
    }

    public RigidBody Body { get; }
    public WheelCollider[] Wheels { get; }
    public IEnumerable<WheelCollider> Front => Wheels.Take(2);
    public IEnumerable<WheelCollider> Rear => Wheels.Skip(2);

    /// <summary>
    /// Signed: negative while the car moves backwards.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);

    public void Brake(float torque)
    {
        foreach (var w in Wheels) w.BrakeTorque = torque;
    }

    public void Steer(float degrees)
    {
        foreach (var w in Front) w.SteerAngle = degrees;
    }

    public void Drive(float torquePerRearWheel)
    {
        foreach (var w in Rear) w.MotorTorque = torquePerRearWheel;
    }

    /// <summary>Moving at <paramref name="speed"/> along its forward with the wheels rolling to match.</summary>
    public void Launch(float speed)
    {
        Body.Velocity = Body.Transform.Forward * speed;
        // Matching the rim speed to the road avoids starting with slip: 20 m/s on a 0.34 m wheel
        // gives about 58.8 rad/s.
        foreach (var w in Wheels) w.Omega = speed / w.Radius;
    }
}
