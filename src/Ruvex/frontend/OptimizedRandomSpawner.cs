using Platform;

/// <summary>
/// Places three different props, drawn at random from <see cref="prefabs"/>, on the first three spawn
/// points. With <see cref="cullDistance"/> above zero each placed prop is switched off while the main
/// camera is farther from it than that, and on again when it comes near.
/// </summary>
public class OptimizedRandomSpawner : Behaviour
{
    public const int Count = 3;

    public SceneObject[] prefabs = Array.Empty<SceneObject>();
    public Transform[] spawnPoints = Array.Empty<Transform>();

    /// <summary>Metres from the main camera beyond which a placed prop is switched off; 0 keeps them all on.</summary>
    public float cullDistance;

    /// <summary>The random source; the game's shared one unless a scene gives its own.</summary>
    public Random? random;

    private readonly SceneObject?[] _placed = new SceneObject?[Count];

    /// <summary>The props placed, in the order they were placed (empty slots when placing failed).</summary>
    public IReadOnlyList<SceneObject?> Placed => _placed;

    protected override void OnStart()
    {
        base.OnStart();
        if (prefabs.Length < Count || spawnPoints.Length < Count)
        {
            Log.Error("Insufficient prefabs or spawn points provided.");
            return;
        }
        var rng = random ?? Random.Shared;
        var chosen = new HashSet<int>();
        while (chosen.Count < Count) chosen.Add(rng.Next(prefabs.Length));
        int i = 0;
        foreach (int index in chosen)
        {
            var point = spawnPoints[i];
            _placed[i] = Instantiate(prefabs[index], point.Position, point.Rotation);
            i++;
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (cullDistance <= 0f) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var eye = camera.Transform.Position;
        float reach = cullDistance * cullDistance;
        for (int i = 0; i < _placed.Length; i++)
        {
            var so = _placed[i];
            if (so == null) continue;
            bool near = System.Numerics.Vector3.DistanceSquared(so.Transform.Position, eye) <= reach;
            if (so.ActiveSelf != near) so.SetActive(near);
        }
    }
}
