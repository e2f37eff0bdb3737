using System.Numerics;
using Game.Data;
using Game.Modelling;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// Builds the drift arena in steps (see <see cref="ArenaLevel.Steps"/>): the light and the ground,
/// the course's paint and cones, the tyre walls, the stands and the floodlights, the sign, the start
/// grid and the fixed cameras. Loose props (cones, tyre walls) sleep until touched.
/// </summary>
public sealed class ArenaBuild
{
    public const float ConeMass = 3f, TyreWallMass = 180f;

    /// <summary>What the sign at the gate says.</summary>
    public const string SignText = "DRIFT ARENA";

    private static readonly Color AsphaltColor = new(0.2f, 0.2f, 0.21f);
    private static readonly Color GrassColor = new(0.3f, 0.46f, 0.22f);
    private static readonly Color Paint = new(0.92f, 0.92f, 0.9f);
    private static readonly Color Kerb = new(0.85f, 0.12f, 0.1f);

    private readonly LevelBuilder _level = new(new Material("Arena", Color.White), Light(), new Color(0.52f, 0.68f, 0.9f), farClip: 2000f);

    /// <summary>
    /// The light from the sky at dusk: an open pad under a wide sky, with the glow of the floodlights and the
    /// stands over it, stays brighter than the City's streets between their buildings.
    /// </summary>
    public const float DuskAmbient = 0.8f;

    /// <summary>The arena's own sun and sky: a clear noon from the south, or a dusk with the sun setting in the west.</summary>
    private static DaylightSetting Light() => DaylightSetting.Current == TimeOfDay.Dusk
        ? DaylightSetting.Dusk with { SunAngles = new Vector3(4f, 265f, 0f), Ambient = DuskAmbient, Sky = new Color(0.24f, 0.19f, 0.31f) }
        : DaylightSetting.Day with { SunAngles = new Vector3(55f, 10f, 0f), Sky = new Color(0.52f, 0.68f, 0.9f) };

    public void Ground()
    {
        _level.Sun(Grounds.Asphalt());

        var root = new SceneObject("Ground");
        // The pad stands 5 cm proud of the grass round it: its top at y = 0.
        Slab(root, "Pad", new Vector3(ArenaLayout.PadHalfX * 2f, 1f, ArenaLayout.PadHalfZ * 2f), 0f, AsphaltColor, Grounds.Asphalt());
        var field = ArenaLevel.Bounds.Max - ArenaLevel.Bounds.Min;
        Slab(root, "Grass", new Vector3(field.X, 1f, field.Y), -0.05f, GrassColor, Grounds.Grass());
    }

    private void Slab(SceneObject parent, string name, Vector3 size, float top, Color color, GroundConfig ground)
    {
        var b = new MeshBuilder(name) { Color = color };
        b.AddBox(size);
        var so = _level.Static(parent, name, b.ToMesh(), new Vector3(0f, top - size.Y * 0.5f, 0f), 0f, shadows: false);
        LevelBuilder.AddBox(so, size, Vector3.Zero);
        so.AddComponent<ObjectGroundEntity>().GroundConfig = ground;
    }

    /// <summary>
    /// The course in paint: an edge line down each side, red and white blocks on the inside of every
    /// bend, a chequered start line; and a cone at each bend's apex, on the inside just off the paint.
    /// </summary>
    public void Course()
    {
        var root = new SceneObject("Course");
        var path = ArenaLayout.Path;
        var b = new MeshBuilder("Course paint");
        EdgePaint(b, path, ArenaLayout.HalfWidth);
        const float paintHeight = 0.02f;
        // The chequered line across the course at the start.
        path.PoseAt(ArenaLayout.StartLine, out var line, out float lineHeading);
        const int squares = 14;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < squares; i++)
            {
                float across = (i + 0.5f) / squares * 2f * ArenaLayout.HalfWidth - ArenaLayout.HalfWidth;
                var at = line + TrackPath.Right(lineHeading) * across + TrackPath.Direction(lineHeading) * (row - 0.5f);
                b.Color = (i + row) % 2 == 0 ? Paint : new Color(0.05f, 0.05f, 0.05f);
                using (b.PushTransform(Matrix4x4.CreateRotationY(lineHeading * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at.X, paintHeight, at.Y)))
                    b.AddBox(new Vector3(2f * ArenaLayout.HalfWidth / squares, paintHeight, 1f));
            }
        _level.Static(root, "Course paint", b.ToMesh(), Vector3.Zero, 0f, shadows: false);

