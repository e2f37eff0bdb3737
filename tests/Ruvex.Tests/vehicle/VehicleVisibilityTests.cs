/*
 * Checks that a vehicle's visibility combines what its base view reports with a cached answer
 * renewed at most every half second. The tests place a car in front of a camera, turn the camera
 * or disable the renderer, and compare the renderer's current state with the vehicle's.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests.Vehicle;

public class VehicleVisibilityTests
{
    [Fact]
    public void Visibility_follows_the_camera_but_is_looked_up_at_most_every_half_second()
    {
        using var s = new KitScene();
        var car = KitScene.Car(new Vector3(0f, 0.6f, 10f), Quaternion.Identity);
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.AddComponent<Platform.Camera>();
        cameraObject.Transform.Position = new Vector3(0f, 2f, 0f);
        s.Steps(2);

        Assert.True(car.BaseViews[0].IsVisible);
        Assert.True(car.VehicleIsVisible); // the first read looks at once

        cameraObject.Transform.Rotation = Euler.ToQuaternion(0f, 180f, 0f); // turned away
        s.Steps(2);
        Assert.False(car.BaseViews[0].IsVisible);

        // Within half a second of the last look the old answer stands.
        float lookedAt = car.LastCheckVisibleTime;
        // Stops at 0.45 s to stay clear of the limit; the six steps after the loop add 0.12 s and
        // pass it.
        while (Time.GameTime - lookedAt < 0.45f)
        {
            Assert.True(car.VehicleIsVisible);
            s.Steps(1);
        }

        s.Steps(6); // past the half second
        Assert.False(car.VehicleIsVisible);

        cameraObject.Transform.Rotation = Quaternion.Identity;
        s.Steps(2);
        Assert.False(car.VehicleIsVisible); // looked just now: still the old answer
        // 31 steps are 0.62 s, enough for the next read to look again.
        s.Steps(31);
        Assert.True(car.VehicleIsVisible);
    }

    [Fact]
    public void A_hidden_body_makes_the_vehicle_invisible_even_in_front_of_the_camera()
    {
        using var s = new KitScene();
        var car = KitScene.Car(new Vector3(0f, 0.6f, 10f), Quaternion.Identity);
        new SceneObject("Main Camera").AddComponent<Platform.Camera>().Transform.Position = new Vector3(0f, 2f, 0f);
        // Disabled before the first read, so no earlier answer is cached.
        car.BaseViews[0].Enabled = false;
        s.Steps(2);
        Assert.False(car.VehicleIsVisible);
    }
}
