using System.Numerics;
using Game.Data;
using Game.Modelling;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// Everything beside the Circuit's road: barriers, the stands and the paddock with its pit building,
/// the jump, light masts, trees, farmhouses and billboards (static colliders), and marker posts,
/// cones, crates and barrels (light rigid bodies a car knocks about).
/// </summary>
public sealed class CircuitScenery
{
    public const float ConeMass = 3f, CrateMass = 25f, BarrelMass = 30f, PostMass = 4f;

    /// <summary>The jump: its foot (centre of the lower edge), pitch and size.</summary>
    public static readonly Vector3 RampFoot = new(225f, CircuitGround.JumpField.Height - 0.02f, -262f);
    public const float RampAngle = 13f, RampLength = 16f, RampWidth = 8f;

    /// <summary>Length of the level table between the kick ramp and the landing ramp.</summary>
    public const float TableLength = 12f;

    private readonly Material _props = new("Props", Color.White);
    private readonly Func<float, float, float> _terrain;
    private readonly List<(Vector2 Min, Vector2 Max)> _slabs = new();
    private Mesh? _cone, _crate, _barrelRed, _barrelBlue;

    private CircuitScenery(Func<float, float, float> groundHeight) => _terrain = groundHeight;

    /// <summary>Top of a paved slab at its spots.</summary>
    private const float SlabTop = 0.005f;

    /// <summary>Height of what stands at (x, z): a paved slab, else the terrain.</summary>
    private float Ground(float x, float z)
    {
        foreach (var (min, max) in _slabs)
            if (x >= min.X && x <= max.X && z >= min.Y && z <= max.Y) return SlabTop;
        return _terrain(x, z);
    }

    /// <param name="groundHeight">Height of the terrain at world (x, z).</param>
    public static void Build(Func<float, float, float> groundHeight)
    {
        foreach (var _ in BuildSteps(groundHeight)) { }
    }

    /// <summary>The scenery a group at a time, each step yielding the share done, for a load spread over frames.</summary>
    public static IEnumerable<float> BuildSteps(Func<float, float, float> groundHeight) => new CircuitScenery(groundHeight).Steps();

    private IEnumerable<float> Steps()
    {
        var root = new SceneObject("Scenery");
        BarrierRuns(root);
        yield return 0.2f;
        Paddock(root);
        yield return 0.35f;
        var stands = new SceneObject("Stands", root);
        foreach (var (z, length) in StandPlaces)
        {
            var model = Task.Run(() => PropModels.Grandstand(length));
            foreach (var _ in LevelSteps.Await(model)) yield return 0.38f;
            Stand(stands, model.Result, z, length);
            yield return 0.4f;
        }
        Jump(root);
        yield return 0.5f;
        Lamps(root);
        MarkerPosts(root);
        yield return 0.6f;
        Trees(root);
        yield return 0.8f;
        Houses(root);
        Billboards(root);
        yield return 1f;
    }

    // ----- barriers -----

    private static (float Start, float End) Piece(string name)
    {
        foreach (var p in CircuitLayout.Path.Pieces)
            if (p.Name == name) return (p.Start, p.End);
        throw new ArgumentException($"the circuit has no piece '{name}'", nameof(name));
    }

