using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// Saving and restoring the world: every body's pose, velocities, sleep and pending forces, and the
/// touching pairs the contact hooks follow. Jitter2's own contacts and sleep timers cannot be read back,
/// so whenever state is applied (on a save as on a restore) the contacts are dropped and the timers
/// started afresh: the next step finds the contacts again, the same way after either, and the two runs
/// go on bit for bit alike.
/// </summary>
public sealed partial class PhysicsWorld : ISimulationState
{
    private const int BodyStateSize =
        StateBuffer.IntSize + 3 * StateBuffer.Vector3Size + StateBuffer.QuaternionSize + StateBuffer.BoolSize // index, pose, velocities, asleep
        + 2 * (StateBuffer.Vector3Size + StateBuffer.QuaternionSize)   // the two poses drawn between
        + 8 * StateBuffer.Vector3Size + 5 * StateBuffer.BoolSize       // pending forces and flags
        + StateBuffer.Vector3Size + StateBuffer.QuaternionSize;        // kinematic move target

    private const int PairStateSize = 2 * StateBuffer.IntSize + 3 * StateBuffer.BoolSize;

    /// <summary>Touching pairs a snapshot has room for, per body.</summary>
    private const int PairsPerBody = 16;

    /// <summary>The bytes for the bodies the world has now, and room for their touching pairs.</summary>
    public int StateSize => 2 * StateBuffer.IntSize + _bodies.Count * (BodyStateSize + PairsPerBody * PairStateSize) + 64 * PairStateSize;

