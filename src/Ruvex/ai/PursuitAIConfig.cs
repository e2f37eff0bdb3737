using Platform;

namespace Ruvex;

/// <summary>Tuning of the pursuit driver: how it notices its target.</summary>
[Serializable]
public class PursuitAIConfig
{
    /// <summary>Layers the sight ray sees; the target must be on one of them to be seen.</summary>
    public LayerMask ObstacleHitMask = LayerMask.Of(0, 8, 10, 11, 12, 13, 15, 17);

    /// <summary>Height of the sight ray's origin above the chaser's origin.</summary>
    public float HitPointHeight = 0.5f;

    /// <summary>Length of the sight ray (m).</summary>
    public float VisibilityArea = 150f;

    /// <summary>Within this distance (m) the target is noticed without a line of sight.</summary>
    public float VisibilityAreaIgnoreObstacle = 30f;

    /// <summary>Seconds between two sight checks.</summary>
    public float HitDellayTime = 5f;
}
