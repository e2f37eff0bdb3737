using Platform;

namespace Ruvex;

/// <summary>
/// Base of the parts of a player (input driver, camera, car panel): each is bound to one vehicle
/// through <see cref="Initialize"/>, which the parts override to attach themselves after the base.
/// Binding may run again, with another vehicle or the same one; an override must then leave exactly
/// one attachment (undo the previous one first).
/// </summary>
public class InitializePlayer : Behaviour
{
    /// <summary>Optional vehicle to bind to at start.</summary>
    [Serialized] protected VehicleController? TargetVehicle;

    /// <summary>The bound vehicle.</summary>
    public VehicleController? Vehicle { get; private set; }

    /// <summary>The bound vehicle when it is a car, else none.</summary>
    public CarController? Car { get; private set; }

    /// <summary>The last <see cref="Initialize"/> succeeded.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The scene's game controller, or null when the scene has none.</summary>
    protected GameController? GameController => GameController.Instance != null ? GameController.Instance : null;

    /// <summary>Binds to <paramref name="vehicle"/>; returns <see cref="IsInitialized"/>.</summary>
    public virtual bool Initialize(VehicleController? vehicle)
    {
        IsInitialized = vehicle != null;
        Vehicle = IsInitialized ? vehicle : null;
        Car = IsInitialized ? vehicle as CarController : null;
        if (!IsInitialized) Log.Error("Error initialize player: Car is null");
        return IsInitialized;
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (TargetVehicle != null) Initialize(TargetVehicle);
    }
}
