/*
 * Checks how a car finds, couples and releases a trailer. A trigger at the car's rear reacts to
 * colliders on the hitch layer and sets CanConnectTrailer and NearestTrailer;
 * TryConnectDisconnectTrailer then toggles the link, which is stored on both car and trailer. The
 * tests move the hitch ball in and out of reach by switching its collider on and off, and run
 * steps afterwards so the trigger can notice.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests.Vehicle;

public class CarTrailerHitchTests
{
    private const int HitchLayer = 9;

    /// <summary>A car with a hitch trigger at its rear, and behind it a held trailer whose hitch ball sits inside that trigger.</summary>
    private static (KitScene Scene, CarController Car, TrailerController? Trailer, Collider Ball) Scene(bool withTrailerComponent = true, int ballLayer = HitchLayer)
    {
        var s = new KitScene();
        s.Ground();
        var car = TestCar.Create(new Vector3(0f, 0.5f, 0f), Quaternion.Identity, c => c.TrailerConnectorMask = LayerMask.Of(HitchLayer), root =>
        {
            var trigger = new SceneObject("HitchTrigger", root);
            trigger.Transform.LocalPosition = new Vector3(0f, 0.6f, -2.6f);
            var box = trigger.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 1f, 0.8f);
            box.IsTrigger = true;
            var point = new SceneObject("HitchPoint", root);
            point.Transform.LocalPosition = new Vector3(0f, 0.6f, -2.6f);
            root.GetComponent<CarController>()!.TrailerConnectorPosition = point.Transform;
        });
        car.CarControl = new TestDriver();

        var trailerRoot = new SceneObject("Trailer");
        // The ball ends up at z = -5 + 2.4 = -2.6, the middle of the trigger, which spans -3.0 to
        // -2.2. The trailer's own box ends at -5 + 1.5 = -3.5 and stays outside.
        trailerRoot.Transform.Position = new Vector3(0f, 0.6f, -5f);
        var body = trailerRoot.AddComponent<RigidBody>();
        body.Mass = 500f;
        // Kinematic, so gravity and contacts do not move the trailer and the ball stays where the
        // trigger expects it.
        body.IsKinematic = true;
        trailerRoot.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.8f, 3f);
        var ball = new SceneObject("HitchBall", trailerRoot);
        ball.Layer = ballLayer;
        ball.Transform.LocalPosition = new Vector3(0f, 0f, 2.4f);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.1f;
        TrailerController? trailer = null;
        if (withTrailerComponent)
        {
            trailer = trailerRoot.AddComponent<TrailerController>();
            trailer.TrailerConnectorPosition = ball.Transform;
        }
        // Trigger contacts are found during physics steps, so the near state is only valid after
        // some have run.
        s.Steps(5);
        return (s, car, trailer, sphere);
    }

    [Fact]
    public void Connecting_and_disconnecting_follows_the_hitch_trigger_and_the_button()
    {
        var (s, car, trailer, ball) = Scene();
        using var _ = s;
        int raised = 0;
        car.OnConnectTrailer += () => raised++;
        Assert.True(car.CanConnectTrailer);
        Assert.Same(trailer, car.NearestTrailer);

        car.TryConnectDisconnectTrailer();
        Assert.Same(trailer, car.ConnectedTrailer);
        Assert.Same(car, trailer!.ConnectedToCar);
        Assert.Equal(1, raised);

        // A lost contact must not clear the near state while a trailer is coupled, or the button
        // could no longer release it.
        ball.Enabled = false; // the hitch leaves the trigger while towing: the near state stays
        s.Steps(2);
        Assert.True(car.CanConnectTrailer);
        Assert.Same(trailer, car.NearestTrailer);

        car.TryConnectDisconnectTrailer();
        Assert.Null(car.ConnectedTrailer);
        Assert.Null(trailer.ConnectedToCar);
        Assert.Equal(2, raised);
        Assert.Same(trailer, car.NearestTrailer); // a disconnect keeps it, so the next press reconnects

        // The earlier exit was ignored while towing, so the ball has to enter again to produce a
        // new exit, this time without a coupled trailer; that one clears the near state.
        ball.Enabled = true;
        s.Steps(2);
        ball.Enabled = false;
        s.Steps(2);
        Assert.False(car.CanConnectTrailer);
        Assert.Null(car.NearestTrailer);
        car.TryConnectDisconnectTrailer();
        // With nothing in reach the press is ignored and the count stays at one connect plus one
        // disconnect.
        Assert.Equal(2, raised);
    }

    [Fact]
    public void A_hitch_without_a_trailer_component_is_in_reach_but_the_button_does_nothing()
    {
        var (s, car, _, _) = Scene(withTrailerComponent: false);
        using var __ = s;
        int raised = 0;
        car.OnConnectTrailer += () => raised++;
        // Reach depends on the layer alone; the trailer component is looked up separately and may
        // be missing, in which case no event is raised.
        Assert.True(car.CanConnectTrailer);
        Assert.Null(car.NearestTrailer);
        car.TryConnectDisconnectTrailer();
        Assert.Null(car.ConnectedTrailer);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_collider_on_another_layer_is_no_hitch()
    {
        // Layer 3 is not in the car's connector mask, so the overlap, placed exactly as in the
        // other tests, is ignored.
        var (s, car, _, _) = Scene(ballLayer: 3);
        using var __ = s;
        Assert.False(car.CanConnectTrailer);
        Assert.Null(car.NearestTrailer);
    }
}
