using System.Numerics;
using Game.Data;
using Game.Data.Cars;
using Game.Modelling;
using Platform;
using Ruvex;

namespace Game.Scenes;

/// <summary>
/// A yard to look at a car: the sports car parked on an asphalt apron, the sun, and a camera that
/// circles it at 20 degrees a second: the front three-quarter view after one second (60 frames of a
/// screenshot run), the rear three-quarter after seven (420 frames).
/// </summary>
public static class CarYardScene
{
    public const string Name = "CarYard";

    public static void Build()
    {
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Intensity = 1.15f;
        light.Shadows = true;
        sun.Transform.EulerAngles = new Vector3(48f, -35f, 0f);

        var detection = new SceneObject("GroundDetection").AddComponent<GroundDetection>();
        detection.DefaultGroundConfig = Grounds.Asphalt();

        var ground = new SceneObject("Apron");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);
        ground.AddComponent<ObjectGroundEntity>().GroundConfig = Grounds.Asphalt();
        var view = new SceneObject("ApronView", ground);
        view.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var renderer = view.AddComponent<MeshRenderer>();
        renderer.Mesh = Shapes.Plane(120f, 60, Color.White, "Apron");
        renderer.Material = new Material("Asphalt", new Color(0.33f, 0.34f, 0.35f));

        var template = B.GameSettings.AvailableVehicles.OfType<CarController>().First(c => c.VehicleName == SportsCar.Name);
        var car = EngineObject.Instantiate(template, new Vector3(0f, 0.02f, 0f), Quaternion.Identity);

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.ClearColor = new Color(0.62f, 0.74f, 0.9f);
        var orbit = camera.AddComponent<OrbitCamera>();
        orbit.Target = car.Transform;
        orbit.Focus = new Vector3(0f, 0.55f, 0f);
        orbit.Distance = 6.3f;
        orbit.Height = 1.9f;
        orbit.StartAngle = 20f;
        orbit.DegreesPerSecond = 20f;
    }
}
