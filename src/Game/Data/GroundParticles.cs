using Platform;

namespace Game.Data;

/// <summary>
/// What the wheels throw up from each ground: tyre smoke from a sliding tyre on asphalt, dust from
/// gravel and sand (a little while rolling, a cloud while sliding) and bits of turf from grass. Each
/// is a template system, made once and shared by every record of its ground; a car's effects make
/// their own live copy of it. The systems emit only when a wheel asks (no rate of their own), and the
/// effects scale each particle's size and life by slip, speed and a random share.
/// </summary>
public static class GroundParticles
{
    private static readonly Lazy<ParticleSystem> s_tyreSmoke = new(MakeTyreSmoke);
    private static readonly Lazy<ParticleSystem> s_gravelDust = new(() => Dust("Gravel dust", new Color(0.55f, 0.52f, 0.47f, 0.55f), 1.4f));
    private static readonly Lazy<ParticleSystem> s_gravelRolling = new(() => Dust("Gravel dust (rolling)", new Color(0.55f, 0.52f, 0.47f, 0.3f), 0.7f));
    private static readonly Lazy<ParticleSystem> s_sandDust = new(() => Dust("Sand dust", new Color(0.8f, 0.7f, 0.5f, 0.55f), 1.5f));
    private static readonly Lazy<ParticleSystem> s_sandRolling = new(() => Dust("Sand dust (rolling)", new Color(0.8f, 0.7f, 0.5f, 0.3f), 0.8f));
    private static readonly Lazy<ParticleSystem> s_grassBits = new(MakeGrassBits);

    public static ParticleSystem TyreSmoke => s_tyreSmoke.Value;
    public static ParticleSystem GravelDust => s_gravelDust.Value;
    public static ParticleSystem GravelRolling => s_gravelRolling.Value;
    public static ParticleSystem SandDust => s_sandDust.Value;
    public static ParticleSystem SandRolling => s_sandRolling.Value;
    public static ParticleSystem GrassBits => s_grassBits.Value;

    private static ParticleSystem Template(string name, int maxParticles)
    {
        var p = SceneObject.CreateDetached(name).AddComponent<ParticleSystem>();
        p.RateOverTime = 0f;
        p.MaxParticles = maxParticles;
        p.Space = SimulationSpace.World;
        return p;
    }

    // Four sliding tyres at 60 frames a second and up to 4 s each: about 1000 puffs at most.
    private static ParticleSystem MakeTyreSmoke()
    {
        var p = Template("Tyre smoke", 1000);
        p.StartLifetime = new FloatRange(0.6f, 4f);
        p.StartSpeed = new FloatRange(0.2f, 0.6f);
        p.SpreadAngle = 70f;
        p.StartSize = new FloatRange(0.5f, 1.5f);
        p.StartColorMin = new Color(0.78f, 0.78f, 0.8f, 0.45f);
        p.StartColorMax = new Color(0.92f, 0.92f, 0.94f, 0.6f);
        p.SizeOverLife = Curve.Linear(0f, 0.6f, 1f, 3.5f);
        p.ColorOverLife = new ColorGradient(
            new ColorKey(0f, new Color(1f, 1f, 1f, 0f)), new ColorKey(0.08f, Color.White), new ColorKey(1f, new Color(1f, 1f, 1f, 0f)));
        // The puff leaves with the car's speed and stops within a few metres, then drifts up.
        p.Drag = 3f;
        p.GravityScale = -0.02f;
        p.Seed = 11;
        return p;
    }

    private static ParticleSystem Dust(string name, Color color, float maxSize)
    {
        var p = Template(name, 800);
        p.StartLifetime = new FloatRange(0.4f, 2.5f);
        p.StartSpeed = new FloatRange(0.3f, 1f);
        p.SpreadAngle = 60f;
        p.StartSize = new FloatRange(0.3f, maxSize);
        p.StartColorMin = color;
        p.StartColorMax = Color.Lerp(color, new Color(0.95f, 0.92f, 0.85f, color.A), 0.3f);
        p.SizeOverLife = Curve.Linear(0f, 0.7f, 1f, 2.5f);
        p.ColorOverLife = new ColorGradient(
            new ColorKey(0f, new Color(1f, 1f, 1f, 0f)), new ColorKey(0.1f, Color.White), new ColorKey(1f, new Color(1f, 1f, 1f, 0f)));
        p.Drag = 2.5f;
        p.GravityScale = 0.02f; // dust settles
        p.Seed = 13;
        return p;
    }

    // Thrown clods of turf: small, dark green, falling like stones.
    private static ParticleSystem MakeGrassBits()
    {
        var p = Template("Grass bits", 600);
        p.StartLifetime = new FloatRange(0.3f, 1.2f);
        p.StartSpeed = new FloatRange(1.5f, 3.5f);
        p.SpreadAngle = 35f;
        p.StartSize = new FloatRange(0.04f, 0.12f);
        p.StartColorMin = new Color(0.18f, 0.35f, 0.1f);
        p.StartColorMax = new Color(0.35f, 0.28f, 0.15f);
        p.GravityScale = 1f;
        p.Drag = 1.5f;
        p.Seed = 19;
        return p;
    }
}
