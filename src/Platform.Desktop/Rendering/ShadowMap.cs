using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a framebuffer with only a sampleable depth texture, and the light matrices
/// that fit it around a point in front of the camera, so a level of any size has shadows near the
/// player. The depth texture compares in the sampler (a shadow sampler with linear filtering), so
/// one lookup gives the weighted depth tests of four texels.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Metres towards the sun beyond the covered box that still cast into it (tall things, hills).</summary>
    public const float CasterReach = 150f;

    private RenderTexture2D _target;

    public ShadowMap(int size)
    {
        Size = size;
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size }, // BeginTextureMode takes the viewport from here
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 },
        };
        if (fbo == 0 || depth == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            Dispose();
            throw new InvalidOperationException($"The {size}x{size} shadow framebuffer could not be made complete");
        }
        if (!CompareInSampler(depth))
        {
            Dispose();
            throw new InvalidOperationException("the OpenGL texture calls for depth comparison could not be loaded");
        }
    }

    private const int GlTexture2D = 0x0DE1, GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800, GlLinear = 0x2601;
    private const int GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803, GlClampToEdge = 0x812F;
    private const int GlTextureCompareMode = 0x884C, GlTextureCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E, GlLequal = 0x0203;

    private static delegate* unmanaged<int, uint, void> _bindTexture;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;

    // lit where the fragment's depth (less the bias) is at most the stored one, the four texels blended
    private static bool CompareInSampler(uint texture)
    {
        if (_bindTexture == null) _bindTexture = (delegate* unmanaged<int, uint, void>)GlFunctions.Get("glBindTexture");
        if (_texParameteri == null) _texParameteri = (delegate* unmanaged<int, int, int, void>)GlFunctions.Get("glTexParameteri");
        if (_bindTexture == null || _texParameteri == null) return false;
        _bindTexture(GlTexture2D, texture);
        _texParameteri(GlTexture2D, GlTextureMinFilter, GlLinear);
        _texParameteri(GlTexture2D, GlTextureMagFilter, GlLinear);
        _texParameteri(GlTexture2D, GlTextureWrapS, GlClampToEdge);
        _texParameteri(GlTexture2D, GlTextureWrapT, GlClampToEdge);
        _texParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        _texParameteri(GlTexture2D, GlTextureCompareFunc, GlLequal);
        _bindTexture(GlTexture2D, 0);
        return true;
    }

    public int Size { get; }

    public Texture2D DepthTexture => _target.Depth;

    /// <summary>Binds the map and the light matrices; faces turned to the light are culled (less acne).</summary>
    public void Begin(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(RaylibMatrix.From(projection));
        Rlgl.SetMatrixModelView(RaylibMatrix.From(view));
        Rlgl.EnableDepthTest();
        // our front faces come out clockwise, GL's back faces: culling GL's back keeps the far sides
        Rlgl.SetCullFace(GlCull.Back);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode(); // default framebuffer, viewport and 2D matrices again
    }

    /// <summary>
    /// Light view and orthographic projection covering a square of half-size <paramref name="radius"/>
    /// around <paramref name="focus"/>, seen along <paramref name="sunDirection"/>. The box is moved in
    /// whole texels so that shadow edges do not crawl as the camera moves.
    /// </summary>
    public static void Fit(Vector3 focus, Vector3 sunDirection, float radius, int size,
                           out Matrix4x4 view, out Matrix4x4 projection, out float depthRange)
    {
        var f = sunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var rotation = Transform.LookRotation(f, MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);

        float texel = 2f * radius / size;
        float x = MathF.Round(Vector3.Dot(focus, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(focus, up) / texel) * texel;
        var snapped = right * x + up * y + f * Vector3.Dot(focus, f);

        float back = radius + CasterReach;
        const float near = 0.5f;
        float far = back + radius;
        view = CameraMath.View(snapped - f * back, rotation);
        projection = CameraMath.Orthographic(-radius, radius, -radius, radius, near, far);
        depthRange = far - near;
    }

    /// <summary>
    /// The smallest sphere around the part of the view from <paramref name="near"/> to
    /// <paramref name="far"/> metres ahead: centre and radius. Its radius depends only on the
    /// field of view, the aspect and the range, never on where the camera looks, so a map fitted
    /// to it keeps its texel size (and its edges keep still) while the camera turns.
    /// </summary>
    public static void FitViewSlice(Vector3 cameraPosition, Vector3 cameraForward, float verticalFovDegrees, float aspect,
                                    float near, float far, out Vector3 centre, out float radius)
    {
        var forward = cameraForward.LengthSquared() > 1e-12f ? Vector3.Normalize(cameraForward) : Vector3.UnitZ;
        float tan = MathF.Tan(Math.Clamp(verticalFovDegrees, 1f, 179f) * (MathF.PI / 360f));
        float spread = tan * MathF.Sqrt(1f + aspect * aspect); // corner distance from the view axis per metre ahead
        float k2 = spread * spread;
        near = MathF.Max(near, 0f);
        far = MathF.Max(far, near + 1e-3f);
        // the sphere through all eight corners, or centred on the far face when the slice is too wide for that
        float along = MathF.Min(0.5f * (near + far) * (1f + k2), far);
        radius = MathF.Max(MathF.Sqrt((along - near) * (along - near) + k2 * near * near),
                           MathF.Sqrt((far - along) * (far - along) + k2 * far * far));
        centre = cameraPosition + forward * along;
    }

    public void Dispose()
    {
        // deleting the framebuffer also deletes the depth texture attached to it
        if (_target.Id != 0) Rlgl.UnloadFramebuffer(_target.Id);
        else if (_target.Depth.Id != 0) Rlgl.UnloadTexture(_target.Depth.Id);
        _target = default;
    }
}
