using Platform;
using Ruvex;

/// <summary>
/// The display stand of the menu: shows the car at <see cref="carIndex"/>, one at a time, and turns
/// to the next or previous car. The index lives in memory only; every level reads it.
/// </summary>
public class CarSelector : Behaviour
{
    /// <summary>The car chosen in the menu; 0 when the game starts.</summary>
    public static int carIndex;

    public VehicleController[] carPrefabs = Array.Empty<VehicleController>();
    public Transform? carDisplayTransform;

    /// <summary>The car on the stand, owned by this script.</summary>
    public VehicleController? currentCar;

    /// <summary>Raised after a car went onto the stand.</summary>
    public event Action<VehicleController>? Shown;

    protected override void OnStart()
    {
        base.OnStart();
        Time.TimeScale = 1f;
        ShowCurrentCar();
    }

    public void NextCar()
    {
        if (carPrefabs.Length == 0) return;
        carIndex = (carIndex + 1) % carPrefabs.Length;
        ShowCurrentCar();
    }

    public void PreviousCar()
    {
        if (carPrefabs.Length == 0) return;
        carIndex--;
        if (carIndex < 0) carIndex = carPrefabs.Length - 1;
        ShowCurrentCar();
    }

    private void ShowCurrentCar()
    {
        if (currentCar != null) Destroy(currentCar.SceneObject);
        currentCar = null;
        if (carPrefabs.Length == 0) return;
        // An index left over from a longer list (a car gone since) falls back to the first car.
        if (carIndex < 0 || carIndex >= carPrefabs.Length) carIndex = 0;
        var stand = carDisplayTransform != null ? carDisplayTransform : Transform;
        currentCar = Instantiate(carPrefabs[carIndex], stand.Position, stand.Rotation);
        Shown?.Invoke(currentCar);
    }
}
