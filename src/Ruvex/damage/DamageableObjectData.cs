namespace Ruvex;

/// <summary>Collects, for one collision, the largest damage a part receives, and applies it once.</summary>
public sealed class DamageableObjectData
{
    public DamageableObjectData(DamageableObject damageableObject) => DamageableObject = damageableObject;

    public DamageableObject DamageableObject { get; }

    /// <summary>The damage collected so far for the current collision.</summary>
    public float Damage { get; private set; }

    public void TrySetMaxDamage(float damage)
    {
        if (damage > Damage) Damage = damage;
    }

    /// <summary>Passes the collected damage to the part (when above 0) and starts over.</summary>
    public void ApplyDamage()
    {
        if (Damage > 0f) DamageableObject.SetDamage(Damage);
        Damage = 0f;
    }
}
