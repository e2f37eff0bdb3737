using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>rlgl's cull modes (Raylib-cs 7 has no enum for them).</summary>
internal static class GlCull
{
    public const int Front = 0;
    public const int Back = 1;
}

/// <summary>
/// Draws the engine's render world each frame: a sky gradient, the sun's shadow map, then static
/// batches and the visible mesh renderers lit by the sun (Lambert; shadows from a far map and a fine near map
/// fitted to the first metres of the view, each filtered over 3x3 texels with weighted depth tests), up to eight
/// spot and point lamps, a sky/ground ambient and distance fog, and last the F1 overlay. Visibility
/// and the drawn (interpolated) poses come from the core; the quality level's entry decides
/// shadows, anti-aliasing (a multisampled target), draw distance, fog and the lamp count. Needs an open window; the steady-state frame
/// allocates nothing managed.
/// </summary>
public sealed unsafe class SceneRenderer : IFrameDrawer, IDisposable
{
    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public GpuMesh Gpu;
        public GpuMesh Coarse; // the coarse detail when there is one, else the drawn mesh: for the far shadow map
        public Matrix4x4 WorldRl;
        public Vector3 Center;
        public Vector3 Extents;
        public bool CastShadows;
        public bool Visible;
    }

    private static readonly Vector3 GroundAmbient = new(0.24f, 0.21f, 0.17f);

    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly StaticBatcher _batcher = new();
    private readonly LampPicker _lamps = new();
    private readonly DebugOverlay _overlay = new();
    private readonly MultisampleTarget _multisample = new();
    private readonly LitMaterial _material;
    private readonly EffectsRenderer _effects = new();

    // Sort entries at or above this stand for effects (batches are negative, renderers below it).
    private const int EffectEntry = 1 << 30;
    /// <summary>Metres of the view the near shadow map covers (the player's car from a chase view, with room around it).</summary>
    public const float NearShadowRange = 16f;

    private ShadowMap? _shadow, _shadowNear;
    private bool _shadowFailed;
    private int _shadowCalls, _shadowTriangles;
    private DrawItem[] _items = new DrawItem[256];
    private int _itemCount;
    private int _drawCalls, _triangles;
    private int[] _order = new int[256];
    private float[] _distance = new float[256];
    private int _sorted;
    private string? _capturePath;
    private bool _disposed;

    /// <summary>Loads the shaders; the window must be open.</summary>
    public SceneRenderer() => _material = new LitMaterial();

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Mesh renderers and static batches drawn in the last frame (after culling; particle systems and trails not counted).</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>Meshes held on the GPU.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Whether the last requested capture was written; null before any.</summary>
    public bool? CaptureSucceeded { get; private set; }

    /// <summary>The F1 overlay is showing.</summary>
    public bool OverlayVisible
    {
        get => _overlay.Visible;
        set => _overlay.Visible = value;
    }

    /// <summary>Writes a PNG of the next frame drawn to <paramref name="absolutePath"/> (read back before the swap).</summary>
    public void RequestCapture(string absolutePath) => _capturePath = absolutePath;

    /// <summary>Drawn over the finished 3D frame, before the capture and the swap (the user interface).</summary>
    public Action? DrawOverlay { get; set; }

    public void DrawFrame(Engine engine)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(SceneRenderer));
        _meshes.BeginFrame();
        if (FramesDrawn % 60 == 0) _textures.Sweep();
        var quality = engine.Quality.Current;
        _overlay.Update(engine, quality.Name);
        var stats = engine.Stats;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var camera = engine.Rendering.MainCamera;
        if (camera == null || width <= 0 || height <= 0)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToRl(camera != null ? camera.ClearColor : Color.Black));
            DrawnRenderers = 0;
            stats.DrawCalls = stats.Triangles = stats.ShadowDrawCalls = stats.ShadowTriangles = stats.Lights = 0;
            _overlay.Draw();
            Finish();
            return;
        }

        CameraMath.ForCamera(camera, (float)width / height, quality.DrawDistance, out var view, out var projection);
        var viewProjection = view * projection;
        var frustum = new Frustum(viewProjection);
        var renderers = engine.Rendering.MeshRenderers;
        _batcher.Update(engine.Rendering);
        CollectItems(renderers);

        var clear = camera.ClearColor;
        var clearRgb = new Vector3(clear.R, clear.G, clear.B);
        var horizon = Vector3.Lerp(clearRgb, Vector3.One, 0.35f);
        var zenith = clearRgb * 0.8f;
        CameraMath.ClipRange(camera.NearClip, CameraMath.FarPlane(camera, quality.DrawDistance), out _, out float far);
        var camPos = camera.Transform.Position;
        var light = new LightingState
        {
            SunDirection = -Vector3.UnitY,
            SkyAmbient = Vector3.Lerp(clearRgb, Vector3.One, 0.25f) * 0.55f,
            GroundAmbient = GroundAmbient,
            FogColor = horizon,
            FogRange = new Vector2(far * quality.FogStart, far),
            CameraPosition = camPos,
            LightViewProjection = Matrix4x4.Identity,
            LightViewProjectionNear = Matrix4x4.Identity,
        };

        stats.ShadowDrawCalls = stats.ShadowTriangles = 0;
        var sun = engine.Rendering.Sun;
        if (sun != null)
        {
            var dir = sun.Transform.Forward;
            light.SunDirection = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : -Vector3.UnitY;
            light.SunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * MathF.Max(sun.Intensity, 0f);
            float ambient = MathF.Max(sun.AmbientIntensity, 0f);
            light.SkyAmbient *= ambient;
            light.GroundAmbient *= ambient;
            if (sun.Shadows && quality.Shadows) DrawShadows(quality, camera, (float)width / height, ref light, stats);
        }
        _material.Apply(light);
        _effects.Prepare(engine.Effects, camera, frustum, light.FogColor, light.FogRange,
                         Vector3.Min(Vector3.One, light.SkyAmbient + light.GroundAmbient * 0.5f + light.SunColor * 0.6f));
        var lamps = _lamps.Pick(engine.Rendering.AllLights, camPos, frustum, quality.MaxLights);
        _material.SetLamps(lamps);

        Raylib.BeginDrawing();
        bool multisampled = _multisample.Prepare(width, height, quality.Msaa);
        if (multisampled) _multisample.Begin();
        DrawSky(camera, viewProjection, far, width, height, zenith, horizon);
        Rlgl.DrawRenderBatchActive(); // the sky goes out with the 2D matrices

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(RaylibMatrix.From(projection));
        Rlgl.SetMatrixModelView(RaylibMatrix.From(view));
        Rlgl.EnableDepthTest();
        // The view's Z mirror flips winding: our front faces are clockwise on screen, GL's back faces.
        Rlgl.SetCullFace(GlCull.Front);
        _drawCalls = _triangles = 0;
        int drawn = SortByDistance(frustum, camPos);
        DrawSorted(transparent: false);
        _effects.DrawGround(ref _drawCalls, ref _triangles); // on the road, under anything transparent
        DrawSorted(transparent: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(GlCull.Back); // raylib's 2D batch expects the default
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        if (multisampled) _multisample.Resolve();

        DrawnRenderers = drawn;
        stats.DrawCalls = _drawCalls;
        stats.Triangles = _triangles;
        stats.Lights = lamps.Count;
        stats.StaticBatches = _batcher.Batches.Count;
        _overlay.Draw();
        Finish();
    }

    /// <summary>
    /// The sky: a gradient from the zenith colour at the top of the screen to the horizon colour at
    /// the horizon line (where it meets the fog), and the horizon colour below it, which the clear
    /// paints (a clear costs a software rasteriser far less than a drawn rectangle).
    /// </summary>
    private static void DrawSky(Camera camera, in Matrix4x4 viewProjection, float far, int width, int height, Vector3 zenith, Vector3 horizon)
    {
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        float horizonY = height * 0.5f;
        if (flat.LengthSquared() > 1e-6f)
        {
            var point = camera.Transform.Position + Vector3.Normalize(flat) * (far * 0.9f);
            var clip = Vector4.Transform(new Vector4(point, 1f), viewProjection);
            if (clip.W > 1e-6f) horizonY = (0.5f - 0.5f * clip.Y / clip.W) * height;
        }
        else horizonY = forward.Y > 0f ? height * 2f : -height;
        int line = (int)Math.Clamp(horizonY, 0f, height);
        Raylib.ClearBackground(ToRl(horizon));
        if (line > 0) Raylib.DrawRectangleGradientV(0, 0, width, line, ToRl(zenith), ToRl(horizon));
    }

    private void CollectItems(IReadOnlyList<MeshRenderer> renderers)
    {
        _itemCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.DrawnMesh;
            if (mesh == null || StaticBatcher.IsBatched(r)) continue;
            // Both detail levels stay uploaded, and so does a cabin out of view, so that switching
            // between them neither stalls on an upload nor allocates.
            var gpu = _meshes.Get(mesh);
            var other = ReferenceEquals(mesh, r.LodMesh) ? r.Mesh : r.LodMesh;
            var otherGpu = other != null ? _meshes.Get(other) : null;
            // seen from inside only: out of view, its shadow falls where no camera outside can see it
            if (r.InsideOnly && !r.IsVisible) continue;
            if (gpu.Parts.Count == 0) continue;

            var bounds = r.DrawBounds;
            if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[_itemCount++] = new DrawItem
            {
                Renderer = r,
                Gpu = gpu,
                Coarse = r.LodMesh != null && otherGpu != null && !ReferenceEquals(mesh, r.LodMesh) ? otherGpu : gpu,
                WorldRl = RaylibMatrix.From(r.DrawMatrix),
                Center = bounds.Center,
                Extents = bounds.Extents,
                CastShadows = r.CastShadows,
                Visible = r.IsVisible,
            };
        }
    }

    private void DrawShadows(in QualityLevel quality, Camera camera, float aspect, ref LightingState light, FrameStats stats)
    {
        if (!EnsureShadowMaps(quality.ShadowMapSize)) return;
        var t = camera.Transform;
        var position = t.Position;
        var forward = t.Forward;

        // The far map: a square over the shadow distance, most of it ahead of the camera.
        float radius = quality.ShadowDistance;
        ShadowMap.Fit(position + forward * (radius * 0.6f), light.SunDirection, radius, _shadow!.Size,
                      out var farView, out var farProjection, out float farDepth);
        // The near map: fitted around the first metres of the view, where the player's car and its shadow are.
        float nearRange = MathF.Min(NearShadowRange, radius);
        ShadowMap.FitViewSlice(position, forward, camera.FieldOfView, aspect, MathF.Max(camera.NearClip, 0f), nearRange,
                               out var nearFocus, out float nearRadius);
        ShadowMap.Fit(nearFocus, light.SunDirection, nearRadius, _shadowNear!.Size,
                      out var nearView, out var nearProjection, out float nearDepth);

        _shadowCalls = _shadowTriangles = 0;
        _nearOnly = nearView * nearProjection;
        _nearOnlyDepth = 1f - 2f * NearOnlyShadowReach / nearDepth;
        DrawCasters(_shadow, farView, farProjection, position, farMap: true);
        DrawCasters(_shadowNear, nearView, nearProjection, position, farMap: false);
        stats.ShadowDrawCalls = _shadowCalls;
        stats.ShadowTriangles = _shadowTriangles;

        light.Shadows = true;
        light.LightViewProjection = farView * farProjection;
        light.LightViewProjectionNear = nearView * nearProjection;
        // about 3 cm of depth, in each map's depth units; the shader adds more where the sun grazes
        light.ShadowBias = new Vector2(0.03f / farDepth, 0.03f / nearDepth);
        // one and a half texels along the normal
        light.ShadowNormalOffset = new Vector2(3f * radius / _shadow.Size, 3f * nearRadius / _shadowNear.Size);
    }

    /// <summary>
    /// Into the far map a caster this much smaller than its distance from the camera does not go: its
    /// shadow would be a few pixels there (half a metre across at 60 m).
    /// </summary>
    public const float SmallCasterRatio = 0.004f;

    /// <summary>
    /// Where in the near map (its rim, as the shader measures it) the far map begins to have a share,
    /// less a margin for the lookups' offsets: a caster wholly inside shades only what the near map lights.
    /// </summary>
    public const float NearOnlyRim = 0.75f;

    /// <summary>Metres along the sun a caster's shadow may fall beyond it and still be inside the near map's depth.</summary>
    public const float NearOnlyShadowReach = 12f;

    private Matrix4x4 _nearOnly;
    private float _nearOnlyDepth;

    /// <summary>
    /// Whether a box lies wholly where the near map alone lights the receivers, with room along the
    /// sun for its shadow: seen along the sun its shadow falls where it stands, so the far map does
    /// not need it. <paramref name="nearLightViewProjection"/> is the near map's orthographic matrix.
    /// </summary>
    internal static bool HeldByNearMap(in Matrix4x4 nearLightViewProjection, float depthLimit, Vector3 center, Vector3 extents)
    {
        var m = nearLightViewProjection;
        var c = Vector3.Transform(center, m); // orthographic: w stays 1
        float ex = MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z;
        float ey = MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z;
        float ez = MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z;
        // GL's clip depth runs from -1 (towards the sun) to 1; the shadow lies deeper than the caster
        return MathF.Abs(c.X) + ex <= NearOnlyRim && MathF.Abs(c.Y) + ey <= NearOnlyRim
            && c.Z - ez >= -1f && c.Z + ez <= depthLimit;
    }

    private void DrawCasters(ShadowMap map, in Matrix4x4 lightView, in Matrix4x4 lightProjection, Vector3 cameraPosition, bool farMap)
    {
        var frustum = new Frustum(lightView * lightProjection);
        map.Begin(lightView, lightProjection);
        var depth = _material.Depth;
        var batches = _batcher.ShadowBatches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!frustum.Intersects(b.Center, b.Extents)) continue;
            for (int p = 0; p < b.Parts.Count; p++)
            {
                Raylib.DrawMesh(b.Parts[p], depth, Matrix4x4.Identity);
                _shadowCalls++;
                _shadowTriangles += b.Parts[p].TriangleCount;
            }
        }
        for (int i = 0; i < _itemCount; i++)
        {
            ref readonly var item = ref _items[i];
            if (!item.CastShadows || !frustum.Intersects(item.Center, item.Extents)) continue;
            if (farMap && (IsSmallFromAfar(item.Extents, Vector3.DistanceSquared(item.Center, cameraPosition))
                           || HeldByNearMap(_nearOnly, _nearOnlyDepth, item.Center, item.Extents))) continue;
            // the near map holds the shadows close up; the far one takes the coarse detail
            var parts = (farMap ? item.Coarse : item.Gpu).Parts;
            for (int p = 0; p < parts.Count; p++)
            {
                Raylib.DrawMesh(parts[p], depth, item.WorldRl);
                _shadowCalls++;
                _shadowTriangles += parts[p].TriangleCount;
            }
        }
        map.End();
    }

    /// <summary>Whether a caster of half-size <paramref name="extents"/> is too small for the far map at that distance (squared).</summary>
    internal static bool IsSmallFromAfar(Vector3 extents, float distanceSq)
    {
        float size = MathF.Max(extents.X, MathF.Max(extents.Y, extents.Z));
        return size * size < SmallCasterRatio * SmallCasterRatio * distanceSq;
    }

    /// <summary>
    /// Side of the near map at most: over the ~38 m it spans, 2048 texels are under 2 cm, finer than
    /// a pixel of the car seen from the chase view; more only costs fill and sampling.
    /// </summary>
    public const int NearShadowMapMaxSize = 2048;

    private bool EnsureShadowMaps(int size)
    {
        if (_shadow is { } existing && existing.Size == size && _shadowNear != null) return true;
        if (_shadowFailed) return false;
        _material.SetShadowMaps(default, default);
        _shadow?.Dispose();
        _shadowNear?.Dispose();
        _shadow = _shadowNear = null;
        try
        {
            _shadow = new ShadowMap(size);
            _shadowNear = new ShadowMap(Math.Min(size, NearShadowMapMaxSize));
            _material.SetShadowMaps(_shadow.DepthTexture, _shadowNear.DepthTexture);
        }
        catch (InvalidOperationException ex)
        {
            _material.SetShadowMaps(default, default);
            _shadow?.Dispose();
            _shadowNear?.Dispose();
            _shadow = _shadowNear = null;
            _shadowFailed = true;
            Log.Warning($"Shadows are off: {ex.Message}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Orders the batches and items in view by the distance of their centres from the camera and
    /// returns how many there are. Opaque things go near to far, so the depth test spares the
    /// shading of what they hide; transparent ones far to near, so they blend over what is behind.
    /// </summary>
    private int SortByDistance(in Frustum frustum, Vector3 cameraPosition)
    {
        var batches = _batcher.Batches;
        int needed = batches.Count + _itemCount + _effects.Count;
        if (_order.Length < needed)
        {
            _order = new int[needed * 2];
            _distance = new float[needed * 2];
        }
        int n = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!frustum.Intersects(b.Center, b.Extents)) continue;
            _order[n] = ~i;
            _distance[n++] = Vector3.DistanceSquared(b.Center, cameraPosition);
        }
        for (int i = 0; i < _itemCount; i++)
        {
            if (!_items[i].Visible) continue;
            _order[n] = i;
            _distance[n++] = Vector3.DistanceSquared(_items[i].Center, cameraPosition);
        }
        int effects = 0;
        for (int i = 0; i < _effects.Count; i++)
        {
            if (!_effects.IsSorted(i)) continue;
            effects++;
            _order[n] = EffectEntry + i;
            _distance[n++] = Vector3.DistanceSquared(_effects.CenterOf(i), cameraPosition);
        }
        Array.Sort(_distance, _order, 0, n);
        _sorted = n;
        return n - effects;
    }

    private void DrawSorted(bool transparent)
    {
        for (int k = 0; k < _sorted; k++)
        {
            int index = _order[transparent ? _sorted - 1 - k : k];
            if (index < 0) DrawBatch(_batcher.Batches[~index], transparent);
            else if (index >= EffectEntry) { if (transparent) _effects.Draw(index - EffectEntry, ref _drawCalls, ref _triangles); }
            else DrawRenderer(_items[index], transparent);
        }
    }

    private void DrawBatch(StaticBatcher.Batch b, bool transparent)
    {
        if (b.Surface.MainColor.A < 0.999f != transparent) return;
        var lit = _material.Lit;
        SetSurface(b.Surface);
        for (int p = 0; p < b.Parts.Count; p++)
        {
            Raylib.DrawMesh(b.Parts[p], lit, Matrix4x4.Identity);
            _drawCalls++;
            _triangles += b.Parts[p].TriangleCount;
        }
    }

    private void DrawRenderer(in DrawItem item, bool transparent)
    {
        var lit = _material.Lit;
        var parts = item.Gpu.Parts;
        var subMeshes = item.Gpu.PartSubMesh;
        for (int p = 0; p < parts.Count; p++)
        {
            var surface = item.Renderer.GetSurface(subMeshes[p]);
            if (surface.MainColor.A < 0.999f != transparent) continue;
            SetSurface(surface);
            Raylib.DrawMesh(parts[p], lit, item.WorldRl);
            _drawCalls++;
            _triangles += parts[p].TriangleCount;
        }
    }

    private void SetSurface(in Surface s)
    {
        var c = s.MainColor;
        var e = s.EmissionColor;
        _material.SetSurface(new Vector4(c.R, c.G, c.B, c.A), new Vector3(e.R, e.G, e.B), _textures.Get(s.Texture, s.TexturePath), s.TextureScale);
    }

    private void Finish()
    {
        DrawOverlay?.Invoke();
        if (_capturePath is { } path)
        {
            _capturePath = null;
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen(); // the back buffer, top row first
            CaptureSucceeded = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing(); // swaps and polls the input events
        Array.Clear(_items, 0, _itemCount); // let go of meshes that leave the scene
        _itemCount = 0;
        FramesDrawn++;
    }

    private static Raylib_cs.Color ToRl(Color c) =>
        new(MeshUploader.ToByte(c.R), MeshUploader.ToByte(c.G), MeshUploader.ToByte(c.B), MeshUploader.ToByte(c.A));

    private static Raylib_cs.Color ToRl(Vector3 c) =>
        new(MeshUploader.ToByte(c.X), MeshUploader.ToByte(c.Y), MeshUploader.ToByte(c.Z), (byte)255);

    /// <summary>Frees every GPU resource; the window must still be open.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _meshes.Dispose();
        _effects.Dispose();
        _batcher.Dispose();
        _multisample.Dispose();
        _material.Dispose(); // detaches the shadow map and the textures before unloading
        _textures.Dispose();
        _shadow?.Dispose();
        _shadowNear?.Dispose();
        _shadow = _shadowNear = null;
    }
}
