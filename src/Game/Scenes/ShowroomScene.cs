using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Scenes;

/// <summary>
/// A look at what the renderer does, at the end of an autumn afternoon: two cars on a straight
/// road with kerbs, centre dashes and marker posts, trees on both verges, hills fading into the fog,
/// a street lamp with a spot light and another with a point light, and the low sun casting long
/// shadows. The red car stands on the right (+X) of the camera, the blue one on the left; both are
/// copies of one model, the blue one repainted by a renderer override. Everything but the cars is
/// static, so it is drawn in a few merged batches.
/// </summary>
public static class ShowroomScene
{
    public const string Name = "Showroom";

    /// <summary>Height of the road surface above the flat ground (no z-fighting with the terrain under it).</summary>
    public const float RoadHeight = 0.03f;
    public const float RoadWidth = 9f;
    public const float KerbWidth = 0.9f;

    public static readonly Vector3 RedCarPosition = new(2.2f, RoadHeight, 4f);
    public static readonly Vector3 BlueCarPosition = new(-2.3f, RoadHeight, 12f);

    public static void Build()
    {
        AddSun();
        AddGround();
        AddRoad();
        AddVerges();
        AddLamp("Spot lamp", new Vector3(-6.8f, 0f, 10f), armToRight: true, LightKind.Spot);
        AddLamp("Point lamp", new Vector3(6.8f, 0f, 34f), armToRight: false, LightKind.Point);
        AddCars();
        AddCamera();
    }

