using Platform;

namespace Ruvex;

/// <summary>Tuning of the race driver: how it follows and passes other cars, and its probe rays.</summary>
[Serializable]
public class RaceAIConfig
{
    /// <summary>The layer the probes see by default: the vehicles' layer.</summary>
    public const int VehicleLayer = 8;

    /// <summary>0: follows a car ahead at that car's speed; 1: keeps its own planned speed.</summary>
    public float Aggressiveness = 0.5f;

    /// <summary>Length of the front corner probes (the centre probe is half as long), and the distance over which a car ahead stops capping the speed.</summary>
    public float ObstacleHitDistance = 15f;

    /// <summary>Height of the probe origins in the car's local space.</summary>
    public float HitPointHeight = 0.5f;

    public LayerMask ObstacleHitMask = LayerMask.Of(VehicleLayer);

    /// <summary>How fast the sideways offset changes (m/s, scaled down by nearness).</summary>
    public float ChangeHorizontalOffsetSpeed = 3f;

    /// <summary>Sideways distance of the front corner probes outside the car's half-width.</summary>
    public float OffsetForMainHitPoints = 0.7f;

    /// <summary>How much the front corner probes lean inwards.</summary>
    public float OffsetForMainHitDirections = 0.8f;

    /// <summary>Sideways distance of the rear side probes outside the car's half-width.</summary>
    public float OffsetForAdditionalHitPoints = 1.2f;

    /// <summary>Refresh interval of the front probes.</summary>
    public float MainHitDellayTime = 0.4f;

    /// <summary>Refresh interval of the side probes.</summary>
    public float AdditionalHitDellayTime = 0.6f;

    /// <summary>
    /// Deceleration (m/s²) the driver keeps in hand for the car ahead: it closes on it no faster than
    /// it could stop within the gap, so a car standing in its way (a stalled car, a car on the grid)
    /// is passed or waited behind, never rammed, however aggressive the driver is. 0 leaves it out.
    /// </summary>
    public float ClosingDeceleration = 5f;
}
