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
            drivers.Add(Put(path, template, point.Position, heading, $"Drifter {i + 1}", tuning));
        }
        return drivers;
    }

    /// <summary>
    /// One car from <paramref name="template"/> standing at <paramref name="position"/> (on the ground) facing
    /// <paramref name="heading"/> degrees, driven on <paramref name="path"/>: for a path whose points are not
    /// yet cached, as in a scene still being built.
    /// </summary>
    public static DriftAIControl Put(AIPath path, CarController template, Vector3 position, float heading, string name, DriftAIConfigAsset tuning)
    {
        var car = EngineObject.Instantiate(template, position + new Vector3(0f, 0.6f, 0f), Euler.ToQuaternion(0f, heading, 0f));
        car.SceneObject.Name = name;
        car.SceneObject.SetLayerRecursively(RaceAIConfig.VehicleLayer);
        var driver = car.SceneObject.AddComponent<DriftAIControl>();
        driver.AIPath = path;
        driver.AIConfigAsset = tuning;
        return driver;
    }
}
