using System.Numerics;
using Platform;

namespace Game.Scenes.Levels;

/// <summary>
/// What stands on and beside the City's pavements: benches, bins, hydrants and bollards, parked cars,
/// traffic cones, the town sign and the street lamps. Everything loose is a rigid body asleep until
/// touched; nothing stands within reach of the loop's drivable outline or in a roundabout's plaza.
/// </summary>
public sealed partial class CityBuild
{
    public const float LampMass = 150f, BenchMass = 60f, BinMass = 20f, HydrantMass = 90f, BollardMass = 40f, ParkedCarMass = 1150f, ConeMass = 3f, BarrelMass = 30f;

    /// <summary>Metres between lamps along a pavement.</summary>
    public const float LampSpacing = 40f;

    /// <summary>Street lamps are taken after every car's lamps when the renderer has too few lamps for all.</summary>
    public const int LampPriority = -1;

    /// <summary>What the town sign says.</summary>
    public const string SignText = "CITY";

    private static readonly Color[] CarPaints =
    {
        new(0.75f, 0.1f, 0.08f), new(0.1f, 0.2f, 0.5f), new(0.85f, 0.85f, 0.86f), new(0.12f, 0.12f, 0.13f),
        new(0.55f, 0.57f, 0.6f), new(0.1f, 0.4f, 0.25f), new(0.9f, 0.7f, 0.15f), new(0.45f, 0.25f, 0.15f),
    };

    private Mesh[]? _cars;

    /// <summary>One side of a block: where its kerb runs (from, to), the way out to the street, and its length.</summary>
    private readonly record struct Side(Vector2 From, Vector2 To, Vector2 Out)
    {
        public float Length => Vector2.Distance(From, To);

        public Vector2 At(float along, float outward) => From + Vector2.Normalize(To - From) * along + Out * outward;

        /// <summary>Yaw that turns a model's +X toward the street.</summary>
        public float OutYaw => MathF.Atan2(-Out.Y, Out.X) * 180f / MathF.PI;

        /// <summary>Yaw that turns a model's +Z along the kerb.</summary>
        public float AlongYaw
        {
            get
            {
                var d = To - From;
                return MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
            }
        }
    }

    private static Side[] Sides(in CityLayout.Block b) => new[]
    {
        new Side(b.Min, new Vector2(b.Max.X, b.Min.Y), -Vector2.UnitY),
        new Side(new Vector2(b.Max.X, b.Min.Y), b.Max, Vector2.UnitX),
        new Side(b.Max, new Vector2(b.Min.X, b.Max.Y), Vector2.UnitY),
        new Side(new Vector2(b.Min.X, b.Max.Y), b.Min, -Vector2.UnitX),
    };

    /// <summary>Keep this far from a block's corner, clear of the junction.</summary>
    private const float CornerClear = 16f;

    private static Vector3 OnPavement(Vector2 p) => new(p.X, CityLayout.KerbHeight, p.Y);

    /// <summary>A bench, a bin or a hydrant in turn in the middle of every block side, facing the street.</summary>
    public void Furniture()
    {
        var root = new SceneObject("Street furniture");
        Mesh bench = CityModels.Bench(), bin = CityModels.Bin(), hydrant = CityModels.Hydrant(), bollard = CityModels.Bollard();
        int k = 0;
        foreach (var block in _blocks)
        {
            if (block.Kind == CityLayout.BlockKind.CarPark) continue;
            foreach (var side in Sides(block))
            {
                if (side.Length < 2f * CornerClear) continue;
                var at = side.At(side.Length * 0.5f, -0.8f);
                if (NearRoundabout(at, CityLayout.PlazaRadius + 8f) || !ClearOfLoop(at, 1f)) continue;
                float facing = side.AlongYaw + 90f; // +Z out to the street
                switch (k++ % 3)
                {
                    case 0: _level.Loose(root, "Bench", bench, OnPavement(side.At(side.Length * 0.5f, -1.2f)), facing, CityModels.BenchSize, BenchMass); break;
                    case 1: _level.Loose(root, "Bin", bin, OnPavement(at), 0f, CityModels.BinSize, BinMass); break;
                    default: _level.Loose(root, "Hydrant", hydrant, OnPavement(at), 0f, CityModels.HydrantSize, HydrantMass); break;
                }
                // Bollards guard the old quarter's corners, where the pavements are narrow.
                if (block.Kind != CityLayout.BlockKind.OldQuarter) continue;
                foreach (float s in new[] { 2.5f, side.Length - 2.5f })
                {
                    var p = side.At(s, -0.4f);
                    if (ClearOfLoop(p, 0.2f)) _level.Loose(root, "Bollard", bollard, OnPavement(p), 0f, CityModels.BollardSize, BollardMass);
                }
            }
        }
        Sign(root);
        StreetSign();
    }

