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
/// Draws the engine's render world each frame: a sky gradient, the sun's shadow map, then every mesh
/// renderer lit by the sun (Lambert, 3x3 PCF shadows), a sky/ground ambient and distance fog.
/// Needs an open window; the steady-state frame allocates nothing managed.
/// </summary>
public sealed unsafe class SceneRenderer : IFrameDrawer, IDisposable
{
    private struct DrawItem
    {
        public GpuMesh Gpu;
        public Matrix4x4 WorldRl;
        public Vector3 Center;
        public Vector3 Extents;
        public Vector4 Color;
        public Vector3 Emission;
        public bool CastShadows;
        public bool Transparent;
    }

    private static readonly Vector3 GroundAmbient = new(0.24f, 0.21f, 0.17f);

    private readonly GpuMeshCache _meshes = new();
    private readonly LitMaterial _material;
    private ShadowMap? _shadow;
    private bool _shadowFailed;
    private DrawItem[] _items = new DrawItem[256];
    private int _itemCount;
    private string? _capturePath;
    private bool _disposed;

    /// <summary>Loads the shaders; the window must be open.</summary>
    public SceneRenderer() => _material = new LitMaterial();

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Mesh renderers drawn in the last frame (after culling).</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>Meshes held on the GPU.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Whether the last requested capture was written; null before any.</summary>
    public bool? CaptureSucceeded { get; private set; }

    /// <summary>Writes a PNG of the next frame drawn to <paramref name="absolutePath"/> (read back before the swap).</summary>
    public void RequestCapture(string absolutePath) => _capturePath = absolutePath;

    /// <summary>Drawn over the finished 3D frame, before the capture and the swap (the user interface).</summary>
    public Action? DrawOverlay { get; set; }

