namespace Platform;

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    /// <summary>A float is above the threshold.</summary>
    Greater,
    /// <summary>A float is below the threshold.</summary>
    Less,
}

/// <summary>One test of a transition on one parameter.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string Parameter = "";
    public AnimatorConditionMode Mode;
    public float Threshold;

    [NonSerialized] internal int ParameterIndex = -1;

    public AnimatorCondition() { }

    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }
}
