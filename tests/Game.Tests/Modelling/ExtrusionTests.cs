/*
 * Checks the meshes that Extrusion.ExtrudeAlongSpline sweeps along a Catmull-Rom spline from a
 * road cross-section. The tests measure vertices against the spline itself, using the V texture
 * coordinate as the distance travelled, so position, height and length are judged without a stored
 * reference mesh. Hilly supplies a curved, rising and falling open road; straight roads along +Z
 * make left and right plain signs of X. MeshChecks rejects malformed chunks before their geometry
 * is read.
 */
using System.Numerics;
using Game.Modelling;
using Platform;
using static Game.Tests.Modelling.MeshChecks;

namespace Game.Tests.Modelling;

public class ExtrusionTests
{
    /// <summary>
    /// With these sizes the road surface ends 4 m from the centre line and the kerb's outer side
    /// stands at 4.8 m; the tests derive their limits from these two distances.
    /// </summary>
    private const float RoadWidth = 8f, KerbWidth = 0.8f, KerbHeight = 0.15f;

    private static CatmullRomSpline Hilly() => new(new[]
    {
        new Vector3(0f, 0f, 0f), new Vector3(20f, 2f, 40f), new Vector3(60f, 5f, 50f),
        new Vector3(90f, 3f, 10f), new Vector3(70f, -1f, -30f),
    }, closed: false);

