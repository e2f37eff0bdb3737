using Platform;

namespace Ruvex;

/// <summary>A boost zone: on a trigger volume, the chance that a computer-driven car entering it switches its boost on.</summary>
public class AITrigger : Behaviour
{
    /// <summary>0 to 1.</summary>
    public float BoostProbability;

    public bool Boost => BoostProbability > 0f;
}
