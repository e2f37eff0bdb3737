/*
 * Drives a car and a trailer through parking, hitching, towing, unhitching, a broken hitch and the
 * loss of the car. The Scene helper builds both on flat ground and steps until they settle, with
 * the trailer's ball already in reach of the car's trigger. Tests connect through the car's
 * TryConnectDisconnectTrailer, advance the physics by fixed steps and read brakes, leg and joint
 * from the trailer. Joint slack closes over about a hundred steps, so tests that need a rigid
 * hitch step 120 times first.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests.Vehicle;

public class TrailerControllerTests
{
    /// <summary>
    /// Shared by the car's connector mask and the trailer's hitch ball; the two must match for the
    /// car to find the trailer.
    /// </summary>
    private const int HitchLayer = 9;
    /// <summary>
    /// Local positions of the support leg, 0.5 m apart, which sets how many steps its travel takes.
    /// </summary>
    private static readonly Vector3 Raised = new(0f, 0.3f, 1.2f);
    private static readonly Vector3 Lowered = new(0f, -0.2f, 1.2f);

    /// <summary>
    /// The test car with a hitch at 0.6 m up, 2.6 m behind its centre, and a 500 kg four-wheel trailer
    /// parked with its hitch point 0.5 m behind the car's, inside the car's hitch trigger.
    /// </summary>
    private static (KitScene Scene, CarController Car, TestDriver Driver, TrailerController Trailer) Scene(Action<TrailerController>? configure = null, bool withLeg = true)
    {
        // The caller owns the returned scene and must dispose it.
        var s = new KitScene();
        s.Ground(3000f);
        // The trigger and hitch point are added in the hook that runs just before the car is
        // instantiated, so they are part of it from the start.
        var car = TestCar.Create(new Vector3(0f, 0.5f, 0f), Quaternion.Identity, c => c.TrailerConnectorMask = LayerMask.Of(HitchLayer), root =>
        {
            var trigger = new SceneObject("HitchTrigger", root);
            // In the car's space the trigger spans z -3.5 to -2.3. The ball starts at -5.1 + 2 =
            // -3.1, inside it and 0.5 m behind the hitch point at -2.6.
            trigger.Transform.LocalPosition = new Vector3(0f, 0.6f, -2.9f);
            var box = trigger.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 1f, 1.2f);
            box.IsTrigger = true;
            var point = new SceneObject("HitchPoint", root);
            point.Transform.LocalPosition = new Vector3(0f, 0.6f, -2.6f);
            root.GetComponent<CarController>()!.TrailerConnectorPosition = point.Transform;
        });
        var driver = new TestDriver();
        car.CarControl = driver;

        var root = SceneObject.CreateDetached("Trailer");
        root.Transform.Position = new Vector3(0f, 0.5f, -5.1f);
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, 0.65f, 0f);
        collider.Size = new Vector3(1.8f, 0.5f, 3f);
        root.AddComponent<RigidBody>().Mass = 500f;
        var trailer = root.AddComponent<TrailerController>();
        var com = new SceneObject("COM", root);
        com.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        trailer.COM = com.Transform;
        new SceneObject("View", root).AddComponent<MeshRenderer>().Mesh = KitScene.BoxMesh(new Vector3(1.8f, 0.6f, 3f));
        var ball = new SceneObject("HitchBall", root);
        ball.Layer = HitchLayer;
        ball.Transform.LocalPosition = new Vector3(0f, 0.6f, 2f);
        ball.AddComponent<SphereCollider>().Radius = 0.05f;
        trailer.TrailerConnectorPosition = ball.Transform;
        if (withLeg)
        {
            var leg = new SceneObject("SupportLeg", root);
            leg.Transform.LocalPosition = Lowered;
            trailer.TrailerSupportObject = leg;
        }
        trailer.ConnectedSupportPosition = Raised;
        trailer.DisconnectedSupportPosition = Lowered;
        var wheels = new List<Wheel>();
        foreach (var (x, z) in new[] { (-0.8f, 1f), (0.8f, 1f), (-0.8f, -1f), (0.8f, -1f) })
        {
            var w = new SceneObject("TrailerWheel", root);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.34f;
            wc.SuspensionDistance = 0.2f;
            wc.Spring = 20000f;
            wc.Damper = 2000f;
            var wheel = w.AddComponent<Wheel>();
            // The full brake torque; the expected 1000 and 700 in the tests are shares of it.
            wheel.MaxBrakeTorque = 1000f;
            wheels.Add(wheel);
        }
        trailer.Wheels = wheels.ToArray();
        configure?.Invoke(trailer);
        // Tests must work on the instance that Instantiate returns, so the variable is replaced
        // here.
        trailer = EngineObject.Instantiate(trailer);
        // One second at 50 steps per second, in which the wheels settle and the trigger has steps
        // to report the ball.
        s.Steps(50);
        return (s, car, driver, trailer);
    }

    [Fact]
    public void A_parked_trailer_holds_full_brakes_with_its_leg_down()
    {
        var (s, car, _, trailer) = Scene();
        // The underscore in the deconstruction is a discard, but this one declares a real local
        // that disposes the scene when the test ends.
        using var _ = s;
        Assert.True(car.CanConnectTrailer);
        Assert.Same(trailer, car.NearestTrailer);
        Assert.All(trailer.Wheels, w => Assert.Equal(1000f, w.CurrentBrakeTorque));
        Assert.All(trailer.Wheels, w => Assert.Equal(0f, w.WheelCollider.MotorTorque));
        Assert.Equal(Lowered, trailer.TrailerSupportObject!.Transform.LocalPosition);
        Assert.Null(trailer.ConfigurableJoint);
    }

    [Fact]
    public void Connecting_takes_up_the_slack_four_percent_a_step_then_snaps_shut()
    {
        var (s, car, _, trailer) = Scene();
        using var _ = s;
        car.TryConnectDisconnectTrailer();
        var joint = trailer.ConfigurableJoint!;
        Assert.NotNull(joint);
        Assert.Same(car.RB, joint.ConnectedBody);
        // The joint starts with a limit equal to the gap at that moment, so connecting does not
        // jerk the trailer forward.
        float limit = joint.LinearLimit;
        Assert.Equal(0.5f, limit, 0.05f);
        Assert.Equal(Raised, trailer.SupportTargetPos);

        int steps = 0;
        // The cap of 200 ends the loop if the limit never reaches zero; the step range below then
        // fails the test.
        while (joint.LinearLimit > 0f && steps < 200)
        {
            s.Steps(1);
            steps++;
            float next = joint.LinearLimit;
            if (next > 0f) Assert.Equal(limit * 0.96f, next, 1e-5f); // 2 per second at 50 steps per second
            else Assert.True(limit < 0.01f, $"snapped shut from {limit}");
            Assert.All(trailer.Wheels, w => Assert.Equal(0f, w.CurrentBrakeTorque));
            limit = next;
        }
        // From 0.5 m, 0.5 * 0.96^n drops under 0.01 at n = 96. The range leaves room for a
        // starting gap a little off 0.5.
        Assert.InRange(steps, 90, 100);
        Assert.Equal(Raised, trailer.TrailerSupportObject!.Transform.LocalPosition); // 0.5 m at 1 m/s, long done
        float gap = Vector3.Distance(car.TrailerConnectorPosition!.Position, trailer.TrailerConnectorPosition!.Position);
        Assert.True(gap < 0.05f, $"hitch points {gap} m apart");
    }

    [Fact]
    public void A_towed_trailer_brakes_with_the_car_and_rolls_only_in_gear()
    {
        var (s, car, d, trailer) = Scene();
        using var _ = s;
        car.TryConnectDisconnectTrailer();
        s.Steps(120);
        Assert.Equal(0f, trailer.ConfigurableJoint!.LinearLimit);

        // With the automatic gearbox off, the car stays in neutral until the test picks a gear.
        car.Gearbox.AutomaticGearBox = false;
        d.BrakeReverse = 0.7f;
        s.Steps(2);
        Assert.Equal(0, car.CurrentGear);
        // The trailer takes the car's brake pedal as a share of its own maximum: 0.7 * 1000 = 700.
        Assert.All(trailer.Wheels, w => Assert.Equal(700f, w.CurrentBrakeTorque, 2));
        Assert.All(trailer.Wheels, w => Assert.Equal(0f, w.WheelCollider.MotorTorque));

        d.BrakeReverse = 0f;
        car.CurrentGear = 1;
        d.Acceleration = 0.5f;
        s.Steps(100);
        // In gear the wheels get a token torque, where neutral gave exactly zero. It is far too
        // small to move 500 kg, so the speed checked below comes from the pull of the hitch.
        Assert.All(trailer.Wheels, w => Assert.Equal(1e-7f, w.WheelCollider.MotorTorque));
        Assert.All(trailer.Wheels, w => Assert.Equal(0f, w.CurrentBrakeTorque));
        Assert.True(trailer.CurrentSpeed > 2f, $"trailer at {trailer.CurrentSpeed} m/s behind a car at {car.CurrentSpeed}");
        float gap = Vector3.Distance(car.TrailerConnectorPosition!.Position, trailer.TrailerConnectorPosition!.Position);
        Assert.True(gap < 0.05f, $"hitch points {gap} m apart while towing");
    }

    [Fact]
    public void Pressing_twice_connects_then_parks_the_trailer_again()
    {
        var (s, car, _, trailer) = Scene();
        using var _ = s;
        car.TryConnectDisconnectTrailer();
        // Ten steps are too few to close the slack or to raise the leg fully, so the second press
        // interrupts both.
        s.Steps(10);
        car.TryConnectDisconnectTrailer();
        // The links and the leg's target change within the call itself, while the joint and the
        // brakes are checked only after a step.
        Assert.Null(car.ConnectedTrailer);
        Assert.Null(trailer.ConnectedToCar);
        Assert.Equal(Lowered, trailer.SupportTargetPos);
        s.Steps(1);
        Assert.Null(trailer.ConfigurableJoint);
        Assert.All(trailer.Wheels, w => Assert.Equal(1000f, w.CurrentBrakeTorque));
        // At 1 m/s even the whole 0.5 m of leg travel takes 25 steps, so 30 are enough.
        s.Steps(30);
        Assert.Equal(Lowered, trailer.TrailerSupportObject!.Transform.LocalPosition);
        // Looks for the component itself, since a null ConfigurableJoint would not show that the
        // joint had left the object.
        Assert.Empty(trailer.SceneObject.GetComponents<HitchJoint>());
    }

    [Fact]
    public void A_broken_hitch_disconnects_the_trailer_through_the_car()
    {
        var (s, car, d, trailer) = Scene();
        using var _ = s;
        int raised = 0;
        car.OnConnectTrailer += () => raised++;
        car.TryConnectDisconnectTrailer();
        s.Steps(120);
        Assert.Same(trailer, car.ConnectedTrailer);
        // Set only after the slack is gone, so that the engine's pull breaks the hitch and not the
        // closing of the gap.
        trailer.ConfigurableJoint!.BreakForce = 50f; // a weak hitch: pulling away breaks it

        car.Gearbox.AutomaticGearBox = false;
        car.CurrentGear = 1;
        d.Acceleration = 1f;
        Assert.True(s.RunUntil(() => car.ConnectedTrailer == null, 200), "the hitch never broke");
        // The event is raised for connecting and for disconnecting alike, hence two.
        Assert.Equal(2, raised);
        Assert.Null(trailer.ConnectedToCar);
        Assert.Equal(Lowered, trailer.SupportTargetPos);
        s.Steps(2);
        Assert.All(trailer.Wheels, w => Assert.Equal(1000f, w.CurrentBrakeTorque));
    }

    [Fact]
    public void Towing_steps_without_allocating()
    {
        var (s, car, d, trailer) = Scene();
        using var _ = s;
        car.TryConnectDisconnectTrailer();
        d.Acceleration = 0.5f;
        // Connecting and the first steps may allocate, so they are kept out of the measured
        // stretch.
        s.Steps(200); // slack taken up, towing through the first gears
        Assert.Equal(0f, trailer.ConfigurableJoint!.LinearLimit);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(200);
        // The difference is taken before any assertion, because assertions can allocate too. The
        // counter covers the current thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Same(trailer, car.ConnectedTrailer);
    }

    [Fact]
    public void A_trailer_whose_car_is_destroyed_parks()
    {
        var (s, car, _, trailer) = Scene();
        using var _ = s;
        using var log = Log.Capture();
        car.TryConnectDisconnectTrailer();
        s.Steps(120);
        // The car goes without a disconnect call; the trailer has to notice the loss in the steps
        // that follow.
        EngineObject.Destroy(car.SceneObject);
        s.Steps(2);
        Assert.Null(trailer.ConnectedToCar);
        Assert.Null(trailer.ConfigurableJoint);
        Assert.Equal(Lowered, trailer.SupportTargetPos);
        Assert.All(trailer.Wheels, w => Assert.Equal(1000f, w.CurrentBrakeTorque));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("hook failed"));
    }

    [Fact]
    public void A_trailer_without_a_support_leg_says_so_and_still_tows()
    {
        // Capture starts before the scene is built, because the error is logged while the trailer
        // is being created.
        using var log = Log.Capture();
        var (s, car, _, trailer) = Scene(withLeg: false);
        using var _ = s;
        Assert.True(log.Contains(LogLevel.Error, "[Trailer] trailer without TrailerSupportObject"));
        car.TryConnectDisconnectTrailer();
        s.Steps(120);
        Assert.Equal(0f, trailer.ConfigurableJoint!.LinearLimit);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("hook failed"));
    }
}
