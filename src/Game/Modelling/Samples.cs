using System.Numerics;
using Platform;

namespace Game.Modelling;

/// <summary>
/// Ready-made models for scenes: a rough car, a tree, a roadside post, a looping road and a
/// painted terrain. Objects come back as detached trees (instantiate or parent them to use them);
/// every piece with a look has a <see cref="MeshRenderer"/> with its own <see cref="Material"/>.
/// Sizes are in metres, with the ground at y = 0 and the front toward +Z.
/// </summary>
public static class Samples
{
    // Car layout: wheel centres and size, shared by the body shape and the wheel placement.
    public const float CarWheelRadius = 0.34f;
    public const float CarWheelWidth = 0.24f;
    public const float CarTrackHalf = 0.84f;
    public const float CarFrontAxleZ = 1.35f;
    public const float CarRearAxleZ = -1.3f;

    /// <summary>
    /// A car-like model about 4.4 m long: lofted body (narrow below the wheel shelves), dark glass
    /// cabin, roof, bumpers, glowing head- and tail-lights, and four wheels. Children: "Body",
    /// "Glass", "Trim", "Headlights", "Taillights", and the wheel pivots "WheelFL", "WheelFR",
    /// "WheelRL", "WheelRR" at the wheel centres (spin and steer these), each holding a "Tyre" and
    /// a "Rim". Right wheels face +X, left ones are turned to face -X.
    /// </summary>
    public static SceneObject RoughCar(Color paint, string name = "Car")
    {
        var root = SceneObject.CreateDetached(name);
        var b = new MeshBuilder(name);

        b.BeginPart("Body", Color.White);
        var body = new (float Z, float HalfWidth, float LowerHalfWidth, float Bottom, float Shelf, float Top)[]
        {
            (-2.20f, 0.78f, 0.68f, 0.34f, 0.50f, 0.80f),
            (-2.05f, 0.86f, 0.72f, 0.30f, 0.52f, 0.92f),
            (-1.70f, 0.88f, 0.72f, 0.28f, 0.60f, 0.96f),
            (-0.90f, 0.89f, 0.72f, 0.26f, 0.60f, 0.98f),
            (0.00f, 0.89f, 0.72f, 0.26f, 0.60f, 0.98f),
            (0.90f, 0.89f, 0.72f, 0.26f, 0.60f, 0.95f),
            (1.75f, 0.88f, 0.72f, 0.28f, 0.58f, 0.86f),
            (2.10f, 0.84f, 0.72f, 0.30f, 0.50f, 0.76f),
            (2.22f, 0.76f, 0.66f, 0.34f, 0.46f, 0.66f),
        };
        b.AddLoft(body.Select(s => BodySection(s.HalfWidth, s.LowerHalfWidth, s.Bottom, s.Shelf, s.Top)).ToArray(), body.Select(s => s.Z).ToArray());
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 1.425f, -0.36f)))
            b.AddBox(new Vector3(1.14f, 0.05f, 1.05f), 0.02f, 2);

        b.BeginPart("Glass", Color.White);
        var cabin = new (float Z, float HalfWidth, float Top)[]
        {
            (-1.35f, 0.78f, 0.99f),
            (-0.95f, 0.74f, 1.40f),
            (0.20f, 0.74f, 1.42f),
            (0.95f, 0.80f, 1.00f),
        };
        b.AddLoft(cabin.Select(s => CabinSection(s.HalfWidth, 0.86f, s.Top)).ToArray(), cabin.Select(s => s.Z).ToArray());

        b.BeginPart("Trim", Color.White);
        foreach (float z in new[] { 2.2f, -2.18f })
            using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.38f, z)))
                b.AddBox(new Vector3(1.62f, 0.16f, 0.16f), 0.05f, 2);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.55f, 2.21f)))
            b.AddBox(new Vector3(0.7f, 0.12f, 0.06f), 0.015f, 2);

        b.BeginPart("Headlights", Color.White);
        foreach (float x in new[] { -0.52f, 0.52f })
            using (b.PushTransform(Matrix4x4.CreateTranslation(x, 0.6f, 2.2f)))
                b.AddBox(new Vector3(0.3f, 0.09f, 0.06f), 0.02f, 2);

        b.BeginPart("Taillights", Color.White);
        foreach (float x in new[] { -0.58f, 0.58f })
            using (b.PushTransform(Matrix4x4.CreateTranslation(x, 0.72f, -2.19f)))
                b.AddBox(new Vector3(0.3f, 0.09f, 0.06f), 0.02f, 2);

        var meshes = b.ToMeshDictionary();
        Attach(root, "Body", meshes["Body"], new Material("Paint", paint));
        Attach(root, "Glass", meshes["Glass"], new Material("Glass", new Color(0.06f, 0.08f, 0.1f)));
        Attach(root, "Trim", meshes["Trim"], new Material("Trim", new Color(0.07f, 0.07f, 0.07f)));
        Attach(root, "Headlights", meshes["Headlights"], new Material("Headlight", new Color(1f, 1f, 0.95f)) { EmissionColor = new Color(1f, 0.95f, 0.8f) });
        Attach(root, "Taillights", meshes["Taillights"], new Material("Taillight", new Color(0.6f, 0.03f, 0.03f)) { EmissionColor = new Color(0.9f, 0.05f, 0.04f) });

        var tyre = Wheels.Tyre(CarWheelRadius, CarWheelWidth, 0.1f, 48, Color.White);
        var rim = Wheels.Rim(CarWheelRadius - 0.1f, CarWheelWidth * 0.9f, 5, Color.White);
        var tyreMaterial = new Material("Tyre", new Color(0.05f, 0.05f, 0.05f));
        var rimMaterial = new Material("Rim", new Color(0.72f, 0.73f, 0.75f));
        foreach (var (wheel, x, z) in new[]
        {
            ("WheelFL", -CarTrackHalf, CarFrontAxleZ),
            ("WheelFR", CarTrackHalf, CarFrontAxleZ),
            ("WheelRL", -CarTrackHalf, CarRearAxleZ),
            ("WheelRR", CarTrackHalf, CarRearAxleZ),
        })
        {
            var pivot = new SceneObject(wheel, root);
            pivot.Transform.LocalPosition = new Vector3(x, CarWheelRadius, z);
            if (x < 0f) pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            Attach(pivot, "Tyre", tyre, tyreMaterial);
            Attach(pivot, "Rim", rim, rimMaterial);
        }
        return root;
    }

    /// <summary>
    /// A car body cross-section, counter-clockwise: a narrow lower part (below the shelf, between
    /// the wheels) under a full-width upper part with rounded shoulders.
    /// </summary>
    private static Vector2[] BodySection(float halfWidth, float lowerHalfWidth, float bottom, float shelf, float top)
    {
        // Room for the lower side, the shelf's curl and the shoulder, even where the body is short.
        shelf = MathF.Min(MathF.Max(shelf, bottom + 0.08f), top - 0.24f);
        var right = new[]
        {
            new Vector2(lowerHalfWidth * 0.6f, bottom),
            new Vector2(lowerHalfWidth * 0.92f, bottom + 0.015f),
            new Vector2(lowerHalfWidth, bottom + 0.06f),
            new Vector2(lowerHalfWidth, shelf),
            new Vector2(halfWidth * 0.97f, shelf + 0.03f),
            new Vector2(halfWidth, shelf + 0.09f),
            new Vector2(halfWidth, top - 0.12f),
            new Vector2(halfWidth * 0.95f, top - 0.04f),
            new Vector2(halfWidth * 0.7f, top),
        };
        return Mirror(right, bottom, top);
    }

    /// <summary>The cabin's section: leaning sides (narrower at the roof) and a rounded top.</summary>
    private static Vector2[] CabinSection(float halfWidth, float bottom, float top)
    {
        float h = top - bottom;
        float roof = halfWidth * 0.8f;
        var right = new[]
        {
            new Vector2(halfWidth, bottom),
            new Vector2(halfWidth - (halfWidth - roof) * 0.7f, bottom + h * 0.7f),
            new Vector2(roof * 0.97f, bottom + h * 0.92f),
            new Vector2(roof * 0.8f, top),
        };
        return Mirror(right, bottom, top);
    }

    /// <summary>A symmetric loop from the right half (bottom to top): bottom centre, right side, top centre, left side.</summary>
    private static Vector2[] Mirror(Vector2[] right, float bottom, float top)
    {
        var points = new List<Vector2>(right.Length * 2 + 2) { new(0f, bottom) };
        points.AddRange(right);
        points.Add(new Vector2(0f, top));
        for (int i = right.Length - 1; i >= 0; i--) points.Add(new Vector2(-right[i].X, right[i].Y));
        return points.ToArray();
    }

    /// <summary>A tree standing on y = 0: a tapered trunk ("Trunk") under a faceted, slightly tall canopy ("Canopy").</summary>
    public static SceneObject Tree(float height = 5f, float canopyRadius = 1.6f, Color? trunkColor = null, Color? leafColor = null, string name = "Tree")
    {
        var root = SceneObject.CreateDetached(name);
        float trunkHeight = height - canopyRadius * 1.6f;
        trunkHeight = MathF.Max(trunkHeight, height * 0.3f);
        var b = new MeshBuilder(name);
        b.BeginPart("Trunk");
        float trunkRadius = MathF.Max(0.06f, 0.06f * height);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, (trunkHeight + canopyRadius * 0.5f) * 0.5f, 0f)))
            b.AddFrustum(trunkRadius, trunkRadius * 0.6f, trunkHeight + canopyRadius * 0.5f, 10);
        b.BeginPart("Canopy");
        b.Shading = Shading.Flat;
        float canopyY = height - canopyRadius * 1.2f;
        using (b.PushTransform(Matrix4x4.CreateScale(1f, 1.2f, 1f) * Matrix4x4.CreateTranslation(0f, canopyY, 0f)))
            b.AddSphere(canopyRadius, 9, 6);
        var meshes = b.ToMeshDictionary();
        Attach(root, "Trunk", meshes["Trunk"], new Material("Bark", trunkColor ?? new Color(0.36f, 0.25f, 0.16f)));
        Attach(root, "Canopy", meshes["Canopy"], new Material("Leaves", leafColor ?? new Color(0.22f, 0.45f, 0.2f)));
        return root;
    }

    /// <summary>A roadside marker post standing on y = 0 ("Post") with a glowing reflector band near the top ("Reflector").</summary>
    public static SceneObject Post(float height = 1.1f, Color? color = null, Color? reflector = null, string name = "Post")
    {
        var root = SceneObject.CreateDetached(name);
        var b = new MeshBuilder(name);
        b.BeginPart("Post");
        var size = new Vector3(0.12f, height, 0.12f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, height * 0.5f, 0f)))
            b.AddBox(size, 0.02f, 2);
        b.BeginPart("Reflector");
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, height * 0.85f, 0f)))
            b.AddBox(new Vector3(0.13f, MathF.Min(0.12f, height * 0.1f), 0.13f), 0.01f, 2);
        var meshes = b.ToMeshDictionary();
        var glow = reflector ?? new Color(1f, 0.55f, 0.1f);
        Attach(root, "Post", meshes["Post"], new Material("Post", color ?? new Color(0.92f, 0.92f, 0.9f)));
        Attach(root, "Reflector", meshes["Reflector"], new Material("Reflector", glow) { EmissionColor = glow * 0.6f });
        return root;
    }

    /// <summary>
    /// The centre line of <see cref="RoadLoop"/>: a closed, gently wobbling loop of about
    /// <paramref name="radius"/> around the origin, rising and falling by <paramref name="hill"/>.
    /// </summary>
    public static CatmullRomSpline RoadLoopSpline(float radius = 120f, float hill = 4f, int controlPoints = 12)
    {
        controlPoints = Math.Max(4, controlPoints);
        var points = new Vector3[controlPoints];
        for (int i = 0; i < controlPoints; i++)
        {
            float a = 2f * MathF.PI * i / controlPoints;
            float r = radius * (1f + 0.18f * MathF.Sin(2f * a) + 0.07f * MathF.Cos(3f * a));
            points[i] = new Vector3(r * MathF.Sin(a), hill * (0.5f + 0.5f * MathF.Sin(a + 0.6f)), r * MathF.Cos(a));
        }
        return new CatmullRomSpline(points, closed: true);
    }

    /// <summary>
    /// A closed road with kerbs along <see cref="RoadLoopSpline"/>, as meshes in world coordinates
    /// (split into chunks under the vertex limit). Dark asphalt, pale kerbs (vertex colours; use a
    /// white material), banked a little in the bends.
    /// </summary>
    public static IReadOnlyList<Mesh> RoadLoop(float radius = 120f, float roadWidth = 9f, float hill = 4f, float kerbWidth = 0.9f, float kerbHeight = 0.12f)
    {
        var spline = RoadLoopSpline(radius, hill);
        var profile = RoadProfile.WithKerbs(roadWidth, kerbWidth, kerbHeight);
        var asphalt = new Color(0.22f, 0.22f, 0.23f);
        var kerb = new Color(0.85f, 0.85f, 0.82f);
        float length = spline.Length;
        return Extrusion.ExtrudeAlongSpline(spline, profile, 2f,
            bankDegrees: d => 3f * MathF.Sin(4f * MathF.PI * d / length),
            color: asphalt, name: "Road",
            shade: (piece, _) => piece == 3 ? asphalt : kerb);
    }

    /// <summary>
    /// Rolling ground of <paramref name="size"/> metres a side centred on the origin, with two paint
    /// layers: 0 grass, 1 sand (in the hollows and on steep slopes). Build meshes with
    /// <see cref="TerrainBuilder.BuildMeshes"/>; ask it the ground kind with <see cref="TerrainBuilder.SampleWeights"/>.
    /// </summary>
    public static TerrainBuilder Terrain(float size = 400f, int resolution = 161, float relief = 3f)
    {
        var terrain = new TerrainBuilder(new Vector2(size), resolution,
            (x, z) => relief * (MathF.Sin(x / 37f) * MathF.Cos(z / 29f) + 0.5f * MathF.Sin((x + 2f * z) / 17f)));
        terrain.AddLayer("Grass", new Color(0.3f, 0.5f, 0.24f));
        terrain.AddLayer("Sand", new Color(0.78f, 0.7f, 0.5f));
        terrain.Paint((p, n, w) =>
        {
            float hollow = Math.Clamp((-p.Y / MathF.Max(relief, 1e-3f) - 0.3f) * 2f, 0f, 1f);
            float steep = Math.Clamp((0.97f - n.Y) * 20f, 0f, 1f);
            w[1] = MathF.Max(hollow, steep);
            w[0] = 1f - w[1];
        });
        return terrain;
    }

    private static void Attach(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var child = new SceneObject(name, parent);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }
}
