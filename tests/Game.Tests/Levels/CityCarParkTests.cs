using System.Numerics;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Levels;

/// <summary>The car park's moving parts in the City built bare: the garage door that opens for a car in front of it, and the platform that carries a car.</summary>
[Collection(EngineCollection.Name)]
public class CityCarParkTests
{
    [Fact]
    public void The_garage_door_rises_while_a_car_stands_in_front_and_comes_down_once_it_has_gone()
    {
        using var engine = CityLevelTests.LoadBare();
        var host = new HeadlessHost(engine, 0.02f);
        var door = Find.ByName("Garage door")!;
        var approach = Find.ByName("Garage approach")!;
        var animator = door.GetComponent<Animator>()!;
        float shut = door.Transform.Position.Y;
        // The approach was set out with the door but stands on its own, so it stays put as the door rises.
        Assert.True(approach.Transform.Parent == null, "the approach still hangs on the door");
        var approachAt = approach.Transform.Position;
        host.RunSeconds(1f);
        Assert.Equal(CityBuild.DoorClosed, animator.CurrentState);

        // A car facing the door, parked 3 m in front of it.
        var facing = Euler.ToQuaternion(0f, 90f, 0f);
        var car = new PlaceholderCar(CityBuild.GarageAt + new Vector3(-CityBuild.GarageSize.X * 0.5f - 3.5f, 0.4f, 0f), facing);
        foreach (var w in car.Wheels) w.BrakeTorque = 3000f;
        host.RunSeconds(0.3f);
        Assert.Equal(CityBuild.DoorOpen, animator.CurrentState);
        host.RunSeconds(CityBuild.DoorTime);
        Assert.Equal(shut + CityBuild.DoorLift, door.Transform.Position.Y, 2);
        Assert.True(Vector3.Dot(door.Transform.Up, Vector3.UnitX) > 0.999f, $"the open door is not level under the roof: its up is {door.Transform.Up}");
        Assert.Equal(approachAt, approach.Transform.Position);
        host.RunSeconds(2f);
        Assert.Equal(CityBuild.DoorOpen, animator.CurrentState);

        // Gone: the door comes down again.
        car.Body.Position += new Vector3(-40f, 0f, 0f);
        host.RunSeconds(0.3f + CityBuild.DoorTime);
        Assert.Equal(CityBuild.DoorClosed, animator.CurrentState);
        Assert.Equal(shut, door.Transform.Position.Y, 2);
        Assert.True(Vector3.Dot(door.Transform.Up, Vector3.UnitY) > 0.999f, "the shut door does not stand upright");
    }

    [Fact]
    public void The_platform_carries_a_braked_car_to_its_far_end_and_back_without_letting_it_slide()
    {
        using var engine = CityLevelTests.LoadBare();
        var host = new HeadlessHost(engine, 0.02f);
        var platform = Find.ByName("Moving platform")!.GetComponent<RigidBody>()!;
        // Across the platform, as a car parked on it would stand, its brakes on.
        var car = new PlaceholderCar(platform.Position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        foreach (var w in car.Wheels) w.BrakeTorque = 3000f;
        float worst = 0f, far = float.MinValue, offsetEarly = 0f, offsetLate = 0f;
        int frame = 0;
        host.RunSeconds(12f, _ =>
        {
            float offset = car.Body.Position.X - platform.Position.X;
            worst = MathF.Max(worst, MathF.Abs(offset));
            far = MathF.Max(far, platform.Position.X);
            if (frame == 75) offsetEarly = offset;
            if (frame == 400) offsetLate = offset;
            frame++;
        });
        // 17 m at 2 m/s takes 8.5 s: at 12 s it is 7 m back from the far end.
        Assert.Equal(CityBuild.PlatformTo.X, far, 2);
        Assert.Equal(CityBuild.PlatformTo.X - 7f, platform.Position.X, 1);
        // Along a leg the car rides without creeping; at the ends, where the platform sets off and turns
        // at once, its tyres give a little, and it stays well aboard.
        Assert.True(MathF.Abs(offsetLate - offsetEarly) < 0.05f, $"the car crept {offsetLate - offsetEarly:0.000} m along the platform from 1.5 s to 8 s");
        Assert.True(worst < 1.5f, $"the car slid {worst:0.00} m on the platform");
        Assert.True(MathF.Abs(car.Body.Velocity.X + CityBuild.PlatformSpeed) < 0.2f, $"the car moves at {car.Body.Velocity.X:0.00} m/s, the platform at {-CityBuild.PlatformSpeed} m/s");
        foreach (var wheel in car.Wheels)
        {
            Assert.True(wheel.GetGroundHit(out var hit), "a wheel is off the platform");
            Assert.Equal(CityBuild.PlatformFrom.Y + CityBuild.PlatformSize.Y, hit.Point.Y, 2);
        }
    }
}
