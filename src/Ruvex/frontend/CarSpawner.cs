using Platform;
using Ruvex;

/// <summary>Creates the car chosen in the menu at the level's spawn point, tagged as the player's car.</summary>
public class CarSpawner : Behaviour
{
    /// <summary>The drivable cars, in the order of <see cref="CarSelector.carPrefabs"/>: both are indexed by <see cref="CarSelector.carIndex"/>.</summary>
    public VehicleController[] carPrefabs = Array.Empty<VehicleController>();
    public Transform? spawnPoint;

    /// <summary>The car created, once created.</summary>
    public VehicleController? Spawned { get; private set; }

    private bool _done;

    /// <summary>Before any start-up of the level, so the game controller finds the car as its first.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        Spawn();
    }

    /// <summary>
    /// Creates the chosen car, once: at creation, or earlier by the scene's builder, which then has the
    /// car among the level's own objects, in the order it builds them.
    /// </summary>
    public void Spawn()
    {
        if (_done) return;
        _done = true;
        int index = CarSelector.carIndex;
        if (index < 0 || index >= carPrefabs.Length)
        {
            Log.Error("Invalid carIndex: " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        var at = spawnPoint != null ? spawnPoint : Transform;
        Spawned = Instantiate(carPrefabs[index], at.Position, at.Rotation);
        Spawned.SceneObject.Tag = GameController.PlayerTag;
    }

    protected override void OnStart()
    {
        base.OnStart();
        Time.TimeScale = 1f;
    }
}
