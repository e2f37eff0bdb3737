using System.Numerics;
using Platform;
using Ruvex;
using Ruvex.GameBalance;

namespace Game.Play;

/// <summary>
/// Puts computer drifting drivers on a level's path: each car from a template, on the path facing
/// along it, with a <see cref="DriftAIControl"/> on that path and the drift tuning.
/// </summary>
public static class DriftDrivers
{
    /// <summary>
    /// Tuning for drifting round bends of about 30 m radius on asphalt: a top speed that carries the
    /// car into a slide, and a short look-angle range so a bend soon counts as a sharp turn.
    /// </summary>
    public static DriftAIConfigAsset Tuning() => new()
    {
        AIConfig = new BaseAIConfig { MaxSpeed = 25f, MinSpeed = 12f, LookAngleSppedFactor = 12f },
        DriftAIConfig = new DriftAIConfig(),
    };

    /// <summary>
    /// <paramref name="count"/> cars from <paramref name="template"/> on <paramref name="path"/>, the
    /// first <paramref name="from"/> metres along it and each further one <paramref name="spacing"/>
    /// metres on, on the vehicles' layer so the others' probes see them; named "Drifter 1", ...
    /// </summary>
    public static List<DriftAIControl> Place(AIPath path, CarController template, int count, float from = 0f, float spacing = 40f, DriftAIConfigAsset? tuning = null)
    {
        tuning ??= Tuning();
        var drivers = new List<DriftAIControl>(count);
        for (int i = 0; i < count; i++)
        {
            var point = path.GetRoutePoint(from + i * spacing);
            float heading = MathF.Atan2(point.Direction.X, point.Direction.Z) * (180f / MathF.PI);
            var car = EngineObject.Instantiate(template, point.Position + new Vector3(0f, 0.6f, 0f), Euler.ToQuaternion(0f, heading, 0f));
            car.SceneObject.Name = $"Drifter {i + 1}";
            car.SceneObject.SetLayerRecursively(RaceAIConfig.VehicleLayer);
            var driver = car.SceneObject.AddComponent<DriftAIControl>();
            driver.AIPath = path;
            driver.AIConfigAsset = tuning;
            drivers.Add(driver);
        }
        return drivers;
    }
}
