/*
 * Builds the sports car's body shell once from its design and checks the resulting dictionary of
 * named meshes. One test compares each panel's bounds with a hand-written box, one compares the
 * dictionary's keys with the expected part names, and one counts vertex colours. All three read
 * the same static meshes, so a test that changed a mesh would affect the others.
 */
using Game.Data.Cars;
using Platform;
using static Game.Tests.Modelling.MeshChecks;

namespace Game.Tests.Cars;

public class BodyShellTests
{
    /// <summary>
    /// Must stay above Shell: static field initializers run in textual order, and Shell reads
    /// Design.
    /// </summary>
    private static readonly CarDesign Design = SportsCar.Design();
    private static readonly IReadOnlyDictionary<string, Mesh> Shell = BodyShell.Build(Design.Body, Design.Cabin, Design.Panels, "Shell");

    // Where each panel must lie: z range, x side (-1 left, 1 right, 0 across) and a height range.
    [Theory]
    [InlineData(CarParts.Hood, 0.72f, 2.0f, 0, 0.6f, 0.9f)]
    [InlineData(CarParts.Trunk, -2.0f, -1.68f, 0, 0.85f, 0.98f)]
    [InlineData(CarParts.DoorLeft, -0.5f, 0.82f, -1, 0.15f, 0.9f)]
    [InlineData(CarParts.DoorRight, -0.5f, 0.82f, 1, 0.15f, 0.9f)]
    [InlineData(CarParts.BumperFront, 1.72f, 2.08f, 0, 0.15f, 0.8f)]
    [InlineData(CarParts.BumperRear, -2.08f, -1.66f, 0, 0.15f, 0.98f)]
    [InlineData(CarParts.Windshield, -0.08f, 0.62f, 0, 0.84f, 1.25f)]
    [InlineData(CarParts.RearWindow, -1.55f, -0.62f, 0, 0.88f, 1.25f)]
    [InlineData(CarParts.WindowLeft, -1.25f, 0.52f, -1, 0.82f, 1.2f)]
    [InlineData(CarParts.WindowRight, -1.25f, 0.52f, 1, 0.82f, 1.2f)]
    public void Each_panel_is_a_well_formed_piece_of_its_own_where_it_belongs(string part, float zMin, float zMax, int side, float yMin, float yMax)
    {
        var mesh = Shell[part];
        AssertWellFormed(mesh);
        var b = mesh.Bounds;
        // Half a centimetre of tolerance, so a hood with zMin 0.72 may start at 0.715 but no
        // further back.
        const float slack = 0.005f;
        Assert.True(b.Min.Z >= zMin - slack && b.Max.Z <= zMax + slack, $"{part} spans z {b.Min.Z}..{b.Max.Z}");
        Assert.True(b.Min.Y >= yMin - slack && b.Max.Y <= yMax + slack, $"{part} spans y {b.Min.Y}..{b.Max.Y}");
        // A panel across the car must reach past 0.3 on both sides of the centre line. For the
        // others, multiplying by side mirrors the test: with side -1, an x range of -0.9..-0.8
        // becomes 0.9 and 0.8, and both pass 0.4.
        if (side == 0) Assert.True(b.Min.X < -0.3f && b.Max.X > 0.3f, $"{part} does not cross the car: x {b.Min.X}..{b.Max.X}");
        else Assert.True(b.Min.X * side > 0.4f && b.Max.X * side > 0.4f, $"{part} is not on its side: x {b.Min.X}..{b.Max.X}");
    }

    [Fact]
    public void The_shell_is_the_panels_the_glass_and_the_body_and_nothing_else()
    {
        var expected = CarParts.PaintedPanels.Concat(CarParts.Glass).OrderBy(n => n);
        Assert.Equal(expected, Shell.Keys.OrderBy(n => n));
    }

    [Fact]
    public void The_wheel_wells_and_underside_are_dark_while_the_panels_are_paint_white()
    {
        var body = Shell[CarParts.Body];
        int dark = 0, white = 0;
        for (int i = 0; i < body.Vertices.Length; i++)
        {
            var c = body.Colors[i];
            // Colours between the two limits count as neither, so dark and white need not add up
            // to the vertex count.
            if (c.R < 0.1f) dark++;
            else if (c.R > 0.99f) white++;
            // Everything at the underside level is dark.
            if (body.Vertices[i].Y < Design.Body.Bottom.Evaluate(body.Vertices[i].Z) + 0.01f && System.MathF.Abs(body.Vertices[i].X) < 0.5f)
                Assert.True(c.R < 0.1f, $"underside vertex {body.Vertices[i]} is {c}");
        }
        Assert.True(dark > 1000 && white > 1000, $"dark {dark}, white {white}");
        foreach (var panel in new[] { CarParts.Hood, CarParts.DoorLeft, CarParts.Trunk })
            Assert.All(Shell[panel].Colors, c => Assert.True(c.R > 0.99f, $"{panel} has a tinted vertex {c}"));
    }
}
