/*
 * Checks the dashboard gauges as one mesh in which vertex colour tells marks and red zone from the
 * rest. The first test works out for each coloured vertex which dial it belongs to and at what
 * angle it sits. The second rebuilds the mesh from the template car's engine values and requires
 * the fitted one to be identical.
 */
using System.Numerics;
using Game.Data.Cars;
using Platform;
using Ruvex;
using static Game.Tests.Modelling.MeshChecks;

namespace Game.Tests.Cars;

public class CarGaugesTests
{
    private static readonly CarDesign Design = SportsCar.Design();

    /// <summary>A vertex's angle on the dial centred at <paramref name="centre"/>, clockwise from up as the driver sees it.</summary>
    private static float DialAngle(Vector3 v, Vector3 centre) => MathF.Atan2(v.X - centre.X, v.Y - centre.Y) * (180f / MathF.PI);

    /// <summary>
    /// In these rows the dial ends at 8000 for 7200 rpm and at 9000 for 9000 rpm. That end is
    /// needed because it decides at which angle a given speed sits.
    /// </summary>
    [Theory]
    [InlineData(7200f, 6700f, 8000f)]
    [InlineData(9000f, 8200f, 9000f)]
    public void The_tachometer_is_red_from_the_red_line_to_its_end_and_the_speedometer_never(float maxRpm, float redRpm, float dialRpm)
    {
        var mesh = CarGauges.Build(Design, 240f, maxRpm, redRpm);
        AssertWellFormed(mesh);
        var speedo = CarGauges.DialCentre(Design, -1f);
        var tacho = CarGauges.DialCentre(Design, 1f);
        float redFrom = CarGauges.AngleOf(redRpm, dialRpm);
        int red = 0, marks = 0;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var v = mesh.Vertices[i];
            var color = mesh.Colors[i];
            // Colours are compared exactly, so faces and other surfaces are skipped and only
            // ticks, numbers and the red zone are examined.
            if (color != CarGauges.Red && color != CarGauges.Mark) continue;
            marks++;
            // Marks lie flat on the faces and face the driver.
            Assert.True(mesh.Normals[i].Z < -0.99f, $"a mark at {v} faces {mesh.Normals[i]}");
            // The halfway line between the two centres decides the dial, with the tachometer on
            // the side of greater x.
            bool onTacho = v.X > 0.5f * (speedo.X + tacho.X);
            var centre = onTacho ? tacho : speedo;
            Assert.True(Vector2.Distance(new Vector2(v.X, v.Y), new Vector2(centre.X, centre.Y)) < CarGauges.FaceRadius, $"a mark at {v} is off its face");
            if (color != CarGauges.Red) continue;
            red++;
            Assert.True(onTacho, $"red on the speedometer at {v}");
            // With x as the first argument of Atan2, straight up is 0 and right is 90 degrees. Two
            // degrees of tolerance allow for the width of a mark at the start of the red zone.
            Assert.True(DialAngle(v, centre) >= redFrom - 2f, $"red at {DialAngle(v, centre):F1} degrees, before the red line at {redFrom:F1}");
        }
        Assert.True(red > 20, $"{red} red vertices");
        Assert.True(marks > 400, $"{marks} mark vertices: the ticks and numbers are missing");
    }

    [Fact]
    public void The_sports_car_carries_its_gauges_red_where_the_panel_turns_red()
    {
        var car = SportsCar.CreateTemplate();
        var gauges = car.Transform.Find(CarParts.Gauges)!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.False(gauges.CastShadows);
        // The red line is derived from the engine's cut-off and the margin that the state panel
        // uses, so changing either must change the gauges as well.
        var expected = CarGauges.Build(Design, 240f, car.Engine.MaxRPM, car.Engine.CutOffRPM - CarStateUI.HighRpmMargin);
        Assert.Equal(expected.Vertices, gauges.Mesh!.Vertices);
        Assert.Equal(expected.Colors, gauges.Mesh.Colors);
    }
}
