using Game.Data.Sounds;
using Ruvex;

namespace Game.Data.Cars;

/// <summary>The steps every car of the garage takes after <see cref="CarModel.Build{T}"/>: its machinery, instruments, sounds and effects.</summary>
public static class CarAssembly
{
    /// <summary>
    /// Builds <paramref name="design"/> as a car with the given engine, gearbox and steering, a
    /// speedometer to <paramref name="maxKmh"/>, a steering wheel that turns <paramref name="steerWheelDegrees"/>
    /// at full lock, and the engine's sound set.
    /// </summary>
    public static CarController Build(CarDesign design, EngineConfig engine, GearboxConfig gearbox, SteerConfig steer,
        EngineSoundSet sound, float maxKmh, float steerWheelDegrees)
    {
        var car = CarModel.Build<CarController>(design);
        car.SteerWheel = CarModel.SteeringWheelOf(car);
        car.SteerWheelMaxAngle = steerWheelDegrees;
        car.Engine = engine;
        CarModel.AddGauges(car, design, maxKmh, engine.MaxRPM, engine.CutOffRPM - CarStateUI.HighRpmMargin);
        car.Gearbox = gearbox;
        car.Steer = steer;
        CarSounds.AddTo(car, sound, GameSounds.Bank);
        CarEffects.AddTo(car, design);
        return car;
    }
}
