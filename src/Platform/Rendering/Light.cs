namespace Platform;

public enum LightKind { Directional, Point, Spot }

/// <summary>
/// A light: the sun (directional, shining along its object's +Z), or a point or spot lamp (a spot
/// shines along +Z). Switch it with <see cref="Behaviour.Enabled"/>. The renderer takes the first
/// enabled sun and up to the quality level's number of lamps, by <see cref="Priority"/> and then nearest to the camera first.
/// </summary>
public sealed class Light : Behaviour
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;

    /// <summary>Multiplies the colour (default 1); lamps are brightest at their centre and fade to nothing at <see cref="Range"/>.</summary>
    public float Intensity = 1f;

    /// <summary>Reach of point and spot lights in metres.</summary>
    public float Range = 10f;

    /// <summary>Full cone angle of a spot light in degrees, (0, 179].</summary>
    public float SpotAngle = 45f;

    /// <summary>
    /// Lamps of a higher priority are taken before nearer ones of a lower priority (the player's
    /// headlights before street lamps); equal priorities go nearest first.
    /// </summary>
    public int Priority;

    /// <summary>For the sun: scales the light from the sky and the ground (default 1); a low dusk sun leaves the world dim.</summary>
    public float AmbientIntensity = 1f;

    /// <summary>The sun casts shadows (when the quality level has them); lamps cast none.</summary>
    public bool Shadows;

    protected internal override void OnEnable() => SceneObject.Engine!.Rendering.Lights.Add(this);

    protected internal override void OnDisable() => SceneObject.Engine!.Rendering.Lights.Remove(this);
}
