using Platform;

namespace Ruvex.GameBalance;

/// <summary>Game-wide choices: the unit system for shown speeds and every vehicle the game can create.</summary>
[AssetMenu("GameBalance/Settings/GameSettings", "GameSettings")]
public class GameSettings : Asset
{
    public MeasurementSystem EnumMeasurementSystem = MeasurementSystem.KM;

    // Each entry is the VehicleController component of a vehicle template, matched by its VehicleName.
    public List<Component> AvailableVehicles = new();
}
