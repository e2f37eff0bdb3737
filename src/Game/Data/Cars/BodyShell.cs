using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Data.Cars;

/// <summary>
/// Builds a car's painted shell from its <see cref="BodyShape"/> and <see cref="CabinShape"/>, cut
/// into the parts of <see cref="CarParts"/> by a <see cref="PanelLayout"/>: body, hood, trunk, doors,
/// bumpers and the four panes of glass. Neighbouring panels share their edges exactly. Vertex
/// colours darken the underside, the wheel wells and the window surrounds, so the paint material
/// stays one shared material.
/// </summary>
public static class BodyShell
{
    /// <summary>Vertex colour of the underside, the wheel wells, the pillars between the side panes.</summary>
    public static readonly Color Dark = new(0.05f, 0.05f, 0.055f);

    // Segments of the lower body's cross-section, from the underside's centre round to the top's centre.
    private enum Seg { Underside, LowerCorner, WellWall, WellCeiling, SillCurl, LowerSide, UpperSide, Shoulder, Top }

    private static readonly int[] SegmentSteps = { 4, 2, 2, 2, 2, 3, 3, 3, 6 };

    private const float Step = 0.04f;

    // The distant version: sections four times as far apart along the car, the rounded ends in a third of the steps.
    private const float CoarseStep = 0.16f;
    private const int EndSteps = 12, CoarseEndSteps = 4;

    /// <summary>
    /// The shell's parts as meshes, by the part names of <see cref="CarParts"/>; <paramref name="coarse"/>:
    /// the version for a distance, the same cross-sections at fewer stations along the car.
    /// </summary>
    public static IReadOnlyDictionary<string, Mesh> Build(BodyShape body, CabinShape cabin, PanelLayout panels, string name, bool coarse = false)
    {
        var b = new MeshBuilder(name);
        float step = coarse ? CoarseStep : Step;
        AddBody(b, body, cabin, panels, step, coarse ? CoarseEndSteps : EndSteps);
        AddCabin(b, body, cabin, step);
        return b.ToMeshDictionary();
    }

    // ----- lower body -----

    private static void AddBody(MeshBuilder b, BodyShape s, CabinShape c, PanelLayout p, float step, int endSteps)
    {
        var stations = Stations(s.RearZ, s.FrontZ, step, EndStations(s, endSteps), Breaks(s, p));
        var rings = new List<(Vector3[] Points, Seg[] Segs)>(stations.Count);
        foreach (float z in stations) rings.Add(BodyRing(s, z));

        for (int j = 0; j + 1 < rings.Count; j++)
        {
            float zMid = 0.5f * (stations[j] + stations[j + 1]);
            var (ring, segs) = rings[j];
            var next = rings[j + 1].Points;
            int n = ring.Length;
            for (int i = 0; i < n; i++)
            {
                int k = (i + 1) % n;
                bool left = ring[i].X + ring[k].X < 0f;
                var seg = segs[i];
                if (seg == Seg.Top && OpenToCabin(s, c, zMid, ring[i], ring[k])) continue;
                b.BeginPart(BodyPart(p, zMid, seg, left), seg <= Seg.WellCeiling ? Dark : Color.White);
                Quad(b, ring[i], ring[k], next[k], next[i]);
            }
        }
        Cap(b, rings[^1].Points, CarParts.BumperFront, facingForward: true);
        Cap(b, rings[0].Points, CarParts.BumperRear, facingForward: false);
    }

    /// <summary>Whether a quad of the top lies in the cabin's floor opening, inside the cabin's foot with room to spare for the door trims.</summary>
    private static bool OpenToCabin(BodyShape s, CabinShape c, float z, Vector3 a, Vector3 b)
    {
        if (!Between(z, c.WindshieldBottomZ - c.OpeningLength, c.WindshieldBottomZ)) return false;
        float inside = s.HalfWidthAt(z) - c.SideInset - 0.05f;
        return MathF.Abs(a.X) <= inside && MathF.Abs(b.X) <= inside;
    }

    private static string BodyPart(PanelLayout p, float z, Seg seg, bool left)
    {
        bool top = seg == Seg.Top;
        if (z > p.BumperFrontZ && !top) return CarParts.BumperFront;
        if (top && z > p.HoodFrontZ) return CarParts.BumperFront;
        if (z < p.BumperRearZ && seg <= Seg.LowerSide) return CarParts.BumperRear;
        if (top && z > p.HoodRearZ && z < p.HoodFrontZ) return CarParts.Hood;
        if (top && z > p.TrunkRearZ && z < p.TrunkFrontZ) return CarParts.Trunk;
        if (top && z < p.TrunkRearZ) return CarParts.BumperRear;
        if (seg >= Seg.SillCurl && seg <= Seg.Shoulder && z > p.DoorRearZ && z < p.DoorFrontZ)
            return left ? CarParts.DoorLeft : CarParts.DoorRight;
        return CarParts.Body;
    }

