/*
 * Checks where the chase camera stands and how its view reacts as the car drives, reverses, resets
 * and gains speed. Each test builds a scene, a car and then a camera with one preset through
 * CameraRig, and moves time on with Steps. Where a speed has to be held, the car's velocity is
 * written again before each step, since the simulation may change it in between. The results are
 * read from the rig's pivots and targets once the steps have run.
 */
using System.Numerics;
using Platform;
using Ruvex.Tests.Vehicle;

namespace Ruvex.Tests.Camera;

public class CameraFollowTests
{
    /// <summary>
    /// In the car's own frame: 2 m up and 6 m back, about 6.32 m from the centre.
    /// </summary>
    private static readonly Vector3 ChasePose = new(0f, 2f, -6f);

    /// <summary>
    /// Poses are measured from the centre of the car's bounds in world space, which need not be the
    /// car's origin.
    /// </summary>
    private static Vector3 BoundsCentre(CarController car) => car.Transform.TransformPoint(car.Bounds.Center);

    [Fact]
    public void Chase_view_sits_behind_the_car_at_the_preset_pose_and_keeps_it_while_driving()
    {
        using var s = new KitScene();
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // facing +X
        var (car, _) = CameraRig.Car(s, rotation: turned);
        var camera = CameraRig.Create(car, CameraRig.Chase(ChasePose));
        s.Steps(100);

        // With the car facing +X the pose turns into roughly 6 m towards -X, so a camera that
        // ignored the car's heading would miss this point.
        var expected = BoundsCentre(car) + Vector3.Transform(ChasePose, car.Transform.Rotation);
        Assert.True(Vector3.Distance(expected, CameraRig.Eye(camera)) < 0.05f, $"eye {CameraRig.Eye(camera)}, expected {expected}");
        Assert.True(Vector3.Dot(camera.MainCamera!.Transform.Forward, car.Transform.Forward) > 0.99f, "the camera looks the way the car faces");

        for (int i = 0; i < 100; i++)
        {
            car.RB.Velocity = car.Transform.Forward * 15f;
            s.Steps(1);
        }
        var offset = CameraRig.Eye(camera) - BoundsCentre(car);
        Assert.InRange(offset.Length(), ChasePose.Length() - 0.3f, ChasePose.Length() + 0.3f);
        // The distance alone would also fit a camera beside or in front of the car; the sign along
        // the car's forward axis fixes the side.
        Assert.True(Vector3.Dot(offset, car.Transform.Forward) < -5f, $"behind the car: {offset}");
    }

    [Fact]
    public void At_60_frames_a_second_over_50_physics_steps_the_view_moves_with_the_drawn_car_without_judder()
    {
        using var s = new KitScene();
        // Frames of 1/60 s over physics steps of 1/50 s give about five steps in six frames, so
        // now and then a frame passes with no step.
        s.Host.FrameSeconds = 1f / 60f;
        var (car, _) = CameraRig.Car(s, floating: true);
        var camera = CameraRig.Create(car, CameraRig.Chase(ChasePose));
        var velocity = new Vector3(0f, 0f, 20f);
        for (int i = 0; i < 120; i++)
        {
            // At 20 m/s one 0.02 s physics step moves the car 0.4 m.
            car.RB.Velocity = velocity;
            s.Steps(1);
        }

        var offsets = new List<Vector3>();
        var physicsSteps = new List<float>();
        float lastPhysicsZ = car.Transform.Position.Z;
        for (int i = 0; i < 30; i++)
        {
            car.RB.Velocity = velocity;
            s.Steps(1);
            // The drawn pose can differ from the simulated one in car.Transform, so both are
            // recorded: the camera offset against the first, the uneven movement from the second.
            PhysicsWorld.GetRenderPose(car.Transform, out var drawn, out _);
            offsets.Add(CameraRig.Eye(camera) - drawn);
            physicsSteps.Add(car.Transform.Position.Z - lastPhysicsZ);
            lastPhysicsZ = car.Transform.Position.Z;
        }

        // The simulated pose moves in uneven frame steps (0 or 0.4 m) ...
        Assert.Contains(physicsSteps, d => d < 0.01f);
        Assert.Contains(physicsSteps, d => d > 0.39f);
        // ... while the camera keeps its place relative to the pose that is drawn.
        foreach (var o in offsets) Assert.True(Vector3.Distance(o, offsets[0]) < 0.002f, $"offset {o} vs {offsets[0]}");
    }

