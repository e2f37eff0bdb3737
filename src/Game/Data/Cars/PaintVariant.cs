using Platform;
using Ruvex;

namespace Game.Data.Cars;

/// <summary>
/// A car template in another colour under its own vehicle name. The name is what a reset matches to
/// find the template again, so a repainted car comes back in its own colour.
/// </summary>
public static class PaintVariant
{
    /// <summary>The material <see cref="CarModel"/> gives every painted panel.</summary>
    public const string PaintMaterialName = "CarPaint";

    private static readonly Dictionary<string, string> Models = new();

    /// <summary>The model a template is built on: its own name, or for a colour variant the car it repaints.</summary>
    public static string ModelOf(string vehicleName)
    {
        lock (Models) return Models.TryGetValue(vehicleName, out var model) ? model : vehicleName;
    }

    public static CarController Of(Func<CarController> build, string name, Color paint)
    {
        var car = build();
        lock (Models) Models[name] = car.VehicleName;
        car.VehicleName = name;
        car.SceneObject.Name = name;
        foreach (var renderer in car.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (renderer.Material != null && renderer.Material.Name == PaintMaterialName) renderer.Material.MainColor = paint;
        return car;
    }
}
