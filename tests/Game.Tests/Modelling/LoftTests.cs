/*
 * Checks lofting, which skins a surface through 2D sections placed at stations along Z or along a
 * path. Most cases build a small solid whose volume and size can be worked out by hand, then let
 * MeshChecks confirm that it is closed and faces outward. The open sheet has no inside, so its
 * facing is judged by its normals instead.
 */
using System.Numerics;
using Game.Modelling;
using static Game.Tests.Modelling.MeshChecks;

namespace Game.Tests.Modelling;

public class LoftTests
{
    /// <summary>
    /// Counter-clockwise, with an area of 4; the L below covers three of its four unit squares, so
    /// its area is 3.
    /// </summary>
    private static readonly Vector2[] Square = { new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f) };

    // An L: concave, with a straight run (0, -1) in the middle of its bottom edge.
    private static readonly Vector2[] Ell = { new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(1f, 0f), new(0f, 0f), new(0f, 1f), new(-1f, 1f) };

    [Theory]
    [InlineData("square", false, 4.0 * 3.0)]
    [InlineData("square", true, 4.0 * 3.0)]
    [InlineData("ell", false, 3.0 * 3.0)]
    [InlineData("ell", true, 3.0 * 3.0)]
    public void Capped_sections_make_a_closed_outward_solid_of_the_right_volume(string section, bool clockwise, double volume)
    {
        // ToArray makes a copy, so the in-place reverse below cannot change the static arrays that
        // other cases share.
        var points = (section == "square" ? Square : Ell).ToArray();
        if (clockwise) Array.Reverse(points);
        // One section serves all three stations, which span 3 units from -1 to 2: the square must
        // give 4 · 3 = 12 and the L 3 · 3 = 9.
        var mesh = Loft.Build(new[] { points }, new[] { -1f, 0.5f, 2f });
        AssertWellFormed(mesh);
        AssertClosed(mesh);
        Assert.Equal(volume, Volume(mesh), 4);
        AssertSize(mesh, new Vector3(2f, 2f, 3f));
        Assert.Contains(mesh.Normals, n => Vector3.Distance(n, -Vector3.UnitZ) < 1e-5f);
        Assert.Contains(mesh.Normals, n => Vector3.Distance(n, Vector3.UnitZ) < 1e-5f);
    }

    [Fact]
    public void Sections_can_change_and_scale_from_station_to_station()
    {
        var circle = Enumerable.Range(0, 16).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 8f), MathF.Sin(i * MathF.PI / 8f))).ToArray();
        var squished = circle.Select(p => new Vector2(p.X, 0.5f * p.Y)).ToArray();
        // The middle station has half-width 1 · 2 = 2 and half-height 0.5 · 2 = 1, which yields
        // the width of 4 and the top at 1 expected below.
        var mesh = Loft.Build(new[] { circle, squished, circle }, new[] { 0f, 1f, 2f },
            scales: new[] { Vector2.One, new Vector2(2f, 2f), new Vector2(0.5f, 0.5f) });
        AssertWellFormed(mesh);
        AssertClosed(mesh);
        Assert.True(Volume(mesh) > 0.0);
        // Widest in the middle station (x scaled by 2), at z = 1.
        Assert.Equal(4f, mesh.Bounds.Size.X, 4);
        var widest = mesh.Vertices.MaxBy(p => p.X);
        Assert.Equal(1f, widest.Z, 4);
        // Half as tall as wide there.
        Assert.Equal(1f, mesh.Vertices.Where(p => MathF.Abs(p.Z - 1f) < 1e-4f).Max(p => p.Y), 4);
    }

    [Fact]
    public void An_open_section_faces_the_right_hand_side_of_its_walk()
    {
        // Walked from right to left across the top: the sheet faces up.
        var sheet = new[] { new Vector2(1f, 0f), new Vector2(0f, 0.2f), new Vector2(-1f, 0f) };
        var mesh = Loft.Build(new[] { sheet }, new[] { 0f, 5f }, closed: false);
        AssertWellFormed(mesh);
        // The sheet's slope of 0.2 gives normals with Y near 0.98, so 0.9 accepts the slope but
        // rejects a downward or sideways face.
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.9f, n.ToString()));
        Assert.Equal(5f, mesh.Uvs.Max(uv => uv.Y), 5);
    }

    [Fact]
    public void A_loft_along_a_path_stays_upright_and_square_to_the_path()
    {
        var b = new MeshBuilder();
        var path = new[] { new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f) };
        b.AddLoftAlongPath(new[] { Square }, path);
        var mesh = b.ToMesh();
        AssertWellFormed(mesh);
        AssertClosed(mesh);
        // The path runs along X, so the section's width must turn into Z while its height stays in
        // Y; the volume is 4 · 10 = 40.
        AssertSize(mesh, new Vector3(10f, 2f, 2f));
        Assert.Equal(40.0, Volume(mesh), 3);
    }
}
