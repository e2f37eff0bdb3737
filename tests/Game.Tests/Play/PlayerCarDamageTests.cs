/*
 * Drives the player's car in a headless level and checks what damage does to it. One test starts
 * the timed damage, then steps past the windshield's time and swaps the car; the other sets the
 * engine share directly. Both judge smoke and fire by live particles, so simulated time must pass
 * between setting the health and looking.
 */
using Game.Data.Cars;
using Game.Play;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Play;

/// <summary>Damage set from the command line: the engine's health, the windshield broken at a set time.</summary>
[Collection(EngineCollection.Name)]
public class PlayerCarDamageTests
{
    /// <summary>
    /// A missing stage counts as not shown, and an active one with no live particles does too.
    /// </summary>
    private static bool Shows(CarVFX vfx, ParticleSystem? stage) => stage != null && stage.SceneObject.ActiveInHierarchy && stage.ParticleCount > 0;

    [Fact]
    public void The_players_engine_starts_at_its_share_of_health_smoking_and_burning_and_the_windshield_breaks_on_time_and_a_fresh_car_is_set_again()
    {
        using var d = new CircuitDrive();
        PlayerCarDamage.Start(0.2f, 1f);
        d.RunSeconds(0.5f);
        var car = d.Car;
        Assert.Equal(0.2f, car.EngineHealth, 3);
        var vfx = car.GetComponentInChildren<CarVFX>()!;
        Assert.True(Shows(vfx, vfx.EngineHealth50Particles), "no heavy smoke");
        Assert.True(Shows(vfx, vfx.EngineHealth25Particles), "no fire");
        var windshield = car.Transform.Find(CarParts.Windshield)!.SceneObject.GetComponent<GlassDO>()!;
        Assert.False(windshield.IsDead);
        // Only the player's car.
        var other = d.Controller.AllCars.First(c => !ReferenceEquals(c, car));
        Assert.Equal(1f, other.EngineHealth);

        // 0.5 s and 0.6 s make 1.1 s since the start, just past the 1 s set for the break.
        d.RunSeconds(0.6f);
        Assert.True(windshield.IsDead);
        Assert.False(windshield.GetComponent<MeshRenderer>()!.Enabled);

        // F2: a fresh copy, its engine set again; the windshield broke once, at its time.
        d.Tap(Key.F2);
        d.RunSeconds(0.3f);
        // The old reference still points at the replaced car, so the checks from here read d.Car
        // anew.
        Assert.NotSame(car, d.Car);
        Assert.Equal(0.2f, d.Car.EngineHealth, 3);
        Assert.False(d.Car.Transform.Find(CarParts.Windshield)!.SceneObject.GetComponent<GlassDO>()!.IsDead);
    }

    /// <summary>
    /// At 0.6 only the 75 stage shows; at 0 the 50 and 25 stages show together and the 75 stage is
    /// off.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true, false, false)]
    [InlineData(0f, false, true, true)]
    public void An_engine_share_shows_the_stage_of_smoke_that_goes_with_it(float share, bool light, bool heavy, bool fire)
    {
        using var d = new CircuitDrive();
        PlayerCarDamage.SetEngineHealth(d.Car, share);
        d.RunSeconds(0.3f);
        var vfx = d.Car.GetComponentInChildren<CarVFX>()!;
        Assert.Equal(light, Shows(vfx, vfx.EngineHealth75Particles));
        Assert.Equal(heavy, Shows(vfx, vfx.EngineHealth50Particles));
        Assert.Equal(fire, Shows(vfx, vfx.EngineHealth25Particles));
    }
}