    [Fact]
    public void The_road_surface_lies_at_the_splines_height_with_kerbs_above_and_v_counting_metres()
    {
        var spline = Hilly();
        var chunks = Extrusion.ExtrudeAlongSpline(spline, RoadProfile.WithKerbs(RoadWidth, KerbWidth, KerbHeight), 1.5f);
        int surface = 0, kerb = 0;
        foreach (var mesh in chunks)
        {
            AssertWellFormed(mesh);
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                var p = mesh.Vertices[i];
                float v = mesh.Uvs[i].Y;
                // V is fed back into the spline as a distance, so a mesh whose V drifted from true
                // arc length would be compared with the wrong centre point and fail below.
                var centre = spline.PositionAt(v);
                var offset = p - centre;
                float lateral = new Vector2(offset.X, offset.Z).Length();
                // v is the distance along the spline: every vertex sits in the section at that distance.
                Assert.True(MathF.Abs(Vector3.Dot(offset with { Y = 0f }, spline.TangentAt(v) with { Y = 0f })) < 1e-2f, $"{p} is not across the road at {v}");
                Assert.True(lateral <= RoadWidth / 2f + KerbWidth + 1e-3f);
                // A normal with Y of 0.95 leans about 18 degrees, which leaves room for the road's
                // gradient while excluding upright faces.
                if (mesh.Normals[i].Y < 0.95f) continue; // sides and skirts
                // Both conditions are needed: at 4 m to the side the kerb's top edge lies directly
                // over the road's edge, and only the height, 0 against 0.15, tells the two apart.
                if (lateral < RoadWidth / 2f + 1e-3f && MathF.Abs(offset.Y) < 1e-3f) surface++;
                else if (MathF.Abs(offset.Y - KerbHeight) < 1e-3f) kerb++;
                else Assert.Fail($"an upward vertex at {p} is {offset.Y} above the spline, {lateral} to the side");
            }
        }
        Assert.True(surface > 0 && kerb > 0);
        Assert.Equal(0f, chunks.Min(m => m.Uvs.Min(uv => uv.Y)));
        Assert.Equal(spline.Length, chunks.Max(m => m.Uvs.Max(uv => uv.Y)), 3);
    }

    [Fact]
    public void The_road_faces_up_and_its_sides_face_out()
    {
        var straight = new CatmullRomSpline(new[] { Vector3.Zero, new Vector3(0f, 0f, 50f) }, closed: false);
        var mesh = Extrusion.ExtrudeAlongSpline(straight, RoadProfile.WithKerbs(RoadWidth, KerbWidth, KerbHeight), 5f).Single();
        AssertWellFormed(mesh);
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[t]], b = mesh.Vertices[mesh.Triangles[t + 1]], c = mesh.Vertices[mesh.Triangles[t + 2]];
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // Winding agrees with the stored normals.
            Assert.True(Vector3.Dot(n, mesh.Normals[mesh.Triangles[t]]) > 0.999f);
            var mid = (a + b + c) / 3f;
            // The outer wall's centroids lie at X = ±4.8, past the 4.799 limit, whereas a kerb-top
            // triangle spanning 4 to 4.8 reaches at most (4 + 4.8 + 4.8) / 3 = 4.53.
            bool outerSide = MathF.Abs(mid.X) > RoadWidth / 2f + KerbWidth - 1e-3f;
            // Equal signs of n.X and mid.X mean the face points away from the centre line; the
            // inner kerb face needs opposite signs, so one test covers left and right.
            if (outerSide) Assert.True(n.X * mid.X > 0f, $"outer side at {mid} faces {n}");
            else if (MathF.Abs(n.X) > 0.5f) Assert.True(n.X * mid.X < 0f, $"kerb face at {mid} should face the road, faces {n}");
            else Assert.True(n.Y > 0.999f);
        }
    }

    [Fact]
    public void A_positive_bank_lifts_the_left_edge()
    {
        var straight = new CatmullRomSpline(new[] { Vector3.Zero, new Vector3(0f, 0f, 50f) }, closed: false);
        var mesh = Extrusion.ExtrudeAlongSpline(straight, RoadProfile.Flat(RoadWidth, 0f), 5f, bankDegrees: _ => 10f).Single();
        float left = mesh.Vertices.Where(p => p.X < 0f).Max(p => p.Y);
        // The right half slopes down from the centre, so its highest vertex is the edge only if
        // the flat profile has no vertex in between. The expected edge heights are ±4 · sin 10°,
        // about ±0.695.
        float right = mesh.Vertices.Where(p => p.X > 0f).Max(p => p.Y);
        Assert.Equal(RoadWidth / 2f * MathF.Sin(10f * MathF.PI / 180f), left, 4);
        Assert.Equal(-left, right, 4);
    }

    [Fact]
    public void A_long_closed_road_comes_in_chunks_under_the_vertex_limit_that_join_up()
    {
        // Sixteen points on a 2 km circle give a loop of roughly 12.6 km, so sections 1 m apart
        // need far more vertices than one chunk can hold.
        var loop = new CatmullRomSpline(Enumerable.Range(0, 16).Select(i =>
        {
            float a = 2f * MathF.PI * i / 16;
            return new Vector3(2000f * MathF.Sin(a), 0f, 2000f * MathF.Cos(a));
        }).ToArray(), closed: true);
        var chunks = Extrusion.ExtrudeAlongSpline(loop, RoadProfile.WithKerbs(RoadWidth, KerbWidth, KerbHeight), 1f, color: Color.Gray);
        Assert.True(chunks.Count >= 3, $"{chunks.Count} chunks");
        foreach (var mesh in chunks)
        {
            AssertWellFormed(mesh);
            Assert.All(mesh.Colors, c => Assert.Equal(Color.Gray, c));
        }

        // Each chunk starts where the previous one ended, and the loop closes on itself.
        for (int k = 1; k < chunks.Count; k++)
            Assert.Equal(chunks[k - 1].Uvs.Max(uv => uv.Y), chunks[k].Uvs.Min(uv => uv.Y), 2);
        var first = chunks[0];
        var last = chunks[^1];
        var start = first.Vertices.Where((_, i) => first.Uvs[i].Y == 0f).ToList();
        // The end is matched with a tolerance because floats near 12,500 are about 0.001 apart,
        // while the start is exactly 0.
        var end = last.Vertices.Where((_, i) => MathF.Abs(last.Uvs[i].Y - loop.Length) < 1e-2f).ToList();
        Assert.NotEmpty(start);
        Assert.Equal(start.Count, end.Count);
        // Positions are compared, not indices: the seam's two rows are separate vertices in
        // different chunks and must coincide to a millimetre or a gap would show.
        Assert.All(start, p => Assert.Contains(end, q => Vector3.Distance(p, q) < 1e-3f));
    }

    [Fact]
    public void A_shade_that_changes_along_the_road_gives_flat_triangles_with_crisp_edges_and_a_ground_piece_faces_up()
    {
        var spline = Hilly();
        // The shade lambda divides by this same spacing: distances 0 to 3 m round to stretches 0
        // to 2 and are red, 4.5 to 7.5 m give 3 to 5 and are white, and 9 m starts red again.
        const float spacing = 1.5f;
        var profile = RoadProfile.WithKerbs(RoadWidth, KerbWidth, KerbHeight);
        // Built without a shade or the 300-vertex cap, this gives the triangle count that
        // splitting into chunks and unsharing vertices must leave unchanged.
        var plain = Extrusion.ExtrudeAlongSpline(spline, profile, spacing);
        // Bands of three stretches on the first piece (the right skirt, lit as the ground), one colour on the others.
        var chunks = Extrusion.ExtrudeAlongSpline(spline, profile, spacing, maxVertices: 300,
            shade: (piece, distance) => piece != 0 ? Color.Black : (int)MathF.Round(distance / spacing) / 3 % 2 == 0 ? Color.Red : Color.White,
            litAsGround: piece => piece == 0);
        int red = 0;
        foreach (var mesh in chunks)
        {
            AssertWellFormed(mesh);
            for (int t = 0; t < mesh.Triangles.Length; t += 3)
            {
                // Equal colours at the three corners mean nothing is interpolated, which requires
                // neighbouring bands to have their own vertices along the shared edge.
                var c = mesh.Colors[mesh.Triangles[t]];
                Assert.True(c.Equals(mesh.Colors[mesh.Triangles[t + 1]]) && c.Equals(mesh.Colors[mesh.Triangles[t + 2]]),
                    $"{mesh.Name}: triangle {t / 3} blends its colours");
                if (c.Equals(Color.Red)) red++;
            }
            // Only piece 0 is coloured other than black, so the colour identifies its vertices;
            // being lit as the ground, they must carry a straight-up normal despite the skirt's
            // slope.
            for (int i = 0; i < mesh.VertexCount; i++)
                if (!mesh.Colors[i].Equals(Color.Black)) Assert.Equal(Vector3.UnitY, mesh.Normals[i]);
        }
        // The same surface: as many triangles as without a shade, half of the first piece's red.
        Assert.Equal(plain.Sum(m => m.TriangleCount), chunks.Sum(m => m.TriangleCount));
        // A profile of n points has n - 1 pieces with equal triangle counts. The 40 to 60 percent
        // range allows for a road that ends partway through a red and white cycle.
        int firstPiece = plain.Sum(m => m.TriangleCount) / (profile.Length - 1);
        Assert.InRange(red, firstPiece * 0.4, firstPiece * 0.6);
    }
}
