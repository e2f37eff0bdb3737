/*
 * Keeps the world's joints and their solver constraints in step with the bodies they connect.
 * AddJoint registers a joint and marks it dirty; RebuildJoint then creates its constraints if its
 * bodies are registered, and TearDown undoes that on a rebuild or removal. After a step,
 * CheckJoints queues overloaded joints in _brokenJoints, which DispatchEvents removes and reports.
 * _joinedPairs tells which body pairs are linked by a joint that has EnableCollision off.
 */
using System.Runtime.InteropServices;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Counts joints per pair, so with two joints between the same bodies, removing one leaves 1
    /// and the pair stays joined.
    /// </summary>
    private readonly Dictionary<(ulong, ulong), int> _joinedPairs = new();
    private readonly List<(PhysicsJoint Joint, float Load)> _brokenJoints = new();

    internal bool HasJoinedPairs => _joinedPairs.Count > 0;

    /// <summary>
    /// The smaller id goes first, so bodies 7 and 3 give (3, 7) whichever way round they are
    /// passed.
    /// </summary>
    private static (ulong, ulong) PairKey(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    internal bool AreJoined(JBody a, JBody b) => _joinedPairs.ContainsKey(PairKey(a, b));

    internal void AddJoinedPair(JBody a, JBody b)
    {
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(_joinedPairs, PairKey(a, b), out _);
        count++;
    }

    internal void RemoveJoinedPair(JBody a, JBody b)
    {
        var key = PairKey(a, b);
        if (!_joinedPairs.TryGetValue(key, out int count)) return;
        if (count <= 1) _joinedPairs.Remove(key);
        else _joinedPairs[key] = count - 1;
    }

    /// <summary>
    /// Drops the body's pairs whatever their count; a later RemoveJoinedPair for one finds no key
    /// and returns.
    /// </summary>
    private void ForgetJoinedPairs(JBody body)
    {
        if (_joinedPairs.Count == 0) return;
        List<(ulong, ulong)>? gone = null;
        foreach (var key in _joinedPairs.Keys)
            if (key.Item1 == body.RigidBodyId || key.Item2 == body.RigidBodyId) (gone ??= new()).Add(key);
        if (gone is null) return;
        foreach (var key in gone) _joinedPairs.Remove(key);
    }

    internal void AddJoint(PhysicsJoint joint)
    {
        if (joint.World is not null) return;
        EnsureWorld();
        joint.World = this;
        _joints.Add(joint);
        MarkJointDirty(joint);
    }

    internal void RemoveJoint(PhysicsJoint joint)
    {
        if (joint.World is null) return;
        TearDown(joint);
        _joints.Remove(joint);
        joint.World = null;
    }

    private void TearDown(PhysicsJoint joint)
    {
        if (joint.Built && _world is not null)
        {
            joint.RemoveConstraints(_world);
            // Uses the bodies stored at build time, so the right count drops even if ConnectedBody
            // has changed since.
            if (joint.JoinedPair is { } pair) RemoveJoinedPair(pair.Body1, pair.Body2);
        }
        joint.JoinedPair = null;
        joint.Built = false;
        joint.OwnBody?.Joints.Remove(joint);
        joint.OtherBody?.Joints.Remove(joint);
        joint.OwnBody = joint.OtherBody = null;
    }

    private void RebuildJoint(PhysicsJoint joint)
    {
        if (joint.World is null || _world is null || joint.Broken) return;
        // Runs before the checks below, so an early return leaves the joint unbuilt but still in
        // _joints, ready for another rebuild.
        TearDown(joint);
        var own = joint.SceneObject.GetComponent<RigidBody>();
        if (own is null || !own.IsRegistered)
        {
            if (!joint.WarnedNoBody && own is null)
            {
                Log.Warning($"[{joint.Name}] {joint.GetType().Name} needs a RigidBody on its object");
                joint.WarnedNoBody = true;
            }
            return;
        }
        var connected = joint.ConnectedBody;
        if (connected != null && !connected!.IsRegistered) return; // waits for the other body
        var other = connected != null ? connected! : null;
        // Without a connected body the joint holds to the world's null body, and no joined pair is
        // recorded.
        var body1 = other is not null ? other.JBody! : _world.NullBody;
        var body2 = own.JBody!;
        if (ReferenceEquals(body1, body2)) return;
        joint.Create(_world, body1, body2, other);
        joint.Built = true;
        joint.OwnBody = own;
        joint.OtherBody = other;
        own.Joints.Add(joint);
        if (other is not null) other.Joints.Add(joint);
        if (!joint.EnableCollision && other is not null)
        {
            AddJoinedPair(body1, body2);
            joint.JoinedPair = (body1, body2);
        }
    }

    private void CheckJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (!joint.Built || joint.Broken) continue;
            joint.AfterStep();
            joint.TakeLoad(_stepDelta, out float force, out float torque);
            // Only queued here, since RemoveJoint would shift _joints under this loop. A load
            // equal to the limit holds, and when both limits are passed the force is the one
            // reported.
            if (force > joint.BreakForce) _brokenJoints.Add((joint, force));
            else if (torque > joint.BreakTorque) _brokenJoints.Add((joint, torque));
        }
    }
}
