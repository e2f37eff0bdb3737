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
    public int StateSize => 2 * StateBuffer.IntSize + BodyStates.Count * (BodyStateSize + PairsPerBody * PairStateSize) + 64 * PairStateSize;

    public void SaveState(StateBuffer buffer)
    {
        Flush();
        var states = BodyStates;
        buffer.Write(states.Count);
        for (int i = 0; i < states.Count; i++)
        {
            ref var state = ref states[states.HandleAt(i)];
            ref var forces = ref state.Forces;
            var jb = state.JBody;
            buffer.Write(state.Order);
            buffer.Write(jb.Position.ToNumerics());
            buffer.Write(jb.Orientation.ToNumerics());
            buffer.Write(jb.Velocity.ToNumerics());
            buffer.Write(jb.AngularVelocity.ToNumerics());
            buffer.Write(!jb.IsActive);
            buffer.Write(state.PreviousPosition);
            buffer.Write(state.PreviousRotation);
            buffer.Write(state.CurrentPosition);
            buffer.Write(state.CurrentRotation);
            buffer.Write(forces.Force);
            buffer.Write(forces.Acceleration);
            buffer.Write(forces.Impulse);
            buffer.Write(forces.VelocityChange);
            buffer.Write(forces.Torque);
            buffer.Write(forces.AngularAcceleration);
            buffer.Write(forces.AngularImpulse);
            buffer.Write(forces.AngularVelocityChange);
            buffer.Write(forces.Any);
            buffer.Write(state.WakePending);
            buffer.Write(state.HasMovePosition);
            buffer.Write(state.HasMoveRotation);
            buffer.Write(state.MovedByVelocity);
            buffer.Write(state.MoveTargetPosition);
            buffer.Write(state.MoveTargetRotation);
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
        var states = BodyStates;
        if (count != states.Count) throw new InvalidOperationException($"the snapshot holds {count} bodies, the world has {states.Count}");
        DropContacts();
        for (int i = 0; i < count; i++)
        {
            ref var state = ref states[states.HandleAt(i)];
            ref var forces = ref state.Forces;
            var rb = state.Body;
            var jb = state.JBody;
            int order = buffer.ReadInt();
            if (order != state.Order) throw new InvalidOperationException($"[{rb.Name}] is not the body the snapshot was taken of");
            jb.Position = buffer.ReadVector3().ToJ();
            jb.Orientation = buffer.ReadQuaternion().ToJ();
            var velocity = buffer.ReadVector3();
            var angular = buffer.ReadVector3();
            bool asleep = buffer.ReadBool();
            ApplyMotion(rb, ref state, velocity, angular, asleep);
            state.PreviousPosition = buffer.ReadVector3();
            state.PreviousRotation = buffer.ReadQuaternion();
            state.CurrentPosition = buffer.ReadVector3();
            state.CurrentRotation = buffer.ReadQuaternion();
            forces.Force = buffer.ReadVector3();
            forces.Acceleration = buffer.ReadVector3();
            forces.Impulse = buffer.ReadVector3();
            forces.VelocityChange = buffer.ReadVector3();
            forces.Torque = buffer.ReadVector3();
            forces.AngularAcceleration = buffer.ReadVector3();
            forces.AngularImpulse = buffer.ReadVector3();
            forces.AngularVelocityChange = buffer.ReadVector3();
            forces.Any = buffer.ReadBool();
            state.WakePending |= buffer.ReadBool();
            state.HasMovePosition = buffer.ReadBool();
            state.HasMoveRotation = buffer.ReadBool();
            state.MovedByVelocity = buffer.ReadBool();
            state.MoveTargetPosition = buffer.ReadVector3();
            state.MoveTargetRotation = buffer.ReadQuaternion();

            // The transform where the body is, as the end of a step leaves it; no longer known to be at rest.
            var t = rb.Transform;
            t.SetPositionAndRotation(state.CurrentPosition, state.CurrentRotation);
            state.WrittenPosition = t.Position;
            state.WrittenRotation = t.Rotation;
            state.SeenPoseVersion = -1;
            state.Settled = false;
        }
        RestorePairs(buffer);
    }

    /// <summary>Removes every contact of the bodies (Jitter2 finds them again in the next step): no body is joined to another by one.</summary>
    private void DropContacts()
    {
        var world = _world;
        if (world is null) return;
        var states = BodyStates;
        for (int i = 0; i < states.Count; i++)
        {
            var jb = states[states.HandleAt(i)].JBody;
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
    private static void ApplyMotion(RigidBody rb, ref BodyState body, System.Numerics.Vector3 velocity, System.Numerics.Vector3 angular, bool asleep)
    {
        var jb = body.JBody;
        body.WakePending = false;
        if (rb.IsKinematic)
        {
            jb.Velocity = velocity.ToJ();
            jb.AngularVelocity = angular.ToJ();
            return;
        }
        jb.World.ForceSleepIsland(jb.Island);
        if (asleep) return;
        jb.SetActivationState(true);
        body.WakePending = true;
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
        var states = ColliderStates;
        for (int i = 0; i < states.Count; i++)
        {
            var collider = states[states.HandleAt(i)].Collider;
            if (collider.Id == id) return collider;
        }
        return null;
    }
}
