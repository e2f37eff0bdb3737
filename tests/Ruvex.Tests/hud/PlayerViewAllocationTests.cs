/*
 * Checks that a driving car with its chase camera and panel creates no garbage per frame. A turbo
 * and boost car, a shaking camera and a panel share one scene; Drive feeds them changing speed,
 * gear and handbrake, first to warm up, then between two readings of the thread's allocation
 * counter.
 */
using System.Numerics;
using Platform;
using Ruvex.Tests.Camera;
using Ruvex.Tests.Vehicle;

namespace Ruvex.Tests.Hud;

public class PlayerViewAllocationTests
{
    [Fact]
    public void A_driving_frame_with_the_camera_and_the_panel_allocates_nothing()
    {
        using var s = new KitScene();
        s.Host.FrameSeconds = 1f / 60f;
        var (car, driver) = CameraRig.Car(s, floating: true, beforeCreation: root =>
        {
            var c = root.GetComponent<CarController>()!;
            c.Engine.EnableTurbo = true;
            c.Engine.EnableBoost = true;
            c.EngineDamageableObject = new SceneObject("Engine", root).AddComponent<DamageableObject>();
        });
        var preset = CameraRig.Chase(new Vector3(0f, 2f, -6f));
        preset.EnableShake = true;
        preset.EnableGForceOffset = true;
        var camera = CameraRig.Create(car, preset);
        new SceneObject("Wall") { Layer = CameraRig.ObstacleLayer }.AddComponent<BoxCollider>().Size = new Vector3(40f, 0.2f, 40f);
        var panel = Panel.Create();
        panel.Initialize(car);
        driver.HandBrake = true;

        void Drive(int frames, int from)
        {
            for (int i = 0; i < frames; i++)
            {
                // Speed swings between 25 and 55 m/s, the gear steps through 1 to 3 every 40
                // frames and the handbrake flips every 10, so displayed values keep changing.
                // Passing from = 300 continues the pattern without a jump.
                float speed = 40f + 15f * MathF.Sin((from + i) * 0.05f);
                car.RB.Velocity = new Vector3(0f, 0f, speed);
                car.CurrentGear = 1 + (from + i) / 40 % 3;
                driver.HandBrake = (from + i) / 10 % 2 == 0;
                s.Steps(1);
            }
        }

        Drive(300, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Drive(300, 300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A zero count proves little if nothing ran, so the panel and the shake must show activity
        // first.
        Assert.NotEqual("0", panel.CurrentSpeedText!.Value);
        Assert.True(camera.CameraShakeTransform!.LocalPosition != Vector3.Zero);
        Assert.Equal(0, allocated);
    }
}
