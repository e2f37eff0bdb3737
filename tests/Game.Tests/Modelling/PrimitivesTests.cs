/*
 * Checks the ready-made solids: primitives, lathed profiles, tyres and rims. Make maps a shape
 * name to a mesh so that one theory can hold them to the same rules of closure, facing, size and
 * centring. The remaining tests add what is particular to a shape, comparing vertices and volumes
 * with formulas for the ideal form. Bounds and distances carry tolerances because round shapes are
 * approximated by flat facets.
 */
using System.Numerics;
using Game.Modelling;
using Platform;
using static Game.Tests.Modelling.MeshChecks;

namespace Game.Tests.Modelling;

public class PrimitivesTests
{
    /// <summary>
    /// Only the boxes pass the shading on, so the round shapes are built the same way in both
    /// passes of the caller's loop. The fully rounded box has a radius of half its 1 m thickness,
    /// the limit at which its long sides have no flat width left.
    /// </summary>
    private static Mesh Make(string shape, Shading shading) => shape switch
    {
        "box" => Primitives.Box(new Vector3(2f, 1f, 4f), 0f, 4, Color.White, shading: shading),
        "bevelled box" => Primitives.Box(new Vector3(2f, 1f, 4f), 0.2f, 4, Color.White, shading: shading),
        "fully rounded box" => Primitives.Box(new Vector3(1f, 1f, 3f), 0.5f, 6, Color.White, shading: shading),
        "cylinder along Z" => Primitives.Cylinder(0.5f, 2f, 32, Color.White, axis: Axis.Z),
        "cone" => Primitives.Cone(1f, 3f, 24, Color.White),
        "sphere" => Primitives.Sphere(1.5f, 24, 12, Color.White),
        "capsule along X" => Primitives.Capsule(0.4f, 2f, 24, 6, Color.White, Axis.X),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [InlineData("box", 2f, 1f, 4f)]
    [InlineData("bevelled box", 2f, 1f, 4f)]
    [InlineData("fully rounded box", 1f, 1f, 3f)]
    [InlineData("cylinder along Z", 1f, 1f, 2f)]
    [InlineData("cone", 2f, 3f, 2f)]
    [InlineData("sphere", 3f, 3f, 3f)]
    [InlineData("capsule along X", 2f, 0.8f, 0.8f)]
    public void Solids_are_closed_face_outward_and_fill_their_size(string shape, float x, float y, float z)
    {
        foreach (var shading in new[] { Shading.Smooth, Shading.Flat })
        {
            var mesh = Make(shape, shading);
            AssertWellFormed(mesh);
            // Closure is tested on welded positions, so the duplicate vertices that flat shading
            // or hard edges need do not count as gaps.
            AssertClosed(mesh);
            // This test is valid only because these shapes are convex and centred on the origin; a
            // new shape that its centre cannot see in full would fail even with correct winding.
            AssertFacesAwayFrom(mesh, Vector3.Zero);
            AssertSize(mesh, new Vector3(x, y, z));
            Assert.True(Vector3.Distance(mesh.Bounds.Center, Vector3.Zero) < 1e-4f, $"{shape} is centred at {mesh.Bounds.Center}");
        }
    }

    [Fact]
    public void A_bevelled_box_is_flat_on_its_faces_and_round_at_its_edges()
    {
        var mesh = Primitives.Box(new Vector3(2f, 1f, 4f), 0.2f, 4, Color.White);
        // Everything lies within the rounded outline: the inner box grown by the radius.
        var inner = new Vector3(0.8f, 0.3f, 1.8f);
        foreach (var p in mesh.Vertices)
        {
            // Clamping finds the nearest point of the inner box, so d is the offset from it: the
            // top's middle (0, 0.5, 0) clamps to (0, 0.3, 0), leaving exactly the radius of 0.2.
            var d = p - Vector3.Clamp(p, -inner, inner);
            Assert.True(MathF.Abs(d.Length() - 0.2f) < 1e-4f, $"{p} is off the rounded surface");
        }
        // The middle of the top is flat and faces straight up; a corner points diagonally.
        Assert.Contains(mesh.Normals, n => Vector3.Distance(n, Vector3.UnitY) < 1e-5f);
        Assert.Contains(mesh.Normals, n => Vector3.Distance(n, Vector3.Normalize(Vector3.One)) < 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lathed_rectangle_is_a_closed_cylinder_of_the_right_volume(bool clockwise)
    {
        // X is the radius and Y the height. The profile starts and ends on the axis, which closes
        // the solid with a disc at either end; reversing it must not turn the surface inside out.
        var profile = new List<Vector2> { new(0f, 0f), new(1.5f, 0f), new(1.5f, 2f), new(0f, 2f) };
        if (clockwise) profile.Reverse();
        var mesh = Lathe.Build(profile, 48);
        AssertWellFormed(mesh);
        AssertClosed(mesh);
        double expected = Math.PI * 1.5 * 1.5 * 2.0;
        double volume = Volume(mesh);
        // Facets inside the circle enclose slightly less than the ideal 14.14, about 0.3 percent
        // less with 48 segments, so 2 percent leaves a comfortable margin.
        Assert.True(Math.Abs(volume - expected) / expected < 0.02, $"volume {volume}, expected {expected}");
        AssertFacesAwayFrom(mesh, new Vector3(0f, 1f, 0f));
    }

    [Fact]
    public void A_tyre_is_a_closed_treaded_ring_round_the_X_axle()
    {
        const float radius = 0.34f, width = 0.24f, sidewall = 0.1f;
        var mesh = Wheels.Tyre(radius, width, sidewall, 48, Color.White);
        AssertWellFormed(mesh);
        AssertClosed(mesh);
        AssertSize(mesh, new Vector3(width, 2f * radius, 2f * radius), 1e-3f);

        // Less than the full block of rubber between seat and tread, but most of it.
        double ring = Math.PI * (radius * radius - (radius - sidewall) * (radius - sidewall)) * width;
        double volume = Volume(mesh);
        // The full ring is π · (0.34² - 0.24²) · 0.24, about 0.0437, so the tyre must hold between
        // 0.0262 and that.
        Assert.True(volume > 0.6 * ring && volume < ring, $"volume {volume} of ring {ring}");

        // The running surface has blocks at the full radius and grooves cut below it.
        var tread = mesh.Vertices.Where(p => MathF.Abs(p.X) < 1e-4f).Select(p => new Vector2(p.Y, p.Z).Length()).ToList();
        // At the middle of the width, blocks must reach 0.34, while grooves must be over 1 mm deep
        // yet stay within 30 percent of the sidewall, between 0.31 and 0.339.
        Assert.Contains(tread, r => MathF.Abs(r - radius) < 1e-4f);
        Assert.Contains(tread, r => r < radius - 1e-3f && r > radius - sidewall * 0.3f);
    }

    [Fact]
    public void A_rim_is_closed_pieces_that_fit_the_tyre_seat_and_face_out_along_plus_X()
    {
        const float radius = 0.24f, width = 0.2f;
        var mesh = Wheels.Rim(radius, width, 5, Color.White);
        AssertWellFormed(mesh);
        // The rim's separate pieces may overlap, but two of them must not share a whole edge:
        // welded together, it would be walked twice in the same direction and fail.
        AssertClosed(mesh);
        Assert.True(Volume(mesh) > 0.0);
        Assert.Equal(width, mesh.Bounds.Size.X, 3);
        float reach = mesh.Vertices.Max(p => new Vector2(p.Y, p.Z).Length());
        // A little more than the nominal radius is allowed, up to 0.24 · 1.07 = 0.257, but the rim
        // must not stop short of it.
        Assert.True(reach <= radius * 1.07f && reach >= radius, $"rim reaches {reach}");
        // The hub and spokes sit toward the outer (+X) face.
        var nearAxle = mesh.Vertices.Where(p => new Vector2(p.Y, p.Z).Length() < radius * 0.5f).ToList();
        Assert.True(nearAxle.Average(p => p.X) > 0f);
    }
}
