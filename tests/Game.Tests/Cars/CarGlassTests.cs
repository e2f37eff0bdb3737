/*
 * Checks the four window panes from construction to breakage. Two tests look at a template car,
 * with effects on and off, and the third breaks the windshield of a car driving on the circuit and
 * follows its shards until they are gone. That last test depends on its order: each block
 * continues from the health, speed and particles left by the one before.
 */
using System.Numerics;
using Game.Data;
using Game.Data.Cars;
using Game.Tests.Play;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Cars;

/// <summary>The window panes every car is built with: see-through breakable glass that bursts into shards with its sound.</summary>
[Collection(EngineCollection.Name)]
public class CarGlassTests
{
    /// <summary>
    /// Fails with the pane's name when the part exists but has no glass component, which says more
    /// than a null reference later on.
    /// </summary>
    private static GlassDO Pane(CarController car, string name) =>
        car.Transform.Find(name)!.SceneObject.GetComponent<GlassDO>() ?? throw new Xunit.Sdk.XunitException($"{name} is no glass");

    /// <summary>
    /// Only for cars built with effects on, since the panes have no shards otherwise.
    /// </summary>
    private static ParticleSystem ShardsOf(GlassDO pane) => (ParticleSystem)pane.ShardsParticles!;

    [Theory]
    [InlineData(CarParts.Windshield, 0f, 0f, 1f)]
    [InlineData(CarParts.RearWindow, 0f, 0f, -1f)]
    [InlineData(CarParts.WindowLeft, -1f, 0f, 0f)]
    [InlineData(CarParts.WindowRight, 1f, 0f, 0f)]
    public void Each_pane_is_see_through_glass_whose_shards_start_in_its_middle_and_fly_out_of_its_face(string name, float x, float y, float z)
    {
        var car = SportsCar.CreateTemplate();
        var pane = Pane(car, name);
        var renderer = pane.GetComponent<MeshRenderer>()!;
        Assert.InRange(renderer.Material!.MainColor.A, 0.3f, 0.9f);
        Assert.Same(GameSounds.Bank.GlassShatter, pane.DestroyClip);

        var shards = ShardsOf(pane);
        Assert.Equal(pane.Transform, shards.Transform.Parent);
        var bounds = renderer.Mesh!.Bounds;
        // Grown by a centimetre on every side, so that a start point on the edge of the thin pane
        // doesn't fail through rounding. The local position can be compared with the mesh bounds
        // because the shards are a child of the pane.
        var grown = new Bounds { Center = bounds.Center, Extents = bounds.Extents + new Vector3(0.01f) };
        Assert.True(grown.Contains(shards.Transform.LocalPosition), $"shards of {name} start at {shards.Transform.LocalPosition}, off the pane {bounds.Min}..{bounds.Max}");
        // Out of the glass and up (the sloped windshield and rear window face mostly up), never into the cabin.
        var outward = new Vector3(x, y, z);
        // A dot product of 0.1 corresponds to about 84 degrees, so a direction mostly upward
        // passes as long as it leans out of the car.
        Assert.True(Vector3.Dot(Vector3.Normalize(shards.Direction), outward) > 0.1f, $"{name} throws its shards toward {shards.Direction}");
        Assert.True(shards.Direction.Y > 0f);
        Assert.True(shards.SpreadAngle < 90f, "shards thrown back through the glass");
    }

    [Fact]
    public void With_the_effects_off_a_car_is_built_with_its_effects_switched_off_and_panes_without_shards()
    {
        // The switch is static and read while the car is built. The finally block turns it on
        // again even if building throws, or later tests would get cars without effects.
        CarEffects.Enabled = false;
        CarController car;
        try { car = SportsCar.CreateTemplate(); }
        finally { CarEffects.Enabled = true; }
        // The object is switched off, so it can only be found with inactive ones included.
        Assert.False(car.GetComponentInChildren<CarVFX>(includeInactive: true)!.SceneObject.ActiveSelf);
        foreach (var name in CarParts.Glass)
        {
            Assert.Null(Pane(car, name).ShardsParticles);
            Assert.NotNull(Pane(car, name).DestroyClip);
        }
    }

