namespace Platform;

public enum AnimatorParameterKind { Bool, Float, Trigger }

/// <summary>A named value the animator's transitions test. Bools and triggers hold 0 or 1.</summary>
[Serializable]
public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterKind Kind;

    /// <summary>The value at start-up (a bool or trigger is set when it is not 0).</summary>
    public float DefaultValue;
}