    private void BarrierRuns(SceneObject root)
    {
        float edge = CircuitLayout.HalfWidth;
        var t1 = Piece("Turn 1");
        var sweeper = Piece("Sweeper");
        var back = Piece("Back straight");
        var t3 = Piece("Turn 3");
        var hairpin = Piece("Hairpin");
        var south = Piece("South straight");
        var t6 = Piece("Turn 6");
        var runs = new[]
        {
            new Barriers.Run("Stands wall", 250f, 900f, -9.5f, Barriers.Kind.Concrete),
            new Barriers.Run("Pit wall", 340f, 540f, 9.5f, Barriers.Kind.Concrete),
            new Barriers.Run("Turn 1 wall", t1.Start - 20f, t1.End + 40f, -(edge + 38f), Barriers.Kind.Tyres),
            new Barriers.Run("Sweeper rail", sweeper.Start - 10f, sweeper.End + 10f, -(edge + 14f), Barriers.Kind.Armco),
            new Barriers.Run("Back straight rail", back.Start + 20f, back.End - 30f, -(edge + 10f), Barriers.Kind.Armco),
            // Ends with the bend: beyond it the wall's line runs into Turn 5, coming back from the hairpin.
            new Barriers.Run("Turn 3 wall", t3.Start - 20f, t3.End, -(edge + 37f), Barriers.Kind.Concrete),
            new Barriers.Run("Hairpin tyres", hairpin.Start - 20f, hairpin.End + 40f, edge + 37f, Barriers.Kind.Tyres),
            new Barriers.Run("South straight rail", south.Start + 20f, south.End - 20f, -(edge + 10f), Barriers.Kind.Armco),
            new Barriers.Run("Turn 6 wall", t6.Start - 20f, t6.End + 40f, -(edge + 37f), Barriers.Kind.Concrete),
        };
        foreach (var run in runs) Barriers.Build(run, _terrain, _props).Transform.SetParent(root.Transform);
    }

    // ----- paddock, stands, start -----

    private void Paddock(SceneObject root)
    {
        var paddock = new SceneObject("Paddock", root);
        // Paved pit apron behind the pit wall and the paddock behind the garages, level with the road.
        Slab(paddock, "Pit apron", new Vector2(9.8f, -170f), new Vector2(24f, 60f));
        Slab(paddock, "Paddock apron", new Vector2(38f, -220f), new Vector2(100f, 60f));

        const float pitLength = 190f;
        var pits = Static(paddock, "Pit building", PropModels.PitBuilding(pitLength), new Vector3(31f, -0.1f, -55f), 0f);
        AddBox(pits, new Vector3(14f, 7.4f, pitLength), new Vector3(0f, 3.7f, 0f));
        var tower = Static(paddock, "Control tower", PropModels.ControlTower(), new Vector3(31f, -0.1f, 56f), 0f);
        AddBox(tower, new Vector3(7f, 19.4f, 7f), new Vector3(0f, 9.7f, 0f));

        var start = CircuitLayout.SurfacePoint(CircuitLayout.StartLine, 0f, out float heading);
        var gantry = Static(paddock, "Start gantry", PropModels.Gantry(2f * CircuitLayout.HalfWidth + 2f), start, heading);
        foreach (float side in new[] { -1f, 1f })
            AddBox(gantry, new Vector3(0.5f, 7.5f, 0.5f), new Vector3(side * (CircuitLayout.HalfWidth + 1f), 3.75f, 0f));

        // Team transporters parked in a row behind the garages.
        var liveries = new[] { new Color(0.8f, 0.1f, 0.08f), new Color(0.1f, 0.25f, 0.65f), new Color(0.95f, 0.75f, 0.1f), new Color(0.1f, 0.45f, 0.25f), new Color(0.9f, 0.9f, 0.92f), new Color(0.2f, 0.2f, 0.22f) };
        for (int i = 0; i < liveries.Length; i++)
        {
            var truck = Static(paddock, "Transporter", PropModels.Truck(liveries[i]), new Vector3(90f, SlabTop, -190f + 42f * i), 180f);
            AddBox(truck, new Vector3(2.5f, 4f, 15f), new Vector3(0f, 2f, 0f));
        }

        // A slalom of cones and stacks of crates and barrels on the paddock apron.
        for (int i = 0; i < 14; i++) Cone(paddock, new Vector3(i % 2 == 0 ? 66f : 72f, 0f, -200f + 13f * i));
        foreach (float z in new[] { -140f, -60f, 20f })
        {
            CratePyramid(paddock, new Vector3(42f, 0f, z));
            for (int i = 0; i < 5; i++) Barrel(paddock, new Vector3(44f + 0.7f * i, 0f, z + 6f), i % 2 == 0);
        }
    }