    [Fact]
    public void A_pane_of_a_moving_car_broken_through_its_health_disappears_in_shards_that_keep_the_cars_speed_fall_and_are_gone_in_two_seconds()
    {
        using var d = new CircuitDrive();
        var car = d.Car;
        var windshield = Pane(car, CarParts.Windshield);
        var shards = ShardsOf(windshield);
        var renderer = windshield.GetComponent<MeshRenderer>()!;
        Assert.False(shards.SceneObject.ActiveSelf);

        // The car must be moving before the glass breaks, as the shards' speed is compared with
        // its own further down.
        d.Host.Input.Hold(Key.W);
        while (d.Kmh < 50f) d.Host.RunFrames(1);
        d.Host.Input.Release(Key.W);

        // Hurt, not broken: the pane stays and nothing flies.
        windshield.SetDamage(windshield.InitHealth * 0.6f);
        d.Host.RunFrames(2);
        Assert.True(renderer.Enabled);
        Assert.False(shards.SceneObject.ActiveSelf);
        Assert.Null(Find.ByName("One shot audio"));

        // The second hit of 60 % brings the total to 120 % of the initial health. The checks that
        // follow run before any further frame, so the pane must vanish within the call.
        windshield.SetDamage(windshield.InitHealth * 0.6f);
        Assert.True(windshield.IsDead);
        Assert.False(renderer.Enabled);
        foreach (var other in new[] { CarParts.RearWindow, CarParts.WindowLeft, CarParts.WindowRight })
        {
            Assert.True(Pane(car, other).GetComponent<MeshRenderer>()!.Enabled, other);
            Assert.False(ShardsOf(Pane(car, other)).SceneObject.ActiveSelf, other);
        }
        // The sound plays where the glass was, ahead of the car's middle, not at its origin.
        var shot = Find.All<AudioSource>().Single(s => s.SceneObject.Name == "One shot audio");
        Assert.Same(GameSounds.Bank.GlassShatter, shot.Clip);
        // The projection on the car's forward axis gives the distance ahead of its origin,
        // whichever way the car is heading on the circuit.
        float ahead = Vector3.Dot(shot.Transform.Position - car.Transform.Position, car.Transform.Forward);
        Assert.InRange(ahead, 0f, 1f);

        d.Host.RunFrames(4);
        Assert.Equal(CarGlass.ShardCount, shards.ParticleCount);
        var carVelocity = car.RB.Velocity;
        var mean = Vector3.Zero;
        foreach (var p in shards.Particles) mean += p.Velocity;
        mean /= shards.ParticleCount;
        var flat = new Vector2(mean.X, mean.Z);
        // Compares the ground plane only, because the shards are also thrown up and fall. At 14
        // m/s, for example, their mean may differ from the car by less than 3.5 m/s.
        Assert.True(Vector2.Distance(flat, new Vector2(carVelocity.X, carVelocity.Z)) < 0.25f * carVelocity.Length(),
            $"shards move at {mean}, the car at {carVelocity}");

        d.RunSeconds(0.6f);
        float falling = 0f;
        foreach (var p in shards.Particles) falling += p.Velocity.Y;
        // The mean vertical speed is used, as single shards thrown upward may lag behind the rest.
        Assert.True(falling / shards.ParticleCount < -1f, "the shards do not fall");

        // Together with the 0.6 s before, this makes 2.2 s since the burst, just past the two
        // seconds the shards may last.
        d.RunSeconds(1.6f);
        Assert.Equal(0, shards.ParticleCount);
        // A dead pane takes no more damage and bursts no more.
        windshield.SetDamage(50f);
        d.Host.RunFrames(3);
        Assert.Equal(0, shards.ParticleCount);
    }
}
