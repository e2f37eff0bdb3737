using System.Numerics;
using Game.Data;
using Game.Data.Cars;
using Game.Modelling;
using Game.Play;
using Platform;
using Ruvex;

namespace Game.Scenes;

/// <summary>
/// A yard to look at the cars: every vehicle of the game parked side by side on an asphalt apron,
/// the sports car in the middle, the sun, and a camera that circles the sports car at 20 degrees a
/// second: the front three-quarter view after one second (60 frames of a screenshot run), the rear
/// three-quarter after seven (420 frames). The "Line-up camera" looks at the whole row from the front,
/// the "Towing camera" at the pickup with its trailer hitched, the "Police camera" at the light bar.
/// </summary>
public static class CarYardScene
{
    public const string Name = "CarYard";

    /// <summary>Metres between neighbours in the row: the circling camera passes between the sports car's neighbours and the next ones out.</summary>
    public const float Spacing = 3.9f;

    public const string LineUpCamera = "Line-up camera", TowingCamera = "Towing camera", PoliceCamera = "Police camera";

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

        var car = LineUp();

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.ClearColor = Sky;
        var orbit = camera.AddComponent<OrbitCamera>();
        orbit.Target = car.Transform;
        orbit.Focus = new Vector3(0f, 0.55f, 0f);
        orbit.Distance = 6.3f;
        orbit.Height = 1.9f;
        orbit.StartAngle = 20f;
        orbit.DegreesPerSecond = 20f;

        View(LineUpCamera, new Vector3(0f, 4.2f, 25f), new Vector3(0f, 0.4f, 0f));
    }

    private static readonly Color Sky = new(0.62f, 0.74f, 0.9f);

    /// <summary>A camera for the --camera switch, switched off.</summary>
    private static void View(string name, Vector3 position, Vector3 target)
    {
        var so = new SceneObject(name);
        var cam = so.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.ClearColor = Sky;
        so.Transform.Position = position;
        so.Transform.LookAt(target);
        cam.Enabled = false;
    }

    /// <summary>Parks every vehicle in a row across the apron, facing +Z, the sports car at the centre and the others out to both sides in turn; returns the sports car.</summary>
    private static VehicleController LineUp()
    {
        VehicleController? centre = null;
        int placed = 0;
        foreach (var template in B.GameSettings.AvailableVehicles)
        {
            if (template is not VehicleController vehicle) continue;
            bool middle = centre == null && vehicle.VehicleName == SportsCar.Name;
            int slot = middle ? 0 : ++placed;
            // 1, 2, 3, 4 ... go to the right, left, right, left of the centre.
            float x = middle ? 0f : Spacing * ((slot + 1) / 2) * (slot % 2 == 1 ? 1f : -1f);
            var car = EngineObject.Instantiate(vehicle, new Vector3(x, 0.02f, 0f), Quaternion.Identity);
            if (middle) centre = car;
            if (vehicle.VehicleName == Pickup.Name)
            {
                // Its trailer hitched behind it.
                EngineObject.Instantiate(UtilityTrailer.CreateTemplate(), new Vector3(x, 0.02f, Pickup.TrailerOffsetZ), Quaternion.Identity);
                car.SceneObject.AddComponent<HitchWhenInReach>();
                View(TowingCamera, new Vector3(x - 7.5f, 2.2f, -9.5f), new Vector3(x, 0.7f, -3f));
            }
            if (vehicle.VehicleName == PoliceCar.Name)
                View(PoliceCamera, new Vector3(x + 2.4f, 2.5f, 3.2f), new Vector3(x, 1.35f, -0.3f));
        }
        return centre ?? throw new InvalidOperationException("the game ships no sports car");
    }
}