        var cone = PropModels.Cone();
        foreach (var piece in path.Pieces)
        {
            if (piece.IsStraight) continue;
            path.PoseAt(piece.Start + piece.Length * 0.5f, out var apex, out float heading);
            var at = apex + TrackPath.Right(heading) * (MathF.Sign(piece.Radius) * (ArenaLayout.HalfWidth + 1f));
            _level.Loose(root, "Cone", cone, new Vector3(at.X, 0.01f, at.Y), 0f, PropModels.ConeSize, ConeMass);
        }
    }

    /// <summary>
    /// An edge line down each side of <paramref name="path"/>, <paramref name="halfWidth"/> m either side of
    /// its centre line, with red and white blocks in place of the line on the inside of every bend.
    /// </summary>
    private static void EdgePaint(MeshBuilder b, TrackPath path, float halfWidth)
    {
        const float step = 2f, lineWidth = 0.25f, paintHeight = 0.02f;
        for (float s = 0f; s < path.Length; s += step)
        {
            float length = MathF.Min(step, path.Length - s);
            var piece = path.PieceAt(s + length * 0.5f);
            path.PoseAt(s + length * 0.5f, out var mid, out float heading);
            for (int k = 0; k < 2; k++)
            {
                float side = k == 0 ? -1f : 1f;
                // Inside of a bend: the side it turns toward, in kerb colours.
                bool inside = !piece.IsStraight && MathF.Sign(piece.Radius) == side;
                float width = inside ? 0.9f : lineWidth;
                var at = mid + TrackPath.Right(heading) * (side * (halfWidth - width * 0.5f));
                b.Color = inside ? ((int)(s / (step * 2f)) % 2 == 0 ? Kerb : Paint) : Paint;
                // On a bend the paint's arc is longer outside the centre line and shorter inside it.
                float r = MathF.Abs(piece.Radius);
                float stretch = piece.IsStraight ? 1f : (r + (inside ? -1f : 1f) * (halfWidth - width * 0.5f)) / r;
                using (b.PushTransform(Matrix4x4.CreateRotationY(heading * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at.X, paintHeight * 0.5f, at.Y)))
                    b.AddBox(new Vector3(width, paintHeight, length * stretch * 1.02f));
            }
        }
    }

    /// <summary>
    /// The drift cars' figure-eight in paint, as the course is painted, with cones round the inside of each
    /// bend a little off the kerb, a quarter, a half and three quarters of the way round.
    /// </summary>
    public void DriftZone()
    {
        var root = new SceneObject("Drift zone");
        var path = ArenaDriftZone.Path;
        var b = new MeshBuilder("Drift zone paint");
        EdgePaint(b, path, ArenaDriftZone.HalfWidth);
        _level.Static(root, "Drift zone paint", b.ToMesh(), Vector3.Zero, 0f, shadows: false);

        var cone = PropModels.Cone();
        foreach (var piece in path.Pieces)
        {
            if (piece.IsStraight) continue;
            for (int i = 1; i <= 3; i++)
            {
                path.PoseAt(piece.Start + piece.Length * i * 0.25f, out var p, out float heading);
                var at = p + TrackPath.Right(heading) * (MathF.Sign(piece.Radius) * (ArenaDriftZone.HalfWidth + 1.5f));
                _level.Loose(root, "Cone", cone, new Vector3(at.X, 0.01f, at.Y), 0f, PropModels.ConeSize, ConeMass);
            }
        }
    }

    /// <summary>Tyre walls all round the pad, just inside its edge, in sections that a car shoves apart.</summary>
    public void TyreWalls()
    {
        var root = new SceneObject("Tyre walls");
        Mesh red = ArenaModels.TyreWall(true), white = ArenaModels.TyreWall(false);
        float section = ArenaModels.TyreWallSize.Z;
        float hx = ArenaLayout.PadHalfX - ArenaLayout.WallInset, hz = ArenaLayout.PadHalfZ - ArenaLayout.WallInset;
        int k = 0;
        // Each side runs from one corner to the next; a section's length lies along its side.
        foreach (var (from, to) in new[] { (new Vector2(-hx, -hz), new Vector2(hx, -hz)), (new Vector2(hx, -hz), new Vector2(hx, hz)),
                     (new Vector2(hx, hz), new Vector2(-hx, hz)), (new Vector2(-hx, hz), new Vector2(-hx, -hz)) })
        {
            var along = Vector2.Normalize(to - from);
            float yaw = MathF.Atan2(along.X, along.Y) * 180f / MathF.PI;
            int count = (int)(Vector2.Distance(from, to) / section);
            for (int i = 0; i < count; i++)
            {
                var p = from + along * ((i + 0.5f) * section);
                _level.Loose(root, "Tyre wall", k++ % 2 == 0 ? red : white, new Vector3(p.X, 0.01f, p.Y), yaw, ArenaModels.TyreWallSize, TyreWallMass);
            }
        }
    }

    /// <summary>
    /// A covered stand behind the walls: the long one down the west side, or the shorter one on the
    /// north; one a step, as each takes a good part of a frame to model.
    /// </summary>
    public void Stand(bool west)
    {
        var (position, yaw, length) = west
            ? (new Vector3(-ArenaLayout.PadHalfX - 9f, -0.1f, 0f), 0f, 120f)
            : (new Vector3(20f, -0.1f, ArenaLayout.PadHalfZ + 9f), 90f, 100f);
        var stand = _level.Static(new SceneObject(west ? "West stand" : "North stand"), "Grandstand", PropModels.Grandstand(length), position, yaw);
        var (size, centre) = PropModels.GrandstandBlock(length);
        LevelBuilder.AddBox(stand, size, centre);
        // A row of lamps under the roof's front edge and a lit board along the front: they glow at dusk.
        var lamps = new SceneObject("Stand lamps", stand);
        var r = lamps.AddComponent<MeshRenderer>();
        r.Static = true;
        r.Mesh = ArenaModels.StandLamps(length);
        r.Material = StreetLights.HeadMaterial(StreetLights.Lit);
        r.CastShadows = false;
    }

    /// <summary>
    /// The floodlights are the arena's light at dusk, so they rank level with the player's own beams (nearest
    /// the camera first, which keeps the player's beams under a chase camera) and above the beams of the cars
    /// parked on the grid: ranked below those ten beams they lost every lamp a frame has near the grid.
    /// </summary>
    public const int FloodlightPriority = CarLighting.PlayerBeamPriority;

    /// <summary>A floodlight reaches this many times the way from its head to where it is aimed, on past the middle of the pad.</summary>
    public const float FloodlightRangeFactor = 2.2f;

    /// <summary>Floodlight masts round the pad, heads toward its middle; at dusk the heads glow and each lights the asphalt below.</summary>
    public void Floodlights()
    {
        var root = new SceneObject("Floodlights");
        bool lit = StreetLights.Lit;
        var glow = StreetLights.HeadMaterial(lit);
        var (mastMesh, headMesh) = ArenaModels.Floodlight();
        float x = ArenaLayout.PadHalfX + 4f, z = ArenaLayout.PadHalfZ + 4f;
        foreach (var p in new[] { new Vector2(-x, -z), new Vector2(0f, -z), new Vector2(x, -z), new Vector2(x, 0f), new Vector2(x, z), new Vector2(-60f, z), new Vector2(-x, z), new Vector2(-x, -60f) })
        {
            // +X of the model toward the middle of the pad.
            float yaw = MathF.Atan2(p.Y, -p.X) * 180f / MathF.PI;
            var mast = _level.Static(root, "Floodlight", mastMesh, new Vector3(p.X, -0.05f, p.Y), yaw);
            LevelBuilder.AddBox(mast, new Vector3(1.4f, ArenaModels.FloodlightHeight, 1.4f), new Vector3(0f, ArenaModels.FloodlightHeight * 0.5f, 0f));
            var lamps = new SceneObject("Floodlight head", mast);
            var r = lamps.AddComponent<MeshRenderer>();
            r.Static = true;
            r.Mesh = headMesh;
            r.Material = glow;
            r.CastShadows = false;
            if (lit)
            {
                var light = StreetLights.Add(mast, new Vector3(ArenaModels.FloodlightReach, ArenaModels.FloodlightHeight - 0.4f, 0f), ArenaModels.FloodlightHeight);
                // Tilted in over the pad: aimed at the asphalt a third of the way to its middle.
                var head = light.Transform.Position;
                var aim = new Vector3(p.X * 0.65f, 0f, p.Y * 0.65f);
                light.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(aim - head), Vector3.UnitY);
                light.Range = Vector3.Distance(aim, head) * FloodlightRangeFactor;
                light.SpotAngle = 100f;
                light.Intensity = 4.5f;
                light.Priority = FloodlightPriority;
            }
        }
    }

    /// <summary>The arena's sign by the start straight, facing the grid.</summary>
    public void Sign()
    {
        // Eleven block letters 0.88 m apart, and a margin either side.
        const float width = 10.4f;
        var (pole, _) = ArenaLayout.StartPose(0);
        var so = _level.Static(new SceneObject("Sign"), "Arena sign", CityModels.Sign(SignText, width), new Vector3(pole.X - 30f, 0f, pole.Z - ArenaLayout.HalfWidth - 6f), 90f);
        foreach (float x in new[] { -width * 0.4f, width * 0.4f }) LevelBuilder.AddBox(so, new Vector3(0.15f, 3.2f, 0.15f), new Vector3(x, 1.6f, 0f));
        LevelBuilder.AddBox(so, new Vector3(width, 1.6f, 0.12f), new Vector3(0f, CityModels.SignCentre, 0f));

        // The course board on the other side of the straight, just past the line, read from the grid.
        var board = Surface(CourseSignAt, ArenaLayout.HalfWidth + 5f, out float heading);
        var gate = Surface(CourseSignGate, 0f, out float gateHeading);
        RoadSign.Build(_level, "Course", CourseSignText, 9f, board, heading + 180f, gate, gateHeading, ArenaLayout.HalfWidth * 2f + 4f, CourseSignFade);
    }

    /// <summary>What the course board by the start says: the course's length and what to do on it.</summary>
    public static readonly string CourseSignText = $"Drift course\n{ArenaLayout.Path.Length:0} m of linked bends";

    /// <summary>Where along the course the board stands, and the gate across it just past the start line.</summary>
    public const float CourseSignAt = ArenaLayout.StartLine + 6f, CourseSignGate = ArenaLayout.StartLine + 2f, CourseSignFade = 2f;

    /// <summary>A point of the pad <paramref name="lateral"/> metres right of the course at <paramref name="along"/>, and the heading there.</summary>
    private static Vector3 Surface(float along, float lateral, out float heading)
    {
        ArenaLayout.Path.PoseAt(along, out var centre, out heading);
        var p = centre + TrackPath.Right(heading) * lateral;
        return new Vector3(p.X, 0f, p.Y);
    }

    public void StartPositions()
    {
        LevelBuilder.StartGrid(ArenaLayout.StartCount, ArenaLayout.StartPose);
    }

    public void Views()
    {
        _level.View(ArenaLevel.OverviewCamera, new Vector3(-150f, 95f, -190f), new Vector3(0f, 0f, -5f), 55f, main: true);
        _level.View("Stands camera", new Vector3(-ArenaLayout.PadHalfX - 6f, 9f, 0f), new Vector3(-70f, 0f, 0f), 60f);
        var (pole, facing) = ArenaLayout.StartPose(0);
        var ahead = Vector3.Transform(Vector3.UnitZ, facing);
        _level.View("Grid camera", pole + ahead * 14f + new Vector3(0f, 1.5f, 3f), pole + Vector3.UnitY * 0.3f, 55f);
        // From south of the drift zone, high enough to see both bends and the crossing.
        var zone = ArenaDriftZone.Centre;
        _level.View(ArenaLevel.DriftCamera, new Vector3(zone.X, 28f, zone.Y - 75f), new Vector3(zone.X, 0f, zone.Y + 5f), 60f);
    }
}
