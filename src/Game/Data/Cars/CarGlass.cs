using System.Numerics;
using Platform;
using Ruvex;

namespace Game.Data.Cars;

/// <summary>
/// Makes each window pane of a car template a breakable glass: tinted and see-through, and when it
/// breaks it disappears in a burst of bright shards that fall and fade, with the breaking sound
/// where the pane was.
/// </summary>
public static class CarGlass
{
    /// <summary>The panes' tint: dark, and see-through enough to show the cabin and the driver's side of the car.</summary>
    public static readonly Color Tint = new(0.05f, 0.065f, 0.08f, 0.6f);

    public const string Shards = "Shards";

    /// <summary>Pieces one pane bursts into.</summary>
    public const int ShardCount = 140;

    /// <summary>
    /// When in its cycle the burst comes (s). A system switched on has no speed of its own in its
    /// first frame, so a burst then would leave the shards of a moving car hanging in the air.
    /// </summary>
    public const float BurstDelay = 0.04f;

    /// <param name="root">The car template, with the panes of <see cref="CarParts.Glass"/> on it.</param>
    /// <param name="breaking">The sound of a pane breaking (none: silent).</param>
    /// <param name="shards">Give each pane its burst of shards (off with the effects).</param>
    public static void AddTo(SceneObject root, AudioClip? breaking, bool shards)
    {
        for (int i = 0; i < CarParts.Glass.Length; i++)
        {
            var pane = root.Transform.Find(CarParts.Glass[i])!.SceneObject;
            var mesh = pane.GetComponent<MeshRenderer>()!.Mesh!;
            var glass = pane.AddComponent<GlassDO>();
            glass.DestroyClip = breaking;
            if (shards) glass.ShardsParticles = Burst(pane, mesh, (ulong)(53 + i));
        }
    }

    /// <summary>The shards of one pane: from its middle, thrown out of the glass's face, carried on at the car's speed.</summary>
    private static ParticleSystem Burst(SceneObject pane, Mesh mesh, ulong seed)
    {
        Vector3 centre = Vector3.Zero, outward = Vector3.Zero;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            centre += mesh.Vertices[i];
            outward += i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.Zero;
        }
        centre /= Math.Max(mesh.Vertices.Length, 1);
        var size = mesh.Bounds.Extents * 2f;

        var p = new SceneObject(Shards, pane).AddComponent<ParticleSystem>();
        p.Transform.LocalPosition = centre;
        p.PlayOnEnable = false;
        p.Looping = false;
        p.Duration = BurstDelay + 0.1f;
        p.RateOverTime = 0f;
        p.Bursts.Add(new ParticleBurst(BurstDelay, ShardCount));
        p.MaxParticles = ShardCount;
        p.Space = SimulationSpace.World;
        // Out of the glass and a little up, over a spread most of a half sphere wide.
        p.Direction = outward.LengthSquared() > 1e-6f ? Vector3.Normalize(Vector3.Normalize(outward) + 0.4f * Vector3.UnitY) : Vector3.UnitY;
        p.SpreadAngle = 65f;
        // Across the pane, not from one point: a third of its middle extent.
        p.ShapeRadius = MiddleOf(size) * 0.35f;
        p.StartSpeed = new FloatRange(1.5f, 4.5f);
        p.InheritVelocity = 0.9f;
        p.StartLifetime = new FloatRange(0.9f, 1.8f);
        p.StartSize = new FloatRange(0.035f, 0.09f);
        p.StartColorMin = new Color(0.75f, 0.88f, 0.92f, 0.85f);
        p.StartColorMax = new Color(1f, 1f, 1f, 1f);
        // Glinting while they fly, gone when they have settled.
        p.ColorOverLife = new ColorGradient(new ColorKey(0f, Color.White), new ColorKey(0.7f, new Color(1f, 1f, 1f, 0.8f)), new ColorKey(1f, new Color(1f, 1f, 1f, 0f)));
        p.GravityScale = 1f;
        p.Drag = 0.4f;
        p.Seed = seed;
        return p;
    }

    private static float MiddleOf(Vector3 v)
    {
        float lo = MathF.Min(v.X, MathF.Min(v.Y, v.Z)), hi = MathF.Max(v.X, MathF.Max(v.Y, v.Z));
        return v.X + v.Y + v.Z - lo - hi;
    }
}