    public void SaveState(StateBuffer buffer)
    {
        Flush();
        buffer.Write(_bodies.Count);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.JBody!;
            buffer.Write(rb.Index);
            buffer.Write(jb.Position.ToNumerics());
            buffer.Write(jb.Orientation.ToNumerics());
            buffer.Write(jb.Velocity.ToNumerics());
            buffer.Write(jb.AngularVelocity.ToNumerics());
            buffer.Write(!jb.IsActive);
            buffer.Write(rb.PreviousPosition);
            buffer.Write(rb.PreviousRotation);
            buffer.Write(rb.CurrentPosition);
            buffer.Write(rb.CurrentRotation);
            buffer.Write(rb.AccForce);
            buffer.Write(rb.AccAcceleration);
            buffer.Write(rb.AccImpulse);
            buffer.Write(rb.AccVelocityChange);
            buffer.Write(rb.AccTorque);
            buffer.Write(rb.AccAngularAcceleration);
            buffer.Write(rb.AccAngularImpulse);
            buffer.Write(rb.AccAngularVelocityChange);
            buffer.Write(rb.HasAccumulated);
            buffer.Write(rb.WakePending);
            buffer.Write(rb.HasMovePosition);
            buffer.Write(rb.HasMoveRotation);
            buffer.Write(rb.MovedByVelocity);
            buffer.Write(rb.MoveTargetPosition);
            buffer.Write(rb.MoveTargetRotation);
        }
        buffer.Write(_pairList.Count);
        for (int i = 0; i < _pairList.Count; i++)
        {
            var record = _pairList[i];
            buffer.Write(record.A.Id);
            buffer.Write(record.B.Id);
            buffer.Write(record.IsTrigger);
            buffer.Write(record.Began);
            buffer.Write(record.Dormant);
        }
    }

    public void RestoreState(StateBuffer buffer)
    {
        Flush();
        int count = buffer.ReadInt();
        if (count != _bodies.Count) throw new InvalidOperationException($"the snapshot holds {count} bodies, the world has {_bodies.Count}");
        DropContacts();
        for (int i = 0; i < count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.JBody!;
            int index = buffer.ReadInt();
            if (index != rb.Index) throw new InvalidOperationException($"[{rb.Name}] is not the body the snapshot was taken of");
            jb.Position = buffer.ReadVector3().ToJ();
            jb.Orientation = buffer.ReadQuaternion().ToJ();
            var velocity = buffer.ReadVector3();
            var angular = buffer.ReadVector3();
            bool asleep = buffer.ReadBool();
            ApplyMotion(rb, jb, velocity, angular, asleep);
            rb.PreviousPosition = buffer.ReadVector3();
            rb.PreviousRotation = buffer.ReadQuaternion();
            rb.CurrentPosition = buffer.ReadVector3();
            rb.CurrentRotation = buffer.ReadQuaternion();
            rb.AccForce = buffer.ReadVector3();
            rb.AccAcceleration = buffer.ReadVector3();
            rb.AccImpulse = buffer.ReadVector3();
            rb.AccVelocityChange = buffer.ReadVector3();
            rb.AccTorque = buffer.ReadVector3();
            rb.AccAngularAcceleration = buffer.ReadVector3();
            rb.AccAngularImpulse = buffer.ReadVector3();
            rb.AccAngularVelocityChange = buffer.ReadVector3();
            rb.HasAccumulated = buffer.ReadBool();
            rb.WakePending |= buffer.ReadBool();
            rb.HasMovePosition = buffer.ReadBool();
            rb.HasMoveRotation = buffer.ReadBool();
            rb.MovedByVelocity = buffer.ReadBool();
            rb.MoveTargetPosition = buffer.ReadVector3();
            rb.MoveTargetRotation = buffer.ReadQuaternion();

            // The transform where the body is, as the end of a step leaves it.
            var t = rb.Transform;
            t.SetPositionAndRotation(rb.CurrentPosition, rb.CurrentRotation);
            rb.WrittenPosition = t.Position;
            rb.WrittenRotation = t.Rotation;
            rb.SeenPoseVersion = -1;
        }
        RestorePairs(buffer);
    }

    /// <summary>Removes every contact of the bodies (Jitter2 finds them again in the next step): no body is joined to another by one.</summary>
    private void DropContacts()
    {
        var world = _world;
        if (world is null) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var jb = _bodies[i].JBody!;
            if (jb.Contacts.Count == 0) continue;
            _contactOrder.Clear();
            foreach (var arbiter in jb.Contacts) _contactOrder.Add(arbiter);
            for (int k = 0; k < _contactOrder.Count; k++) world.Remove(_contactOrder[k]);
        }
        _contactOrder.Clear();
    }

    /// <summary>
    /// Velocities and sleep, with Jitter2's sleep timer started afresh: the body is put to sleep at once
    /// (alone in its island now), and one that was awake is woken for the next step with its velocities.
    /// </summary>
    private static void ApplyMotion(RigidBody rb, Jitter2.Dynamics.RigidBody jb, System.Numerics.Vector3 velocity, System.Numerics.Vector3 angular, bool asleep)
    {
        rb.WakePending = false;
        if (rb.IsKinematic)
        {
            jb.Velocity = velocity.ToJ();
            jb.AngularVelocity = angular.ToJ();
            return;
        }
        jb.World.ForceSleepIsland(jb.Island);
        if (asleep) return;
        jb.SetActivationState(true);
        rb.WakePending = true;
        ref var state = ref jb.Data;
        state.Velocity = velocity.ToJ();
        state.AngularVelocity = angular.ToJ();
    }

    /// <summary>The touching pairs as they were: hooks go on with stay (or end) where they left off.</summary>
    private void RestorePairs(StateBuffer buffer)
    {
        ForgetPairs(all: true);
        int count = buffer.ReadInt();
        for (int i = 0; i < count; i++)
        {
            int a = buffer.ReadInt();
            int b = buffer.ReadInt();
            bool trigger = buffer.ReadBool();
            bool began = buffer.ReadBool();
            bool dormant = buffer.ReadBool();
            var ca = ColliderWithId(a);
            var cb = ColliderWithId(b);
            if (ca == null || cb == null) continue;
            var record = Record(ca, cb, trigger);
            record.Touch(_stamp);
            record.Began = began;
            record.Dormant = dormant;
        }
    }

    /// <summary>The registered collider with this id, or null (a scan: for snapshots, not for every step).</summary>
    internal Collider? FindCollider(int id) => ColliderWithId(id);

    private Collider? ColliderWithId(int id)
    {
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i].Id == id) return _colliders[i];
        return null;
    }
}
