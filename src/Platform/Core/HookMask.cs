/*
 * Reflects over a behaviour class to learn which hook methods it overrides, and packs the answer
 * into bit flags. Lookups go through a per-type cache, and only a miss probes the hooks. The
 * result depends on the type alone, so racing threads that compute it twice get the same mask.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

[Flags]
internal enum HookMask
{
    None = 0,
    FixedStep = 1,
    Frame = 2,
    AfterFrame = 4,
    Contact = 8,
    Trigger = 16,
    JointBreak = 32,
}

/// <summary>Which per-step hooks a class overrides, found once per class so empty hooks cost nothing.</summary>
internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Behaviour.OnFixedStep))) mask |= HookMask.FixedStep;
        if (Overrides(type, nameof(Behaviour.OnFrame))) mask |= HookMask.Frame;
        if (Overrides(type, nameof(Behaviour.OnAfterFrame))) mask |= HookMask.AfterFrame;
        // The three contact hooks share one bit, so overriding only OnContactEnd still sets
        // Contact; with OnFrame as well the mask is 2 | 8 = 10.
        if (Overrides(type, nameof(Behaviour.OnContactBegin), typeof(Contact)) || Overrides(type, nameof(Behaviour.OnContactStay), typeof(Contact))
            || Overrides(type, nameof(Behaviour.OnContactEnd), typeof(Contact))) mask |= HookMask.Contact;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider)) || Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Collider))
            || Overrides(type, nameof(Behaviour.OnTriggerLeave), typeof(Collider))) mask |= HookMask.Trigger;
        if (Overrides(type, nameof(Behaviour.OnJointBreak), typeof(float))) mask |= HookMask.JointBreak;
        return mask;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // The base definition must be in Behaviour, which rules out a same-named method declared
        // with new. The found method must be declared lower down, so an override inherited from an
        // intermediate class counts too.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
