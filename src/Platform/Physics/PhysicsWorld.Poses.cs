using System.Numerics;

namespace Platform;

public sealed partial class PhysicsWorld
{
    // The blend the poses were last published at; a body's published pose holds while these are the clock's.
    private bool _posesPublished;
    private double _publishedAccumulator;
    private float _publishedFixedDelta;
    private float _publishedFactor;

    /// <summary>How far the clock is into the next physics step, 0..1: the blend between the last two poses.</summary>
    internal float InterpolationFactor
    {
        get
        {
            var clock = _engine.Clock;
            if (clock.InFixedStep || !(clock.FixedDeltaTime > 0f)) return 1f;
            return Math.Clamp((float)(clock.Accumulator / clock.FixedDeltaTime), 0f, 1f);
        }
    }

    /// <summary>
    /// The pose to draw <paramref name="transform"/> at: when it belongs to an interpolating body (on its
    /// object or an ancestor), the body's interpolated pose carried to the transform; otherwise its own pose.
    /// </summary>
    public static void GetRenderPose(Transform transform, out Vector3 position, out Quaternion rotation)
    {
        position = transform.Position;
        rotation = transform.Rotation;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<RigidBody>();
            if (body is null || !body.IsRegistered) continue;
            if (!body.Interpolate) return;
            var bodyPosition = body.Transform.Position;
            var bodyRotation = body.Transform.Rotation;
            var drawPosition = body.InterpolatedPosition;
            var drawRotation = body.InterpolatedRotation;
            // Carry the offset from the body's object rigidly with the body's drawn pose.
            var change = Quaternion.Normalize(drawRotation * Quaternion.Conjugate(bodyRotation));
            position = drawPosition + Vector3.Transform(position - bodyPosition, change);
            rotation = Quaternion.Normalize(change * rotation);
            return;
        }
    }

    /// <summary>
    /// The local-to-world matrix to draw <paramref name="transform"/> with: its own, or, under an
    /// interpolating body, moved rigidly with the body's interpolated pose (scale kept).
    /// </summary>
    public static void GetRenderMatrix(Transform transform, out Matrix4x4 matrix)
    {
        matrix = transform.LocalToWorld;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<RigidBody>();
            if (body is null || !body.IsRegistered) continue;
            CarryWithBody(body, ref matrix);
            return;
        }
    }

    private static void CarryWithBody(RigidBody body, ref Matrix4x4 matrix)
    {
        if (GetCarryMatrix(body, out var carry)) matrix *= carry;
    }

    /// <summary>
    /// The move from <paramref name="body"/>'s pose to its drawn (interpolated) pose, to apply after a
    /// carried transform's own matrix; false, and identity, when the body is drawn where it is.
    /// </summary>
    internal static bool GetCarryMatrix(RigidBody body, out Matrix4x4 carry)
    {
        carry = Matrix4x4.Identity;
        if (!body.Interpolate) return false;
        var bodyPosition = body.Transform.Position;
        var drawPosition = body.InterpolatedPosition;
        var change = Quaternion.Normalize(body.InterpolatedRotation * Quaternion.Conjugate(body.Transform.Rotation));
        if (drawPosition == bodyPosition && change.IsIdentity) return false;
        carry = Matrix4x4.CreateTranslation(-bodyPosition) * Matrix4x4.CreateFromQuaternion(change) * Matrix4x4.CreateTranslation(drawPosition);
        return true;
    }

    /// <summary>
    /// Publishes each body's pose to draw, between its last two step poses, once per frame after the
    /// steps: renderers and cameras read these (<see cref="RigidBody.InterpolatedPosition"/>).
    /// </summary>
    /// <returns>False when the poses published last still hold (no step and no clock change since, as in a paused frame).</returns>
    internal bool PublishPoses()
    {
        if (PublishedPosesHold || BodyStates.Count == 0) return false;
        var clock = _engine.Clock;
        float factor = InterpolationFactor;
        _publishedFactor = factor;
        _publishedAccumulator = clock.Accumulator;
        _publishedFixedDelta = clock.FixedDeltaTime;
        _posesPublished = !clock.InFixedStep;
        var states = BodyStates;
        for (int i = 0; i < states.Count; i++) Blend(ref states[states.HandleAt(i)], factor);
        return true;
    }

    private static void Blend(ref BodyState state, float factor)
    {
        state.DrawPosition = BlendPosition(in state, factor);
        state.DrawRotation = BlendRotation(in state, factor);
    }

    // A body that kept still is drawn exactly where it is: the blend of a pose with itself is off by a
    // rounding step, and most bodies of a level rest.
    private static Vector3 BlendPosition(in BodyState state, float factor) =>
        state.PreviousPosition == state.CurrentPosition ? state.CurrentPosition : Vector3.Lerp(state.PreviousPosition, state.CurrentPosition, factor);

    private static Quaternion BlendRotation(in BodyState state, float factor) =>
        state.PreviousRotation == state.CurrentRotation ? state.CurrentRotation : Quaternion.Slerp(state.PreviousRotation, state.CurrentRotation, factor);

    /// <summary>The published poses are those of the clock's blend now (not stale from a step or a changed clock since).</summary>
    private bool PublishedPosesHold
    {
        get
        {
            if (!_posesPublished) return false;
            var clock = _engine.Clock;
            return !clock.InFixedStep && clock.Accumulator == _publishedAccumulator && clock.FixedDeltaTime == _publishedFixedDelta;
        }
    }

    internal Vector3 DrawPosition(int handle)
    {
        ref var state = ref BodyStates[handle];
        return PublishedPosesHold ? state.DrawPosition : BlendPosition(in state, InterpolationFactor);
    }

    internal Quaternion DrawRotation(int handle)
    {
        ref var state = ref BodyStates[handle];
        return PublishedPosesHold ? state.DrawRotation : BlendRotation(in state, InterpolationFactor);
    }

    /// <summary>A body put somewhere new outside the steps is drawn there from now, without waiting for the next frame's publishing.</summary>
    private void RepublishPose(ref BodyState state)
    {
        if (_posesPublished) Blend(ref state, _publishedFactor);
    }
}
