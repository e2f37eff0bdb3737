/*
 * Exercises MeshBuilder from adding geometry to ToMesh, where shading, welding, part merging and
 * the vertex limit take effect. Tests add shapes or raw triangles, often under pushed transforms,
 * and then inspect the finished mesh. Several read the distinct normals at one position, since the
 * count shows whether faces there are smoothed together or kept apart. Parts and transforms are
 * state on the builder, so the order of calls decides what later geometry receives.
 */
using System.Numerics;
using Game.Modelling;
using Platform;
using static Game.Tests.Modelling.MeshChecks;

namespace Game.Tests.Modelling;

public class MeshBuilderTests
{
    [Theory]
    [InlineData(Shading.Flat, 180f, false)]
    [InlineData(Shading.Smooth, 180f, true)]
    [InlineData(Shading.Smooth, 50f, false)]
    public void A_cube_corner_is_shared_only_when_smooth_past_its_crease(Shading shading, float crease, bool shared)
    {
        // A cube's faces meet at 90 degrees: a crease angle of 180 smooths across them, 50 keeps
        // them apart, and flat shading ignores the crease angle altogether.
        var b = new MeshBuilder { Shading = shading, CreaseAngle = crease };
        b.AddBox(new Vector3(2f), 0f);
        var mesh = b.ToMesh();
        AssertWellFormed(mesh);

        var normals = NormalsAt(mesh, new Vector3(1f, 1f, 1f));
        if (shared)
        {
            Assert.Single(normals);
            // Three perpendicular faces must weigh equally at the corner, so the smooth normal is
            // the exact diagonal, whichever way the faces are cut into triangles.
            Assert.True(Vector3.Distance(normals[0], Vector3.Normalize(Vector3.One)) < 1e-4f, normals[0].ToString());
        }
        else
        {
            Assert.Equal(3, normals.Count);
            foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
                Assert.Contains(normals, n => Vector3.Distance(n, axis) < 1e-4f);
        }
    }

    [Theory]
    [InlineData(Shading.Flat, 8)]
    [InlineData(Shading.Smooth, 6)]
    public void Flat_shading_unshares_the_vertices_of_a_fold_and_smooth_keeps_them(Shading shading, int vertices)
    {
        var b = new MeshBuilder { Shading = shading, CreaseAngle = 180f };
        // Two panels meeting in a ridge along x = 1, facing up (cross(+x, -z) is +y).
        b.AddGrid(2, 1, (i, j) => new Vector3(i, i == 1 ? 0.3f : 0f, -j));
        var mesh = b.ToMesh();
        AssertWellFormed(mesh);
        // A 2 by 1 grid has 3 · 2 = 6 points. Flat shading needs a second copy of the two on the
        // ridge, hence 8.
        Assert.Equal(vertices, mesh.VertexCount);
        var fold = NormalsAt(mesh, new Vector3(1f, 0.3f, 0f));
        Assert.Equal(shading == Shading.Flat ? 2 : 1, fold.Count);
        // The panels' normals lean by equal amounts toward -X and +X, so the sideways parts cancel
        // and leave straight up.
        if (shading == Shading.Smooth) Assert.True(Vector3.Distance(fold[0], Vector3.UnitY) < 1e-5f);
    }

    [Fact]
    public void Parts_become_named_meshes_with_their_own_colours_and_merge_into_one()
    {
        var red = new Color(1f, 0f, 0f);
        var b = new MeshBuilder("Car");
        b.BeginPart("Body", red).AddBox(Vector3.One);
        b.BeginPart("Hood", Color.Blue).AddBox(Vector3.One * 0.5f);
        b.BeginPart("Body").AddSphere(0.2f, 8, 4); // back to Body, still red
        b.BeginPart("Empty");

        var meshes = b.ToMeshes();
        // A part that was begun but received no geometry yields no mesh, and the others keep the
        // order in which they were first begun.
        Assert.Equal(new[] { "Body", "Hood" }, meshes.Select(m => m.Name));
        Assert.All(meshes[0].Colors, c => Assert.Equal(red, c));
        Assert.All(meshes[1].Colors, c => Assert.Equal(Color.Blue, c));
        Assert.True(meshes[0].Bounds.Size.X > 0.99f);

        var merged = b.ToMesh();
        Assert.Equal("Car", merged.Name);
        Assert.Equal(meshes.Sum(m => m.VertexCount), merged.VertexCount);
        Assert.Equal(meshes.Sum(m => m.Triangles.Length), merged.Triangles.Length);
        Assert.Equal(meshes[1].VertexCount, b.ToMesh("Hood").VertexCount);
    }

    [Fact]
    public void Pushed_transforms_move_what_follows_and_a_mirror_still_faces_outward()
    {
        var b = new MeshBuilder();
        // With row vectors the mirror acts first and the shift second. Disposing the result pops
        // this transform, so the inner push must be popped by hand before the block ends.
        using (b.PushTransform(Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f)))
        {
            b.PushTransform(Matrix4x4.CreateTranslation(1f, 0f, 0f));
            b.AddBox(new Vector3(1f, 2f, 3f), 0.2f);
            b.PopTransform();
        }
        b.AddBox(Vector3.One); // back at the origin

