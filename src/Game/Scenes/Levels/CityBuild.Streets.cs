using System.Numerics;
using Game.Data;
using Game.Modelling;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>The City's streets: pavements with kerbs round every block, the park, the roundabouts' islands, the road markings and the car park.</summary>
public sealed partial class CityBuild
{
    private static readonly Color PavementColor = new(0.6f, 0.59f, 0.56f);
    private static readonly Color KerbColor = new(0.75f, 0.74f, 0.7f);
    private static readonly Color ParkGrass = new(0.3f, 0.52f, 0.22f);
    private static readonly Color LineColor = new(0.92f, 0.92f, 0.88f);

    public void Streets()
    {
        var streets = new SceneObject("Streets");
        foreach (var block in _blocks)
        {
            if (block.Kind == CityLayout.BlockKind.CarPark) continue;
            bool park = block.Kind == CityLayout.BlockKind.Park;
            var outline = CityLayout.Outline(block);
            var mesh = Slab(outline, CityLayout.KerbHeight, park ? ParkGrass : PavementColor, KerbColor, park ? "Park" : "Pavement");
            var so = _level.Static(streets, park ? "Park" : "Pavement", mesh, Vector3.Zero, 0f, shadows: false);
            so.AddComponent<MeshCollider>().Mesh = mesh;
            so.AddComponent<ObjectGroundEntity>().GroundConfig = park ? Grounds.Grass() : Grounds.Asphalt();
        }
        foreach (var centre in CityLayout.Roundabouts) Island(streets, centre);
        Markings(streets);
        CarPark(streets);
    }