    /// <summary>A paved area from <paramref name="min"/> to <paramref name="max"/> (x, z), its top at road level, with the asphalt ground type.</summary>
    private void Slab(SceneObject parent, string name, Vector2 min, Vector2 max)
    {
        var size = new Vector3(max.X - min.X, 0.3f, max.Y - min.Y);
        var centre = new Vector3((min.X + max.X) * 0.5f, SlabTop - size.Y * 0.5f, (min.Y + max.Y) * 0.5f);
        _slabs.Add((min, max));
        var so = Static(parent, name, Primitives.Box(size, 0f, 1, new Color(0.26f, 0.26f, 0.27f), name), centre, 0f);
        AddBox(so, size, Vector3.Zero);
        so.AddComponent<ObjectGroundEntity>().GroundConfig = Grounds.Asphalt();
    }

    /// <summary>Where the grandstands stand along the start-finish straight (z) and how long each is (m).</summary>
    private static readonly (float Z, float Length)[] StandPlaces = { (-45f, 100f), (80f, 110f), (200f, 60f) };

    private void Stand(SceneObject stands, Mesh model, float z, float length)
    {
        var stand = Static(stands, "Grandstand", model, new Vector3(-16f, -0.1f, z), 0f);
        var (size, centre) = PropModels.GrandstandBlock(length);
        AddBox(stand, size, centre);
    }

    // ----- the jump -----

    /// <summary>
    /// A table-top jump: the kick ramp, a level table as high as the kick's lip, and a landing ramp
    /// down the far side. Too slow lands on the table, right lands on the down slope, fast flies on
    /// to the sand beyond. Everything is solid boxes.
    /// </summary>
    private void Jump(SceneObject root)
    {
        var jump = new SceneObject("Jump field", root);
        float a = RampAngle * MathF.PI / 180f;
        float run = RampLength * MathF.Cos(a), top = RampLength * MathF.Sin(a);
        Wedge(jump, "Jump ramp", RampFoot, 0f);
        var tableStart = RampFoot + new Vector3(0f, 0f, run);
        var table = Static(jump, "Jump table", Primitives.Box(new Vector3(RampWidth, top, TableLength), 0f, 1, new Color(0.5f, 0.46f, 0.38f), "Jump table"),
            tableStart + new Vector3(0f, top * 0.5f, TableLength * 0.5f), 0f);
        AddBox(table, new Vector3(RampWidth, top, TableLength), Vector3.Zero);
        table.AddComponent<ObjectGroundEntity>().GroundConfig = Grounds.Asphalt();
        Wedge(jump, "Landing ramp", tableStart + new Vector3(0f, 0f, TableLength + run), 180f);

        // Cones lining the run-up and the corners of the sand landing.
        for (int i = 0; i < 10; i++)
            foreach (float x in new[] { RampFoot.X - 7f, RampFoot.X + 7f })
                Cone(jump, new Vector3(x, RampFoot.Y, -400f + 13f * i));
        foreach (var c in new[] { CircuitGround.LandingMin, CircuitGround.LandingMax, new Vector2(CircuitGround.LandingMin.X, CircuitGround.LandingMax.Y), new Vector2(CircuitGround.LandingMax.X, CircuitGround.LandingMin.Y) })
            Cone(jump, new Vector3(c.X, 0f, c.Y));
        // Something to plough into beyond the sand.
        CratePyramid(jump, new Vector3(RampFoot.X - 6f, 0f, CircuitGround.LandingMax.Y + 12f));
        for (int i = 0; i < 8; i++) Barrel(jump, new Vector3(RampFoot.X + 2f + 0.7f * i, 0f, CircuitGround.LandingMax.Y + 14f), i % 3 == 0);
    }

    /// <summary>A ramp climbing from its foot along its facing: the drawn wedge over one box whose top face is the slope.</summary>
    private void Wedge(SceneObject parent, string name, Vector3 foot, float yaw)
    {
        var ramp = Static(parent, name, PropModels.Ramp(RampWidth, RampLength, RampAngle), foot, yaw);
        // The box reaches down to the ground at the back and is buried in front.
        float a = RampAngle * MathF.PI / 180f;
        float thickness = RampLength * MathF.Tan(a);
        var along = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
        var normal = new Vector3(0f, MathF.Cos(a), -MathF.Sin(a));
        var slope = new SceneObject("Ramp slope", ramp);
        slope.Transform.SetLocalPose(along * (RampLength * 0.5f) - normal * (thickness * 0.5f), Euler.ToQuaternion(-RampAngle, 0f, 0f));
        var box = slope.AddComponent<BoxCollider>();
        box.Size = new Vector3(RampWidth, thickness, RampLength);
        // Smooth painted boards: loose boxes slide off it, tyres take their grip from the asphalt ground type.
        box.Material = new PhysicsMaterial("Ramp boards", 0.3f, 0f);
        slope.AddComponent<ObjectGroundEntity>().GroundConfig = Grounds.Asphalt();
    }

