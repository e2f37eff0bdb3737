using Platform;

namespace Ruvex;

/// <summary>
/// A component of which one copy serves at a time: the first one created registers as
/// <see cref="Instance"/>; a later copy, while that one is present, removes itself. A destroyed
/// instance counts as absent, so the first copy of the next scene takes over; so does one on its way
/// out (its destruction asked for this frame), so an object that is replaced by a fresh copy within a
/// frame hands the role to the copy.
/// Derived classes that override <see cref="OnCreate"/> must call <c>base.OnCreate()</c> first;
/// start-up work belongs in <see cref="AwakeSingleton"/>, which runs only for the registered copy.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    /// <summary>The object survives scene loads.</summary>
    public bool dontDestroyOnLoad;

    private static T? _Instance;

    /// <summary>The registered copy (never cleared: test it for presence).</summary>
    public static T? Instance => _Instance;

    /// <summary>Registers this copy or, when another is present, destroys this component.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != null && !IsLeaving(Instance))
        {
            Destroy(this);
            return;
        }
        _Instance = (T)this;
        if (dontDestroyOnLoad) SceneObject.KeepAcrossLoads();
        AwakeSingleton();
    }

    // The component, or its object or an ancestor, is to be destroyed at the end of this frame.
    private static bool IsLeaving(T instance)
    {
        if (instance.IsDestroyRequested) return true;
        for (var t = instance.Transform; t != null; t = t.Parent)
            if (t.SceneObject.IsDestroyRequested) return true;
        return false;
    }

    /// <summary>Called once when this copy registers.</summary>
    protected virtual void AwakeSingleton()
    {
    }
}