    private static void AddSun()
    {
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.86f, 0.68f);
        light.Intensity = 1.05f;
        light.Shadows = true;
        // low, from behind the camera's left shoulder: long shadows falling forward and to the right
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(0.55f, -0.5f, 0.67f), Vector3.UnitY);
    }

    private static void AddGround()
    {
        var terrain = new TerrainBuilder(new Vector2(500f), 126, Height);
        terrain.AddLayer("Grass", new Color(0.36f, 0.5f, 0.24f));
        terrain.AddLayer("Dry grass", new Color(0.62f, 0.56f, 0.33f));
        terrain.AddLayer("Gravel", new Color(0.55f, 0.52f, 0.47f));
        terrain.Paint((p, n, w) =>
        {
            float fromRoad = MathF.Abs(p.X);
            w[2] = fromRoad < RoadWidth * 0.5f + KerbWidth + 1.5f ? 1f : 0f;
            w[1] = Math.Clamp((0.96f - n.Y) * 12f, 0f, 1f) + 0.35f * MathF.Max(0f, MathF.Sin(p.X / 9f + p.Z / 14f));
            w[0] = 1f;
        });
        var material = new Material("Ground")
        {
            MainTexture = NoiseTexture.Create("Ground grain", 128, 8, 0.3f, seed: 3),
            TextureScale = new Vector2(0.25f), // a tile every 4 m
        };
        foreach (var mesh in terrain.BuildMeshes(125, "Ground")) AddStatic("Ground", mesh, material, castShadows: false);
    }

    /// <summary>Flat where the road runs, rolling hills beyond the verges.</summary>
    private static float Height(float x, float z)
    {
        float away = Math.Clamp((MathF.Abs(x) - 16f) / 40f, 0f, 1f);
        away = away * away * (3f - 2f * away);
        float hills = 4.5f + 3f * MathF.Sin(z / 23f) * MathF.Cos(x / 31f) + 2f * MathF.Sin((x + z) / 13f);
        return away * MathF.Max(hills, 0.5f) * (1f + MathF.Abs(x) / 120f);
    }

    private static void AddRoad()
    {
        var spline = new CatmullRomSpline(new[]
        {
            new Vector3(0f, RoadHeight, -60f),
            new Vector3(0f, RoadHeight, 40f),
            new Vector3(0f, RoadHeight, 140f),
            new Vector3(0f, RoadHeight, 245f),
        }, closed: false);
        var asphalt = new Color(0.31f, 0.31f, 0.32f);
        var kerb = new Color(0.86f, 0.85f, 0.82f);
        var meshes = Extrusion.ExtrudeAlongSpline(spline, RoadProfile.WithKerbs(RoadWidth, KerbWidth, 0.12f), 4f,
            color: asphalt, name: "Road", shade: (piece, _) => piece == 3 ? asphalt : kerb);
        var material = new Material("Asphalt")
        {
            MainTexture = NoiseTexture.Create("Asphalt grain", 128, 16, 0.35f, seed: 7),
            TextureScale = new Vector2(0.5f),
        };
        foreach (var mesh in meshes) AddStatic("Road", mesh, material, castShadows: false);

        var dash = Shapes.Box(new Vector3(0.15f, 0.01f, 3f), Color.White, "Dash");
        var paint = new Material("Road paint", new Color(0.92f, 0.9f, 0.82f));
        for (float z = -50f; z < 240f; z += 9f)
            AddStatic("Dash", dash, paint, castShadows: false).Transform.Position = new Vector3(0f, RoadHeight + 0.006f, z);
    }

    private static void AddVerges()
    {
        var random = new Random(11);
        float edge = RoadWidth * 0.5f + KerbWidth + 0.6f;
        var post = Samples.Post();
        for (float z = -20f; z < 200f; z += 10f)
            foreach (float side in new[] { -1f, 1f })
                Place(post, new Vector3(side * edge, 0f, z), 0f);

        var tree = new[] { Samples.Tree(5f, 1.6f), Samples.Tree(6.5f, 2.1f, leafColor: new Color(0.45f, 0.42f, 0.16f)), Samples.Tree(4.2f, 1.4f, leafColor: new Color(0.6f, 0.33f, 0.12f)) };
        for (float z = -12f; z < 180f; z += 7f)
            foreach (float side in new[] { -1f, 1f })
            {
                if (random.NextDouble() < 0.25) continue;
                float x = side * (11f + (float)random.NextDouble() * 7f);
                Place(tree[random.Next(tree.Length)], new Vector3(x, Height(x, z), z + (float)random.NextDouble() * 4f), (float)random.NextDouble() * 360f);
            }
    }

    /// <summary>A street lamp: a pole with an arm over the road and a glowing head that holds the light.</summary>
    private static void AddLamp(string name, Vector3 foot, bool armToRight, LightKind kind)
    {
        const float height = 6.5f, reach = 2f;
        float side = armToRight ? 1f : -1f;
        var root = new SceneObject(name);
        root.Transform.Position = foot;
        var steel = new Material("Lamp steel", new Color(0.3f, 0.32f, 0.34f));
        var b = new MeshBuilder(name);
        b.BeginPart("Pole");
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, height * 0.5f, 0f)))
            b.AddFrustum(0.11f, 0.07f, height, 12);
        using (b.PushTransform(Matrix4x4.CreateTranslation(side * reach * 0.5f, height - 0.05f, 0f)))
            b.AddBox(new Vector3(reach, 0.08f, 0.08f), 0.02f, 2);
        b.BeginPart("Head");
        using (b.PushTransform(Matrix4x4.CreateTranslation(side * reach, height - 0.15f, 0f)))
            b.AddBox(new Vector3(0.6f, 0.12f, 0.3f), 0.03f, 2);
        var meshes = b.ToMeshDictionary();
        AddStatic("Pole", meshes["Pole"], steel, castShadows: true).Transform.SetParent(root.Transform, keepWorldPose: false);
        var glow = new Color(1f, 0.86f, 0.6f);
        AddStatic("Head", meshes["Head"], new Material("Lamp glass", glow) { EmissionColor = glow * 0.9f }, castShadows: true)
            .Transform.SetParent(root.Transform, keepWorldPose: false);

        var bulb = new SceneObject("Light", root);
        bulb.Transform.LocalPosition = new Vector3(side * reach, height - 0.35f, 0f);
        var light = bulb.AddComponent<Light>();
        light.Kind = kind;
        light.Color = glow;
        light.Intensity = kind == LightKind.Spot ? 3.2f : 2.4f;
        light.Range = kind == LightKind.Spot ? 18f : 12f;
        light.SpotAngle = 110f;
        bulb.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
    }

    private static void AddCars()
    {
        var model = Samples.RoughCar(new Color(0.78f, 0.07f, 0.05f), "Red car");
        var red = EngineObject.Instantiate(model, RedCarPosition, Euler.ToQuaternion(0f, -8f, 0f));
        red.Name = "Red car";
        var blue = EngineObject.Instantiate(model, BlueCarPosition, Euler.ToQuaternion(0f, 186f, 0f));
        blue.Name = "Blue car";
        // same model and materials; only this renderer is repainted
        blue.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.SetColor(new Color(0.08f, 0.2f, 0.72f));
    }

    private static void AddCamera()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.ClearColor = new Color(0.5f, 0.64f, 0.86f);
        camera.Transform.Position = new Vector3(0.6f, 2f, -7.5f);
        camera.Transform.LookAt(new Vector3(0f, 0.9f, 7f), Vector3.UnitY);
    }

    private static void Place(SceneObject model, Vector3 position, float yawDegrees)
    {
        var copy = EngineObject.Instantiate(model, position, Euler.ToQuaternion(0f, yawDegrees, 0f));
        var renderers = copy.GetComponentsInChildren<MeshRenderer>();
        foreach (var r in renderers) r.Static = true;
    }

    private static SceneObject AddStatic(string name, Mesh mesh, Material material, bool castShadows)
    {
        var so = new SceneObject(name);
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = castShadows;
        r.Static = true;
        return so;
    }
}
