using System.Numerics;
using Platform;

namespace Game.Modelling;

/// <summary>
/// Sweeps a 2D cross-section along a spline: roads, kerbs, rails, walls. The section's x goes to
/// the road's right and y up. Its up is world up (not tipped by the slope, so the section's y = 0
/// line sits at the spline's height), rolled by an optional bank angle about the direction of
/// travel. Corners of the section stay sharp; along the spline the surface is smooth.
/// </summary>
public static class Extrusion
{
    /// <summary>
    /// The swept surface in chunks, each under <paramref name="maxVertices"/> vertices, in order
    /// along the spline; neighbouring chunks share their boundary section. UV u runs across the
    /// section and v along the spline, both in metres.
    /// </summary>
    /// <param name="profile">Points in (right, up). The surface faces the right-hand side as you walk the points: walk a road from its right edge to its left so the top faces up (see <see cref="RoadProfile"/>).</param>
    /// <param name="spacing">Metres between sections (evened out to fit the length).</param>
    /// <param name="bankDegrees">Roll at a distance along the spline; positive lifts the left edge (banked for a right-hand bend).</param>
    /// <param name="color">Vertex colour of the whole surface (white by default).</param>
    /// <param name="closedProfile">Join the last profile point back to the first (a tube).</param>
    /// <param name="shade">Colour of profile piece k (from point k to k + 1) over the stretch that starts at a distance, flat to the next section (a change of colour is a crisp edge, never a fade); overrides <paramref name="color"/>.</param>
    /// <param name="litAsGround">Pieces given the section's up as their normal, so a skirt running into the ground is lit as the ground beside it is (no line along the edge).</param>
    public static IReadOnlyList<Mesh> ExtrudeAlongSpline(CatmullRomSpline spline, IReadOnlyList<Vector2> profile, float spacing,
        Func<float, float>? bankDegrees = null, Color? color = null, bool closedProfile = false, string name = "Extrusion",
        int maxVertices = MeshBuilder.MaxVertices, Func<int, float, Color>? shade = null, Func<int, bool>? litAsGround = null)
    {
        if (profile.Count < 2) throw new ArgumentException("an extrusion profile needs at least two points", nameof(profile));
        if (!(spacing > 0f)) throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "spacing must be positive");
        int pieces = closedProfile ? profile.Count : profile.Count - 1;
        int perSection = pieces * 2;
        // A section where the shade changes carries two rows, one ending the span before, one starting the next.
        int rowsPerSection = shade is null ? 1 : 2;
        int sectionsPerChunk = (Math.Min(maxVertices, MeshBuilder.MaxVertices) - 1) / (perSection * rowsPerSection);
        if (sectionsPerChunk < 2) throw new ArgumentException($"a profile of {profile.Count} points is too big for {maxVertices} vertices per chunk", nameof(profile));

        float length = spline.Length;
        int steps = Math.Max(1, (int)MathF.Round(length / spacing));
        var across = new float[pieces + 1];
        for (int k = 0; k < pieces; k++) across[k + 1] = across[k] + Vector2.Distance(profile[k], profile[(k + 1) % profile.Count]);

        var before = new Color[pieces];
        var after = new Color[pieces];
        var startRow = new int[sectionsPerChunk];
        var endRow = new int[sectionsPerChunk];
        var chunks = new List<Mesh>();
        for (int first = 0, index = 0; first < steps; first += sectionsPerChunk - 1, index++)
        {
            int last = Math.Min(first + sectionsPerChunk - 1, steps);
            var b = new MeshBuilder($"{name} {index}") { Color = color ?? Color.White };
            int rows = 0;
            for (int s = first; s <= last; s++)
            {
                float distance = length * s / steps;
                // A closed spline's last section is its first, to the bit, so the loop has no gap.
                float at = spline.Closed && s == steps ? 0f : distance;
                var origin = spline.PositionAt(at);
                var tangent = spline.TangentAt(at);
                Frame(tangent, bankDegrees?.Invoke(distance) ?? 0f, out var right, out var up);

                bool split = false;
                if (shade is not null)
                {
                    for (int k = 0; k < pieces; k++)
                    {
                        after[k] = shade(k, s < last ? distance : length * (s - 1) / steps);
                        if (s > first && !before[k].Equals(after[k])) split = true;
                    }
                }
                if (split)
                {
                    endRow[s - first] = rows++;
                    AddRow(b, profile, pieces, origin, right, up, tangent, across, distance, before, litAsGround);
                }
                startRow[s - first] = rows;
                if (!split) endRow[s - first] = rows;
                rows++;
                AddRow(b, profile, pieces, origin, right, up, tangent, across, distance, shade is null ? null : after, litAsGround);
                (before, after) = (after, before);
            }
            for (int s = 0; s < last - first; s++)
                for (int k = 0; k < pieces; k++)
                {
                    int a = startRow[s] * perSection + k * 2, z = endRow[s + 1] * perSection + k * 2;
                    b.AddQuad(a, a + 1, z + 1, z);
                }
            chunks.Add(b.ToMesh());
        }
        return chunks;
    }

    /// <summary>One section's vertices: two per profile piece (its own normal), coloured per piece when <paramref name="colors"/> is given.</summary>
    private static void AddRow(MeshBuilder b, IReadOnlyList<Vector2> profile, int pieces, Vector3 origin, Vector3 right, Vector3 up,
                               Vector3 tangent, float[] across, float distance, Color[]? colors, Func<int, bool>? litAsGround)
    {
        for (int k = 0; k < pieces; k++)
        {
            var p = profile[k];
            var q = profile[(k + 1) % profile.Count];
            var edge = right * (q.X - p.X) + up * (q.Y - p.Y);
            var normal = Vector3.Cross(edge, tangent);
            normal = normal.LengthSquared() > 1e-20f && litAsGround?.Invoke(k) != true ? Vector3.Normalize(normal) : up;
            if (colors is not null) b.Color = colors[k];
            b.AddVertex(origin + right * p.X + up * p.Y, normal, new Vector2(across[k], distance));
            b.AddVertex(origin + right * q.X + up * q.Y, normal, new Vector2(across[k + 1], distance));
        }
    }

    /// <summary>Right and up of a section: level right square to the travel, world up, rolled by the bank.</summary>
    internal static void Frame(Vector3 tangent, float bankDegrees, out Vector3 right, out Vector3 up)
    {
        right = Vector3.Cross(Vector3.UnitY, tangent);
        right = right.LengthSquared() > 1e-10f ? Vector3.Normalize(right) : Vector3.UnitX;
        up = Vector3.UnitY;
        if (bankDegrees == 0f) return;
        float a = bankDegrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var r = right;
        right = r * c - Vector3.UnitY * s;
        up = Vector3.UnitY * c + r * s;
    }
}
