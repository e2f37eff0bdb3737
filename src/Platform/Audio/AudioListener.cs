namespace Platform;

/// <summary>
/// The ears of the scene: sound is heard from the object that carries the enabled listener. The mixer
/// takes the most recently enabled one that is still active and enabled (<see cref="Current"/>).
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> EnabledListeners = new(2);

    /// <summary>The listener the scene is heard from, or null when none is active and enabled.</summary>
    public static AudioListener? Current
    {
        get
        {
            for (int i = EnabledListeners.Count - 1; i >= 0; i--)
            {
                var l = EnabledListeners[i];
                if (l != null && l.IsActiveAndEnabled) return l;
            }
            return null;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        EnabledListeners.Remove(this);
        EnabledListeners.Add(this);
    }

    protected internal override void OnDisable()
    {
        EnabledListeners.Remove(this);
        base.OnDisable();
    }
}