    // ----- roadside -----

    private void Lamps(SceneObject root)
    {
        bool lit = StreetLights.Lit;
        var glow = StreetLights.HeadMaterial(lit);
        var lamps = new SceneObject("Light masts", root);
        var (mastMesh, headMesh) = PropModels.Lamp();
        for (float s = 100f; s <= 1100f; s += 60f)
        {
            var p = CircuitLayout.SurfacePoint(s, -12.5f, out float heading);
            var mast = Static(lamps, "Light mast", mastMesh, new Vector3(p.X, Ground(p.X, p.Z) - 0.05f, p.Z), heading);
            AddBox(mast, new Vector3(0.35f, 10f, 0.35f), new Vector3(0f, 5f, 0f));
            Head(mast, headMesh, glow);
            if (lit) StreetLights.Add(mast, new Vector3(2.1f, 9.7f, 0f), 9.7f);
        }

        // Street lamps on the grid's far verge, down the other two straights and round the paddock, arms toward the road.
        var streets = new SceneObject("Street lamps", root);
        var (postMesh, streetHead) = PropModels.StreetLamp();
        void Post(Vector3 foot, float yaw)
        {
            var post = Static(streets, "Street lamp", postMesh, new Vector3(foot.X, Ground(foot.X, foot.Z) - 0.05f, foot.Z), yaw);
            AddBox(post, new Vector3(0.3f, PropModels.StreetLampHeight, 0.3f), new Vector3(0f, PropModels.StreetLampHeight * 0.5f, 0f));
            Head(post, streetHead, glow);
            if (lit) StreetLights.Add(post, new Vector3(PropModels.StreetLampReach, PropModels.StreetLampHeight, 0f), PropModels.StreetLampHeight);
        }
        // Round the grid, clear of the line the paddock run takes off it.
        for (float s = 20f; s <= 100f; s += 40f)
        {
            var p = CircuitLayout.SurfacePoint(s, CircuitLayout.HalfWidth + 2.5f, out float heading);
            Post(p, heading + 180f);
        }
        // Behind the marker posts, before the rails.
        foreach (var name in new[] { "Back straight", "South straight" })
        {
            var (from, to) = Piece(name);
            for (float s = from + 25f; s < to; s += 50f)
            {
                var p = CircuitLayout.SurfacePoint(s, -(CircuitLayout.HalfWidth + 4.5f), out float heading);
                Post(p, heading);
            }
        }
        // Down the middle of the paddock, between the garages and the transporters, lighting both.
        for (float z = -200f; z <= 40f; z += 40f) Post(new Vector3(58f, 0f, z), 90f);
    }

    private static void Head(SceneObject lamp, Mesh mesh, Material glow)
    {
        var head = new SceneObject("Lamp head", lamp);
        var r = head.AddComponent<MeshRenderer>();
        r.Static = true;
        r.Mesh = mesh;
        r.Material = glow;
        r.CastShadows = false;
    }

    /// <summary>
    /// Plastic posts along the verges, light bodies standing free: a car knocks them flying and
    /// hardly feels it. Settled (within a couple of seconds) they sleep until something touches them.
    /// </summary>
    private void MarkerPosts(SceneObject root)
    {
        var posts = new SceneObject("Marker posts", root);
        var mesh = PropModels.MarkerPost();
        var mainEnd = CircuitLayout.MainStraight;
        for (float s = mainEnd + 25f; s < CircuitLayout.Path.Length - 10f; s += 50f)
            foreach (float side in new[] { -1f, 1f })
            {
                var p = CircuitLayout.SurfacePoint(s, side * (CircuitLayout.HalfWidth + 2.5f), out float heading);
                var post = Loose(posts, "Post", mesh, new Vector3(p.X, Ground(p.X, p.Z) + 0.002f, p.Z), heading, PropModels.MarkerPostSize, PostMass);
                // A broad, flat foot keeps the thin post standing where the verge slopes (inside the hairpin).
                AddBox(post, new Vector3(0.3f, 0.04f, 0.3f), new Vector3(0f, 0.02f, 0f));
            }
    }

