using System.Numerics;
using Platform;
using Ruvex;

namespace Game.Data.Cars;

/// <summary>
/// Puts a car's effects on its template: an "Effects" object with the <see cref="CarVFX"/>, the skid
/// mark template, the sparks and bits of impacts and scrapes, and at each tailpipe the exhaust, the
/// boost flame and the backfire flash; over the engine, its smoke in two stages and its fire. All made
/// here from colours, sizes and gradients.
/// </summary>
public static class CarEffects
{
    /// <summary>Impact speed along the contact normal (m/s) from which bits fly with the sparks.</summary>
    public const float HardImpactSpeed = 4f;

    /// <summary>Seconds a skid mark stays on the road.</summary>
    public const float SkidMarkSeconds = 12f;

    /// <summary>Where the engine's smoke and fire come out, in the car's frame: on the hood, three fifths of the way to its front edge.</summary>
    public static Vector3 EngineBay(CarDesign d)
    {
        float z = d.Panels.HoodRearZ + 0.6f * (d.Panels.HoodFrontZ - d.Panels.HoodRearZ);
        return new Vector3(0f, d.Body.TopAt(z) - 0.01f, z);
    }

    /// <summary>
    /// Whether cars built from now on show their effects (--effects): off, a car's effects object is
    /// built switched off and its panes burst without shards, so nothing of them runs or draws.
    /// </summary>
    public static bool Enabled = true;

    public static CarVFX AddTo(CarController car, CarDesign design)
    {
        var pipe = design.ExhaustCentre;
        var pipes = new[] { new Vector3(-pipe.X, pipe.Y, pipe.Z - 0.05f), new Vector3(pipe.X, pipe.Y, pipe.Z - 0.05f) };
        return AddTo(car, design.RearWheelWidth * 0.82f, pipes, EngineBay(design));
    }

    /// <summary>
    /// The effects of any vehicle: skid marks <paramref name="treadWidth"/> wide, exhaust, boost flame and
    /// backfire at each of <paramref name="pipes"/> (the outlets, in the vehicle's frame) and the engine's
    /// smoke and fire at <paramref name="engineBay"/>.
    /// </summary>
    public static CarVFX AddTo(CarController car, float treadWidth, Vector3[] pipes, Vector3 engineBay)
    {
        var root = new SceneObject("Effects", car.SceneObject);
        var vfx = root.AddComponent<CarVFX>();
        vfx.TrailRef = SkidMark(root, treadWidth);

        var sparks = Sparks(root, "Scrape sparks", 14, 0.5f);
        var impact = Sparks(root, "Impact sparks", 40, 1f);
        Bits(impact);
        vfx.DefaultCollisionParticles = impact;
        vfx.CollisionParticlesList.Add(Band(sparks, 0f, HardImpactSpeed));
        vfx.CollisionParticlesList.Add(Band(impact, HardImpactSpeed, float.PositiveInfinity));

        foreach (var pipe in pipes)
        {
            vfx.ExhaustParticles.Add(Exhaust(root, pipe));
            vfx.BoostParticles.Add(BoostFlame(root, pipe));
            vfx.BackFireParticles.Add(BackfireFlash(root, pipe));
        }

        var bay = engineBay;
        vfx.EngineHealth75Particles = EngineSmoke(root, bay, "Engine smoke (light)", new Color(0.75f, 0.75f, 0.75f, 0.35f), 10f, 0.5f);
        vfx.EngineHealth50Particles = EngineSmoke(root, bay, "Engine smoke (heavy)", new Color(0.18f, 0.18f, 0.19f, 0.6f), 22f, 0.8f);
        vfx.EngineHealth25Particles = EngineFire(root, bay);
        if (!Enabled) root.SetActive(false);
        return vfx;
    }

    private static VehicleVFX.CollissionParticles Band(ParticleSystem particles, float min, float max) => new()
    {
        Particles = particles,
        CollisionLayer = LayerMask.Everything,
        MinMagnitudeCollision = min,
        MaxMagnitudeCollision = max,
    };

    private static ParticleSystem System(SceneObject parent, string name, Vector3 at, int maxParticles)
    {
        var p = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        p.Transform.LocalPosition = at;
        p.RateOverTime = 0f;
        p.MaxParticles = maxParticles;
        p.Space = SimulationSpace.World;
        return p;
    }

