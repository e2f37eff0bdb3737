using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>GLSL 330 sources. Attribute and matrix names are raylib's defaults, so DrawMesh feeds them.</summary>
internal static class ShaderSources
{
    public const string LitVs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;             // the sun's map over the shadow distance
        uniform mat4 lightVPNear;         // its near map, fitted around the first metres of the view
        uniform vec2 shadowNormalOffset;  // metres along the normal before the lookup (far, near map): less acne
        uniform vec2 textureScale;

        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragLightClip;
        out vec4 fragLightClipNear;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            fragWorldPos = world.xyz;
            fragNormal = n;
            fragTexCoord = vertexTexCoord * textureScale;
            fragColor = vertexColor;
            fragLightClip = lightVP * vec4(world.xyz + n * shadowNormalOffset.x, 1.0);
            fragLightClipNear = lightVPNear * vec4(world.xyz + n * shadowNormalOffset.y, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFs = """
        #version 330
        #define MAX_LAMPS 8
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragLightClip;
        in vec4 fragLightClipNear;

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
        uniform sampler2D shadowMap;      // bound by DrawMesh through the occlusion map slot
        uniform sampler2D shadowMapNear;  // through the height map slot
        uniform int shadowsOn;
        uniform vec2 shadowBias;          // far, near map, in their depth units, for light straight on

        uniform int lampCount;
        uniform vec4 lampPosRange[MAX_LAMPS];  // xyz position, w range in metres
        uniform vec4 lampColor[MAX_LAMPS];     // rgb colour times intensity, w cos of the inner cone (below -1: a point light)
        uniform vec4 lampDirCone[MAX_LAMPS];   // xyz direction the spot shines, w cos of the outer cone

        out vec4 finalColor;

        // The lit share of a 3x3-texel box around p, each texel's depth test weighted by how much of
        // it the box covers: 16 tests that move smoothly with p, so edges ramp instead of stepping.
        float filteredLight(sampler2D map, vec3 p, float bias)
        {
            ivec2 size = textureSize(map, 0);
            vec2 t = p.xy * vec2(size) - 0.5;
            vec2 base = floor(t);
            vec2 f = t - base;
            ivec2 corner = ivec2(base) - 1;
            float lit = 0.0;
            for (int y = 0; y < 4; y++)
            {
                float wy = y == 0 ? 1.0 - f.y : (y == 3 ? f.y : 1.0);
                for (int x = 0; x < 4; x++)
                {
                    float wx = x == 0 ? 1.0 - f.x : (x == 3 ? f.x : 1.0);
                    float d = texelFetch(map, clamp(corner + ivec2(x, y), ivec2(0), size - 1), 0).r;
                    lit += (p.z - bias > d) ? 0.0 : wx * wy;
                }
            }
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
            float vis = (shadowsOn != 0 && ndl > 0.0) ? sunVisibility(ndl) : 1.0;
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
/// The raylib material that draws lit meshes, and the depth-only one for the shadow pass. Each owns
/// its shader; <see cref="Dispose"/> detaches the shadow map first, because UnloadMaterial deletes
/// every non-default map texture and the depth texture belongs to the shadow framebuffer.
/// </summary>
internal sealed unsafe class LitMaterial : IDisposable
{
    private Raylib_cs.Material _lit;
    private Raylib_cs.Material _depth;
    private readonly int _locBaseColor, _locEmission, _locSunDir, _locSunColor, _locSky, _locGround, _locFogColor,
        _locFogRange, _locCameraPos, _locLightVP, _locLightVPNear, _locShadowsOn, _locShadowBias, _locNormalOffset,
        _locTextureScale, _locLampCount, _locLampPosRange, _locLampColor, _locLampDirCone;

    public LitMaterial()
    {
        _lit = Raylib.LoadMaterialDefault();
        _lit.Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVs, ShaderSources.LitFs);
        _depth = Raylib.LoadMaterialDefault();
        _depth.Shader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVs, ShaderSources.DepthFs);
        // a shader that fails to build comes back as raylib's default one
        uint fallback = Rlgl.GetShaderIdDefault();
        if (!Raylib.IsShaderValid(_lit.Shader) || !Raylib.IsShaderValid(_depth.Shader) ||
            _lit.Shader.Id == fallback || _depth.Shader.Id == fallback)
        {
            Dispose();
            throw new InvalidOperationException("The lit or depth shader did not compile or link (GLSL 330 needs OpenGL 3.3)");
        }

        Shader s = _lit.Shader;
        _locBaseColor = Raylib.GetShaderLocation(s, "baseColor");
        _locEmission = Raylib.GetShaderLocation(s, "emission");
        _locSunDir = Raylib.GetShaderLocation(s, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(s, "sunColor");
        _locSky = Raylib.GetShaderLocation(s, "skyColor");
        _locGround = Raylib.GetShaderLocation(s, "groundColor");
        _locFogColor = Raylib.GetShaderLocation(s, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(s, "fogRange");
        _locCameraPos = Raylib.GetShaderLocation(s, "cameraPos");
        _locLightVP = Raylib.GetShaderLocation(s, "lightVP");
        _locLightVPNear = Raylib.GetShaderLocation(s, "lightVPNear");
        _locShadowsOn = Raylib.GetShaderLocation(s, "shadowsOn");
        _locShadowBias = Raylib.GetShaderLocation(s, "shadowBias");
        _locNormalOffset = Raylib.GetShaderLocation(s, "shadowNormalOffset");
        _locTextureScale = Raylib.GetShaderLocation(s, "textureScale");
        _locLampCount = Raylib.GetShaderLocation(s, "lampCount");
        _locLampPosRange = Raylib.GetShaderLocation(s, "lampPosRange");
        _locLampColor = Raylib.GetShaderLocation(s, "lampColor");
        _locLampDirCone = Raylib.GetShaderLocation(s, "lampDirCone");
        // DrawMesh binds every material map that has a texture: the occlusion and height slots carry the shadow maps
        s.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(s, "shadowMap");
        s.Locs[(int)ShaderLocationIndex.MapHeight] = Raylib.GetShaderLocation(s, "shadowMapNear");
    }

    public Raylib_cs.Material Lit => _lit;
    public Raylib_cs.Material Depth => _depth;

    public void SetShadowMaps(Texture2D far, Texture2D near)
    {
        _lit.Maps[(int)MaterialMapIndex.Occlusion].Texture = far;
        _lit.Maps[(int)MaterialMapIndex.Height].Texture = near;
    }

    public void Apply(in LightingState l)
    {
        Shader s = _lit.Shader;
        Raylib.SetShaderValue(s, _locSunDir, l.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _locSunColor, l.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _locSky, l.SkyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _locGround, l.GroundAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _locFogColor, l.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _locFogRange, l.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, _locCameraPos, l.CameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _locShadowsOn, l.Shadows ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(s, _locLightVP, RaylibMatrix.From(l.LightViewProjection));
        Raylib.SetShaderValueMatrix(s, _locLightVPNear, RaylibMatrix.From(l.LightViewProjectionNear));
        Raylib.SetShaderValue(s, _locShadowBias, l.ShadowBias, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, _locNormalOffset, l.Shadows ? l.ShadowNormalOffset : Vector2.Zero, ShaderUniformDataType.Vec2);
    }

    public void SetLamps(LampSet lamps)
    {
        Shader s = _lit.Shader;
        Raylib.SetShaderValue(s, _locLampCount, lamps.Count, ShaderUniformDataType.Int);
        if (lamps.Count == 0) return;
        fixed (Vector4* p = lamps.PositionRange) Raylib.SetShaderValueV(s, _locLampPosRange, p, ShaderUniformDataType.Vec4, lamps.Count);
        fixed (Vector4* p = lamps.Color) Raylib.SetShaderValueV(s, _locLampColor, p, ShaderUniformDataType.Vec4, lamps.Count);
        fixed (Vector4* p = lamps.DirectionCone) Raylib.SetShaderValueV(s, _locLampDirCone, p, ShaderUniformDataType.Vec4, lamps.Count);
    }

    /// <summary>The look of the next draws: colour, glow, texture (white for none) and its repeats.</summary>
    public void SetSurface(Vector4 baseColor, Vector3 emission, Texture2D texture, Vector2 textureScale)
    {
        Raylib.SetShaderValue(_lit.Shader, _locBaseColor, baseColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit.Shader, _locEmission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit.Shader, _locTextureScale, textureScale, ShaderUniformDataType.Vec2);
        _lit.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    public void Dispose()
    {
        if (_lit.Maps != null)
        {
            _lit.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
            _lit.Maps[(int)MaterialMapIndex.Height].Texture = default;
            _lit.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuTextureCache.White; // textures belong to their cache
            Raylib.UnloadMaterial(_lit); // also unloads its shader and frees the maps
            _lit = default;
        }
        if (_depth.Maps != null)
        {
            Raylib.UnloadMaterial(_depth);
            _depth = default;
        }
    }
}
