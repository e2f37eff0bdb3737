using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, PairRecord> _pairs = new();
    private readonly List<PairRecord> _pairList = new();
    private readonly Stack<PairRecord> _pairPool = new();
    private readonly Dictionary<Arbiter, Vector3> _arbiterImpulses = new();
    private readonly Contact _contact;
    private int _stamp;

    private enum HookKind { Begin, Stay, End }

    // ----- gathering -----

    /// <summary>Called by the narrow phase for a trigger pair whose shapes overlap this step.</summary>
    internal void RecordTriggerOverlap(Collider a, Collider b)
    {
        if (!a.IsRegistered || !b.IsRegistered) return;
        Record(a, b, trigger: true).Touch(_stamp);
    }

    private PairRecord Record(Collider a, Collider b, bool trigger)
    {
        long key = PairRecord.KeyOf(a, b);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
        if (exists) return slot!;
        var record = _pairPool.Count > 0 ? _pairPool.Pop() : new PairRecord();
        record.Start(a, b, trigger, key);
        slot = record;
        // Jitter2 keeps a body's contacts in a hash set; the list is kept in pair order instead, so hooks
        // run in the same order on every run.
        int lo = 0, hi = _pairList.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_pairList[mid].Key < key) lo = mid + 1;
            else hi = mid;
        }
        _pairList.Insert(lo, record);
        return record;
    }

    /// <summary>
    /// An arbiter between two bodies of ours is seen from both; the awake body with the smaller index
    /// takes it (sleeping bodies are not walked).
    /// </summary>
    private static bool SeenByOther(JBody jb, int order, Arbiter arbiter)
    {
        var other = ReferenceEquals(arbiter.Body1, jb) ? arbiter.Body2 : arbiter.Body1;
        return other.IsActive && other.Tag is RigidBody o && o.IsRegistered && o.State.Order < order;
    }

    private static ref ContactData.Contact Slot(ref ContactData data, int index)
    {
        if (index == 0) return ref data.Contact0;
        if (index == 1) return ref data.Contact1;
        if (index == 2) return ref data.Contact2;
        return ref data.Contact3;
    }

    /// <summary>Adds up the impulse each contact applied in a substep (the solver keeps only the last substep's).</summary>
    private void OnPostSubStep(TimeStep step)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.Built) joint.AddSubstepLoad();
        }

        var states = BodyStates;
        for (int i = 0; i < states.Count; i++)
        {
            ref var state = ref states[states.HandleAt(i)];
            var jb = state.JBody;
            if (!jb.IsActive) continue;
            int order = state.Order;
            foreach (var arbiter in jb.Contacts)
            {
                if (SeenByOther(jb, order, arbiter)) continue;
                ref var data = ref arbiter.Handle.Data;
                // The solver works on the valid slots (bits 0-3). Bits 4-7 still hold what the previous step
                // solved, so a point that broke then would add its stale impulse here again.
                uint solved = data.UsageMask & 0xFu;
                if (solved == 0) continue;
                var impulse = Vector3.Zero;
                for (int k = 0; k < 4; k++)
                {
                    if ((solved & (1u << k)) == 0) continue;
                    ref var c = ref Slot(ref data, k);
                    impulse += c.Normal.ToNumerics() * c.Impulse + c.Tangent1.ToNumerics() * c.TangentImpulse1 + c.Tangent2.ToNumerics() * c.TangentImpulse2;
                }
                ref var sum = ref CollectionsMarshal.GetValueRefOrAddDefault(_arbiterImpulses, arbiter, out _);
                sum += impulse;
            }
        }
    }

    /// <summary>
    /// The slots that touched in this step. When the step ends Jitter2 copies the slots it solved into bits
    /// 4-7 and then clears bits 0-3 of every point the bodies slid (2 cm) or moved apart (2 mm) from: a
    /// hit that bounced or glanced off, or a body scraping along a wall at speed, keeps no valid point,
    /// though the solver pushed it this step. Those count as touching. A sleeping pair was not updated,
    /// so its bits 4-7 may be old: only its valid points count.
    /// </summary>
    private static uint TouchedSlots(uint usageMask, bool updated)
    {
        uint valid = usageMask & 0xFu;
        return updated ? valid | ((usageMask >> 4) & 0xFu) : valid;
    }

    /// <summary>Which collider of <paramref name="body"/> made the shape with this id, or null.</summary>
    private static Collider? ColliderOf(JBody body, ulong shapeId)
    {
        switch (body.Tag)
        {
            case Collider c:
                return shapeId >= c.FirstShapeId && shapeId <= c.LastShapeId ? c : null;
            case RigidBody rb:
                var colliders = rb.Colliders;
                for (int i = 0; i < colliders.Count; i++)
                {
                    var c = colliders[i];
                    if (shapeId >= c.FirstShapeId && shapeId <= c.LastShapeId) return c;
                }
                return null;
            default:
                return null;
        }
    }

    /// <summary>Collects this step's touching pairs from Jitter2's arbiters, with points, impulses and relative velocities.</summary>
    private void GatherContacts()
    {
        var states = BodyStates;
        for (int i = 0; i < states.Count; i++)
        {
            ref var state = ref states[states.HandleAt(i)];
            var jb = state.JBody;
            // A sleeping body's contacts are as they were when it fell asleep; its pairs are kept below.
            if (!jb.IsActive) continue;
            int order = state.Order;
            foreach (var arbiter in ContactsInKeyOrder(jb))
            {
                if (SeenByOther(jb, order, arbiter)) continue;
                ref var data = ref arbiter.Handle.Data;
                var body1 = arbiter.Body1;
                var body2 = arbiter.Body2;
                uint valid = TouchedSlots(data.UsageMask, body1.IsActive || body2.IsActive);
                if (valid == 0) continue;
                var c1 = ColliderOf(body1, data.Key.Key1);
                Collider? c2;
                if (c1 is not null) c2 = ColliderOf(body2, data.Key.Key2);
                else
                {
                    c1 = ColliderOf(body1, data.Key.Key2);
                    c2 = ColliderOf(body2, data.Key.Key1);
                }
                if (c1 is null || c2 is null || c1.IsTrigger || c2.IsTrigger) continue;

                // Mixed surfaces: mean friction, larger bounciness (Jitter2 combines per body).
                var m1 = c1.EffectiveMaterial;
                var m2 = c2.EffectiveMaterial;
                data.Friction = MathF.Max(0f, 0.5f * (m1.Friction + m2.Friction));
                data.Restitution = Math.Clamp(MathF.Max(m1.Bounciness, m2.Bounciness), 0f, 1f);

                var record = Record(c1, c2, trigger: false);
                record.Touch(_stamp);
                bool firstIsA = ReferenceEquals(record.A, c1);
                var p1Body = body1.Position.ToNumerics();
                var p2Body = body2.Position.ToNumerics();
                bool still1 = body1.MotionType == MotionType.Static;
                bool still2 = body2.MotionType == MotionType.Static;
                for (int k = 0; k < 4; k++)
                {
                    if ((valid & (1u << k)) == 0) continue;
                    ref var c = ref Slot(ref data, k);
                    var n = c.Normal.ToNumerics(); // toward body 2
                    var p1 = p1Body + c.RelativePosition1.ToNumerics();
                    var p2 = p2Body + c.RelativePosition2.ToNumerics();
                    var point = still1 ? p1 : still2 ? p2 : 0.5f * (p1 + p2);
                    record.AddPoint(point, firstIsA ? -n : n, Vector3.Dot(p2 - p1, n));
                }
                if (_arbiterImpulses.TryGetValue(arbiter, out var impulseOn2)) record.Impulse += firstIsA ? -impulseOn2 : impulseOn2;
            }
        }

        for (int i = 0; i < _pairList.Count; i++)
        {
            var record = _pairList[i];
            if (record.Stamp == _stamp)
            {
                if (!record.IsTrigger && record.PointCount > 0) record.RelativeVelocity = RelativeVelocity(record);
                continue;
            }
            // Sleeping and static sides are not tested again: a touch or overlap between them lasts until
            // one wakes. A sleeping contact raises no hooks meanwhile; a trigger goes on reporting its stay.
            if (record.Began && record.A.IsRegistered && record.B.IsRegistered && !IsAwake(record.A) && !IsAwake(record.B))
            {
                record.Stamp = _stamp;
                record.Dormant = !record.IsTrigger;
            }
        }
    }

    private static bool IsAwake(Collider c) => c.Owner is { JBody: { IsActive: true } };

    private static Vector3 RelativeVelocity(PairRecord record)
    {
        var point = Vector3.Zero;
        for (int i = 0; i < record.PointCount; i++) point += record.Points[i].Point;
        point /= record.PointCount;
        return PointVelocity(record.A.Owner, point) - PointVelocity(record.B.Owner, point);
    }

    /// <summary>The body's velocity at a point as the step began (after forces, before contacts).</summary>
    private static Vector3 PointVelocity(RigidBody? rb, Vector3 point)
    {
        if (rb is null || !rb.IsRegistered) return Vector3.Zero;
        ref var state = ref rb.State;
        return state.StepVelocity + Vector3.Cross(state.StepAngularVelocity, point - state.StepCentre);
    }

    /// <summary>Drops the records (all, or those whose colliders are gone) without hooks, after a scene unload.</summary>
    private void ForgetPairs(bool all)
    {
        int write = 0;
        for (int i = 0; i < _pairList.Count; i++)
        {
            var record = _pairList[i];
            if (!all && record.A.IsRegistered && record.B.IsRegistered)
            {
                _pairList[write++] = record;
                continue;
            }
            _pairs.Remove(record.Key);
            record.Clear();
            _pairPool.Push(record);
        }
        _pairList.RemoveRange(write, _pairList.Count - write);
    }

    // ----- delivery -----

    private void DispatchEvents()
    {
        int write = 0;
        int count = _pairList.Count;
        for (int i = 0; i < count; i++)
        {
            var record = _pairList[i];
            if (record.Stamp == _stamp)
            {
                if (record.Dormant)
                {
                    _pairList[write++] = record;
                    continue;
                }
                var kind = record.Began ? HookKind.Stay : HookKind.Begin;
                record.Began = true;
                Deliver(record, kind);
                _pairList[write++] = record;
                continue;
            }
            if (record.Began) Deliver(record, HookKind.End);
            _pairs.Remove(record.Key);
            record.Clear();
            _pairPool.Push(record);
        }
        _pairList.RemoveRange(write, count - write);

        if (_brokenJoints.Count == 0) return;
        for (int i = 0; i < _brokenJoints.Count; i++)
        {
            var (joint, load) = _brokenJoints[i];
            joint.Broken = true;
            RemoveJoint(joint);
            CallAll(joint.SceneObject, HookMask.JointBreak, HookKind.Begin, null, load);
            if (joint.SceneObject.Engine is not null) EngineObject.Destroy(joint);
        }
        _brokenJoints.Clear();
    }

    private void Deliver(PairRecord record, HookKind kind)
    {
        if (record.IsTrigger)
        {
            DeliverSide(record.ObjectA, record.BodyA, HookMask.Trigger, kind, record.B);
            DeliverSide(record.ObjectB, record.BodyB, HookMask.Trigger, kind, record.A);
            return;
        }
        _contact.Fill(record, asA: true);
        DeliverSide(record.ObjectA, record.BodyA, HookMask.Contact, kind, null);
        _contact.Fill(record, asA: false);
        DeliverSide(record.ObjectB, record.BodyB, HookMask.Contact, kind, null);
    }

    /// <summary>The collider's object, and its body's object when that is another one.</summary>
    private void DeliverSide(SceneObject collider, RigidBody? body, HookMask mask, HookKind kind, Collider? other)
    {
        CallAll(collider, mask, kind, other, 0f);
        if (body is not null && !ReferenceEquals(body.SceneObject, collider)) CallAll(body.SceneObject, mask, kind, other, 0f);
    }

    private void CallAll(SceneObject so, HookMask mask, HookKind kind, Collider? other, float load)
    {
        var components = so.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || (b.Hooks & mask) == 0 || !b.Started || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (mask)
                {
                    case HookMask.Contact when kind == HookKind.Begin: b.OnContactBegin(_contact); break;
                    case HookMask.Contact when kind == HookKind.Stay: b.OnContactStay(_contact); break;
                    case HookMask.Contact: b.OnContactEnd(_contact); break;
                    case HookMask.Trigger when kind == HookKind.Begin: b.OnTriggerEnter(other!); break;
                    case HookMask.Trigger when kind == HookKind.Stay: b.OnTriggerStay(other!); break;
                    case HookMask.Trigger: b.OnTriggerLeave(other!); break;
                    default: b.OnJointBreak(load); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"[{b.Name}] {b.GetType().Name} {Describe(mask, kind)} hook failed: {ex}");
            }
        }
    }

    private static string Describe(HookMask mask, HookKind kind) => mask switch
    {
        HookMask.Contact => kind switch { HookKind.Begin => "contact begin", HookKind.Stay => "contact stay", _ => "contact end" },
        HookMask.Trigger => kind switch { HookKind.Begin => "trigger enter", HookKind.Stay => "trigger stay", _ => "trigger leave" },
        _ => "joint break",
    };
}