    private void Billboards(SceneObject root)
    {
        var boards = new SceneObject("Billboards", root);
        var faces = new[] { (new Color(0.9f, 0.85f, 0.2f), new Color(0.1f, 0.1f, 0.5f)), (new Color(0.15f, 0.45f, 0.8f), new Color(0.95f, 0.95f, 0.95f)), (new Color(0.85f, 0.15f, 0.12f), new Color(0.98f, 0.9f, 0.3f)) };
        var south = Piece("South straight");
        var back = Piece("Back straight");
        int k = 0;
        foreach (var (from, to) in new[] { south, back })
            for (float s = from + 60f; s < to - 40f; s += 90f)
            {
                var p = CircuitLayout.SurfacePoint(s, -(CircuitLayout.HalfWidth + 16f), out float heading);
                var (face, stripe) = faces[k++ % faces.Length];
                // Face the road: the board's +Z turns to the driver's right of this side.
                var board = Static(boards, "Billboard", PropModels.Billboard(10f, face, stripe), new Vector3(p.X, Ground(p.X, p.Z) - 0.05f, p.Z), heading + 90f);
                AddBox(board, new Vector3(10f, 3f, 0.3f), new Vector3(0f, 4.5f, 0f));
                foreach (float x in new[] { -3.5f, 3.5f }) AddBox(board, new Vector3(0.25f, 3f, 0.25f), new Vector3(x, 1.5f, 0f));
            }
    }

    // ----- country -----

    private void Trees(SceneObject root)
    {
        var trees = new SceneObject("Trees", root);
        var kinds = new (SceneObject Tree, float Height)[]
        {
            (Samples.Tree(7f, 2.2f, leafColor: new Color(0.2f, 0.42f, 0.18f), name: "Oak"), 7f),
            (Samples.Tree(10f, 2.6f, leafColor: new Color(0.16f, 0.36f, 0.17f), name: "Tall tree"), 10f),
            (Samples.Tree(5.5f, 1.8f, leafColor: new Color(0.3f, 0.5f, 0.2f), name: "Young tree"), 5.5f),
            (Samples.Tree(12f, 2.2f, leafColor: new Color(0.12f, 0.3f, 0.16f), name: "Poplar"), 12f),
        };
        var line = CentreLineSamples(8f);
        var random = new Random(20261223);
        float Coordinate(float origin) => origin + 40f + (float)random.NextDouble() * (CircuitGround.Size - 80f);

        // Copses of a few to a dozen trees, and lone trees between them.
        for (int copse = 0; copse < 55; copse++)
        {
            float cx = Coordinate(CircuitGround.Origin.X), cz = Coordinate(CircuitGround.Origin.Y);
            if (!TreeFits(line, cx, cz)) continue;
            int count = 5 + random.Next(10);
            for (int i = 0; i < count; i++)
            {
                float angle = (float)random.NextDouble() * MathF.Tau, reach = 4f + (float)random.NextDouble() * 22f;
                PlantTree(trees, kinds, random, cx + MathF.Cos(angle) * reach, cz + MathF.Sin(angle) * reach, line);
            }
        }
        int lone = 0;
        for (int attempt = 0; attempt < 20000 && lone < 170; attempt++)
        {
            float x = Coordinate(CircuitGround.Origin.X), z = Coordinate(CircuitGround.Origin.Y);
            // Fewer near the track, where they would hide the cars.
            if (Nearest(line, x, z) < 160f && random.NextDouble() > 0.35) continue;
            if (PlantTree(trees, kinds, random, x, z, line)) lone++;
        }
    }