    [Fact]
    public void Reversing_turns_the_chase_view_smoothly_round_to_look_along_the_travel()
    {
        using var s = new KitScene();
        var (car, _) = CameraRig.Car(s);
        var camera = CameraRig.Create(car, CameraRig.Chase(ChasePose));
        s.Steps(50);
        car.CurrentGear = -1;

        float lastYaw = 0f, largestStep = 0f;
        for (int i = 0; i < 150; i++)
        {
            car.RB.Velocity = -car.Transform.Forward * 5f;
            s.Steps(1);
            float yaw = YawDegrees(camera.HorizontalRotation!.LocalRotation);
            // A plain difference, with no wrapping: a jump from 180 to -180 would count as almost
            // 360, so the view must come round from one side and stay there.
            largestStep = MathF.Max(largestStep, MathF.Abs(yaw - lastYaw));
            lastYaw = yaw;
        }

        Assert.Equal(180f, camera.TargetHorizontalRotation);
        // The absolute value is used because 180 and -180 are the same heading.
        Assert.InRange(MathF.Abs(lastYaw), 175f, 180f);
        Assert.True(largestStep < 20f, $"largest turn in one frame {largestStep} degrees");
        var toCar = BoundsCentre(car) - CameraRig.Eye(camera);
        Assert.True(Vector3.Dot(toCar, car.Transform.Forward) < -5f, "the camera is in front of the car, looking back at it");
    }

    // Angle about +Y of a rotation, in (-180, 180].
    private static float YawDegrees(Quaternion q)
    {
        // Turns the forward axis and reads its heading on the ground plane: +Z gives 0, +X gives
        // 90 and -Z gives 180.
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    [Fact]
    public void A_vehicle_reset_puts_the_rig_back_on_the_car_at_once_and_applies_the_preset_again()
    {
        using var s = new KitScene();
        var (car, _) = CameraRig.Car(s);
        var camera = CameraRig.Create(car, CameraRig.Chase(ChasePose));
        s.Steps(30);
        camera.TargetVerticalRotation = 20f;
        // Both the target and the pivot's present rotation are disturbed, so the reset has to
        // clear the two of them.
        camera.VerticalRotation!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);

        car.ResetVehicle();
        // No step runs between the reset and these checks, so the rig must be back in place before
        // ResetVehicle returns.
        Assert.Equal(BoundsCentre(car), camera.Transform.Position);
        Assert.Equal(0f, camera.TargetVerticalRotation);
        Assert.Equal(Quaternion.Identity, camera.VerticalRotation.LocalRotation);
        Assert.Equal(ChasePose, camera.CameraViewTransform!.LocalPosition);
    }

