using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

public sealed partial class PhysicsWorld
{
    private readonly List<Arbiter> _contactOrder = new();
    private static readonly Comparison<Arbiter> ByKey = CompareKeys;

    /// <summary>
    /// The body's arbiters sorted by their shape-id keys. Jitter2 keeps them in the order they were made,
    /// which follows its pair table's slots, and that table hashes with System.HashCode, seeded afresh in
    /// every process: points and impulses summed in that order would differ in their last bits from one
    /// process to the next.
    /// </summary>
    private List<Arbiter> ContactsInKeyOrder(JBody body)
    {
        _contactOrder.Clear();
        foreach (var arbiter in body.Contacts) _contactOrder.Add(arbiter);
        if (_contactOrder.Count > 1) _contactOrder.Sort(ByKey);
        return _contactOrder;
    }

    private static int CompareKeys(Arbiter a, Arbiter b)
    {
        var ka = a.Handle.Data.Key;
        var kb = b.Handle.Data.Key;
        if (ka.Key1 != kb.Key1) return ka.Key1 < kb.Key1 ? -1 : 1;
        if (ka.Key2 != kb.Key2) return ka.Key2 < kb.Key2 ? -1 : 1;
        return 0;
    }
}