    /// <summary>Plants one tree of a random kind at (x, z) if the spot is clear of the road, the pads and the corners' run-off.</summary>
    private bool PlantTree(SceneObject trees, (SceneObject Tree, float Height)[] kinds, Random random, float x, float z, List<Vector2> line)
    {
        if (!TreeFits(line, x, z)) return false;
        var (kind, height) = kinds[random.Next(kinds.Length)];
        float yaw = (float)random.NextDouble() * 360f;
        var tree = Place(kind, trees, new Vector3(x, Ground(x, z) - 0.1f, z), Euler.ToQuaternion(0f, yaw, 0f));
        // The trunk's width near the ground (the sample tree's trunk is 6 % of its height in radius).
        float trunk = 0.1f * height;
        AddBox(tree, new Vector3(trunk, 4f, trunk), new Vector3(0f, 2f, 0f));
        return true;
    }

    private static bool TreeFits(List<Vector2> line, float x, float z)
    {
        float margin = 30f;
        if (x < CircuitGround.Origin.X + margin || z < CircuitGround.Origin.Y + margin
            || x > CircuitGround.Origin.X + CircuitGround.Size - margin || z > CircuitGround.Origin.Y + CircuitGround.Size - margin) return false;
        return Nearest(line, x, z) >= CircuitLayout.HalfWidth + 24f && !InsidePad(x, z, 15f) && !NearCorner(x, z);
    }

    private void Houses(SceneObject root)
    {
        var houses = new SceneObject("Farm", root);
        var spots = new (float X, float Z, float Yaw, Vector3 Size, Color Walls, Color Roof)[]
        {
            (-320f, -180f, 20f, new Vector3(9f, 5f, 14f), new Color(0.93f, 0.9f, 0.82f), new Color(0.6f, 0.2f, 0.15f)),
            (-300f, -150f, 20f, new Vector3(14f, 7f, 22f), new Color(0.55f, 0.18f, 0.14f), new Color(0.3f, 0.3f, 0.32f)),
            (-360f, 360f, -10f, new Vector3(8f, 4.5f, 12f), new Color(0.95f, 0.93f, 0.88f), new Color(0.25f, 0.25f, 0.3f)),
            (820f, -260f, 75f, new Vector3(10f, 5f, 16f), new Color(0.9f, 0.86f, 0.7f), new Color(0.55f, 0.22f, 0.16f)),
            (860f, 240f, 5f, new Vector3(16f, 8f, 26f), new Color(0.5f, 0.52f, 0.55f), new Color(0.35f, 0.36f, 0.38f)),
            (700f, 690f, 40f, new Vector3(9f, 5f, 13f), new Color(0.95f, 0.95f, 0.92f), new Color(0.2f, 0.35f, 0.55f)),
        };
        foreach (var h in spots)
        {
            var house = Static(houses, "House", PropModels.House(h.Size, h.Walls, h.Roof), new Vector3(h.X, Ground(h.X, h.Z) - 0.3f, h.Z), h.Yaw);
            AddBox(house, h.Size + new Vector3(0f, 0.3f, 0f), new Vector3(0f, h.Size.Y * 0.5f, 0f));
        }
    }

    private static List<Vector2> CentreLineSamples(float spacing)
    {
        var list = new List<Vector2>();
        for (float s = 0f; s < CircuitLayout.Path.Length; s += spacing)
        {
            CircuitLayout.Path.PoseAt(s, out var p, out _);
            list.Add(p);
        }
        return list;
    }

    private static float Nearest(List<Vector2> line, float x, float z)
    {
        var q = new Vector2(x, z);
        float best = float.PositiveInfinity;
        foreach (var p in line) best = MathF.Min(best, Vector2.DistanceSquared(p, q));
        return MathF.Sqrt(best);
    }

    private static bool InsidePad(float x, float z, float margin)
    {
        foreach (var pad in CircuitGround.Pads)
            if (x > pad.Min.X - margin && x < pad.Max.X + margin && z > pad.Min.Y - margin && z < pad.Max.Y + margin) return true;
        return false;
    }

    /// <summary>Close to a corner's gravel and walls, where a tree would stand in the run-off.</summary>
    private static bool NearCorner(float x, float z)
    {
        foreach (var p in CircuitLayout.Path.Pieces)
        {
            if (p.IsStraight) continue;
            CircuitLayout.Path.PoseAt(p.Start + p.Length * 0.5f, out var apex, out _);
            if (Vector2.Distance(apex, new Vector2(x, z)) < 70f) return true;
        }
        return false;
    }