    /// <summary>
    /// A raised slab over a convex <paramref name="outline"/> (anticlockwise seen from above, world x, z):
    /// a top <paramref name="height"/> up and a kerb face sloping down and out to the ground, a hand's
    /// breadth wide, so a wheel rolls up it rather than striking a step.
    /// </summary>
    public static Mesh Slab(IReadOnlyList<Vector2> outline, float height, Color top, Color kerb, string name)
    {
        var b = new MeshBuilder(name) { Shading = Shading.Flat, Color = top };
        int n = outline.Count;
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= n;
        const float bevel = 0.15f;
        var inner = new Vector3[n];
        var outer = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var inward = Vector2.Normalize(centre - p);
            // Corners are pulled in along the diagonal; a square corner moves bevel on both edges.
            var q = p + inward * (bevel * MathF.Sqrt(2f));
            inner[i] = new Vector3(q.X, height, q.Y);
            outer[i] = new Vector3(p.X, 0f, p.Y);
        }
        // The outline runs anticlockwise in (x, z), which faces down: the top is laid clockwise.
        for (int i = 1; i + 1 < n; i++) b.AddTriangle(inner[0], inner[i + 1], inner[i]);
        b.Color = kerb;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            b.AddQuad(outer[i], outer[j], inner[j], inner[i]);
        }
        return b.ToMesh();
    }

    /// <summary>A roundabout's island: a low round kerb of grass with a fountain in the middle.</summary>
    private void Island(SceneObject parent, Vector2 centre)
    {
        const int segments = 32;
        var outline = new List<Vector2>(segments);
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            outline.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * CityLayout.IslandRadius);
        }
        var mesh = Slab(outline, 0.15f, ParkGrass, KerbColor, "Island");
        var island = _level.Static(parent, "Roundabout island", mesh, Vector3.Zero, 0f, shadows: false);
        island.AddComponent<MeshCollider>().Mesh = mesh;
        island.AddComponent<ObjectGroundEntity>().GroundConfig = Grounds.Grass();
        var fountain = _level.Static(island, "Fountain", CityModels.Fountain(), new Vector3(centre.X, 0.1f, centre.Y), 0f);
        LevelBuilder.AddBox(fountain, new Vector3(4.9f, 1.4f, 4.9f), new Vector3(0f, 0.7f, 0f));
    }

    /// <summary>
    /// Dashed centre lines down every street and lane between its junctions (a double line down the
    /// avenues), stop lines before the junctions, and a ring round each island; one mesh, a centimetre proud.
    /// </summary>
    private void Markings(SceneObject parent)
    {
        var b = new MeshBuilder("Road markings") { Color = LineColor };
        var lines = CityLayout.Lines;
        for (int i = 0; i < lines.Length; i++)
            for (int j = 0; j + 1 < lines.Length; j++)
            {
                StreetMarks(b, lines[i], lines[j], lines[j + 1], alongZ: true);
                StreetMarks(b, lines[i], lines[j], lines[j + 1], alongZ: false);
            }
        // The old quarter's lanes: short dashes only.
        for (float lane = CityLayout.OldMin + 50f; lane < CityLayout.OldMax; lane += 100f)
            for (float from = CityLayout.OldMin; from < CityLayout.OldMax; from += 50f)
            {
                Dashes(b, lane, from + 8f, from + 42f, alongZ: true, 0.12f, 2f, 4f);
                Dashes(b, lane, from + 8f, from + 42f, alongZ: false, 0.12f, 2f, 4f);
            }
        foreach (var c in CityLayout.Roundabouts)
        {
            // A dashed give-way ring just outside the island.
            const int dashes = 40;
            float r = CityLayout.IslandRadius + 1.2f;
            for (int k = 0; k < dashes; k += 2)
            {
                float a0 = MathF.Tau * k / dashes, a1 = MathF.Tau * (k + 1) / dashes;
                var p0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
                var p1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
                var q0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * (r + 0.2f);
                var q1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * (r + 0.2f);
                b.AddQuad(Flat(p0), Flat(p1), Flat(q1), Flat(q0));
            }
        }
        var so = _level.Static(parent, "Road markings", b.ToMesh(), Vector3.Zero, 0f, shadows: false);
        so.Transform.Position = new Vector3(0f, 0.012f, 0f);
    }

    private static Vector3 Flat(Vector2 p) => new(p.X, 0f, p.Y);

    /// <summary>The marks of one street between two junctions: along x = <paramref name="line"/> when <paramref name="alongZ"/>, else along z = line.</summary>
    private static void StreetMarks(MeshBuilder b, float line, float from, float to, bool alongZ)
    {
        // Streets inside the old quarter's square are its own (the grid lines through it included, which keep their dashes).
        float mid = (from + to) * 0.5f;
        float x = alongZ ? line : mid, z = alongZ ? mid : line;
        bool avenue = CityLayout.WidthOf(line, alongZ) == CityLayout.AvenueWidth;
        float start = from + 14f, end = to - 14f;
        if (CityLayout.InOldQuarter(x, z) && CityLayout.InOldQuarter(alongZ ? line : from + 1f, alongZ ? from + 1f : line))
        {
            // Junctions every 50 m in the quarter.
            Dashes(b, line, start, mid - 12f, alongZ, 0.15f, 3f, 6f);
            Dashes(b, line, mid + 12f, end, alongZ, 0.15f, 3f, 6f);
        }
        else if (avenue)
        {
            Solid(b, line - 0.2f, start, end, alongZ, 0.15f);
            Solid(b, line + 0.2f, start, end, alongZ, 0.15f);
        }
        else Dashes(b, line, start, end, alongZ, 0.15f, 3f, 6f);
        // Stop lines across the right-hand half at both ends.
        float half = CityLayout.WidthOf(line, alongZ) * 0.5f;
        StopLine(b, line, from + 11f, alongZ, half, towardPositive: false);
        StopLine(b, line, to - 11f, alongZ, half, towardPositive: true);
    }

    private static void StopLine(MeshBuilder b, float line, float at, bool alongZ, float half, bool towardPositive)
    {
        // Traffic keeps right: heading toward +along, the right-hand half is +x for a street along z, -z for one along x.
        float side = alongZ ? (towardPositive ? 1f : -1f) : (towardPositive ? -1f : 1f);
        float a0 = line + MathF.Min(0.3f * side, (half - 0.3f) * side), a1 = line + MathF.Max(0.3f * side, (half - 0.3f) * side);
        Rect(b, alongZ ? new Vector2(a0, at - 0.2f) : new Vector2(at - 0.2f, a0), alongZ ? new Vector2(a1, at + 0.2f) : new Vector2(at + 0.2f, a1));
    }

    private static void Dashes(MeshBuilder b, float line, float from, float to, bool alongZ, float halfWidth, float dash, float period)
    {
        for (float s = from; s + dash <= to; s += period) Solid(b, line, s, s + dash, alongZ, halfWidth);
    }

    private static void Solid(MeshBuilder b, float line, float from, float to, bool alongZ, float halfWidth)
    {
        if (!(to > from)) return;
        if (alongZ) Rect(b, new Vector2(line - halfWidth, from), new Vector2(line + halfWidth, to));
        else Rect(b, new Vector2(from, line - halfWidth), new Vector2(to, line + halfWidth));
    }

    /// <summary>An upward-facing rectangle on the ground from <paramref name="min"/> to <paramref name="max"/> (x, z).</summary>
    private static void Rect(MeshBuilder b, Vector2 min, Vector2 max) =>
        b.AddQuad(new Vector3(min.X, 0f, min.Y), new Vector3(min.X, 0f, max.Y), new Vector3(max.X, 0f, max.Y), new Vector3(max.X, 0f, min.Y));

    // ----- the car park -----

    /// <summary>Height of the car park's deck surface.</summary>
    public const float DeckHeight = 3.6f;

    public static readonly Vector2 DeckMin = new(-190f, -80f), DeckMax = new(-150f, -40f);

    public const float RampRun = 26f, RampWidth = 7f;

    /// <summary>
    /// The open car park: painted bays on the lot, a deck on pillars over its west half, a ramp up to
    /// the deck from the north and another down from its east side, a low wall round the deck's edge.
    /// </summary>
    private void CarPark(SceneObject parent)
    {
        var park = new SceneObject("Car park", parent);
        var lot = CarParkLot();
        var bays = new MeshBuilder("Car park bays") { Color = LineColor };
        for (float x = lot.Min.X + 4f; x < lot.Max.X - 4f; x += 2.6f)
        {
            if (x > DeckMin.X - 2f && x < DeckMax.X + 2f) continue;
            Rect(bays, new Vector2(x - 0.06f, lot.Min.Y + 4f), new Vector2(x + 0.06f, lot.Min.Y + 9f));
            Rect(bays, new Vector2(x - 0.06f, lot.Max.Y - 9f), new Vector2(x + 0.06f, lot.Max.Y - 4f));
        }
        _level.Static(park, "Car park bays", bays.ToMesh(), new Vector3(0f, 0.012f, 0f), 0f, shadows: false);

        var size = new Vector3(DeckMax.X - DeckMin.X, 0.4f, DeckMax.Y - DeckMin.Y);
        var centre = new Vector3((DeckMin.X + DeckMax.X) * 0.5f, DeckHeight - 0.2f, (DeckMin.Y + DeckMax.Y) * 0.5f);
        var look = new MeshBuilder("Car park deck") { Color = new Color(0.5f, 0.5f, 0.5f) };
        look.AddBox(size);
        look.Color = new Color(0.7f, 0.7f, 0.68f);
        for (float x = -size.X * 0.5f + 2f; x <= size.X * 0.5f - 2f; x += 9f)
            for (float z = -size.Z * 0.5f + 2f; z <= size.Z * 0.5f - 2f; z += 9f)
                using (look.PushTransform(Matrix4x4.CreateTranslation(x, -DeckHeight * 0.5f, z))) look.AddBox(new Vector3(0.6f, DeckHeight - 0.4f, 0.6f));
        // Parapets on the deck's south and west edges, where there is no ramp.
        look.Color = new Color(0.65f, 0.64f, 0.6f);
        using (look.PushTransform(Matrix4x4.CreateTranslation(0f, 0.6f, -size.Z * 0.5f + 0.15f))) look.AddBox(new Vector3(size.X, 0.8f, 0.3f));
        using (look.PushTransform(Matrix4x4.CreateTranslation(-size.X * 0.5f + 0.15f, 0.6f, 0f))) look.AddBox(new Vector3(0.3f, 0.8f, size.Z));
        var deck = _level.Static(park, "Car park deck", look.ToMesh(), centre, 0f);
        LevelBuilder.AddBox(deck, size, Vector3.Zero);
        deck.AddComponent<ObjectGroundEntity>().GroundConfig = Grounds.Asphalt();
        LevelBuilder.AddBox(deck, new Vector3(size.X, 0.8f, 0.3f), new Vector3(0f, 0.6f, -size.Z * 0.5f + 0.15f));
        LevelBuilder.AddBox(deck, new Vector3(0.3f, 0.8f, size.Z), new Vector3(-size.X * 0.5f + 0.15f, 0.6f, 0f));
        for (float x = -size.X * 0.5f + 2f; x <= size.X * 0.5f - 2f; x += 9f)
            for (float z = -size.Z * 0.5f + 2f; z <= size.Z * 0.5f - 2f; z += 9f)
                LevelBuilder.AddBox(deck, new Vector3(0.6f, DeckHeight - 0.4f, 0.6f), new Vector3(x, -DeckHeight * 0.5f, z));

        // Up from the lot's north side onto the deck's north edge, and down off its east edge.
        Ramp(park, "North ramp", new Vector3(DeckMin.X + 6f, 0f, DeckMax.Y + RampRun), 180f);
        Ramp(park, "East ramp", new Vector3(DeckMax.X + RampRun, 0f, DeckMin.Y + 6f), 270f);
    }

    /// <summary>The car park's lot: its block inside the streets round it.</summary>
    private CityLayout.Block CarParkLot()
    {
        foreach (var block in _blocks)
            if (block.Kind == CityLayout.BlockKind.CarPark) return block;
        throw new InvalidOperationException("the city has no car park block");
    }

    /// <summary>A ramp from its foot on the lot, climbing along its facing (<paramref name="yaw"/>) to the deck.</summary>
    private void Ramp(SceneObject parent, string name, Vector3 foot, float yaw)
    {
        float length = MathF.Sqrt(RampRun * RampRun + DeckHeight * DeckHeight);
        float angle = MathF.Atan2(DeckHeight, RampRun);
        const float thickness = 0.4f;
        var look = new MeshBuilder(name) { Shading = Shading.Flat, Color = new Color(0.45f, 0.45f, 0.46f) };
        // The slope as a tilted slab; the yellow edge lines along it.
        var along = new Vector3(0f, MathF.Sin(angle), MathF.Cos(angle));
        var normal = new Vector3(0f, MathF.Cos(angle), -MathF.Sin(angle));
        var middle = along * (length * 0.5f) - normal * (thickness * 0.5f);
        var tilt = Matrix4x4.CreateRotationX(-angle) * Matrix4x4.CreateTranslation(middle);
        using (look.PushTransform(tilt))
        {
            look.AddBox(new Vector3(RampWidth, thickness, length));
            look.Color = new Color(0.95f, 0.78f, 0.1f);
            foreach (float x in new[] { -RampWidth * 0.5f + 0.2f, RampWidth * 0.5f - 0.2f })
                using (look.PushTransform(Matrix4x4.CreateTranslation(x, thickness * 0.5f + 0.01f, 0f))) look.AddBox(new Vector3(0.15f, 0.02f, length));
        }
        var ramp = _level.Static(parent, name, look.ToMesh(), foot, yaw);
        var slope = new SceneObject("Ramp slope", ramp);
        slope.Transform.SetLocalPose(middle, Euler.ToQuaternion(-angle * 180f / MathF.PI, 0f, 0f));
        slope.AddComponent<BoxCollider>().Size = new Vector3(RampWidth, thickness, length);
        slope.AddComponent<ObjectGroundEntity>().GroundConfig = Grounds.Asphalt();
    }
}
