using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Attribute and matrix names are raylib's defaults, so DrawMesh feeds them. The
/// lit pair comes in two builds, with and without the sun's shadows (<see cref="WithShadows"/>): a
/// software rasteriser runs both sides of a branch under a mask, so code a frame cannot use has to
/// be left out of the build rather than skipped at run time.
/// </summary>
internal static class ShaderSources
{
    /// <summary>The lit source <paramref name="body"/> (vertex or fragment) built with or without shadows.</summary>
    public static string WithShadows(string body, bool shadows) =>
        "#version 330\n#define SHADOWS " + (shadows ? "1" : "0") + "\n" + body;

    public const string LitVs = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 textureScale;
        #if SHADOWS
        uniform mat4 lightVP;             // the sun's map over the shadow distance
        uniform mat4 lightVPNear;         // its near map, fitted around the first metres of the view
        uniform vec2 shadowNormalOffset;  // metres along the normal before the lookup (far, near map): less acne
        out vec4 fragLightClip;
        out vec4 fragLightClipNear;
        #endif

        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            fragWorldPos = world.xyz;
            fragNormal = n;
            fragTexCoord = vertexTexCoord * textureScale;
            fragColor = vertexColor;
            #if SHADOWS
            fragLightClip = lightVP * vec4(world.xyz + n * shadowNormalOffset.x, 1.0);
            fragLightClipNear = lightVPNear * vec4(world.xyz + n * shadowNormalOffset.y, 1.0);
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFs = """
        #define MAX_LAMPS 8
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;   // the material's texture, white without one
        uniform vec4 baseColor;       // material colour, times the vertex colour and the texture
        uniform vec3 emission;
        uniform vec3 sunDir;          // direction the light travels, normalised
        uniform vec3 sunColor;        // colour times intensity; black without a sun
        uniform vec3 skyColor;        // ambient from above
        uniform vec3 groundColor;     // ambient from below
        uniform vec3 fogColor;
        uniform vec2 fogRange;        // start, end in metres from the camera
        uniform vec3 cameraPos;

        uniform int lampCount;
        uniform vec4 lampPosRange[MAX_LAMPS];  // xyz position, w range in metres
        uniform vec4 lampColor[MAX_LAMPS];     // rgb colour times intensity, w cos of the inner cone (below -1: a point light)
        uniform vec4 lampDirCone[MAX_LAMPS];   // xyz direction the spot shines, w cos of the outer cone

        out vec4 finalColor;

        #if SHADOWS
        in vec4 fragLightClip;
        in vec4 fragLightClipNear;
        uniform sampler2DShadow shadowMap;      // bound by DrawMesh through the occlusion map slot
        uniform sampler2DShadow shadowMapNear;  // through the height map slot
        uniform vec2 shadowBias;                // far, near map, in their depth units, for light straight on

        // The lit share of a 3x3-texel box around p, each texel's depth test weighted by how much of
        // it the box covers, so edges ramp instead of stepping. Per axis the four texels weigh
        // 1 - f, 1, 1, f: two filtered lookups a side, each placed between its pair of texels so
        // that the sampler's own blend gives those weights, and four in all instead of sixteen tests.
        float filteredLight(sampler2DShadow map, vec3 p, float bias)
        {
            vec2 size = vec2(textureSize(map, 0));
            vec2 t = p.xy * size - 0.5;
            vec2 base = floor(t);
            vec2 f = t - base;
            vec2 w0 = 2.0 - f, w1 = 1.0 + f;
            vec2 uv0 = (base - 0.5 + 1.0 / w0) / size;
            vec2 uv1 = (base + 1.5 + f / w1) / size;
            float z = p.z - bias;
            float lit = w0.x * w0.y * textureLod(map, vec3(uv0.x, uv0.y, z), 0.0)
                      + w1.x * w0.y * textureLod(map, vec3(uv1.x, uv0.y, z), 0.0)
                      + w0.x * w1.y * textureLod(map, vec3(uv0.x, uv1.y, z), 0.0)
                      + w1.x * w1.y * textureLod(map, vec3(uv1.x, uv1.y, z), 0.0);
            return lit / 9.0;
        }

        float rimOf(vec3 p) { vec2 r = abs(p.xy * 2.0 - 1.0); return max(r.x, r.y); }

        float sunVisibility(float ndl)
        {
            // surfaces the sun grazes need more bias: the depth across one texel grows with the slope
            float slope = 1.0 + min(sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 1e-3), 4.0);
            vec3 q = fragLightClipNear.xyz / fragLightClipNear.w * 0.5 + 0.5;
            float nearRim = rimOf(q);
            bool inNear = q.z <= 1.0 && nearRim < 0.95;
            float nearLit = inNear ? filteredLight(shadowMapNear, q, shadowBias.y * slope) : 1.0;
            // well inside the near map the far one has no share: spare its lookups
            if (inNear && nearRim <= 0.8) return nearLit;
            vec3 p = fragLightClip.xyz / fragLightClip.w * 0.5 + 0.5;
            float farLit = 1.0;
            float farRim = rimOf(p);
            if (p.z <= 1.0 && farRim < 1.0)
                // fade out towards the rim of the map so its edge does not show as a line
                farLit = mix(filteredLight(shadowMap, p, shadowBias.x * slope), 1.0, smoothstep(0.85, 1.0, farRim));
            if (!inNear) return farLit;
            // the fine near map inside, handing over to the far one towards its rim
            return mix(nearLit, farLit, smoothstep(0.8, 0.95, nearRim));
        }
        #endif

        vec3 lamps(vec3 n)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < MAX_LAMPS; i++)
            {
                if (i >= lampCount) break;
                vec3 toLamp = lampPosRange[i].xyz - fragWorldPos;
                float d = length(toLamp);
                float x = d / lampPosRange[i].w;
                if (x >= 1.0) continue;
                vec3 l = toLamp / max(d, 1e-4);
                // smooth to zero at the range, brightest near the lamp
                float window = 1.0 - x * x * x * x;
                float atten = window * window / (1.0 + 10.0 * x * x);
                float cone = 1.0;
                if (lampColor[i].w >= -1.0)
                    cone = smoothstep(lampDirCone[i].w, lampColor[i].w, dot(-l, lampDirCone[i].xyz));
                sum += lampColor[i].rgb * (max(dot(n, l), 0.0) * atten * cone);
            }
            return sum;
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec4 albedo = fragColor * baseColor * texture(texture0, fragTexCoord);
            float ndl = max(dot(n, -sunDir), 0.0);
            #if SHADOWS
            float vis = ndl > 0.0 ? sunVisibility(ndl) : 1.0;
            #else
            float vis = 1.0;
            #endif
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 lit = albedo.rgb * (ambient + sunColor * ndl * vis + lamps(n)) + emission;
            float fog = clamp((distance(fragWorldPos, cameraPos) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog * (3.0 - 2.0 * fog)), albedo.a);
        }
        """;