    // ----- loose props -----

    private void Cone(SceneObject parent, Vector3 at)
    {
        _cone ??= PropModels.Cone();
        var p = new Vector3(at.X, Ground(at.X, at.Z) + 0.01f, at.Z);
        Loose(parent, "Cone", _cone, p, 0f, PropModels.ConeSize, ConeMass);
    }

    private void CratePyramid(SceneObject parent, Vector3 at)
    {
        _crate ??= PropModels.Crate();
        float y = Ground(at.X, at.Z) + 0.005f;
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 3 - row; i++)
                Loose(parent, "Crate", _crate, new Vector3(at.X, y + row * 1.005f, at.Z + (i - (2 - row) * 0.5f) * 1.05f), 0f, PropModels.CrateSize, CrateMass);
    }

    private void Barrel(SceneObject parent, Vector3 at, bool red)
    {
        _barrelRed ??= PropModels.Barrel(new Color(0.75f, 0.12f, 0.08f));
        _barrelBlue ??= PropModels.Barrel(new Color(0.12f, 0.3f, 0.7f));
        var p = new Vector3(at.X, Ground(at.X, at.Z) + 0.01f, at.Z);
        Loose(parent, "Barrel", red ? _barrelRed : _barrelBlue, p, 0f, PropModels.BarrelSize, BarrelMass);
    }

    /// <summary>A prop on a rigid body of <paramref name="mass"/>, its box collider the model's size standing on y = 0.</summary>
    private SceneObject Loose(SceneObject parent, string name, Mesh mesh, Vector3 position, float yaw, Vector3 size, float mass)
    {
        var so = new SceneObject(name, parent);
        so.Transform.SetPositionAndRotation(position, Euler.ToQuaternion(0f, yaw, 0f));
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = _props;
        AddBox(so, size, new Vector3(0f, size.Y * 0.5f, 0f));
        var body = so.AddComponent<RigidBody>();
        body.Mass = mass;
        // A prop struck by a fast car flies off faster still: swept, so it does not leave through walls or the ground.
        body.ContinuousCollision = true;
        return so;
    }

    // ----- helpers -----

    private SceneObject Static(SceneObject parent, string name, Mesh mesh, Vector3 position, float yaw)
    {
        var so = new SceneObject(name, parent);
        so.Transform.SetPositionAndRotation(position, Euler.ToQuaternion(0f, yaw, 0f));
        var r = so.AddComponent<MeshRenderer>();
        r.Static = true;
        r.Mesh = mesh;
        r.Material = _props;
        return so;
    }

    /// <summary>
    /// A live copy of a model template's drawn tree (meshes and materials shared) under <paramref name="parent"/>.
    /// Built as plain new objects: the scene is still being staged, and the copy joins it with the rest.
    /// </summary>
    private static SceneObject Place(SceneObject template, SceneObject parent, Vector3 position, Quaternion rotation)
    {
        var so = new SceneObject(template.Name, parent);
        so.Transform.SetPositionAndRotation(position, rotation);
        CopyLook(template, so);
        return so;
    }

    private static void CopyLook(SceneObject from, SceneObject to)
    {
        var renderer = from.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            var r = to.AddComponent<MeshRenderer>();
            r.Static = true;
            r.Mesh = renderer.Mesh;
            r.Material = renderer.Material;
            r.CastShadows = renderer.CastShadows;
        }
        foreach (var child in from.Transform.Children)
        {
            var copy = new SceneObject(child.SceneObject.Name, to);
            copy.Transform.SetLocalPose(child.LocalPosition, child.LocalRotation);
            copy.Transform.LocalScale = child.LocalScale;
            CopyLook(child.SceneObject, copy);
        }
    }

    /// <summary>A box collider on the object, or on a child of it when the object has one already.</summary>
    private static void AddBox(SceneObject so, Vector3 size, Vector3 centre)
    {
        var holder = so.GetComponent<BoxCollider>() == null ? so : new SceneObject("Collider", so);
        var box = holder.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
    }
}
