/*
 * Provides the world the vehicle tests run in: an engine with settings, a host that advances it
 * and a default ground config. A test constructs it, adds ground and a car, calls Steps or
 * RunUntil, and disposes it at the end. The car builder assembles a detached object tree, lets the
 * caller add to it, and only then instantiates it, so additions are present when the vehicle
 * starts.
 */
using System.Numerics;
using Platform;
using Ruvex.GameBalance;
using Ruvex.Tests.Foundation;

namespace Ruvex.Tests.Vehicle;

/// <summary>A headless engine stepping physics once per frame, with settings, ground detection and a kit vehicle builder.</summary>
internal sealed class KitScene : IDisposable
{
    public KitScene(MeasurementSystem units = MeasurementSystem.KM)
    {
        Engine = TestEngine.Create();
        // Registered before the host and the ground detection exist, so the settings are there for
        // whatever asks for them from then on.
        Engine.Assets.Add("Settings", new Settings
        {
            GameSettings = new GameSettings { EnumMeasurementSystem = units },
            ResourcesSettings = new ResourcesSettings(),
        });
        // One frame lasts 0.02 s and runs one physics step, so Steps(50) is one second.
        Host = new HeadlessHost(Engine, 0.02f);
        Detection = new SceneObject("GroundDetection").AddComponent<GroundDetection>();
        Detection.DefaultGroundConfig.Caption = "Default";
        Detection.DefaultGroundConfig.WheelStiffness = 1f;
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public GroundDetection Detection { get; }

    public void Steps(int n) => Host.RunFrames(n);

    public bool RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);

    public SceneObject Ground(float size = 200f, string name = "Ground")
    {
        var so = new SceneObject(name);
        // The box is 1 m thick and centred at -0.5, which puts its top at y = 0.
        so.Transform.Position = new Vector3(0f, -0.5f, 0f);
        so.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return so;
    }

    /// <summary>A 1200 kg car: body box renderer 1.8 x 0.6 x 4.2 m, four wheels with views (front at +Z, left at -X).</summary>
    public static VehicleController Car(Vector3 position, Quaternion rotation, bool withWheels = true, Action<SceneObject>? beforeCreation = null)
    {
        var root = SceneObject.CreateDetached("Car");
        root.Transform.SetPositionAndRotation(position, rotation);
        var box = root.AddComponent<BoxCollider>();
        // The body's underside sits above the wheel views, so a wheel that comes off drops clear of it.
        box.Center = new Vector3(0f, 0.65f, 0f);
        // The underside lies at 0.65 - 0.25 = 0.4, above the top of the wheel views at -0.1 + 0.34
        // = 0.24.
        box.Size = new Vector3(1.8f, 0.5f, 4.2f);
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = 1200f;
        var vehicle = root.AddComponent<VehicleController>();
        var com = new SceneObject("COM", root);
        com.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        vehicle.COM = com.Transform;
        var bodyView = new SceneObject("BodyView", root);
        bodyView.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        var renderer = bodyView.AddComponent<MeshRenderer>();
        renderer.Mesh = BoxMesh(new Vector3(1.8f, 0.6f, 4.2f));

        if (withWheels)
        {
            var wheels = new List<Wheel>();
            foreach (var (name, x, z) in new[] { ("FL", -0.8f, 1.35f), ("FR", 0.8f, 1.35f), ("RL", -0.8f, -1.35f), ("RR", 0.8f, -1.35f) })
            {
                var wheel = AddWheel(root, name, x, z);
                var view = new SceneObject("View" + name, root);
                view.Transform.LocalPosition = new Vector3(x, -0.1f, z);
                new SceneObject("Rim", view);
                new SceneObject("Tyre", view);
                var viewCollider = view.AddComponent<SphereCollider>();
                viewCollider.Radius = 0.34f;
                // Disabled while the wheel is mounted, so the view makes no contacts of its own.
                viewCollider.Enabled = false;
                wheel.WheelView = view.Transform;
                wheels.Add(wheel);
            }
            vehicle.Wheels = wheels.ToArray();
            // Relies on the order FL, FR above. The link is set in both directions and only for
            // the front pair.
            vehicle.Wheels[0].AntiRollWheel = vehicle.Wheels[1];
            vehicle.Wheels[1].AntiRollWheel = vehicle.Wheels[0];
        }
        // Last chance to change the car: it runs on the finished but still detached tree.
        beforeCreation?.Invoke(root);
        return EngineObject.Instantiate(vehicle);
    }

    /// <summary>One wheel of the test cars: steering at the front, driven and handbraked at the rear.</summary>
    public static Wheel AddWheel(SceneObject root, string name, float x, float z)
    {
        var w = new SceneObject("Wheel" + name, root);
        w.Transform.LocalPosition = new Vector3(x, 0f, z);
        var wc = w.AddComponent<WheelCollider>();
        wc.Radius = 0.34f;
        wc.SuspensionDistance = 0.2f;
        wc.Spring = 35000f;
        wc.Damper = 4000f;
        var wheel = w.AddComponent<Wheel>();
        wheel.MaxBrakeTorque = 3000f;
        // The sign of z decides the role: 1.35 gives full steering and no drive, -1.35 the
        // reverse. A wheel at exactly 0 would get neither.
        wheel.SteerPercent = z > 0 ? 1f : 0f;
        wheel.DriveWheel = z < 0;
        wheel.HandBrakeWheel = z < 0;
        return wheel;
    }

    /// <summary>
    /// Four corners are enough because the bounds are what matters: -h and h are opposite corners,
    /// so a size of 1.8 x 0.6 x 4.2 gives bounds from (-0.9, -0.3, -2.1) to (0.9, 0.3, 2.1). The
    /// two triangles do not form a closed box.
    /// </summary>
    public static Mesh BoxMesh(Vector3 size)
    {
        var h = size / 2f;
        var mesh = new Mesh("Box")
        {
            Vertices = new[] { -h, h, new Vector3(-h.X, h.Y, h.Z), new Vector3(h.X, -h.Y, -h.Z) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    public void Dispose() => Engine.Dispose();
}
