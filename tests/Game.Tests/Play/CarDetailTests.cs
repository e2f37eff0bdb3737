using System.Numerics;
using Game.Data.Cars;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Play;

/// <summary>
/// What of the cars the visibility pass keeps on the Circuit: the cabin through the glass only from
/// near, the gauges only from inside, the coarse shell and wheels only far off, in each camera view of
/// the player's car.
/// </summary>
[Collection(EngineCollection.Name)]
public class CarDetailTests
{
    private static MeshRenderer Part(Ruvex.CarController car, string name) =>
        car.Transform.Find(name)!.SceneObject.GetComponent<MeshRenderer>()!;

    [Theory]
    [InlineData(0, false, true)] // chase
    [InlineData(1, false, true)] // far chase
    [InlineData(2, false, false)] // bonnet: the cabin is behind it
    [InlineData(3, true, true)]  // first person
    public void The_cabin_shows_through_the_glass_to_the_views_that_face_it_and_the_gauges_only_to_the_first_person_camera(int view, bool inside, bool cabinInView)
    {
        using var d = new CircuitDrive(storedView: view);
        d.RunSeconds(1f);
        var car = d.Car;
        var eye = car.Transform.InverseTransformPoint(d.Rig.MainCamera!.Transform.Position);
        Assert.True(cabinInView == Part(car, CarParts.Interior).IsVisible, $"camera at {eye}");
        Assert.Equal(cabinInView, Part(car, CarParts.SteeringWheel).IsVisible);
        Assert.Equal(inside, Part(car, CarParts.Gauges).IsVisible);
        // the needles turn over the dials: they go with them, whatever their angle
        Assert.Equal(inside, Part(car, CarParts.Dashboard + "/Speed needle/Speed needle bar").IsVisible);
        Assert.Equal(inside, Part(car, CarParts.Dashboard + "/Rpm needle/Rpm needle bar").IsVisible);
        Assert.True(Part(car, CarParts.Body).IsVisible || inside, "the shell is in the outside views");
        // Close to the camera the car keeps its full meshes.
        Assert.Same(Part(car, CarParts.Body).Mesh, Part(car, CarParts.Body).DrawnMesh);
        var tyre = Part(car, CarParts.WheelFrontLeft + "/" + CarParts.WheelView + "/" + CarParts.Tyre);
        Assert.Same(tyre.Mesh, tyre.DrawnMesh);
    }

    [Fact]
    public void A_car_far_from_the_camera_is_drawn_with_its_coarse_shell_and_wheels_and_near_again_with_the_full_ones()
    {
        using var d = new CircuitDrive();
        d.RunSeconds(0.5f);
        var other = FindOtherCar(d);
        Assert.NotNull(other);
        var parts = new[] { CarParts.Body, CarParts.Hood, CarParts.DoorLeft, CarParts.Windshield };
        foreach (var name in parts) Assert.Same(Part(other!, name).Mesh, Part(other!, name).DrawnMesh);

        var camera = d.Rig.MainCamera!.Transform.Position;
        other!.RB.Position = camera + new Vector3(0f, 0f, CarModel.LodDistance + 40f);
        d.Host.RunFrames(2);
        foreach (var name in parts)
        {
            var r = Part(other, name);
            Assert.Same(r.LodMesh, r.DrawnMesh);
            Assert.True(r.LodMesh!.TriangleCount < r.Mesh!.TriangleCount * 0.6f, $"{name}: {r.LodMesh.TriangleCount} of {r.Mesh.TriangleCount} triangles");
        }
        // That far the cabin behind the glass is a few pixels: it is not drawn.
        Assert.False(Part(other, CarParts.Interior).IsVisible);
        Assert.False(Part(other, CarParts.SteeringWheel).IsVisible);
        var tyre = Part(other, CarParts.WheelFrontLeft + "/" + CarParts.WheelView + "/" + CarParts.Tyre);
        Assert.Same(tyre.LodMesh, tyre.DrawnMesh);
    }

    private static Ruvex.CarController? FindOtherCar(CircuitDrive d)
    {
        foreach (var r in d.Engine.Rendering.MeshRenderers)
        {
            var car = r.SceneObject.GetComponentInParent<Ruvex.CarController>();
            if (car != null && car != d.Car) return car;
        }
        return null;
    }
}
