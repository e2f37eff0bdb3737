using System.Diagnostics;
using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Opens a physics step: picks up shape changes and what code did to transforms. False when there is
    /// nothing to step (no physics object has made the Jitter2 world yet); the step's other stages are skipped then.
    /// </summary>
    internal bool BeginStep(float deltaTime)
    {
        if (_world is null || !(deltaTime > 0f)) return false;
        long start = Profile.Enabled ? Stopwatch.GetTimestamp() : 0;
        Flush();
        SyncFromTransforms();
        Flush();
        if (Profile.Enabled) Profile.AddBegin(start);
        return true;
    }

    /// <summary>Joint springs and forces, the Jitter2 step, poses written back and this step's contacts gathered.</summary>
    internal void Step(float deltaTime)
    {
        // Forces added since BeginStep (the wheels') act in this step; shape changes they made are built first.
        Flush();
        var world = _world!;
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.Built) joint.BeforeStep(deltaTime);
        }
        PrepareBodies(deltaTime);
        long sweepStart = Profile.Enabled ? Stopwatch.GetTimestamp() : 0;
        ChooseSweeps(deltaTime);
        if (Profile.Enabled) Profile.AddSweepChoice(sweepStart);

        SubstepCount = Math.Max(1, (int)MathF.Ceiling(deltaTime / MaxSubstep - 1e-3f));
        _stepDelta = deltaTime;
        world.SubstepCount = SubstepCount;
        _stamp++;
        _arbiterImpulses.Clear();
        world.Step(deltaTime, multiThread: false);

        if (!Profile.Enabled)
        {
            FinishBodies();
            GatherContacts();
        }
        else
        {
            Profile.AddStep(world);
            long start = Stopwatch.GetTimestamp();
            FinishBodies();
            Profile.AddFinish(start);
            start = Stopwatch.GetTimestamp();
            GatherContacts();
            Profile.AddGather(start);
        }
        CheckJoints();
    }

    /// <summary>Closes the step: the contact, trigger and joint-break hooks, then <see cref="AfterStep"/>.</summary>
    internal void DeliverContacts(float deltaTime)
    {
        DispatchEvents();
        RaiseStepHandler(AfterStep, deltaTime, "after");
    }

    // A failing handler is logged and the step goes on: one broken component must not stop the world.
    private static void RaiseStepHandler(Action<float>? handler, float deltaTime, string when)
    {
        try
        {
            handler?.Invoke(deltaTime);
        }
        catch (Exception ex)
        {
            Log.Error($"Physics {when}-step handler failed: {ex}");
        }
    }

    /// <summary>Picks up what code did to transforms since the last step: teleports, moved static colliders, changed scales and child poses.</summary>
    private void SyncFromTransforms()
    {
        var bodies = BodyStates;
        for (int i = 0; i < bodies.Count; i++)
        {
            ref var state = ref bodies[bodies.HandleAt(i)];
            var rb = state.Body;
            var t = rb.Transform;
            // A sleeping body whose transforms nobody touched needs no comparing.
            bool asleep = !state.JBody.IsActive;
            if (asleep && SleepingPosesUnchanged(rb, ref state)) continue;
            state.SeenPoseVersion = -1;
            if (t.Position != state.WrittenPosition || t.Rotation != state.WrittenRotation) SyncPoseFromTransform(rb, teleport: true);
            if (t.LossyScale != state.BuiltScale)
            {
                MarkBodyDirty(rb);
                continue;
            }
            var colliders = rb.Colliders;
            bool changed = false;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                ref var seen = ref c.State;
                if (seen.HasSource && c.SourceChanged)
                {
                    changed = true;
                    break;
                }
                if (c.SceneObject == rb.SceneObject) continue;
                ChainPose(c.Transform, t, out var p, out var q, out var s);
                if (p != seen.ChainPosition || q != seen.ChainRotation || s != seen.ChainScale)
                {
                    changed = true;
                    break;
                }
            }
            if (changed) MarkBodyDirty(rb);
            else if (asleep) NoteSleepingPoses(rb, ref state);
        }

        // Static colliders: only when one of their transforms moved or a mesh or terrain changed.
        int meshChanges = Mesh.Changes, terrainChanges = TerrainData.Changes;
        if (!_staticMoved && meshChanges == _seenMeshChanges && terrainChanges == _seenTerrainChanges) return;
        _staticMoved = false;
        _seenMeshChanges = meshChanges;
        _seenTerrainChanges = terrainChanges;
        var colliderStates = ColliderStates;
        for (int i = 0; i < colliderStates.Count; i++)
        {
            ref var seen = ref colliderStates[colliderStates.HandleAt(i)];
            var c = seen.Collider;
            if (c.Owner is not null) continue;
            if (seen.HasSource && c.SourceChanged)
            {
                MarkColliderDirty(c);
                continue;
            }
            var t = c.Transform;
            if (t.WorldVersion == seen.SeenPoseVersion) continue;
            if (t.LossyScale != seen.StaticScale)
            {
                MarkColliderDirty(c);
                continue;
            }
            var position = t.Position;
            var rotation = t.Rotation;
            seen.SeenPoseVersion = t.WorldVersion;
            if (position == seen.StaticPosition && rotation == seen.StaticRotation) continue;
            if (c is TerrainCollider { Field: not null })
            {
                // The grid's corners are placed in the world when it is built.
                MarkColliderDirty(c);
                continue;
            }
            seen.StaticPosition = position;
            seen.StaticRotation = rotation;
            if (c.StaticBody is null) continue;
            c.StaticBody.Position = position.ToJ();
            c.StaticBody.Orientation = rotation.ToJ();
        }
    }

    /// <summary>Called by the transform of a static collider when it moves.</summary>
    internal void StaticMoved() => _staticMoved = true;

    /// <summary>True when neither the sleeping body's transform nor those of its colliders changed since <see cref="NoteSleepingPoses"/>.</summary>
    private static bool SleepingPosesUnchanged(RigidBody rb, ref BodyState state)
    {
        if (state.SeenPoseVersion < 0 || rb.Transform.WorldVersion != state.SeenPoseVersion) return false;
        var colliders = rb.Colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            ref var seen = ref c.State;
            if ((seen.HasSource && c.SourceChanged) || c.Transform.WorldVersion != seen.SeenPoseVersion) return false;
        }
        return true;
    }

    /// <summary>Notes the pose versions of a sleeping body that matched; each pose is read first, so a later change counts.</summary>
    private static void NoteSleepingPoses(RigidBody rb, ref BodyState state)
    {
        var t = rb.Transform;
        _ = t.Position;
        state.SeenPoseVersion = t.WorldVersion;
        var colliders = rb.Colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            var ct = colliders[k].Transform;
            _ = ct.Position;
            colliders[k].State.SeenPoseVersion = ct.WorldVersion;
        }
    }

    /// <summary>Puts the body where its transform is (a teleport: no interpolation across it).</summary>
    internal void SyncPoseFromTransform(RigidBody rb, bool teleport)
    {
        var jb = rb.JBody;
        if (jb is null) return;
        ref var state = ref rb.State;
        var t = rb.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        jb.Position = (position + Vector3.Transform(state.BuiltCenterOfMass, rotation)).ToJ();
        jb.Orientation = rotation.ToJ();
        state.WrittenPosition = position;
        state.WrittenRotation = rotation;
        state.WakePending = !rb.IsKinematic;
        state.Settled = false;
        if (!teleport) return;
        state.PreviousPosition = state.CurrentPosition = position;
        state.PreviousRotation = state.CurrentRotation = rotation;
        RepublishPose(ref state);
    }

    private void PrepareBodies(float dt)
    {
        var states = BodyStates;
        for (int i = 0; i < states.Count; i++)
        {
            ref var state = ref states[states.HandleAt(i)];
            var jb = state.JBody;
            PrepareBody(state.Body, ref state, jb, dt);
            // Contacts report velocities from before the solver acted on them: the speed of an impact.
            ref var data = ref jb.Data;
            state.StepVelocity = data.Velocity.ToNumerics();
            state.StepAngularVelocity = data.AngularVelocity.ToNumerics();
            state.StepCentre = data.Position.ToNumerics();
        }
    }

    private void PrepareBody(RigidBody rb, ref BodyState state, JBody jb, float dt)
    {
        if (rb.IsKinematic)
        {
            if (state.HasMovePosition || state.HasMoveRotation) StartKinematicMove(ref state, jb, dt);
            state.Forces.Clear();
            return;
        }

        float drag = rb.Drag, angularDrag = rb.AngularDrag;
        if (drag != state.AppliedDrag || angularDrag != state.AppliedAngularDrag || dt != state.AppliedDampingStep)
        {
            // Jitter2 multiplies by (1 - factor) once per step; this makes it 1 / (1 + drag · dt).
            float linear = drag * dt / (1f + drag * dt);
            float angular = angularDrag * dt / (1f + angularDrag * dt);
            jb.Damping = (linear, angular);
            state.AppliedDrag = drag;
            state.AppliedAngularDrag = angularDrag;
            state.AppliedDampingStep = dt;
        }

        var dv = Vector3.Zero;
        var dw = Vector3.Zero;
        ref var forces = ref state.Forces;
        if (forces.Any)
        {
            float inverseMass = 1f / rb.Mass;
            dv = forces.VelocityChange + forces.Acceleration * dt + (forces.Force * dt + forces.Impulse) * inverseMass;
            var angularImpulse = (forces.Torque * dt + forces.AngularImpulse).ToJ();
            ref var data = ref jb.Data;
            dw = forces.AngularVelocityChange + forces.AngularAcceleration * dt
                + JVector.Transform(angularImpulse, data.InverseInertiaWorld).ToNumerics();
            forces.Clear();
        }
        bool pushed = dv != Vector3.Zero || dw != Vector3.Zero;
        // Gravity is applied here with the other forces (not by Jitter2, which would start it a step late).
        bool active = jb.IsActive;
        bool awake = pushed || active || state.WakePending;
        state.WakePending = false;
        if (awake) state.Settled = false;
        if (rb.UseGravity && awake) dv += _gravity * dt;
        if (dv == Vector3.Zero && dw == Vector3.Zero) return;
        if (pushed && !active) jb.SetActivationState(true);
        // Written straight into the body's data: the property setters would also restart its sleep timer.
        ref var velocities = ref jb.Data;
        velocities.Velocity += dv.ToJ();
        velocities.AngularVelocity += dw.ToJ();
    }

    private static void StartKinematicMove(ref BodyState state, JBody jb, float dt)
    {
        var rotation = jb.Orientation.ToNumerics();
        var targetRotation = state.HasMoveRotation ? state.MoveTargetRotation : rotation;
        var centre = jb.Position.ToNumerics();
        var com = state.BuiltCenterOfMass;
        var targetCentre = state.HasMovePosition
            ? state.MoveTargetPosition + Vector3.Transform(com, targetRotation)
            : centre - Vector3.Transform(com, rotation) + Vector3.Transform(com, targetRotation);
        jb.Velocity = ((targetCentre - centre) / dt).ToJ();
        var delta = Quaternion.Normalize(targetRotation * Quaternion.Conjugate(rotation));
        if (delta.W < 0f) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        var omega = sinHalf > 1e-9f ? axis / sinHalf * (2f * MathF.Atan2(sinHalf, delta.W) / dt) : Vector3.Zero;
        jb.AngularVelocity = omega.ToJ();
        if (!jb.IsActive) jb.SetActivationState(true);
        state.HasMovePosition = state.HasMoveRotation = false;
        state.MovedByVelocity = true;
    }

    /// <summary>Writes each moved body's pose into its transform and keeps the last two poses for drawing.</summary>
    private void FinishBodies()
    {
        _posesPublished = false;
        var states = BodyStates;
        for (int i = 0; i < states.Count; i++)
        {
            ref var state = ref states[states.HandleAt(i)];
            var jb = state.JBody;
            // Most of a level's bodies rest: one that slept through the step untouched is where it was.
            if (state.Settled && !jb.IsActive) continue;
            var rb = state.Body;
            if (state.MovedByVelocity)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                state.MovedByVelocity = false;
            }
            else if (!rb.IsKinematic && !jb.IsActive)
            {
                // Jitter2 may put the body to sleep at the start of a step, after gravity was added for it.
                ref var data = ref jb.Data;
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
            }
            else if (!rb.IsKinematic)
            {
                var w = jb.AngularVelocity.ToNumerics();
                float max = rb.MaxAngularVelocity;
                if (w.LengthSquared() > max * max) jb.AngularVelocity = (w * (max / w.Length())).ToJ();
            }

            var rotation = Quaternion.Normalize(jb.Orientation.ToNumerics());
            var position = jb.Position.ToNumerics() - Vector3.Transform(state.BuiltCenterOfMass, rotation);
            state.PreviousPosition = state.CurrentPosition;
            state.PreviousRotation = state.CurrentRotation;
            if (position != state.CurrentPosition || rotation != state.CurrentRotation)
            {
                var t = rb.Transform;
                t.SetPositionAndRotation(position, rotation);
                state.WrittenPosition = t.Position;
                state.WrittenRotation = t.Rotation;
            }
            state.Settled = !jb.IsActive && !rb.IsKinematic && state.PreviousPosition == position && state.PreviousRotation == rotation;
            state.CurrentPosition = position;
            state.CurrentRotation = rotation;
        }
    }
}
