using Platform;

namespace Game.Scenes.Levels;

/// <summary>
/// Keeps a level's loose props cheap until a car touches them. As the level goes live it puts them
/// to sleep (placed standing on their ground, left awake each would be simulated for a second of
/// stillness first), and while one sleeps it is drawn merged with the static scenery. The first
/// time one wakes, it leaves the merged drawing for good and is drawn on its own, where it moves.
/// </summary>
public sealed class PropsAsleep : Behaviour
{
    private readonly List<RigidBody> _bodies = new();
    private readonly List<MeshRenderer[]> _renderers = new();

    /// <summary>Number of props not yet woken, drawn merged.</summary>
    public int Merged => _bodies.Count;

    /// <summary>Physics steps it puts them to sleep for: the world makes its bodies on the first.</summary>
    private const int SleepSteps = 3;

    private int _steps;

    /// <summary>Takes a prop (a body with its drawn parts on its object and below) into the sleeping, merged set.</summary>
    public void Add(RigidBody body)
    {
        var renderers = body.SceneObject.GetComponentsInChildren<MeshRenderer>().ToArray();
        foreach (var r in renderers) r.Static = true;
        _bodies.Add(body);
        _renderers.Add(renderers);
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        if (_steps >= SleepSteps) return;
        _steps++;
        foreach (var body in _bodies)
            if (body != null && !body.IsSleeping) body.Sleep();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_steps < SleepSteps) return;
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var body = _bodies[i];
            if (body != null && body.IsSleeping) continue;
            foreach (var r in _renderers[i])
                if (r != null) r.Static = false;
            int last = _bodies.Count - 1;
            _bodies[i] = _bodies[last];
            _renderers[i] = _renderers[last];
            _bodies.RemoveAt(last);
            _renderers.RemoveAt(last);
        }
    }
}
