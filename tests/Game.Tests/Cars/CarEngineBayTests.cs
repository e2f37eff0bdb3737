/*
 * Checks the engine bay meshes of a freshly built sports car template. The first test compares
 * every vertex with limits computed from the car's design, and the second compares the bounds of
 * bay, block and cover with each other. Vertices are compared with the design without any
 * transform, so both tests rely on the parts being modelled in car space.
 */
using System.Numerics;
using Game.Data.Cars;
using Game.Tests.Support;
using Platform;
using Ruvex;
using static Game.Tests.Modelling.MeshChecks;

namespace Game.Tests.Cars;

/// <summary>The bay under the hood of a car from the shared builder: closed, under the skin, clear of the wheels.</summary>
[Collection(EngineCollection.Name)]
public class CarEngineBayTests
{
    private static readonly string[] Parts = { CarEngineBay.Bay, CarEngineBay.Block, CarEngineBay.Cover };

    private static MeshRenderer Part(VehicleController car, string name) =>
        car.Transform.Find(name)!.SceneObject.GetComponent<MeshRenderer>()!;

    [Fact]
    public void Every_part_of_the_bay_stays_under_the_hood_and_inside_the_wings_clear_of_the_front_tyres()
    {
        var d = SportsCar.Design();
        var car = SportsCar.CreateTemplate();
        // The inner face of a front tyre: the distance of the wheel's centre from the middle, less
        // half its width.
        float tyreInside = d.FrontTrackHalf - d.WheelWidth * 0.5f;
        int triangles = 0;
        foreach (var name in Parts)
        {
            var r = Part(car, name);
            AssertWellFormed(r.Mesh!);
            Assert.False(r.CastShadows, name);
            // Three indices make one triangle. The sum runs over all the parts, so the limit below
            // is for the whole bay.
            triangles += r.Mesh!.Triangles.Length / 3;
            foreach (var v in r.Mesh.Vertices)
            {
                // The limits are evaluated at the vertex's own z, since the hood's height and the
                // body's width change along the car.
                Assert.True(v.Y < d.Body.TopAt(v.Z) - 0.02f, $"{name} pokes through the hood at {v}");
                Assert.True(MathF.Abs(v.X) < d.Body.HalfWidthAt(v.Z) - 0.02f, $"{name} pokes through a wing at {v}");
                Assert.True(MathF.Abs(v.X) < tyreInside - 0.08f, $"{name} is in a front tyre's way at {v}");
                Assert.InRange(v.Z, d.Panels.HoodRearZ - 1e-4f, d.Panels.HoodFrontZ);
            }
        }
        // Hidden while the hood is shut: it must cost next to nothing to draw.
        Assert.True(triangles < 300, $"{triangles} triangles");
    }

    [Fact]
    public void The_block_stands_on_the_bay_floor_inside_its_walls_with_the_cover_on_top()
    {
        var car = SportsCar.CreateTemplate();
        var bay = Part(car, CarEngineBay.Bay).Mesh!.Bounds;
        var block = Part(car, CarEngineBay.Block).Mesh!.Bounds;
        var cover = Part(car, CarEngineBay.Cover).Mesh!.Bounds;
        // The thickness of walls and floor as the bay is built. The floor's upper side is
        // therefore 0.03 above the bay's lowest point, and the block must rest there to within a
        // millimetre.
        const float wall = 0.03f;
        // The floor spans the walls, so looking down into the bay anywhere meets the floor.
        Assert.InRange(block.Min.Y, bay.Min.Y + wall - 1e-3f, bay.Min.Y + wall + 1e-3f);
        Assert.True(block.Min.X > bay.Min.X + wall && block.Max.X < bay.Max.X - wall, $"block {block.Min}..{block.Max}, bay {bay.Min}..{bay.Max}");
        Assert.True(block.Min.Z > bay.Min.Z + wall && block.Max.Z < bay.Max.Z - wall, $"block {block.Min}..{block.Max}, bay {bay.Min}..{bay.Max}");
        Assert.InRange(cover.Min.Y, block.Max.Y - 1e-3f, block.Max.Y + 1e-3f);
        Assert.True(cover.Max.Y <= bay.Max.Y + 1e-3f, $"cover top {cover.Max.Y}, walls' top {bay.Max.Y}");
        // Smaller in both directions, so a rim of the block stays visible around the cover.
        Assert.True(cover.Size.X < block.Size.X && cover.Size.Z < block.Size.Z);
    }
}
