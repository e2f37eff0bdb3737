using Game.Data.Cars;
using Game.Data.Sounds;
using Ruvex;

namespace Game.Tests.Cars;

/// <summary>Each car's engine sound is made for its own engine: its cylinder count, and the rev range the pitch is spread over.</summary>
public class GarageEngineSoundTests
{
    public static TheoryData<string, int> Cars() => new()
    {
        { SportsCar.Name, 6 },
        { Hatchback.Name, 4 },
        { MuscleCar.Name, 8 },
        { Pickup.Name, 6 },
        { PoliceCar.Name, 6 },
    };

    private static (EngineConfig Engine, EngineDescription Sound) Of(string car) => car switch
    {
        SportsCar.Name => (SportsCar.Engine(), EngineDescription.SportsSix),
        Hatchback.Name => (Hatchback.Engine(), EngineDescription.HatchbackFour),
        MuscleCar.Name => (MuscleCar.Engine(), EngineDescription.MuscleV8),
        Pickup.Name => (Pickup.Engine(), EngineDescription.PickupSix),
        PoliceCar.Name => (PoliceCar.Engine(), EngineDescription.PoliceSix),
        _ => throw new ArgumentException(car),
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_sound_has_the_engines_cylinders_and_rev_range(string car, int cylinders)
    {
        var (engine, sound) = Of(car);
        Assert.Equal(cylinders, sound.Cylinders);
        // Idle and the top of the range pitch the clips by the same ratios the engine turns.
        Assert.Equal(engine.MinRPM, sound.IdleRpm);
        Assert.Equal(engine.MaxRPM, sound.MaxRpm);
    }
}
