using Game.Data.Cars;

namespace Game.Data.Sounds;

/// <summary>
/// What an engine's sound is made from: a four-stroke with <see cref="Cylinders"/> cylinders turning
/// between <see cref="IdleRpm"/> and <see cref="MaxRpm"/>, and its character, each 0 to 1:
/// <see cref="Brightness"/> (how strong the upper harmonics are), <see cref="Roughness"/> (how much one
/// firing differs from the next), <see cref="Rasp"/> (exhaust noise), <see cref="Intake"/> (intake roar)
/// and <see cref="Burble"/> (crackle off the throttle).
/// </summary>
public sealed record EngineDescription(
    string Name, int Cylinders, float IdleRpm, float MaxRpm,
    float Brightness, float Roughness, float Rasp, float Intake, float Burble)
{
    /// <summary>The sports car's straight six.</summary>
    public static EngineDescription SportsSix { get; } = new(
        "SportsSix", 6, SportsCar.Engine().MinRPM, SportsCar.Engine().MaxRPM,
        Brightness: 0.7f, Roughness: 0.35f, Rasp: 0.5f, Intake: 0.6f, Burble: 0.4f);

    /// <summary>A small hatchback's four: thin, buzzy, quiet off the throttle.</summary>
    public static EngineDescription HatchbackFour { get; } = new(
        "HatchbackFour", 4, 800f, 6500f,
        Brightness: 0.45f, Roughness: 0.3f, Rasp: 0.3f, Intake: 0.4f, Burble: 0.05f);

    /// <summary>A muscle car's V8: deep, lumpy at idle, loud exhaust.</summary>
    public static EngineDescription MuscleV8 { get; } = new(
        "MuscleV8", 8, 700f, 6000f,
        Brightness: 0.55f, Roughness: 0.6f, Rasp: 0.8f, Intake: 0.35f, Burble: 0.8f);

    /// <summary>A sports bike's inline four: high-revving, bright and smooth, a hard rasp from the short exhaust.</summary>
    public static EngineDescription SportsBikeFour { get; } = new(
        "SportsBikeFour", 4, Bikes.SportsBike.Engine().MinRPM, Bikes.SportsBike.Engine().MaxRPM,
        Brightness: 0.85f, Roughness: 0.2f, Rasp: 0.65f, Intake: 0.7f, Burble: 0.3f);

    /// <summary>The pickup's V6: a low, even hum with a little intake under load.</summary>
    public static EngineDescription PickupSix { get; } = new(
        "PickupSix", 6, 750f, 6000f,
        Brightness: 0.4f, Roughness: 0.3f, Rasp: 0.35f, Intake: 0.5f, Burble: 0.15f);

    /// <summary>The police saloon's turbocharged V6: smooth, a hard edge near the top.</summary>
    public static EngineDescription PoliceSix { get; } = new(
        "PoliceSix", 6, 750f, 6800f,
        Brightness: 0.6f, Roughness: 0.25f, Rasp: 0.45f, Intake: 0.7f, Burble: 0.2f);

    /// <summary>Firing pulses per second at <paramref name="rpm"/>: every cylinder fires once in two turns.</summary>
    public float FiringFrequency(float rpm) => rpm / 60f * Cylinders / 2f;

    /// <summary>
    /// The engine speed every layer is made at: the geometric middle of the range, rounded to 100 rev/min,
    /// so that pitching by rpm / reference stretches the idle and the top by about the same ratio.
    /// </summary>
    public float ReferenceRpm => MathF.Round(MathF.Sqrt(IdleRpm * MaxRpm) / 100f) * 100f;
}
