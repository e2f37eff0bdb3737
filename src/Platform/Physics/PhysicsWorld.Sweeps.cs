using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Jitter2's continuous collision grows a swept body's box by its speed on every side, not only ahead,
    /// so a fast car pairs with hundreds of the road's triangles around it, nearly all out of its reach, and
    /// its pair table and narrow phase fill with them. When true (the default) a body with
    /// <see cref="RigidBody.ContinuousCollision"/> is swept by Jitter2 only in a step where something it
    /// could hit lies within its reach; when false it is swept in every step.
    /// </summary>
    internal bool SweepOnlyInReach { get; set; } = true;

    // Sized ahead so that a step meeting a crowd for the first time does not grow them.
    private readonly List<IDynamicTreeProxy> _reachCandidates = new(256);
    private readonly List<RigidBody> _sweepers = new(64);
    private JBoundingBox[] _sweeperReach = new JBoundingBox[64];
    // Awake bodies that are not swept, with the boxes they can reach in the step.
    private readonly List<RigidBody> _movers = new(64);
    private JBoundingBox[] _moverReach = new JBoundingBox[64];

    /// <summary>
    /// Turns Jitter2's sweep on, for this step, for each fast body that asks for it and can reach something
    /// in the step: a static shape (a mesh triangle only when not wholly out of reach, see
    /// <see cref="TriangleReach"/>), a height field's triangle under it, or another body.
    /// </summary>
    private void ChooseSweeps(float dt)
    {
        var states = BodyStates;
        _sweepers.Clear();
        _movers.Clear();
        // Slower than this (its turn included) a body moves so little in a step that overlap contacts catch
        // whatever it meets; Jitter2 does not sweep pairs that slow either.
        float slowStep = SweptSpeed * dt;
        for (int i = 0; i < states.Count; i++)
        {
            ref var state = ref states[states.HandleAt(i)];
            var rb = state.Body;
            var jb = state.JBody;
            if (rb.ContinuousCollision && !SweepOnlyInReach)
            {
                jb.EnableCcd = true;
                continue;
            }
            rb.SweepNeeded = false;
            bool active = jb.IsActive;
            if (rb.ContinuousCollision && !active && jb.EnableCcd) jb.EnableCcd = false;
            if (!active || jb.MotionType == MotionType.Static) continue;
            var shapes = jb.Shapes;
            if (shapes.Count == 0) continue;
            var reach = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
            float turn = 0f;
            for (int s = 0; s < shapes.Count; s++)
            {
                TriangleReach.Reach(shapes[s], dt, out _, out float shapeTurn, out var min, out var max);
                reach = new JBoundingBox(JVector.Min(reach.Min, min), JVector.Max(reach.Max, max));
                turn = MathF.Max(turn, shapeTurn);
            }
            bool fast = jb.Data.Velocity.Length() * dt + turn > slowStep;
            if (rb.ContinuousCollision && fast)
            {
                if (_sweeperReach.Length <= _sweepers.Count) Array.Resize(ref _sweeperReach, _sweepers.Count * 2 + 8);
                _sweeperReach[_sweepers.Count] = reach;
                _sweepers.Add(rb);
                continue;
            }
            if (rb.ContinuousCollision && jb.EnableCcd) jb.EnableCcd = false;
            if (_moverReach.Length <= _movers.Count) Array.Resize(ref _moverReach, _movers.Count * 2 + 8);
            _moverReach[_movers.Count] = reach;
            _movers.Add(rb);
        }
        if (_sweepers.Count == 0) return;

        var tree = _world!.DynamicTree;
        for (int i = 0; i < _sweepers.Count; i++)
        {
            var rb = _sweepers[i];
            var reach = _sweeperReach[i];
            // Two bodies can close a gap that neither's reach spans alone: both sweep when their reaches meet.
            // Jointed bodies (a car and its trailer) make no contacts with each other.
            for (int j = i + 1; j < _sweepers.Count && !rb.SweepNeeded; j++)
            {
                if (JBoundingBox.Disjoint(reach, _sweeperReach[j]) || Joined(rb, _sweepers[j])) continue;
                rb.SweepNeeded = true;
                _sweepers[j].SweepNeeded = true;
            }
            for (int j = 0; j < _movers.Count && !rb.SweepNeeded; j++)
                if (!JBoundingBox.Disjoint(reach, _moverReach[j]) && !Joined(rb, _movers[j])) rb.SweepNeeded = true;
            if (rb.SweepNeeded) continue;

            var jb = rb.JBody!;
            var shapes = jb.Shapes;
            for (int s = 0; s < shapes.Count && !rb.SweepNeeded; s++)
            {
                shapes[s].CalculateBoundingBox(jb.Data.Orientation, jb.Data.Position, out var box);
                for (int f = 0; f < _fields.Count; f++)
                {
                    if (!_fields[f].InReach(shapes[s], box, dt)) continue;
                    rb.SweepNeeded = true;
                    break;
                }
            }
            if (rb.SweepNeeded) continue;

            _reachCandidates.Clear();
            var sink = new ProxySink { List = _reachCandidates };
            tree.Query(ref sink, reach);
            for (int c = 0; c < _reachCandidates.Count && !rb.SweepNeeded; c++)
            {
                // Height fields were asked above (their box is the whole field), moving bodies by their reach.
                if (_reachCandidates[c] is not RigidBodyShape other) continue;
                var body = other.RigidBody;
                if (body is null || body.MotionType != MotionType.Static) continue;
                if (other is ColliderTriangle triangle)
                {
                    for (int s = 0; s < shapes.Count; s++)
                    {
                        if (TriangleReach.OutOfReach(triangle, shapes[s], dt)) continue;
                        rb.SweepNeeded = true;
                        break;
                    }
                }
                else if (!JBoundingBox.Disjoint(other.WorldBoundingBox, reach)) rb.SweepNeeded = true;
            }
        }

        for (int i = 0; i < _sweepers.Count; i++)
        {
            var rb = _sweepers[i];
            var jb = rb.JBody!;
            if (jb.EnableCcd != rb.SweepNeeded) jb.EnableCcd = rb.SweepNeeded;
            if (rb.SweepNeeded && Profile.Enabled) Profile.SweptBodies++;
        }
        _sweepers.Clear();
        _movers.Clear();
    }

    private bool Joined(RigidBody a, RigidBody b) => HasJoinedPairs && AreJoined(a.JBody!, b.JBody!);
}