    public const string DepthVs = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFs = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}

/// <summary>Per-frame lighting values for <see cref="LitMaterial"/>.</summary>
internal struct LightingState
{
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 SkyAmbient;
    public Vector3 GroundAmbient;
    public Vector3 FogColor;
    public Vector2 FogRange;
    public Vector3 CameraPosition;
    public bool Shadows;
    public Matrix4x4 LightViewProjection; // row-vector form
    public Matrix4x4 LightViewProjectionNear;
    public Vector2 ShadowBias;         // far, near map
    public Vector2 ShadowNormalOffset; // far, near map
}

/// <summary>The spot and point lights of a frame, packed as the lit shader takes them.</summary>
internal sealed class LampSet
{
    public readonly Vector4[] PositionRange = new Vector4[QualityLevel.LightLimit];
    public readonly Vector4[] Color = new Vector4[QualityLevel.LightLimit];
    public readonly Vector4[] DirectionCone = new Vector4[QualityLevel.LightLimit];
    public int Count;
}

/// <summary>
/// The raylib materials that draw lit meshes, without and with the sun's shadows (the shadowed one
/// built when shadow maps are first made), and the depth-only one for the shadow pass. Each owns its
/// shader; <see cref="Dispose"/> detaches the shadow maps first, because UnloadMaterial deletes every
/// non-default map texture and the depth textures belong to the shadow framebuffers.
/// </summary>
internal sealed unsafe class LitMaterial : IDisposable
{
    /// <summary>One build of the lit shader in its material, with its uniform locations.</summary>
    private sealed class LitProgram
    {
        public Raylib_cs.Material Material;
        public readonly bool Shadows;
        public readonly int BaseColor, Emission, SunDir, SunColor, Sky, Ground, FogColor, FogRange, CameraPos,
            TextureScale, LampCount, LampPosRange, LampColor, LampDirCone, LightVP, LightVPNear, ShadowBias, NormalOffset;

        public LitProgram(bool shadows)
        {
            Shadows = shadows;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Raylib.LoadShaderFromMemory(ShaderSources.WithShadows(ShaderSources.LitVs, shadows),
                                                          ShaderSources.WithShadows(ShaderSources.LitFs, shadows));
            if (!IsBuilt(Material.Shader))
            {
                Dispose();
                throw new InvalidOperationException($"The lit shader{(shadows ? " with shadows" : "")} did not compile or link (GLSL 330 needs OpenGL 3.3)");
            }
            Shader s = Material.Shader;
            BaseColor = Raylib.GetShaderLocation(s, "baseColor");
            Emission = Raylib.GetShaderLocation(s, "emission");
            SunDir = Raylib.GetShaderLocation(s, "sunDir");
            SunColor = Raylib.GetShaderLocation(s, "sunColor");
            Sky = Raylib.GetShaderLocation(s, "skyColor");
            Ground = Raylib.GetShaderLocation(s, "groundColor");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogRange = Raylib.GetShaderLocation(s, "fogRange");
            CameraPos = Raylib.GetShaderLocation(s, "cameraPos");
            TextureScale = Raylib.GetShaderLocation(s, "textureScale");
            LampCount = Raylib.GetShaderLocation(s, "lampCount");
            LampPosRange = Raylib.GetShaderLocation(s, "lampPosRange");
            LampColor = Raylib.GetShaderLocation(s, "lampColor");
            LampDirCone = Raylib.GetShaderLocation(s, "lampDirCone");
            if (!shadows) return;
            LightVP = Raylib.GetShaderLocation(s, "lightVP");
            LightVPNear = Raylib.GetShaderLocation(s, "lightVPNear");
            ShadowBias = Raylib.GetShaderLocation(s, "shadowBias");
            NormalOffset = Raylib.GetShaderLocation(s, "shadowNormalOffset");
            // DrawMesh binds every material map that has a texture: the occlusion and height slots carry the shadow maps
            s.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(s, "shadowMap");
            s.Locs[(int)ShaderLocationIndex.MapHeight] = Raylib.GetShaderLocation(s, "shadowMapNear");
        }

