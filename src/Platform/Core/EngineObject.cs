using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// Once destroyed, a reference to it compares equal to null through == and !=,
/// so "is it still there?" is always written <c>x != null</c>. Never test these
/// objects with <c>is null</c>, <c>?.</c> or <c>??</c>: those skip the check.
/// </summary>
public abstract class EngineObject
{
    private string _name;

    protected EngineObject(string name) => _name = name;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True while a destruction is pending for the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Transform.NoteStructureChange();
    }

    /// <summary>Present: set and not destroyed. Works for any reference, including interfaces.</summary>
    public static bool IsPresent([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] object? obj) =>
        obj is not null && (obj is not EngineObject e || !e.IsDestroyed);

    /// <summary>Destroys a scene object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!IsPresent(obj)) return;
        Engine.Require().RequestDestroy(obj, 0f);
    }

    /// <summary>Destroys a scene object or component after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (!IsPresent(obj)) return;
        Engine.Require().RequestDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once. Only for set-up code and tests; inside hooks use <see cref="Destroy(EngineObject?)"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsPresent(obj)) return;
        if (obj is SceneObject so) so.DestroyNow();
        else if (obj is Component c) c.DestroyNow();
        else obj.DestroyAsset();
    }

    /// <summary>Copies a template or live object (see <see cref="Engine.Instantiate(SceneObject, System.Numerics.Vector3?, System.Numerics.Quaternion?, Transform?)"/>).</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Engine.Require().Instantiate(original, null, null, parent);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Engine.Require().Instantiate(original, position, rotation, parent);

    /// <summary>Copies the object that carries <paramref name="original"/>; returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        Engine.Require().Instantiate(original, null, null, parent);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Component =>
        Engine.Require().Instantiate(original, position, rotation, parent);

    /// <summary>Assets have no hooks: destroying one only marks it gone.</summary>
    internal virtual void DestroyAsset() => MarkDestroyed();

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.IsDestroyed;
        bool bGone = b is null || b.IsDestroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    // Identity, so engine objects work as dictionary keys even after destruction; only the
    // comparison with null follows the presence rule.
    public override bool Equals(object? obj) => obj is null ? IsDestroyed : ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Name;
}

/// <summary>A named data asset (settings, templates' shared data). Assets are shared, never copied by cloning.</summary>
public abstract class Asset : EngineObject
{
    protected Asset() : base(string.Empty) => Name = GetType().Name;
}
