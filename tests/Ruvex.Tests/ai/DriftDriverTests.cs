using System.Numerics;
using Platform;
using Ruvex.GameBalance;
using Ruvex.Tests.Vehicle;

namespace Ruvex.Tests.Ai;

/// <summary>The drift driver's pedal rule and start-up on the kit's test car.</summary>
public sealed class DriftDriverTests : IDisposable
{
    private readonly KitScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    // A sharp turn (beyond 30 degrees), not sliding yet: the handbrake sheds speed, never the pedal.
    [InlineData(-0.2f, 45f, 0f, 0f, true)]
    [InlineData(-0.05f, 45f, 0f, 0f, false)]
    [InlineData(0.4f, -45f, 10f, 0.4f, false)]
    // Sliding 20 degrees either way already: the brake pedal, no handbrake.
    [InlineData(-0.2f, 45f, 20f, -0.2f, false)]
    [InlineData(-0.2f, 45f, -20f, -0.2f, false)]
    // No sharp turn: throttle or brake, clamped.
    [InlineData(-0.2f, 20f, 0f, -0.2f, false)]
    [InlineData(-3f, 0f, 0f, -1f, false)]
    [InlineData(3f, 45f, 0f, 1f, false)]
    public void TurnPedalHandbrakesInSharpTurnsUntilTheCarSlides(float v, float lookAngle, float slide, float pedal, bool handBrake)
    {
        Assert.Equal(pedal, DriftAIControl.TurnPedal(v, lookAngle, slide, 30f, out bool pulled), 4);
        Assert.Equal(handBrake, pulled);
    }

    [Fact]
    public void StartsItsProbeOutsideTheCarTakesDefaultsFromATuningOfAnotherKindAndHoldsTopSpeedOnAStraight()
    {
        _scene.Ground(400f);
        var path = PathScene.Path(new[] { new Vector3(0f, 0.3f, 0f), new Vector3(0f, 0.3f, 200f) }, false);
        path.AIConfigAsset = new RaceAIConfigAsset { AIConfig = new BaseAIConfig { MaxSpeed = 12f } };
        var car = TestCar.Create(new Vector3(0f, 0.5f, 5f), Quaternion.Identity);
        var driver = car.SceneObject.AddComponent<DriftAIControl>();
        _scene.Steps(1);

        var e = car.Bounds.Extents;
        Assert.Equal(MathF.Max(e.X, MathF.Max(e.Y, e.Z)) + 0.5f, driver.StartPointDistance, 4);
        Assert.Equal(15f, driver.DriftAIConfig.ObstacleHitDistance);
        Assert.Equal(12f, driver.BaseAIConfig.MaxSpeed);

        // On the straight it plans the tuning's top speed and holds it.
        Assert.True(_scene.RunUntil(() => car.CurrentSpeed > 11.5f, 50 * 20), $"only {car.CurrentSpeed:0.0} m/s");
        _scene.Steps(100);
        Assert.InRange(car.CurrentSpeed, 11f, 13f);
        Assert.False(driver.HandBrake);
    }
}
