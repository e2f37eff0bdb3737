using Platform;

/// <summary>Places a number of different props, drawn at random, on as many different spawn points, drawn at random.</summary>
public class RandomSpawner : Behaviour
{
    public List<SceneObject> objectsToSpawn = new();
    public int numberOfObjectsToSpawn = 10;
    public List<Transform> spawnPoints = new();

    /// <summary>The random source; the game's shared one unless a scene gives its own.</summary>
    public Random? random;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (spawnPoints.Count < numberOfObjectsToSpawn)
        {
            Log.Error("Yeterli spawn noktası yok!");
            return;
        }
        if (objectsToSpawn.Count < numberOfObjectsToSpawn)
        {
            Log.Error("Yeterli sayıda farklı obje yok!");
            return;
        }
        var rng = random ?? Random.Shared;
        var points = new List<Transform>(spawnPoints);
        var templates = new List<SceneObject>(objectsToSpawn);
        for (int i = 0; i < numberOfObjectsToSpawn; i++)
        {
            int p = rng.Next(points.Count), t = rng.Next(templates.Count);
            Instantiate(templates[t], points[p].Position, points[p].Rotation);
            points.RemoveAt(p);
            templates.RemoveAt(t);
        }
    }
}