    /// <summary>The closed cross-section at z, counter-clockwise seen from the front, and the segment each point starts.</summary>
    private static (Vector3[] Points, Seg[] Segs) BodyRing(BodyShape s, float z)
    {
        float w = s.HalfWidthAt(z), top = s.TopAt(z), bottom = s.BottomAt(z), crown = s.Crown.Evaluate(z);
        float arch = s.ArchAt(z, out bool inArch);
        float shelf = inArch ? Math.Clamp(arch, bottom + 0.05f, top - 0.09f) : bottom + 0.05f;
        float well = inArch ? MathF.Min(s.WellHalfWidth, w - 0.04f) : w - 0.04f;
        float edge = w - s.ShoulderInset;
        // The side's waist stays put along the body (it only rises over the wheel), so the arch edges leave no crease.
        float waist = MathF.Max(bottom + (top - bottom) * 0.5f, shelf + 0.05f);

        var half = new List<(Vector2 P, Seg S)>(32);
        void Line(Seg seg, Vector2 from, Vector2 to)
        {
            int steps = SegmentSteps[(int)seg];
            for (int k = 0; k < steps; k++) half.Add((Vector2.Lerp(from, to, (float)k / steps), seg));
        }
        void Arc(Seg seg, Vector2 centre, Vector2 radii, float fromDeg, float toDeg)
        {
            int steps = SegmentSteps[(int)seg];
            for (int k = 0; k < steps; k++)
            {
                float a = (fromDeg + (toDeg - fromDeg) * k / steps) * MathF.PI / 180f;
                half.Add((centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y), seg));
            }
        }

        Line(Seg.Underside, new Vector2(0f, bottom), new Vector2(well - 0.04f, bottom));
        Arc(Seg.LowerCorner, new Vector2(well - 0.04f, bottom + 0.04f), new Vector2(0.04f), -90f, 0f);
        Line(Seg.WellWall, new Vector2(well, bottom + 0.04f), new Vector2(well, shelf));
        Line(Seg.WellCeiling, new Vector2(well, shelf), new Vector2(w - 0.03f, shelf));
        Arc(Seg.SillCurl, new Vector2(w - 0.03f, shelf + 0.04f), new Vector2(0.025f, 0.04f), -90f, -10f);
        Line(Seg.LowerSide, new Vector2(w - 0.005f, shelf + 0.035f), new Vector2(w, waist));
        Line(Seg.UpperSide, new Vector2(w, waist), new Vector2(w - 0.012f, top - 0.07f));
        Arc(Seg.Shoulder, new Vector2(edge, top - 0.07f), new Vector2(w - 0.012f - edge, 0.07f), 0f, 90f);
        int topSteps = SegmentSteps[(int)Seg.Top];
        for (int k = 0; k <= topSteps; k++)
        {
            float x = edge * (1f - (float)k / topSteps);
            float u = edge > 0f ? x / edge : 0f;
            half.Add((new Vector2(x, top + crown * (1f - u * u)), Seg.Top));
        }

