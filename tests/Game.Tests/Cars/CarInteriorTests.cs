/*
 * Checks the sports car's interior mesh against the body and cabin measurements it is built from.
 * The design and the interior mesh are built once and shared by the tests, which only read them.
 * One test bounds each vertex, one samples the roof lining's normals over the driver's head, and
 * one works out a sight line without using the mesh.
 */
using System.Numerics;
using Game.Data.Cars;
using Platform;
using static Game.Tests.Modelling.MeshChecks;

namespace Game.Tests.Cars;

public class CarInteriorTests
{
    private static readonly CarDesign Design = SportsCar.Design();
    private static readonly Mesh Interior = CarInterior.Build(Design);

    [Fact]
    public void Every_interior_vertex_stays_inside_the_cabin_so_nothing_shows_from_outside()
    {
        AssertWellFormed(Interior);
        var s = Design.Body;
        var c = Design.Cabin;
        const float slack = 0.003f;
        foreach (var v in Interior.Vertices)
        {
            // The 3 mm of slack lets vertices lie on the cabin's surface without rounding failing
            // them; the underside check below has none.
            Assert.InRange(v.Z, c.RearZ - slack, c.FrontZ + slack);
            Assert.True(v.Y > s.BottomAt(v.Z), $"{v} is below the underside");
            float side = BodyShell.CabinSideX(s, c, v.Z, v.Y);
            Assert.True(MathF.Abs(v.X) <= side + slack, $"{v} pokes out of the cabin's side at x {side}");
        }
    }

    [Fact]
    public void The_lining_under_the_roof_faces_down_into_the_cabin()
    {
        var eyes = Design.DriverEyes;
        var lining = BodyShell.CabinLining(Design.Body, Design.Cabin, "Lining");
        int above = 0;
        for (int i = 0; i < lining.Vertices.Length; i++)
        {
            var v = lining.Vertices[i];
            // Keeps only vertices above eye height, within 0.3 m of the centreline and 0.2 m of
            // the eyes along the car.
            if (MathF.Abs(v.X) > 0.3f || MathF.Abs(v.Z - eyes.Z) > 0.2f || v.Y < eyes.Y) continue;
            above++;
            Assert.True(lining.Normals[i].Y < -0.9f, $"lining at {v} faces {lining.Normals[i]}");
        }
        // Without this count the test would pass when no vertex met the filter.
        Assert.True(above > 0, "no lining over the driver's head");
    }

    [Fact]
    public void The_dashboard_top_hides_the_hood_from_the_drivers_eyes()
    {
        // The line from the eyes to the hood's rear edge passes below the dashboard's top where the dashboard ends.
        var eyes = Design.DriverEyes;
        float hoodZ = Design.Panels.HoodRearZ;
        var hood = new Vector3(eyes.X, Design.Body.TopAt(hoodZ), hoodZ);
        float dashFront = CarInterior.DashFrontZ(Design.Cabin);
        // Share of the way from the eyes to the hood's edge at which the dashboard ends. With eyes
        // at 1.0 m, the hood at 0.8 m and t = 0.5, the sight line is at 0.9 m there.
        float t = (dashFront - eyes.Z) / (hood.Z - eyes.Z);
        float sight = eyes.Y + (hood.Y - eyes.Y) * t;
        Assert.True(sight < CarInterior.DashTop, $"the eyes see over the dashboard to the hood: sight line at {sight} m");
    }
}