    /// <summary>The town sign beside the avenue, facing the grid.</summary>
    private void Sign(SceneObject parent)
    {
        const float width = 4.2f;
        var so = _level.Static(parent, "Town sign", CityModels.Sign(SignText, width), new Vector3(9.6f, CityLayout.KerbHeight, -115f), 180f);
        foreach (float x in new[] { -width * 0.4f, width * 0.4f }) LevelBuilder.AddBox(so, new Vector3(0.15f, 3.2f, 0.15f), new Vector3(x, 1.6f, 0f));
        LevelBuilder.AddBox(so, new Vector3(width, 1.6f, 0.12f), new Vector3(0f, CityModels.SignCentre, 0f));
    }

    /// <summary>What the street name board past the start line says.</summary>
    public const string StreetSignText = "Avenue North\nto the old quarter";

    /// <summary>Where along the loop the board stands, and the gate across the avenue a little short of it.</summary>
    public const float StreetSignAt = CityLayout.StartLine + 10f, StreetSignGate = StreetSignAt - 5f, StreetSignFade = 2f;

    /// <summary>The street name board on the avenue's pavement past the start line, facing the grid; its words fade as a car draws level.</summary>
    private void StreetSign()
    {
        var board = CityLayout.SurfacePoint(StreetSignAt, CityLayout.AvenueWidth * 0.5f + 1.6f, out float heading);
        var gate = CityLayout.SurfacePoint(StreetSignGate, 0f, out float gateHeading);
        RoadSign.Build(_level, "Street name", StreetSignText, 7f, board with { Y = CityLayout.KerbHeight }, heading + 180f,
            gate, gateHeading, CityLayout.AvenueWidth + 2f, StreetSignFade);
    }

    /// <summary>Parked cars along the kerbs of the streets the loop keeps off, cones in the car park and at roadworks, bollards round the car park.</summary>
    public void Props()
    {
        var root = new SceneObject("Props");
        var cars = _cars = new Mesh[CarPaints.Length];
        for (int i = 0; i < cars.Length; i++) cars[i] = CityModels.ParkedCar(CarPaints[i]);
        foreach (var block in _blocks)
        {
            if (block.Kind == CityLayout.BlockKind.CarPark) continue;
            foreach (var side in Sides(block))
            {
                if (side.Length < 2f * CornerClear + 12f) continue;
                // About one street side in five has cars along it, with gaps.
                if (_random.NextDouble() < 0.8) continue;
                for (float s = CornerClear + 4f; s < side.Length - CornerClear - 2f; s += 5.6f)
                {
                    if (_random.NextDouble() < 0.5) continue;
                    var p = side.At(s, 1.15f);
                    if (NearRoundabout(p, CityLayout.PlazaRadius + 10f) || !ClearOfLoop(p, 2.3f, 2f)) continue;
                    var car = _level.Loose(root, "Parked car", cars[_random.Next(cars.Length)], new Vector3(p.X, 0.01f, p.Y), side.AlongYaw + (_random.NextDouble() < 0.5 ? 0f : 180f),
                        CityModels.ParkedCarSize, ParkedCarMass);
                    var body = car.GetComponent<RigidBody>()!;
                    body.CenterOfMass = new Vector3(0f, 0.5f, 0f);
                }
            }
        }
        CarParkProps(root);
        Roadworks(root);
    }

