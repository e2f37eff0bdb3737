using System.Numerics;

namespace Platform;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// One frame of <paramref name="dt"/> seconds: existing particles age, move and die (firing
    /// death sub-emitters), then the frame's emission by time, distance and bursts is born, and the
    /// bounds are taken again. The engine calls it for every enabled system; tests may call it directly.
    /// </summary>
    public void Simulate(float dt)
    {
        EnsurePool();
        if (dt < 0f) dt = 0f;
        var transform = Transform;
        var emitterPosition = transform.Position;
        Vector3 moved = _hasLastPosition ? emitterPosition - _lastPosition : Vector3.Zero;
        var start = _hasLastPosition ? _lastPosition : emitterPosition;
        TrackVelocity(moved, dt);
        _lastPosition = emitterPosition;
        _hasLastPosition = true;

        if (dt > 0f) Advance(dt);

        if (IsEmitting)
        {
            var emitterVelocity = _emitterVelocity;
            float before = _cycleTime;
            float after = before + dt;
            FireBursts(before, MathF.Min(after, Duration), emitterVelocity);
            if (Looping && Duration > 0f && after >= Duration)
            {
                // the part of the frame past the cycle's end starts the next cycle (and its bursts)
                after -= Duration * MathF.Floor(after / Duration);
                FireBursts(0f, after, emitterVelocity);
            }
            _cycleTime = Looping ? after : MathF.Min(after, Duration);

            _timeCarry += RateOverTime * dt;
            int byTime = (int)_timeCarry;
            _timeCarry -= byTime;
            for (int i = 0; i < byTime; i++) EmitAt(emitterPosition, emitterVelocity);

            _distanceCarry += RateOverDistance * moved.Length();
            int byDistance = (int)_distanceCarry;
            _distanceCarry -= byDistance;
            // spread along the way the emitter came this frame, so a fast car leaves an even line of smoke
            for (int i = 0; i < byDistance; i++) EmitAt(Vector3.Lerp(start, emitterPosition, (i + 1f) / byDistance), emitterVelocity);
        }
        else if (_playing && !Looping && _count == 0) _playing = false;

        UpdateBounds();
    }

    /// <summary>
    /// The emitter's velocity from its last move: a body moved by the physics steps stands still in a
    /// frame without a step, and a burst in that frame still leaves at the body's speed. An emitter
    /// unmoved for longer than <see cref="StillAfterSeconds"/> is at rest.
    /// </summary>
    private void TrackVelocity(Vector3 moved, float dt)
    {
        if (!_hasLastPosition)
        {
            _emitterVelocity = Vector3.Zero;
            _sinceMove = 0f;
            return;
        }
        _sinceMove += dt;
        if (moved != Vector3.Zero)
        {
            if (_sinceMove > 0f) _emitterVelocity = moved / _sinceMove;
            _sinceMove = 0f;
        }
        else if (_sinceMove > StillAfterSeconds) _emitterVelocity = Vector3.Zero;
    }

    private const float StillAfterSeconds = 0.1f;

    private void Advance(float dt)
    {
        var gravity = Vector3.Zero;
        if (GravityScale != 0f)
        {
            gravity = SceneObject.Engine!.Physics.Gravity * GravityScale;
            if (Space == SimulationSpace.Local) gravity = Vector3.TransformNormal(gravity, Transform.WorldToLocal);
        }
        float keep = Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        bool over = SizeOverLife != null || ColorOverLife != null;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                Died(i);
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            var v = (p.Velocity + gravity * dt) * keep;
            // the mean of the old and new velocity: exact for steady gravity at any frame rate
            p.Position += (p.Velocity + v) * (0.5f * dt);
            p.Velocity = v;
            if (over)
            {
                float t = p.Age / p.Lifetime;
                p.Size = SizeOverLife != null ? p.StartSize * SizeOverLife.Evaluate(t) : p.StartSize;
                p.Color = ColorOverLife != null ? p.StartColor * ColorOverLife.Evaluate(t) : p.StartColor;
            }
        }
    }

    private void FireBursts(float from, float to, Vector3 emitterVelocity)
    {
        var bursts = Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            float t = bursts[b].Time;
            // a burst at the cycle's start fires on the first frame, one at its end on the last
            if (t >= from && (t < to || (t == to && to >= Duration && t == Duration)))
                for (int k = 0; k < bursts[b].Count; k++) EmitAt(Transform.Position, emitterVelocity);
        }
    }

    /// <summary>One particle with the start settings at <paramref name="worldPosition"/>.</summary>
    private void EmitAt(Vector3 worldPosition, Vector3 emitterVelocity)
    {
        var origin = Space == SimulationSpace.Local ? Transform.InverseTransformPoint(worldPosition) : worldPosition;
        var inherited = Space == SimulationSpace.Local || InheritVelocity == 0f ? Vector3.Zero : emitterVelocity * InheritVelocity;
        if (Spawn(origin, inherited, out int index)) Born(index);
    }

    /// <summary>Takes a free slot and fills it from the start settings; false at the cap.</summary>
    private bool Spawn(Vector3 origin, Vector3 extraVelocity, out int index)
    {
        index = -1;
        if (_count >= _particles.Length) return false;
        var random = Random;
        var dir = RandomDirection(random);
        var offset = ShapeRadius > 0f ? random.InsideUnitSphere * ShapeRadius : Vector3.Zero;
        if (Space == SimulationSpace.World)
        {
            var rotation = Transform.Rotation;
            dir = Vector3.Transform(dir, rotation);
            offset = Vector3.Transform(offset, rotation);
        }
        index = _count++;
        ref var p = ref _particles[index];
        p.Position = origin + offset;
        p.Velocity = dir * StartSpeed.Draw(random) + extraVelocity;
        p.StartSize = p.Size = StartSize.Draw(random);
        p.Lifetime = MathF.Max(StartLifetime.Draw(random), 1e-4f);
        p.StartColor = p.Color = StartColorMin == StartColorMax ? StartColorMin : Color.Lerp(StartColorMin, StartColorMax, random.Value);
        p.Age = 0f;
        return true;
    }

    /// <summary>A random unit vector within <see cref="SpreadAngle"/> of <see cref="Direction"/>, in local space.</summary>
    private Vector3 RandomDirection(RandomSource random)
    {
        var axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        float spread = Math.Clamp(SpreadAngle, 0f, 180f) * (MathF.PI / 180f);
        if (spread <= 0f) return axis;
        // uniform over the cap of the sphere: cos of the angle is uniform between cos(spread) and 1
        float cos = 1f - random.Value * (1f - MathF.Cos(spread));
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float around = random.Value * 2f * MathF.PI;
        var side = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, axis);
        return axis * cos + (side * MathF.Cos(around) + up * MathF.Sin(around)) * sin;
    }

    private void Born(int index) => FeedSubEmitters(SubEmitterTrigger.Birth, index);

    private void Died(int index) => FeedSubEmitters(SubEmitterTrigger.Death, index);

    private void FeedSubEmitters(SubEmitterTrigger trigger, int index)
    {
        var subs = SubEmitters;
        for (int s = 0; s < subs.Count; s++)
        {
            var sub = subs[s];
            var child = sub.System;
            if (sub.Trigger != trigger || child == null || ReferenceEquals(child, this)) continue;
            ref readonly var p = ref _particles[index];
            var overrides = new EmitOverrides { Position = Vector3.Transform(p.Position, SimulationToWorld) };
            if (sub.InheritColor) overrides.Color = p.Color;
            child.Emit(overrides, sub.Count);
        }
    }

    private void UpdateBounds()
    {
        if (_count == 0)
        {
            _bounds = new Bounds(Transform.Position, Vector3.Zero);
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var r = new Vector3(p.Size * 0.5f + StretchBySpeed * p.Velocity.Length());
            min = Vector3.Min(min, p.Position - r);
            max = Vector3.Max(max, p.Position + r);
        }
        var b = Bounds.FromMinMax(min, max);
        _bounds = Space == SimulationSpace.Local ? b.Transformed(Transform.LocalToWorld) : b;
    }
}
