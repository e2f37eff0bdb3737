using Platform;

namespace Ruvex;

/// <summary>Tuning of the drift driver's probe ray.</summary>
[Serializable]
public class DriftAIConfig
{
    /// <summary>Length of the probe ray (m), and the distance over which a body ahead stops capping the speed.</summary>
    public float ObstacleHitDistance = 15f;

    /// <summary>Height of the probe origin in the car's local space.</summary>
    public float HitPointHeight = 0.5f;

    /// <summary>Layers the probe sees: the vehicles' layer.</summary>
    public LayerMask ObstacleHitMask = LayerMask.Of(RaceAIConfig.VehicleLayer);

    /// <summary>Refresh interval of the probe (s).</summary>
    public float HitDellayTime = 0.5f;
}
