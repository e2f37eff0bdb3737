using System.Numerics;
using Platform;

namespace Game.Scenes.Levels;

/// <summary>
/// The lamps of a level: heads that glow and spot lights that shine down on the road while the
/// level's light has its street lamps lit, and dark heads and no lights at all by day. The lights
/// rank below every car's headlights, so the renderer, which lights only the quality level's count
/// of lamps a frame, spends its lamps on the cars' beams first.
/// </summary>
public static class StreetLights
{
    public const string LightName = "Street light";

    /// <summary>Below the cars' beams (their lowest priority is 1).</summary>
    public const int Priority = 0;

    public static readonly Color Warm = new(1f, 0.86f, 0.62f);

    /// <summary>Whether the next level load has its street lamps lit.</summary>
    public static bool Lit => DaylightSetting.Of(DaylightSetting.Current).StreetLamps;

    /// <summary>The heads' material: glowing when lit, plain by day.</summary>
    public static Material HeadMaterial(bool lit) => new("Lamp", new Color(1f, 0.97f, 0.85f)) { EmissionColor = lit ? new Color(1f, 0.9f, 0.66f) : Color.Black };

    /// <summary>
    /// The light under a head <paramref name="height"/> metres over the ground, at <paramref name="localPosition"/>
    /// in <paramref name="lamp"/>'s space, aimed straight down: it reaches the ground with most of its strength left.
    /// </summary>
    public static Light Add(SceneObject lamp, Vector3 localPosition, float height)
    {
        var so = new SceneObject(LightName, lamp);
        so.Transform.LocalPosition = localPosition;
        so.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var light = so.AddComponent<Light>();
        light.Kind = LightKind.Spot;
        light.Color = Warm;
        light.Range = height * 2.4f;
        light.SpotAngle = 120f;
        light.Intensity = 2.2f;
        light.Priority = Priority;
        return light;
    }
}