        public void Dispose()
        {
            if (Material.Maps == null) return;
            Material.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
            Material.Maps[(int)MaterialMapIndex.Height].Texture = default;
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuTextureCache.White; // textures belong to their cache
            Raylib.UnloadMaterial(Material); // also unloads its shader and frees the maps
            Material = default;
        }
    }

    private readonly LitProgram _plain;
    private LitProgram? _shadowed;
    private LitProgram _active;
    private Raylib_cs.Material _depth;

    public LitMaterial()
    {
        _plain = new LitProgram(shadows: false);
        _active = _plain;
        _depth = Raylib.LoadMaterialDefault();
        _depth.Shader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVs, ShaderSources.DepthFs);
        if (!IsBuilt(_depth.Shader))
        {
            Dispose();
            throw new InvalidOperationException("The depth shader did not compile or link (GLSL 330 needs OpenGL 3.3)");
        }
    }

    // a shader that fails to build comes back as raylib's default one
    private static bool IsBuilt(Shader shader) => Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The material of the lighting last applied: with shadows or without.</summary>
    public Raylib_cs.Material Lit => _active.Material;
    public Raylib_cs.Material Depth => _depth;

    /// <summary>Gives the shadowed build its maps (building it the first time); throws when it does not compile.</summary>
    public void SetShadowMaps(Texture2D far, Texture2D near)
    {
        if (_shadowed == null)
        {
            if (far.Id == 0) return;
            _shadowed = new LitProgram(shadows: true);
        }
        _shadowed.Material.Maps[(int)MaterialMapIndex.Occlusion].Texture = far;
        _shadowed.Material.Maps[(int)MaterialMapIndex.Height].Texture = near;
    }

    /// <summary>Chooses the build for the frame's lighting and sets its values; the draws that follow use it.</summary>
    public void Apply(in LightingState l)
    {
        _active = l.Shadows && _shadowed != null ? _shadowed : _plain;
        var p = _active;
        Shader s = p.Material.Shader;
        Raylib.SetShaderValue(s, p.SunDir, l.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.SunColor, l.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Sky, l.SkyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Ground, l.GroundAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.FogColor, l.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.FogRange, l.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, p.CameraPos, l.CameraPosition, ShaderUniformDataType.Vec3);
        if (!p.Shadows) return;
        Raylib.SetShaderValueMatrix(s, p.LightVP, RaylibMatrix.From(l.LightViewProjection));
        Raylib.SetShaderValueMatrix(s, p.LightVPNear, RaylibMatrix.From(l.LightViewProjectionNear));
        Raylib.SetShaderValue(s, p.ShadowBias, l.ShadowBias, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, p.NormalOffset, l.ShadowNormalOffset, ShaderUniformDataType.Vec2);
    }

    public void SetLamps(LampSet lamps)
    {
        var p = _active;
        Shader s = p.Material.Shader;
        Raylib.SetShaderValue(s, p.LampCount, lamps.Count, ShaderUniformDataType.Int);
        if (lamps.Count == 0) return;
        fixed (Vector4* v = lamps.PositionRange) Raylib.SetShaderValueV(s, p.LampPosRange, v, ShaderUniformDataType.Vec4, lamps.Count);
        fixed (Vector4* v = lamps.Color) Raylib.SetShaderValueV(s, p.LampColor, v, ShaderUniformDataType.Vec4, lamps.Count);
        fixed (Vector4* v = lamps.DirectionCone) Raylib.SetShaderValueV(s, p.LampDirCone, v, ShaderUniformDataType.Vec4, lamps.Count);
    }

    /// <summary>The look of the next draws: colour, glow, texture (white for none) and its repeats.</summary>
    public void SetSurface(Vector4 baseColor, Vector3 emission, Texture2D texture, Vector2 textureScale)
    {
        var p = _active;
        Shader s = p.Material.Shader;
        Raylib.SetShaderValue(s, p.BaseColor, baseColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, p.Emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.TextureScale, textureScale, ShaderUniformDataType.Vec2);
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    public void Dispose()
    {
        _plain.Dispose();
        _shadowed?.Dispose();
        _shadowed = null;
        if (_depth.Maps != null)
        {
            Raylib.UnloadMaterial(_depth);
            _depth = default;
        }
    }
}