    public void DrawFrame(Engine engine)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(SceneRenderer));
        _meshes.BeginFrame();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var camera = engine.Rendering.MainCamera;
        if (camera == null || width <= 0 || height <= 0)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToRl(camera != null ? camera.ClearColor : Color.Black));
            DrawnRenderers = 0;
            Finish();
            return;
        }

        CameraMath.ForCamera(camera, (float)width / height, out var view, out var projection);
        var frustum = new Frustum(view * projection);
        CollectItems(engine.Rendering.MeshRenderers);

        var clear = camera.ClearColor;
        var clearRgb = new Vector3(clear.R, clear.G, clear.B);
        var horizon = Vector3.Lerp(clearRgb, Vector3.One, 0.35f);
        var zenith = clearRgb * 0.8f;
        CameraMath.ClipRange(camera.NearClip, camera.FarClip, out _, out float far);
        var camPos = camera.Transform.Position;
        var light = new LightingState
        {
            SunDirection = -Vector3.UnitY,
            SkyAmbient = Vector3.Lerp(clearRgb, Vector3.One, 0.25f) * 0.55f,
            GroundAmbient = GroundAmbient,
            FogColor = horizon,
            FogRange = new Vector2(far * 0.35f, far),
            CameraPosition = camPos,
            LightViewProjection = Matrix4x4.Identity,
        };

        var sun = engine.Rendering.Sun;
        if (sun != null)
        {
            var dir = sun.Transform.Forward;
            light.SunDirection = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : -Vector3.UnitY;
            light.SunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * MathF.Max(sun.Intensity, 0f);
            if (sun.Shadows) DrawShadows(engine.Quality.Level, camPos, camera.Transform.Forward, ref light);
        }
        _material.Apply(light);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(clear));
        Raylib.DrawRectangleGradientV(0, 0, width, height, ToRl(zenith), ToRl(horizon));
        Rlgl.DrawRenderBatchActive(); // the sky goes out with the 2D matrices

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(CameraMath.ToRaylib(projection));
        Rlgl.SetMatrixModelView(CameraMath.ToRaylib(view));
        Rlgl.EnableDepthTest();
        // The view's Z mirror flips winding: our front faces are clockwise on screen, GL's back faces.
        Rlgl.SetCullFace(GlCull.Front);
        int drawn = DrawItems(frustum, transparent: false) + DrawItems(frustum, transparent: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(GlCull.Back); // raylib's 2D batch expects the default
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        DrawnRenderers = drawn;
        Finish();
    }

    private void CollectItems(IReadOnlyList<MeshRenderer> renderers)
    {
        _itemCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null) continue;
            var gpu = _meshes.Get(mesh);
            if (gpu.Parts.Count == 0) continue;

            var world = r.Transform.LocalToWorld;
            Frustum.TransformBox(gpu.Center, gpu.Extents, world, out var center, out var extents);
            var material = r.Material;
            var main = material != null ? material.MainColor : Color.White;
            var glow = material != null ? material.EmissionColor : Color.Black;
            if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[_itemCount++] = new DrawItem
            {
                Gpu = gpu,
                WorldRl = CameraMath.ToRaylib(world),
                Center = center,
                Extents = extents,
                Color = new Vector4(main.R, main.G, main.B, main.A),
                Emission = new Vector3(glow.R, glow.G, glow.B),
                CastShadows = r.CastShadows,
                Transparent = main.A < 0.999f,
            };
        }
    }

    private void DrawShadows(int qualityLevel, Vector3 cameraPosition, Vector3 cameraForward, ref LightingState light)
    {
        ShadowQuality(qualityLevel, out int size, out float radius);
        if (!EnsureShadowMap(size)) return;
        var map = _shadow!;
        ShadowMap.Fit(cameraPosition + cameraForward * (radius * 0.6f), light.SunDirection, radius, map.Size,
                      out var lightView, out var lightProjection, out float depthRange);
        var lightViewProjection = lightView * lightProjection;
        var frustum = new Frustum(lightViewProjection);

        map.Begin(lightView, lightProjection);
        var depth = _material.Depth;
        for (int i = 0; i < _itemCount; i++)
        {
            ref readonly var item = ref _items[i];
            if (!item.CastShadows || !frustum.Intersects(item.Center, item.Extents)) continue;
            var parts = item.Gpu.Parts;
            for (int p = 0; p < parts.Count; p++) Raylib.DrawMesh(parts[p], depth, item.WorldRl);
        }
        map.End();

        light.Shadows = true;
        light.LightViewProjection = lightViewProjection;
        light.ShadowTexel = 1f / map.Size;
        light.ShadowBias = 0.04f / depthRange;       // about 4 cm, in the map's depth units
        light.ShadowNormalOffset = 3f * radius / map.Size; // one and a half texels
    }

    /// <summary>Map size and half-width of the covered square (metres) per quality level.</summary>
    internal static void ShadowQuality(int level, out int size, out float radius)
    {
        (size, radius) = level switch
        {
            <= 0 => (1024, 30f),
            1 => (2048, 45f),
            2 => (2048, 60f),
            _ => (4096, 80f),
        };
    }

    private bool EnsureShadowMap(int size)
    {
        if (_shadow is { } existing && existing.Size == size) return true;
        if (_shadowFailed) return false;
        _material.SetShadowMap(default);
        _shadow?.Dispose();
        _shadow = null;
        try
        {
            _shadow = new ShadowMap(size);
        }
        catch (InvalidOperationException ex)
        {
            _shadowFailed = true;
            Log.Warning($"Shadows are off: {ex.Message}");
            return false;
        }
        _material.SetShadowMap(_shadow.DepthTexture);
        return true;
    }

    private int DrawItems(in Frustum frustum, bool transparent)
    {
        int drawn = 0;
        var lit = _material.Lit;
        for (int i = 0; i < _itemCount; i++)
        {
            ref readonly var item = ref _items[i];
            if (item.Transparent != transparent || !frustum.Intersects(item.Center, item.Extents)) continue;
            _material.SetSurface(item.Color, item.Emission);
            var parts = item.Gpu.Parts;
            for (int p = 0; p < parts.Count; p++) Raylib.DrawMesh(parts[p], lit, item.WorldRl);
            drawn++;
        }
        return drawn;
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
        _material.Dispose(); // detaches the shadow map before unloading
        _shadow?.Dispose();
        _shadow = null;
    }
}
