namespace Platform;

/// <summary>A way out of a state (or out of any state) into <see cref="To"/> when all its conditions hold.</summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string To = "";
    public List<AnimatorCondition> Conditions = new();

    [NonSerialized] internal int TargetIndex = -1;

    public AnimatorTransition() { }

    public AnimatorTransition(string to, params AnimatorCondition[] conditions)
    {
        To = to;
        Conditions.AddRange(conditions);
    }
}
