using System.Collections;

namespace Platform;

/// <summary>
/// A component with an enabled flag and lifecycle hooks. Every hook is optional; the engine only
/// calls the ones a class overrides. Order for one object: creation (when its whole template or scene
/// exists), enabled, start (once, before its first physics step or frame), then per physics step and
/// per frame, and at the end disabled and destroyed. Derived classes call the base hook first.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the hooks run. Disabling calls <see cref="OnDisable"/>; enabling calls <see cref="OnEnable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var engine = IsDestroyed ? null : SceneObject.Engine;
            engine?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Sets the flag without hooks (copies are not live yet).</summary>
    internal void SetEnabledRaw(bool value) => _enabled = value;

    /// <summary>Enabled, created and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Created && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal bool Started { get; set; }
    internal bool HookedIn { get; set; }
    internal bool StartQueued { get; set; }
    internal HookMask Hooks => HookMasks.Of(GetType());

    /// <summary>The object exists and the rest of its template or scene has been created.</summary>
    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Once, before the first physics step or frame in which the component is enabled.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every physics step (fixed game time); <c>Time.DeltaTime</c> is the step.</summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every frame, after all frame hooks and routines.</summary>
    protected internal virtual void OnAfterFrame() { }

    protected internal virtual void OnDisable() { }

    // ----- physics events (after each physics step; see Contact for the lifetime of its data) -----

    /// <summary>A collider of this object (or of its body) started touching another collider this step.</summary>
    protected internal virtual void OnContactBegin(Contact contact) { }

    /// <summary>Every later step in which the pair still touches.</summary>
    protected internal virtual void OnContactStay(Contact contact) { }

    /// <summary>The pair stopped touching, or one side was disabled or destroyed.</summary>
    protected internal virtual void OnContactEnd(Contact contact) { }

    /// <summary>A trigger and another collider started to overlap (either side may be the trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerLeave(Collider other) { }

    /// <summary>A joint on this object broke under <paramref name="breakForce"/> (newtons, or newton-metres for torque) and removed itself.</summary>
    protected internal virtual void OnJointBreak(float breakForce) { }

    protected internal virtual void OnDestroyed() { }

    // ----- resumable routines -----

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first yield; then it is
    /// resumed by the engine: <c>yield return null</c> waits a frame, <see cref="Wait"/> gives the others.
    /// It stops when it ends, when stopped, or when its owner is destroyed or deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var engine = SceneObject.Engine ?? throw new InvalidOperationException($"[{Name}] routines need a live object");
        return engine.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => SceneObject.Engine?.Routines.StopAll(this);
}
