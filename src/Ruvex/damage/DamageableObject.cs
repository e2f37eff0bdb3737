using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// A part with health: each hit (capped at <see cref="MaxDamage"/>) lowers it and is reported; the part
/// dies once, when health reaches 0, raising <see cref="OnDeathAction"/> before <see cref="DoDeath"/>.
/// There is no repair.
/// </summary>
public partial class DamageableObject : Behaviour
{
    /// <summary>Current health; the value set in the scene is the 100 % mark.</summary>
    public float Health = 100f;

    /// <summary>The most damage one hit can do.</summary>
    public float MaxDamage = float.PositiveInfinity;

    /// <summary>Raised with the change of health (negative for damage).</summary>
    public event Action<float>? OnChangeHealthAction;

    /// <summary>Raised once, when health reaches 0.</summary>
    public event Action? OnDeathAction;

    private MeshRenderer? _MeshFilter;
    private Vector3? _LocalCenterPoint;

    public bool IsInited { get; private set; }

    public float InitHealth { get; private set; }

    /// <summary>Health / <see cref="InitHealth"/>, clamped to [0, 1].</summary>
    public float HealthPercent { get; private set; }

    public bool IsDead => Health <= 0f;

    /// <summary>The renderer that carries this part's mesh (looked up again when the cached one is gone).</summary>
    public MeshRenderer? MeshFilter
    {
        get
        {
            if (_MeshFilter == null) _MeshFilter = GetComponent<MeshRenderer>();
            return _MeshFilter;
        }
    }

    /// <summary>The part's centre in its local space: the mean of its mesh vertices, or the origin without a mesh.</summary>
    public Vector3 LocalCenterPoint
    {
        get
        {
            if (_LocalCenterPoint is { } cached) return cached;
            var renderer = MeshFilter;
            if (renderer == null || renderer.Mesh == null) return Vector3.Zero;
            var vertices = renderer.Mesh.Vertices;
            var sum = Vector3.Zero;
            for (int i = 0; i < vertices.Length; i++) sum += vertices[i];
            var center = vertices.Length > 0 ? sum / vertices.Length : Vector3.Zero;
            _LocalCenterPoint = center;
            return center;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        InitDamageObject();
    }

    /// <summary>Records the starting health once; callable before creation by anyone who needs it.</summary>
    public virtual void InitDamageObject()
    {
        if (IsInited) return;
        IsInited = true;
        InitHealth = Health;
        HealthPercent = 1f;
    }

    /// <summary>Damage clamped to [0, <see cref="MaxDamage"/>]; a value that is not a number counts as 0.</summary>
    public float GetClampedDamage(float damage) => float.IsNaN(damage) ? 0f : damage.Clamp(0f, MaxDamage);

    public virtual void SetDamage(float damage)
    {
        damage = GetClampedDamage(damage);
        if (Health <= 0f) return;
        Health -= damage;
        HealthPercent = Percent(Health);
        OnChangeHealthAction.SafeInvoke(-damage);
        if (Health <= 0f)
        {
            OnDeathAction.SafeInvoke();
            DoDeath();
        }
    }

    /// <summary>Dies at once (nothing happens to a part that is already dead).</summary>
    public void Kill()
    {
        if (Health <= 0f) return;
        float lost = Health;
        // Listeners read the part's health in the callback (the panel does), so it is updated first.
        HealthPercent = 0f;
        Health = 0f;
        OnChangeHealthAction.SafeInvoke(-lost);
        OnDeathAction.SafeInvoke();
        DoDeath();
    }

    /// <summary>What the part does when it dies; nothing here.</summary>
    public virtual void DoDeath()
    {
    }

    // A part set up with no health at all has no 100 % mark: it is either whole or gone.
    private float Percent(float health) => InitHealth > 0f ? (health / InitHealth).Clamp() : health > 0f ? 1f : 0f;
}
