using Platform;

namespace Ruvex;

/// <summary>
/// A component of which one copy serves at a time: the first one created registers as
/// <see cref="Instance"/>; a later copy, while that one is present, removes itself. A destroyed
/// instance counts as absent, so the first copy of the next scene takes over.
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
        if (Instance != null)
        {
            Destroy(this);
            return;
        }
        _Instance = (T)this;
        if (dontDestroyOnLoad) SceneObject.KeepAcrossLoads();
        AwakeSingleton();
    }

    /// <summary>Called once when this copy registers.</summary>
    protected virtual void AwakeSingleton()
    {
    }
}