    // Rubber laid flat on the road, darkest where it is fresh.
    /// <summary>As wide as the tyre's tread.</summary>
    private static TrailRenderer SkidMark(SceneObject root, float width)
    {
        var trail = new SceneObject("Skid mark", root).AddComponent<TrailRenderer>();
        trail.AlignToGround = true;
        trail.StartWidth = trail.EndWidth = width;
        trail.Time = SkidMarkSeconds;
        trail.MinVertexDistance = 0.25f;
        trail.Capacity = 400;
        trail.StartColor = new Color(0.04f, 0.04f, 0.04f, 0.75f);
        trail.EndColor = new Color(0.04f, 0.04f, 0.04f, 0f);
        trail.SceneObject.SetActive(false);
        return trail;
    }

    // Hot streaks that fall, shrink and cool from yellow to red.
    private static ParticleSystem Sparks(SceneObject root, string name, int count, float scale)
    {
        var p = System(root, name, Vector3.Zero, 200);
        p.PlayOnEnable = false;
        p.Looping = false;
        p.Duration = 0.1f;
        p.Bursts.Add(new ParticleBurst(0f, count));
        p.StartLifetime = new FloatRange(0.25f, 0.7f * scale + 0.1f);
        p.StartSpeed = new FloatRange(3f * scale, 8f * scale);
        p.SpreadAngle = 70f;
        p.StartSize = new FloatRange(0.03f, 0.06f);
        p.StartColorMin = new Color(1f, 0.6f, 0.15f);
        p.StartColorMax = new Color(1f, 0.95f, 0.55f);
        p.ColorOverLife = ColorGradient.Between(Color.White, new Color(1f, 0.25f, 0.05f, 0f));
        p.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0.4f);
        p.GravityScale = 1f;
        p.Drag = 0.6f;
        p.Blend = EffectBlend.Additive;
        p.StretchBySpeed = 0.03f;
        p.Seed = 23;
        return p;
    }

    // Flakes of paint and plastic, thrown with the sparks of a hard knock (played with them as a child).
    private static void Bits(ParticleSystem sparks)
    {
        var p = System(sparks.SceneObject, "Impact bits", Vector3.Zero, 60);
        p.PlayOnEnable = false;
        p.Looping = false;
        p.Duration = 0.1f;
        p.Bursts.Add(new ParticleBurst(0f, 12));
        p.StartLifetime = new FloatRange(0.6f, 1.4f);
        p.StartSpeed = new FloatRange(2f, 5f);
        p.SpreadAngle = 80f;
        p.StartSize = new FloatRange(0.04f, 0.1f);
        p.StartColorMin = new Color(0.15f, 0.15f, 0.16f);
        p.StartColorMax = new Color(0.45f, 0.45f, 0.47f);
        p.GravityScale = 1f;
        p.Drag = 0.3f;
        p.Seed = 29;
    }

    // A thin grey breath behind each pipe that swells and thins out.
    private static ParticleSystem Exhaust(SceneObject root, Vector3 pipe)
    {
        var p = System(root, "Exhaust", pipe, 120);
        p.Direction = -Vector3.UnitZ;
        p.SpreadAngle = 12f;
        p.StartLifetime = new FloatRange(0.5f, 0.9f);
        p.StartSpeed = new FloatRange(1.5f, 2.5f);
        p.StartSize = new FloatRange(0.07f, 0.12f);
        p.StartColorMin = new Color(0.55f, 0.55f, 0.57f, 0.18f);
        p.StartColorMax = new Color(0.7f, 0.7f, 0.72f, 0.25f);
        p.SizeOverLife = Curve.Linear(0f, 1f, 1f, 4f);
        p.ColorOverLife = ColorGradient.Between(Color.White, new Color(1f, 1f, 1f, 0f));
        p.Drag = 2f;
        p.GravityScale = -0.02f;
        p.Seed = 31;
        return p;
    }

    // A short blue flame cone that burns orange at its tip.
    private static ParticleSystem BoostFlame(SceneObject root, Vector3 pipe)
    {
        var p = System(root, "Boost flame", pipe, 80);
        p.Direction = -Vector3.UnitZ;
        p.SpreadAngle = 6f;
        p.StartLifetime = new FloatRange(0.08f, 0.16f);
        p.StartSpeed = new FloatRange(6f, 9f);
        p.StartSize = new FloatRange(0.14f, 0.22f);
        p.StartColorMin = new Color(0.35f, 0.5f, 1f);
        p.StartColorMax = new Color(0.6f, 0.75f, 1f);
        p.ColorOverLife = new ColorGradient(
            new ColorKey(0f, Color.White), new ColorKey(0.5f, new Color(1f, 0.7f, 0.4f, 0.8f)), new ColorKey(1f, new Color(1f, 0.35f, 0.1f, 0f)));
        p.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0.5f);
        p.Blend = EffectBlend.Additive;
        p.StretchBySpeed = 0.02f;
        p.Seed = 37;
        return p;
    }

    // The pop of unburnt fuel: one big orange flash at the pipe, gone in a tenth of a second.
    private static ParticleSystem BackfireFlash(SceneObject root, Vector3 pipe)
    {
        var p = System(root, "Backfire flash", pipe, 16);
        p.Direction = -Vector3.UnitZ;
        p.SpreadAngle = 10f;
        p.StartLifetime = new FloatRange(0.07f, 0.12f);
        p.StartSpeed = new FloatRange(2f, 3f);
        p.StartSize = new FloatRange(0.35f, 0.5f);
        p.StartColorMin = new Color(1f, 0.55f, 0.15f);
        p.StartColorMax = new Color(1f, 0.85f, 0.4f);
        p.ColorOverLife = ColorGradient.Between(Color.White, new Color(1f, 0.3f, 0.05f, 0f));
        p.SizeOverLife = Curve.Linear(0f, 0.6f, 1f, 1.3f);
        p.Blend = EffectBlend.Additive;
        p.Seed = 41;
        return p;
    }

    // Smoke rising from under the bonnet; its object is switched on while the engine's health is in its stage.
    private static ParticleSystem EngineSmoke(SceneObject root, Vector3 bay, string name, Color color, float rate, float size)
    {
        var p = System(root, name, bay, 200);
        p.RateOverTime = rate;
        p.ShapeRadius = 0.3f;
        p.SpreadAngle = 20f;
        p.StartLifetime = new FloatRange(1.2f, 2.2f);
        p.StartSpeed = new FloatRange(0.6f, 1.2f);
        p.StartSize = new FloatRange(size * 0.6f, size);
        p.StartColorMin = color;
        p.StartColorMax = Color.Lerp(color, new Color(0.5f, 0.5f, 0.5f, color.A), 0.2f);
        p.SizeOverLife = Curve.Linear(0f, 0.8f, 1f, 3f);
        p.ColorOverLife = new ColorGradient(
            new ColorKey(0f, new Color(1f, 1f, 1f, 0f)), new ColorKey(0.15f, Color.White), new ColorKey(1f, new Color(1f, 1f, 1f, 0f)));
        p.InheritVelocity = 0.3f;
        p.GravityScale = -0.05f;
        p.Drag = 0.8f;
        p.Seed = 43;
        p.SceneObject.SetActive(false);
        return p;
    }

    // Flames licking up out of the engine bay.
    private static ParticleSystem EngineFire(SceneObject root, Vector3 bay)
    {
        var p = System(root, "Engine fire", bay, 150);
        p.RateOverTime = 40f;
        p.ShapeRadius = 0.25f;
        p.SpreadAngle = 15f;
        p.StartLifetime = new FloatRange(0.3f, 0.6f);
        p.StartSpeed = new FloatRange(1f, 2f);
        p.StartSize = new FloatRange(0.2f, 0.35f);
        p.StartColorMin = new Color(1f, 0.45f, 0.1f);
        p.StartColorMax = new Color(1f, 0.8f, 0.3f);
        p.ColorOverLife = new ColorGradient(
            new ColorKey(0f, new Color(1f, 0.9f, 0.6f, 0.9f)), new ColorKey(0.6f, new Color(1f, 0.4f, 0.1f, 0.7f)), new ColorKey(1f, new Color(0.6f, 0.1f, 0f, 0f)));
        p.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0.3f);
        p.InheritVelocity = 0.3f;
        p.GravityScale = -0.1f;
        p.Blend = EffectBlend.Additive;
        p.Seed = 47;
        p.SceneObject.SetActive(false);
        return p;
    }
}