    [Fact]
    public void Speed_and_boost_widen_the_field_of_view()
    {
        using var s = new KitScene();
        var (car, driver) = CameraRig.Car(s, floating: true, beforeCreation: root =>
        {
            var c = root.GetComponent<CarController>()!;
            c.Engine.EnableBoost = true;
            c.Engine.BoostAmount = 1000f;
        });
        var camera = CameraRig.Create(car, CameraRig.Chase(ChasePose));
        var fovAtSpeed = new Dictionary<float, float>();
        foreach (float speed in new[] { 0f, 50f, 100f })
        {
            // Three seconds at each speed let the field of view settle before it is read.
            for (int i = 0; i < 150; i++)
            {
                car.RB.Velocity = new Vector3(0f, 0f, speed);
                s.Steps(1);
            }
            fovAtSpeed[speed] = camera.MainCamera!.FieldOfView;
        }
        Assert.Equal(60f, fovAtSpeed[0f], 1);
        // The speed adds up to 30 degrees to 60, reached at 100 m/s: at 50 m/s that is 60 + 30 *
        // 50 / 100 = 75.
        Assert.Equal(75f, fovAtSpeed[50f], 1);
        Assert.Equal(90f, fovAtSpeed[100f], 1);

        // Full throttle under boost at 50 m/s: 60 + 15 + 15.
        driver.Acceleration = 1f;
        driver.Boost = true;
        for (int i = 0; i < 150; i++)
        {
            car.RB.Velocity = new Vector3(0f, 0f, 50f);
            car.InBoost = true;
            car.CurrentAcceleration = 1f;
            s.Steps(1);
        }
        Assert.Equal(90f, camera.MainCamera!.FieldOfView, 1);
    }

    [Fact]
    public void Shake_stays_in_its_box_at_speed_and_returns_home_at_one_metre_a_second_below_the_start_speed()
    {
        using var s = new KitScene();
        // A fixed seed makes the shake repeatable, so the check for a visible shake does not hang
        // on chance.
        Rand.Seed(7);
        var (car, _) = CameraRig.Car(s, floating: true);
        var preset = CameraRig.Chase(ChasePose);
        preset.EnableShake = true;
        var camera = CameraRig.Create(car, preset);
        var shake = camera.CameraShakeTransform!;
        float largest = 0f;
        for (int i = 0; i < 300; i++)
        {
            car.RB.Velocity = new Vector3(0f, 0f, 60f);
            s.Steps(1);
            var p = shake.LocalPosition;
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
            // The shake stays within 0.08 m sideways and up or down and leaves the depth alone;
            // 1e-5 allows for rounding.
            Assert.True(MathF.Abs(p.X) <= 0.08f + 1e-5f && MathF.Abs(p.Y) <= 0.08f + 1e-5f && p.Z == 0f, $"shake {p}");
        }
        Assert.True(largest > 0.03f, "the view shakes at full speed");

        var before = shake.LocalPosition.Length();
        car.RB.Velocity = new Vector3(0f, 0f, 10f);
        s.Steps(1);
        car.RB.Velocity = new Vector3(0f, 0f, 10f);
        s.Steps(1);
        // Below the start speed the target is home at once, while the view itself still has to
        // travel there.
        Assert.Equal(0f, camera.TargetShakeCameraPos.Length());
        float stepped = before - shake.LocalPosition.Length();
        Assert.True(stepped <= 2f * 0.02f + 1e-5f, $"moved {stepped} m home in two 0.02 s frames");
        // The farthest corner of the box is about 0.113 m from home. At 0.02 m a frame that takes
        // six frames, so twelve in all are enough, and the view must land exactly on zero.
        s.Steps(10);
        Assert.Equal(Vector3.Zero, shake.LocalPosition);
    }

    [Fact]
    public void Wind_level_rises_with_speed_and_stays_silent_when_start_and_full_speed_are_equal()
    {
        using var s = new KitScene();
        var (car, _) = CameraRig.Car(s, floating: true);
        var camera = CameraRig.Create(car, CameraRig.Chase(ChasePose));
        car.RB.Velocity = new Vector3(0f, 0f, 60f);
        s.Steps(1);
        Assert.Equal(0.5f, camera.WindVolume, 3);
        // This comes to 0.4 + 0.55 = 0.95.
        Assert.Equal(0.4f + 0.5f * 1.1f, camera.WindPitch, 3);

        // Equal speeds leave a range of zero width, where a fraction of the range would divide by
        // zero; the level has to be 0 and not NaN.
        camera.WindSoundMaxSpeed = camera.WindSoundStartSpeed;
        car.RB.Velocity = new Vector3(0f, 0f, 60f);
        s.Steps(1);
        Assert.Equal(0f, camera.WindVolume);
    }
}