        // Right half from the underside's centre to the top's centre, then the left half back down.
        int m = half.Count;
        var points = new Vector3[2 * (m - 1)];
        var segs = new Seg[points.Length];
        for (int i = 0; i < m; i++)
        {
            points[i] = new Vector3(half[i].P, z);
            segs[i] = half[i].S;
        }
        for (int i = 1; i < m - 1; i++)
        {
            int src = m - 1 - i;
            points[m - 1 + i] = new Vector3(-half[src].P.X, half[src].P.Y, z);
            // Walking down the left, a quad from point src to src - 1 belongs to the segment of src - 1.
            segs[m - 1 + i] = half[src - 1].S;
        }
        segs[m - 1] = half[m - 2].S;
        return (points, segs);
    }

    private static IEnumerable<float> EndStations(BodyShape s, int steps)
    {
        // Dense near the ends, where the rounding turns fast.
        float r = MathF.Max(s.FrontCornerRadius, MathF.Max(s.EndTopRadius, s.EndBottomRadius));
        for (int k = 1; k <= steps; k++)
        {
            float t = (float)k / steps;
            float d = r * (1f - MathF.Cos(t * MathF.PI / 2f));
            yield return s.FrontZ - d;
        }
        r = MathF.Max(s.RearCornerRadius, MathF.Max(s.EndTopRadius, s.EndBottomRadius));
        for (int k = 1; k <= steps; k++)
        {
            float t = (float)k / steps;
            float d = r * (1f - MathF.Cos(t * MathF.PI / 2f));
            yield return s.RearZ + d;
        }
    }

    private static IEnumerable<float> Breaks(BodyShape s, PanelLayout p)
    {
        foreach (float axle in s.AxleZ)
        {
            // Stations just inside and outside each arch edge make its walls square to the body.
            foreach (float sign in new[] { -1f, 1f })
            {
                yield return axle + sign * (s.ArchRadius - 0.002f);
                yield return axle + sign * (s.ArchRadius + 0.002f);
            }
        }
        yield return p.BumperFrontZ;
        yield return p.HoodRearZ;
        yield return p.HoodFrontZ;
        yield return p.DoorFrontZ;
        yield return p.DoorRearZ;
        yield return p.TrunkFrontZ;
        yield return p.TrunkRearZ;
        yield return p.BumperRearZ;
    }

    // ----- cabin -----

    private static void AddCabin(MeshBuilder b, BodyShape body, CabinShape c, float step)
    {
        var (stations, rings, segs) = CabinRings(body, c, step);
        for (int j = 0; j + 1 < rings.Count; j++)
        {
            float zMid = 0.5f * (stations[j] + stations[j + 1]);
            var ring = rings[j];
            var next = rings[j + 1];
            for (int i = 0; i + 1 < ring.Length; i++)
            {
                bool left = ring[i].X + ring[i + 1].X < 0f;
                var (part, dark) = CabinPart(c, zMid, segs[i], left);
                b.BeginPart(part, dark ? Dark : Color.White);
                // The section runs from the left foot over the roof to the right foot: quads face out.
                Quad(b, ring[i + 1], ring[i], next[i], next[i + 1]);
            }
        }
    }

    /// <summary>
    /// The inside of the cabin's painted parts (roof, pillars, the strip below the side glass) in
    /// white: the same surface wound the other way, so from inside the roof and pillars frame the
    /// view while from outside it is culled behind the paint. The glass is left out to see through.
    /// </summary>
    public static Mesh CabinLining(BodyShape body, CabinShape c, string name)
    {
        var b = new MeshBuilder(name);
        var (stations, rings, segs) = CabinRings(body, c, Step);
        for (int j = 0; j + 1 < rings.Count; j++)
        {
            float zMid = 0.5f * (stations[j] + stations[j + 1]);
            var ring = rings[j];
            var next = rings[j + 1];
            for (int i = 0; i + 1 < ring.Length; i++)
            {
                bool left = ring[i].X + ring[i + 1].X < 0f;
                if (CabinPart(c, zMid, segs[i], left).Part != CarParts.Body) continue;
                Quad(b, ring[i], ring[i + 1], next[i + 1], next[i]);
            }
        }
        return b.ToMesh();
    }

    /// <summary>
    /// How far out (m, a positive x) the cabin's side stands at z and height y: the room the interior
    /// has there. Below the cabin's foot it is the foot's half-width; above the roof, zero.
    /// </summary>
    public static float CabinSideX(BodyShape body, CabinShape c, float z, float y)
    {
        var section = CabinSection(c, out _);
        float foot = body.TopAt(z) - 0.02f;
        float height = MathF.Max(1e-4f, c.RoofLine.Evaluate(z) - foot);
        float halfWidth = body.HalfWidthAt(z) - c.SideInset;
        float share = (y - foot) / height;
        if (share <= 0f) return halfWidth;
        if (share >= 1f) return 0f;
        // The right half runs from the roof's centre back down to the right foot.
        int centre = section.Length / 2;
        for (int i = centre; i + 1 < section.Length; i++)
        {
            var hi = section[i];
            var lo = section[i + 1];
            if (share > hi.Y || share < lo.Y) continue;
            float t = (share - lo.Y) / MathF.Max(1e-6f, hi.Y - lo.Y);
            float x = lo.X + (hi.X - lo.X) * t;
            return x * halfWidth * (1f - c.Lean * share);
        }
        return halfWidth;
    }

    /// <summary>The cabin's cross-sections at its stations, and the segment of <see cref="CabinShape.Section"/> each quad of a section uses.</summary>
    private static (List<float> Stations, List<Vector3[]> Rings, int[] Segs) CabinRings(BodyShape body, CabinShape c, float step)
    {
        var section = CabinSection(c, out var segs);
        var stations = Stations(c.RearZ, c.FrontZ, step, Array.Empty<float>(), new[]
        {
            c.WindshieldBottomZ, c.WindshieldTopZ, c.RearWindowTopZ, c.RearWindowBottomZ,
            c.SideWindowFrontZ, c.SideWindowRearZ, c.BPillarFrontZ, c.BPillarRearZ,
        });
        var rings = new List<Vector3[]>(stations.Count);
        foreach (float z in stations)
        {
            // The foot sits 2 cm down into the body's top, so the join never opens.
            float foot = body.TopAt(z) - 0.02f;
            float height = MathF.Max(0f, c.RoofLine.Evaluate(z) - foot);
            float halfWidth = body.HalfWidthAt(z) - c.SideInset;
            var ring = new Vector3[section.Length];
            for (int i = 0; i < section.Length; i++)
            {
                var q = section[i];
                ring[i] = new Vector3(q.X * halfWidth * (1f - c.Lean * MathF.Abs(q.Y)), foot + height * MathF.Abs(q.Y), z);
            }
            rings.Add(ring);
        }
        return (stations, rings, segs);
    }

    private static (string Part, bool Dark) CabinPart(CabinShape c, float z, int seg, bool left)
    {
        bool side = Between(z, c.SideWindowRearZ, c.SideWindowFrontZ);
        bool pillar = Between(z, c.BPillarRearZ, c.BPillarFrontZ);
        var s = (CabinShape.Segment)seg;
        if (s == CabinShape.Segment.Sill) return (CarParts.Body, side);
        if (s is CabinShape.Segment.GlassLower or CabinShape.Segment.GlassUpper)
        {
            if (side && pillar) return (CarParts.Body, true);
            if (side) return (left ? CarParts.WindowLeft : CarParts.WindowRight, false);
            return (CarParts.Body, false);
        }
        if (s == CabinShape.Segment.RoofRail) return (CarParts.Body, false);
        if (Between(z, c.WindshieldBottomZ, c.WindshieldTopZ)) return (CarParts.Windshield, false);
        if (Between(z, c.RearWindowBottomZ, c.RearWindowTopZ)) return (CarParts.RearWindow, false);
        return (CarParts.Body, false);
    }

    /// <summary>The whole section from the left foot over the roof to the right foot, with the segment each point starts (by |x| from the foot).</summary>
    private static Vector2[] CabinSection(CabinShape c, out int[] segs)
    {
        var half = new List<(Vector2 P, int Seg)>();
        for (int s = 0; s + 1 < c.Section.Length; s++)
        {
            int steps = Math.Max(1, c.Subdivisions[Math.Min(s, c.Subdivisions.Length - 1)]);
            for (int k = 0; k < steps; k++) half.Add((Vector2.Lerp(c.Section[s], c.Section[s + 1], (float)k / steps), s));
        }
        half.Add((c.Section[^1], c.Section.Length - 2));
        // Left half from its foot to the centre (mirrored), then the right half back down to its foot.
        // Quad q joins points q and q + 1 and takes the segment of the lower of the two.
        int count = half.Count;
        var points = new Vector2[2 * count - 1];
        segs = new int[points.Length - 1];
        for (int i = 0; i < count; i++) points[i] = new Vector2(-half[i].P.X, half[i].P.Y);
        for (int i = count - 2; i >= 0; i--) points[2 * count - 2 - i] = half[i].P;
        for (int q = 0; q < segs.Length; q++) segs[q] = q < count - 1 ? half[q].Seg : half[2 * count - 3 - q].Seg;
        return points;
    }

    // ----- shared -----

    private static bool Between(float z, float a, float b) => z > MathF.Min(a, b) && z < MathF.Max(a, b);

    private static List<float> Stations(float from, float to, float step, IEnumerable<float> extra, IEnumerable<float> breaks)
    {
        var list = new List<float>();
        int n = Math.Max(1, (int)MathF.Ceiling((to - from) / step));
        for (int k = 0; k <= n; k++) list.Add(from + (to - from) * k / n);
        foreach (float z in extra.Concat(breaks))
            if (z > from && z < to) list.Add(z);
        list.Sort();
        var clean = new List<float>(list.Count);
        foreach (float z in list)
            if (clean.Count == 0 || z - clean[^1] > 0.001f) clean.Add(z);
        // Keep the ends exact.
        clean[0] = from;
        clean[^1] = to;
        return clean;
    }

    private static void Quad(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d)
    {
        int i = b.AddVertex(a), j = b.AddVertex(c1), k = b.AddVertex(c2), l = b.AddVertex(d);
        b.AddQuad(i, j, k, l);
    }

    private static void Cap(MeshBuilder b, Vector3[] ring, string part, bool facingForward)
    {
        b.BeginPart(part, Color.White);
        var flat = ring.Select(p => new Vector2(p.X, p.Y)).ToArray();
        var normal = facingForward ? Vector3.UnitZ : -Vector3.UnitZ;
        int first = -1;
        for (int i = 0; i < ring.Length; i++)
        {
            int index = b.AddVertex(ring[i], normal);
            if (i == 0) first = index;
        }
        foreach (var (x, y, z) in Triangulation.EarClip(flat))
        {
            if (facingForward) b.AddTriangle(first + x, first + y, first + z);
            else b.AddTriangle(first + x, first + z, first + y);
        }
    }
}
