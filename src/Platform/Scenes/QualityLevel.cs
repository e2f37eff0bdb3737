namespace Platform;

/// <summary>
/// What one quality level asks of the renderer. The table lives in <see cref="QualitySettings"/>;
/// the renderer reads the current entry every frame, so a change of level shows at once (except
/// <see cref="Msaa"/>, which the window takes when it opens).
/// </summary>
/// <param name="Name">Shown in menus and logs.</param>
/// <param name="Shadows">The sun casts shadows at all.</param>
/// <param name="ShadowMapSize">Side of the sun's shadow map in texels (a power of two).</param>
/// <param name="ShadowDistance">Half-width in metres of the square the shadow map covers, in front of the camera.</param>
/// <param name="Msaa">Multisample anti-aliasing samples per pixel: 0 (off) or 4.</param>
/// <param name="DrawDistance">Metres beyond which nothing is drawn (the camera's far clip caps it further); fog ends here.</param>
/// <param name="FogStart">Where the fog begins, as a fraction [0, 1] of the draw distance.</param>
/// <param name="MaxLights">Spot and point lights drawn per frame, nearest to the camera first, [0, 8].</param>
/// <param name="ParticleBudget">Live particles the particle systems may keep together.</param>
public readonly record struct QualityLevel(
    string Name,
    bool Shadows,
    int ShadowMapSize,
    float ShadowDistance,
    int Msaa,
    float DrawDistance,
    float FogStart,
    int MaxLights,
    int ParticleBudget)
{
    /// <summary>Most spot and point lights the lit shader takes in one frame.</summary>
    public const int LightLimit = 8;

    /// <summary>Low, Medium, High, Ultra: from software GL on a laptop up to a desktop card.</summary>
    public static QualityLevel[] Defaults() => new[]
    {
        new QualityLevel("Low", Shadows: false, ShadowMapSize: 0, ShadowDistance: 0f, Msaa: 0, DrawDistance: 250f, FogStart: 0.3f, MaxLights: 2, ParticleBudget: 200),
        new QualityLevel("Medium", Shadows: true, ShadowMapSize: 1024, ShadowDistance: 35f, Msaa: 0, DrawDistance: 400f, FogStart: 0.35f, MaxLights: 4, ParticleBudget: 500),
        new QualityLevel("High", Shadows: true, ShadowMapSize: 2048, ShadowDistance: 55f, Msaa: 4, DrawDistance: 700f, FogStart: 0.4f, MaxLights: 8, ParticleBudget: 1000),
        new QualityLevel("Ultra", Shadows: true, ShadowMapSize: 4096, ShadowDistance: 80f, Msaa: 4, DrawDistance: 1000f, FogStart: 0.45f, MaxLights: 8, ParticleBudget: 2000),
    };

    /// <summary>The same level with every number brought into the range the renderer can use.</summary>
    public QualityLevel Sanitised()
    {
        int size = ShadowMapSize;
        bool shadows = Shadows && size >= 64;
        size = shadows ? (int)Math.Min(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Min(size, 8192)), 8192u) : 0;
        return this with
        {
            Name = string.IsNullOrWhiteSpace(Name) ? "Level" : Name,
            Shadows = shadows,
            ShadowMapSize = size,
            ShadowDistance = shadows && float.IsFinite(ShadowDistance) && ShadowDistance > 1f ? ShadowDistance : shadows ? 40f : 0f,
            Msaa = Msaa >= 4 ? 4 : 0,
            DrawDistance = float.IsFinite(DrawDistance) && DrawDistance > 1f ? DrawDistance : 1000f,
            FogStart = float.IsFinite(FogStart) ? Math.Clamp(FogStart, 0f, 1f) : 0.4f,
            MaxLights = Math.Clamp(MaxLights, 0, LightLimit),
            ParticleBudget = Math.Max(ParticleBudget, 0),
        };
    }
}
