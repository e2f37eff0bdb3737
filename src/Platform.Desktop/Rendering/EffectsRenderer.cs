using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Draws the particle systems and trails: each one's quads are built on the CPU (particles facing
/// the camera, alpha ones far to near) into its own <see cref="DynamicQuadMesh"/> and drawn in one
/// call, unlit but dimmed by the sky light, fogged, without depth writes. Camera-facing effects
/// join the scene's transparent things, sorted by distance; trails laid on the ground are drawn
/// right after the opaque pass with a depth offset, so the road never shows through them and no
/// glass hides them. Allocates nothing once every effect has its mesh.
/// </summary>
internal sealed unsafe class EffectsRenderer : IDisposable
{
    private struct Entry
    {
        public DynamicQuadMesh Mesh;
        public Vector3 Center;
        public bool Additive;
        public bool Ground;
        public bool Disc;
    }

    private const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragWorldPos;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragWorldPos = vertexPosition;   // corners are written in world space
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragWorldPos;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPos;
        uniform vec3 lightTint;     // what the sky and sun give a surface that faces both halfway
        uniform int additive;
        uniform vec2 depthOffset;   // slope factor, units of the 24-bit depth buffer (as glPolygonOffset)
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor * texture(texture0, fragTexCoord);
            float fog = clamp((distance(fragWorldPos, cameraPos) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            if (additive != 0) c.rgb *= 1.0 - fog;  // glows fade out rather than turn grey
            else c.rgb = mix(c.rgb * lightTint, fogColor, fog);
            float z = gl_FragCoord.z;
            float slope = max(abs(dFdx(z)), abs(dFdy(z)));
            gl_FragDepth = z - depthOffset.x * slope - depthOffset.y * (1.0 / 16777216.0);
            finalColor = c;
        }
        """;

    /// <summary>The ground trails' depth offset: a slope factor and depth-buffer units, like glPolygonOffset(-2, -8).</summary>
    public static readonly Vector2 GroundDepthOffset = new(2f, 8f);

    private Raylib_cs.Material _material;
    private readonly int _locFogColor, _locFogRange, _locCameraPos, _locTint, _locAdditive, _locDepthOffset;
    private readonly Texture2D _softDisc, _softStripe;
    private readonly Dictionary<Component, DynamicQuadMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> _stale = new();
    private Entry[] _entries = new Entry[32];
    private int _count;
    private float[] _keys = new float[256];
    private int[] _order = new int[256];
    private int _frame;

    public EffectsRenderer()
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Raylib.LoadShaderFromMemory(Vs, Fs);
        if (!Raylib.IsShaderValid(_material.Shader) || _material.Shader.Id == Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadMaterial(_material);
            throw new InvalidOperationException("The effects shader did not compile or link (GLSL 330 needs OpenGL 3.3)");
        }
        var s = _material.Shader;
        _locFogColor = Raylib.GetShaderLocation(s, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(s, "fogRange");
        _locCameraPos = Raylib.GetShaderLocation(s, "cameraPos");
        _locTint = Raylib.GetShaderLocation(s, "lightTint");
        _locAdditive = Raylib.GetShaderLocation(s, "additive");
        _locDepthOffset = Raylib.GetShaderLocation(s, "depthOffset");
        _softDisc = MakeTexture(64, 64, static (x, y) => 1f - MathF.Min(1f, MathF.Sqrt(x * x + y * y)));
        // across a ribbon: solid in the middle, soft at both edges
        _softStripe = MakeTexture(32, 2, static (x, _) => MathF.Min(1f, (1f - MathF.Abs(x)) * 4f));
    }

    /// <summary>Effects drawn in the last frame.</summary>
    public int Count => _count;

    public Vector3 CenterOf(int entry) => _entries[entry].Center;

    /// <summary>Builds and uploads the quads of every effect in view, for a camera at <paramref name="camera"/>'s pose.</summary>
    public void Prepare(EffectsWorld world, Camera camera, in Frustum frustum, Vector3 fogColor, Vector2 fogRange, Vector3 lightTint)
    {
        _count = 0;
        _frame++;
        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var right = t.Right;
        var up = t.Up;
        var systems = world.ParticleSystems;
        var trails = world.TrailRenderers;
        if (systems.Count != _knownSystems || trails.Count != _knownTrails) MakeMeshes(world);
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.ParticleCount == 0) continue;
            var b = ps.WorldBounds;
            if (!frustum.Intersects(b.Center, b.Extents)) continue;
            var mesh = MeshFor(ps, ps.MaxParticles);
            mesh.Upload(BuildParticles(ps, mesh, eye, forward, right, up));
            Add(mesh, b.Center, ps.Blend == EffectBlend.Additive, ground: false, disc: true);
        }
        for (int i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            if (trail.PointCount == 0) continue;
            var b = trail.WorldBounds;
            if (!frustum.Intersects(b.Center, b.Extents)) continue;
            var mesh = MeshFor(trail, trail.MaxQuads);
            mesh.Upload(trail.BuildQuads(eye, mesh.Positions, mesh.Colors, mesh.Uvs));
            Add(mesh, b.Center, trail.Blend == EffectBlend.Additive, trail.AlignToGround, disc: false);
        }
        if (_frame % 60 == 0) Sweep();

        var s = _material.Shader;
        Raylib.SetShaderValue(s, _locFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _locFogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, _locCameraPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _locTint, lightTint, ShaderUniformDataType.Vec3);
    }

    /// <summary>Whether effect <paramref name="entry"/> goes with the transparent things (not a ground trail).</summary>
    public bool IsSorted(int entry) => !_entries[entry].Ground;

    /// <summary>Every ground trail, after the opaque pass.</summary>
    public void DrawGround(ref int drawCalls, ref int triangles)
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].Ground) Draw(i, ref drawCalls, ref triangles);
    }

    /// <summary>One effect in one draw call; the GL state the meshes expect is put back afterwards.</summary>
    public void Draw(int entry, ref int drawCalls, ref int triangles)
    {
        ref readonly var e = ref _entries[entry];
        if (e.Mesh.Quads == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(e.Additive ? BlendMode.Additive : BlendMode.Alpha);
        var s = _material.Shader;
        Raylib.SetShaderValue(s, _locAdditive, e.Additive ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(s, _locDepthOffset, e.Ground ? GroundDepthOffset : Vector2.Zero, ShaderUniformDataType.Vec2);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = e.Disc ? _softDisc : _softStripe;
        e.Mesh.Draw(_material);
        drawCalls++;
        triangles += e.Mesh.Quads * 2;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void Add(DynamicQuadMesh mesh, Vector3 center, bool additive, bool ground, bool disc)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        _entries[_count++] = new Entry { Mesh = mesh, Center = center, Additive = additive, Ground = ground, Disc = disc };
    }

    /// <summary>
    /// Every effect's mesh, made when effects come or go (a level's load, a car made) rather than on an
    /// effect's first showing: a car's pooled skid marks and its smoke then draw without allocating.
    /// </summary>
    private void MakeMeshes(EffectsWorld world)
    {
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++) MeshFor(systems[i], systems[i].MaxParticles);
        var trails = world.TrailRenderers;
        for (int i = 0; i < trails.Count; i++) MeshFor(trails[i], trails[i].MaxQuads);
        _knownSystems = systems.Count;
        _knownTrails = trails.Count;
    }

    private int _knownSystems = -1, _knownTrails = -1;

    private DynamicQuadMesh MeshFor(Component source, int quads)
    {
        int wanted = Math.Clamp(quads, 1, DynamicQuadMesh.MaxQuads);
        if (_meshes.TryGetValue(source, out var mesh) && mesh.Capacity == wanted) return mesh;
        mesh?.Dispose();
        mesh = new DynamicQuadMesh(wanted);
        _meshes[source] = mesh;
        return mesh;
    }

    /// <summary>
    /// Frees the meshes of destroyed effects. An effect that only rests keeps its mesh: a pooled skid
    /// mark or a car's smoke is idle most of the time, and making its mesh again would allocate in play.
    /// </summary>
    private void Sweep()
    {
        foreach (var (source, _) in _meshes)
            if (source.IsDestroyed) _stale.Add(source);
        for (int i = 0; i < _stale.Count; i++)
        {
            var mesh = _meshes[_stale[i]];
            _meshes.Remove(_stale[i]);
            mesh.Dispose();
        }
        _stale.Clear();
    }

    /// <summary>Camera-facing quads (streaks along the velocity for a stretched system), far to near for alpha blending.</summary>
    private int BuildParticles(ParticleSystem ps, DynamicQuadMesh mesh, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up)
    {
        var particles = ps.Particles;
        int n = Math.Min(particles.Length, mesh.Capacity);
        var toWorld = ps.SimulationToWorld;
        bool local = ps.Space == SimulationSpace.Local;
        if (_keys.Length < n)
        {
            _keys = new float[n * 2];
            _order = new int[n * 2];
        }
        for (int i = 0; i < n; i++)
        {
            var c = local ? Vector3.Transform(particles[i].Position, toWorld) : particles[i].Position;
            _keys[i] = -Vector3.Dot(c - eye, forward);
            _order[i] = i;
        }
        if (ps.Blend == EffectBlend.Alpha) Array.Sort(_keys, _order, 0, n);

        var positions = mesh.Positions;
        var colors = mesh.Colors;
        var uvs = mesh.Uvs;
        float stretch = ps.StretchBySpeed;
        for (int k = 0; k < n; k++)
        {
            ref readonly var p = ref particles[_order[k]];
            var c = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = p.Size * 0.5f;
            var r = right * half;
            var u = up * half;
            if (stretch > 0f)
            {
                var streak = (local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity) * stretch;
                streak -= forward * Vector3.Dot(streak, forward); // as seen on screen
                float len = streak.Length();
                if (len > 1e-4f)
                {
                    var along = streak / len;
                    u = along * (half + len * 0.5f);
                    r = Vector3.Normalize(Vector3.Cross(along, forward)) * half;
                    c -= streak * 0.5f; // the streak trails behind the spark
                }
            }
            int v = k * 4;
            positions[v] = c - r - u;
            positions[v + 1] = c + r - u;
            positions[v + 2] = c + r + u;
            positions[v + 3] = c - r + u;
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = p.Color;
            uvs[v] = new Vector2(0f, 0f);
            uvs[v + 1] = new Vector2(1f, 0f);
            uvs[v + 2] = new Vector2(1f, 1f);
            uvs[v + 3] = new Vector2(0f, 1f);
        }
        return n;
    }

    /// <summary>A white texture whose alpha is <paramref name="alpha"/> of x and y, each from -1 to 1 across it.</summary>
    private static Texture2D MakeTexture(int width, int height, Func<float, float, float> alpha)
    {
        var image = Raylib.GenImageColor(width, height, new Raylib_cs.Color(255, 255, 255, 255));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float a = alpha((x + 0.5f) / width * 2f - 1f, (y + 0.5f) / height * 2f - 1f);
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, MeshUploader.ToByte(a * a * (3f - 2f * a))));
            }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values) mesh.Dispose();
        _meshes.Clear();
        Raylib.UnloadTexture(_softDisc);
        Raylib.UnloadTexture(_softStripe);
        if (_material.Maps != null)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuTextureCache.White;
            Raylib.UnloadMaterial(_material);
            _material = default;
        }
    }
}