        var mirrored = b.ToMesh();
        AssertWellFormed(mirrored);
        Assert.True(Vector3.Distance(new Vector3(-0.5f, -1f, -1.5f), mirrored.Bounds.Min) < 1e-4f, mirrored.Bounds.Min.ToString());
        // The inner shift applies first: X from 0.5 to 1.5 is mirrored to -1.5 to -0.5, then moved
        // by 5 to 3.5 to 4.5. Composing in the other order would put the box elsewhere.
        Assert.True(Vector3.Distance(new Vector3(4.5f, 1f, 1.5f), mirrored.Bounds.Max) < 1e-4f, mirrored.Bounds.Max.ToString());
        // An inside-out solid still passes AssertClosed, so the sign of the volume is what proves
        // the winding was flipped: the mirrored box's volume of nearly 6 would otherwise outweigh
        // the unit box's 1.
        Assert.True(Volume(mirrored) > 0.0);
        AssertClosed(mirrored);
        Assert.Equal(Matrix4x4.Identity, b.Transform);
    }

    [Fact]
    public void Given_normals_follow_the_transform_and_are_kept()
    {
        var b = new MeshBuilder();
        using (b.PushTransform(Matrix4x4.CreateScale(1f, 4f, 1f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f)))
        {
            // This normal deliberately differs from the triangle's own, which is +Y before the
            // transform; if ToMesh recomputed normals, the leaning one expected below would
            // vanish.
            int i = b.AddVertex(Vector3.Zero, Vector3.Normalize(new Vector3(1f, 1f, 0f)));
            int j = b.AddVertex(Vector3.UnitZ, Vector3.UnitY);
            int k = b.AddVertex(Vector3.UnitX, Vector3.UnitY);
            b.AddTriangle(i, j, k);
        }
        var mesh = b.ToMesh();
        // A 45° normal on a surface stretched 4x in Y leans toward X (inverse transpose), then turns 90° about Z.
        var expected = Vector3.Normalize(Vector3.Transform(new Vector3(1f, 0.25f, 0f), Matrix4x4.CreateRotationZ(MathF.PI / 2f)));
        Assert.Contains(mesh.Normals, n => Vector3.Distance(n, expected) < 1e-4f);
        Assert.Contains(mesh.Normals, n => Vector3.Distance(n, new Vector3(-1f, 0f, 0f)) < 1e-4f);
    }

    [Fact]
    public void Quads_face_along_cross_b_minus_a_c_minus_a_and_collapsed_triangles_are_dropped()
    {
        var b = new MeshBuilder();
        // Here b - a is (0, 0, 1) and c - a is (1, 0, 1), whose cross product is (0, 1, 0), so the
        // quad faces up.
        b.AddQuad(new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0));
        int p = b.AddVertex(new Vector3(3, 0, 0));
        int q = b.AddVertex(new Vector3(3, 0, 0));
        int r = b.AddVertex(new Vector3(4, 0, 0));
        b.AddTriangle(p, q, r);
        var mesh = b.ToMesh();
        // Two points of the added triangle coincide, so it has no area; only the quad's two
        // triangles, six indices, may remain.
        Assert.Equal(6, mesh.Triangles.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    // Two panels of a ridge whose shared edge is given twice, the second time moved by an offset: within
    // the welder's tolerance (1e-5 m) the edge is one seam with one smooth normal at a corner, beyond it two.
    // The edges sit on and either side of the welder's cell boundaries, and at either sign.
    [Theory]
    [InlineData(0f, 0.6e-5f, true)]
    [InlineData(0f, -0.6e-5f, true)]
    [InlineData(-0.3e-5f, 0.6e-5f, true)]
    [InlineData(1.99e-5f, 0.9e-5f, true)]
    [InlineData(4.01e-5f, -0.9e-5f, true)]
    [InlineData(-3.7f, 0.9e-5f, true)]
    [InlineData(2.5f, -0.8e-5f, true)]
    [InlineData(0f, 1.6e-5f, false)]
    [InlineData(-3.7f, -2.1e-5f, false)]
    public void A_seam_given_twice_a_hair_apart_is_welded_only_within_the_tolerance(float at, float offset, bool welded)
    {
        var b = new MeshBuilder { Shading = Shading.Smooth, CreaseAngle = 180f };
        // The direction is normalised, so offset is the true distance between the two copies of
        // the edge, spread over all three axes.
        var shift = Vector3.Normalize(new Vector3(1f, -0.5f, 0.7f)) * offset;
        Vector3 a = new(at, at, at), c = a + new Vector3(0f, 0f, 1f);
        b.AddTriangle(a, c, a + new Vector3(1f, 0.3f, 0.5f));
        // The shared edge is walked from c to a here and from a to c above, so both panels face up
        // and their normals can blend.
        b.AddTriangle(c + shift, a + shift, a + new Vector3(-1f, 0.3f, 0.5f));
        var mesh = b.ToMesh();
        // NormalsAt searches within 1e-4, wider than the largest offset of 2.1e-5, so it finds
        // both copies of the corner and counts two normals when they were not welded.
        Assert.Equal(welded ? 1 : 2, NormalsAt(mesh, a).Count);
    }

    [Fact]
    public void A_mesh_too_big_for_16_bit_indices_is_refused_with_a_reason()
    {
        var b = new MeshBuilder("Huge") { Shading = Shading.Flat };
        // The grid's 201 · 201 = 40,401 points would fit 16-bit indices; it is flat shading,
        // unsharing vertices between the uneven cells, that pushes the mesh over the limit.
        b.AddGrid(200, 200, (i, j) => new Vector3(i, MathF.Sin(i * 0.7f + j), j));
        var e = Assert.Throws<InvalidOperationException>(() => b.ToMesh());
        Assert.Contains("Huge", e.Message);
        // The builder is empty, so these indices refer to no vertex; the refusal comes at once
        // from AddTriangle, not later from ToMesh.
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().AddTriangle(0, 1, 2));
    }
}
