using Game.Data.Cars;

namespace Game.Play;

/// <summary>
/// A car make's cornering grip, braking and sprint as the car report measures them (the 50 m circle
/// at rising speed, the ABS stop from 100 km/h on asphalt, the full-throttle run): what
/// a computer driver's speed limits and its place on the grid are worked out from.
/// </summary>
public readonly record struct CarHandling(float LateralG, float BrakeMetresFrom100, float ZeroTo100Seconds, bool Races = true)
{
    /// <summary>The make the racing path's own limits were set for.</summary>
    public static readonly CarHandling Reference = new(0.94f, 41.3f, 6.06f);

    /// <summary>Deceleration (m/s²) of the stop from 100 km/h over <see cref="BrakeMetresFrom100"/>.</summary>
    public float Deceleration
    {
        get
        {
            const float from100 = 100f / 3.6f;
            return from100 * from100 / (2f * MathF.Max(BrakeMetresFrom100, 1f));
        }
    }

    /// <summary>The measured figures of a make by its model name; a make not measured yet gets the reference's.</summary>
    public static CarHandling Of(string model) => model switch
    {
        SportsCar.Name => Reference,
        Hatchback.Name => new CarHandling(0.83f, 42.2f, 10.0f),
        // Set up to drift (drift help, a loose rear): the race driver slides it out of the bends (laps
        // alone of 120 to 134 s against a reference of 98 s), so it drifts in the arena and races no race.
        MuscleCar.Name => new CarHandling(1.08f, 36.5f, 6.02f, Races: false),
        PoliceCar.Name => new CarHandling(0.93f, 39.2f, 6.2f),
        Pickup.Name => new CarHandling(0.81f, 43.8f, 8.56f),
        _ => Reference,
    };
}
