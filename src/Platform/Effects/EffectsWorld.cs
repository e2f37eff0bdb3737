namespace Platform;

/// <summary>The enabled particle systems and trails, stepped once per frame after the frame hooks (<see cref="FrameStage.Effects"/>).</summary>
public sealed class EffectsWorld
{
    internal readonly List<ParticleSystem> Systems = new();
    internal readonly List<TrailRenderer> Trails = new();

    public IReadOnlyList<ParticleSystem> ParticleSystems => Systems;
    public IReadOnlyList<TrailRenderer> TrailRenderers => Trails;

    /// <summary>Moves every system by <paramref name="dt"/> game seconds and updates every trail at game time <paramref name="now"/>.</summary>
    public void Update(float dt, float now)
    {
        // a sub-emitter's Emit or a hook may enable or disable systems: walk by index over the live count
        for (int i = 0; i < Systems.Count; i++) Systems[i].Simulate(dt);
        for (int i = 0; i < Trails.Count; i++) Trails[i].UpdateTrail(now);
    }
}
