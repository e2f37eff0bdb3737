using System.Numerics;
using Game.CarReport;
using Game.Data;
using Game.Data.Cars;
using Game.Tests.Play;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Cars;

/// <summary>The pickup and its trailer: T hitches and releases it, it brakes and lights with the pickup, and the hitch lets go past its force.</summary>
[Collection(EngineCollection.Name)]
public class PickupTrailerTests
{
    private static LightObject Lamp(TrailerController trailer, string name) => trailer.Transform.Find(name)!.SceneObject.GetComponent<LightObject>()!;

    [Fact]
    public void On_the_circuit_T_hitches_the_trailer_that_then_follows_brakes_and_lights_with_the_pickup_and_T_releases_it()
    {
        using var d = new CircuitDrive();
        while (d.Car.VehicleName != Pickup.Name) d.Tap(Key.N);
        var pickup = d.Car;
        var trailer = Find.All<TrailerController>().Single();
        d.RunSeconds(0.5f);
        Assert.Same(trailer, pickup.NearestTrailer);

        d.Tap(Key.T);
        Assert.Same(trailer, pickup.ConnectedTrailer);
        Assert.Same(pickup, trailer.ConnectedToCar);
        var start = trailer.Transform.Position;
        d.Host.Input.Hold(Key.W);
        d.RunSeconds(4f);
        d.Host.Input.Release(Key.W);
        float towed = Vector3.Distance(start, trailer.Transform.Position);
        Assert.True(towed > 10f, $"the trailer moved {towed:0.0} m");
        float gap = Vector3.Distance(pickup.TrailerConnectorPosition!.Position, trailer.TrailerConnectorPosition!.Position);
        Assert.True(gap < 0.1f, $"coupling {gap:0.00} m off the ball");
        // Raised for the tow.
        Assert.Equal(trailer.ConnectedSupportPosition, trailer.TrailerSupportObject!.Transform.LocalPosition);

        d.Host.Input.Hold(Key.S);
        d.RunSeconds(0.3f);
        Assert.All(trailer.Wheels, w => Assert.True(w.CurrentBrakeTorque > 0f, $"{w.Name} does not brake"));
        Assert.True(Lamp(trailer, CarParts.TaillightLeft).LightIsOn && Lamp(trailer, CarParts.TaillightRight).LightIsOn, "the trailer's brake lights are off");
        // Held to a stop and let go there (held on, it would reverse).
        Assert.True(d.Host.RunUntil(() => pickup.CurrentSpeed < 0.3f, 400), $"{pickup.CurrentSpeed:0.0} m/s");
        d.Host.Input.Release(Key.S);
        d.RunSeconds(0.5f);
        Assert.False(Lamp(trailer, CarParts.TaillightLeft).LightIsOn, "the brake lights stayed on");

        d.Tap(Key.T);
        Assert.Null(pickup.ConnectedTrailer);
        Assert.Null(trailer.ConnectedToCar);
        var parked = trailer.Transform.Position;
        d.Host.Input.Hold(Key.W);
        d.RunSeconds(3f);
        Assert.True(Vector3.Distance(parked, trailer.Transform.Position) < 0.3f, "the released trailer rolled off with the pickup");
        Assert.True(Vector3.Distance(parked, pickup.Transform.Position) > 10f, "the pickup did not drive away");
        Assert.All(trailer.Wheels, w => Assert.Equal(w.MaxBrakeTorque, w.CurrentBrakeTorque));
    }

    [Theory]
    // A yank of 3 m/s, as when the pickup drives off hard with slack in the hitch: it holds.
    [InlineData(3f, true)]
    // 15 m/s, as in a crash: far past the hitch's breaking force.
    [InlineData(15f, false)]
    public void The_hitch_holds_a_hard_pull_and_lets_go_past_its_breaking_force(float yankMetresPerSecond, bool holds)
    {
        using var track = new TestTrack(Grounds.Asphalt());
        var pickup = track.Place(Pickup.Name, Vector3.Zero);
        var trailer = track.HitchTrailer();
        Assert.Same(trailer, pickup.ConnectedTrailer);

        trailer.RB.Velocity = -trailer.Transform.Forward * yankMetresPerSecond;
        track.Run(1f);
        Assert.Equal(holds, pickup.ConnectedTrailer == trailer);
        Assert.Equal(holds, trailer.ConnectedToCar == pickup);
        if (!holds) Assert.Equal(trailer.DisconnectedSupportPosition, trailer.SupportTargetPos);
    }
}