    private void CarParkProps(SceneObject root)
    {
        var lot = CarParkLot();
        var cone = PropModels.Cone();
        var bollard = CityModels.Bollard();
        // A slalom across the lot's north-east, clear of both ramps.
        for (int i = 0; i < 9; i++)
            _level.Loose(root, "Cone", cone, new Vector3(-146f + 4.5f * i, 0.01f, -26f + (i % 2 == 0 ? -1.5f : 1.5f)), 0f, PropModels.ConeSize, ConeMass);
        // Bollards every 6 m round the lot's edge, with a wide way in on each side.
        var edges = Sides(lot);
        foreach (var side in edges)
            for (float s = 2f; s < side.Length - 1f; s += 6f)
            {
                if (MathF.Abs(s - side.Length * 0.5f) < 10f) continue;
                _level.Loose(root, "Bollard", bollard, new Vector3(side.At(s, -0.5f).X, 0.01f, side.At(s, -0.5f).Y), 0f, CityModels.BollardSize, BollardMass);
            }
        // Parked cars in some of the lot's bays.
        for (float x = lot.Min.X + 5.3f; x < lot.Max.X - 4f; x += 2.6f)
        {
            if (x > DeckMin.X - 2f && x < DeckMax.X + 2f) continue;
            if (_random.NextDouble() < 0.5) continue;
            _level.Loose(root, "Parked car", _cars![_random.Next(_cars.Length)], new Vector3(x, 0.01f, lot.Min.Y + 6.5f), 0f, CityModels.ParkedCarSize, ParkedCarMass);
        }
    }

    /// <summary>Roadworks on z = 100 west of the avenue: a line of cones and barrels closing its north half.</summary>
    private void Roadworks(SceneObject root)
    {
        var cone = PropModels.Cone();
        var barrel = PropModels.Barrel(new Color(0.95f, 0.45f, 0.08f));
        for (float x = -280f; x <= -232f; x += 3f)
            _level.Loose(root, "Cone", cone, new Vector3(x, 0.01f, 100.5f), 0f, PropModels.ConeSize, ConeMass);
        foreach (float x in new[] { -283f, -229f })
            for (int i = 0; i < 3; i++)
                _level.Loose(root, "Barrel", barrel, new Vector3(x, 0.01f, 101.5f + 1.4f * i), 0f, PropModels.BarrelSize, BarrelMass);
    }

    /// <summary>
    /// Street lamps every <see cref="LampSpacing"/> metres along the pavements on a block's east and
    /// north sides (so each street has a row down one side), their arms over the road. At dusk their
    /// heads glow and each hangs a spot lamp over the road.
    /// </summary>
    public void Lamps()
    {
        var root = new SceneObject("Street lamps");
        var (post, head) = CityModels.Lamp();
        var glass = new Material("Lamp glass", new Color(0.95f, 0.93f, 0.85f));
        if (Dusk) glass.EmissionColor = new Color(1f, 0.85f, 0.55f);
        foreach (var block in _blocks)
        {
            if (block.Kind == CityLayout.BlockKind.CarPark) continue;
            var sides = Sides(block);
            foreach (var side in new[] { sides[1], sides[2] })
            {
                if (side.Length < 2f * CornerClear) continue;
                int count = Math.Max(1, (int)((side.Length - 2f * CornerClear) / LampSpacing) + 1);
                float step = count > 1 ? (side.Length - 2f * CornerClear) / (count - 1) : 0f;
                for (int i = 0; i < count; i++)
                {
                    float s = count > 1 ? CornerClear + step * i : side.Length * 0.5f;
                    var p = side.At(s, -0.5f);
                    if (NearRoundabout(p, CityLayout.PlazaRadius + 6f) || !ClearOfLoop(p, 0.2f, 0.5f)) continue;
                    Lamp(root, post, head, glass, OnPavement(p), side.OutYaw);
                }
            }
        }
    }

    private void Lamp(SceneObject root, Mesh post, Mesh head, Material glass, Vector3 foot, float yaw)
    {
        var lamp = _level.Loose(root, "Street lamp", post, foot, yaw, CityModels.LampSize, LampMass, asleepNow: false);
        var body = lamp.GetComponent<RigidBody>()!;
        body.CenterOfMass = new Vector3(0f, 1.5f, 0f);
        var h = new SceneObject("Lamp head", lamp);
        var r = h.AddComponent<MeshRenderer>();
        r.Mesh = head;
        r.Material = glass;
        _level.Asleep(body);
        if (!Dusk) return;
        var bulb = new SceneObject("Light", lamp);
        bulb.Transform.SetLocalPose(CityModels.LampLightPoint, Euler.ToQuaternion(90f, 0f, 0f));
        var light = bulb.AddComponent<Platform.Light>();
        light.Kind = LightKind.Spot;
        light.SpotAngle = 120f;
        light.Range = 16f;
        light.Intensity = 2.2f;
        light.Color = new Color(1f, 0.82f, 0.55f);
        light.Priority = LampPriority;
    }
}
