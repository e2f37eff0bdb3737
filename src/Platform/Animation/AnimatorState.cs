namespace Platform;

/// <summary>A named state: its effects apply on entry, its transitions lead out of it.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = "";

    /// <summary>A float parameter that multiplies the rate of this state's blends (negative: backwards); empty: rate 1.</summary>
    public string SpeedParameter = "";
    public List<AnimatorEffect> Effects = new();
    public List<AnimatorTransition> Transitions = new();

    public AnimatorState() { }

    public AnimatorState(string name) => Name = name;
}
