using System.Numerics;

namespace Platform;

/// <summary>
/// View and projection matrices for OpenGL, in System.Numerics row-vector form (v' = v * M).
/// The world is +X right, +Y up, +Z forward and a camera looks along its local +Z; GL eye space
/// looks down -Z, so the view matrix ends with a Z mirror and the projections are the GL ones
/// (NDC depth -1..1). The core uses the same matrices for visibility, so what it culls is what the
/// renderer would have drawn.
/// </summary>
public static class CameraMath
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Inverse of the camera pose (scale ignored), then the Z mirror into GL eye space.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation));
        pose.Translation = position;
        Matrix4x4.Invert(pose, out var view);
        return view * MirrorZ;
    }

    /// <summary>GL perspective (same as raymath's MatrixPerspective); Matrix4x4's own targets 0..1 depth.</summary>
    public static Matrix4x4 Perspective(float fovYRadians, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYRadians * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, -(far + near) / (far - near), -1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>GL orthographic (glOrtho); near and far are distances in front of the eye.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2f / (right - left), 0, 0, 0,
            0, 2f / (top - bottom), 0, 0,
            0, 0, -2f / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>
    /// The camera's view and projection for a viewport of the given aspect, with its clip range made
    /// sane and the far plane no farther than <paramref name="drawDistance"/> (metres).
    /// </summary>
    public static void ForCamera(Camera camera, float aspect, float drawDistance, out Matrix4x4 view, out Matrix4x4 projection)
    {
        var t = camera.Transform;
        view = View(t.Position, t.Rotation);
        ClipRange(camera.NearClip, FarPlane(camera, drawDistance), out float near, out float far);
        float fov = Math.Clamp(camera.FieldOfView, 1f, 179f) * (MathF.PI / 180f);
        projection = Perspective(fov, aspect > 0f && float.IsFinite(aspect) ? aspect : 1f, near, far);
    }

    public static void ForCamera(Camera camera, float aspect, out Matrix4x4 view, out Matrix4x4 projection) =>
        ForCamera(camera, aspect, float.PositiveInfinity, out view, out projection);

    /// <summary>The camera's far clip, cut to the draw distance when that is shorter.</summary>
    public static float FarPlane(Camera camera, float drawDistance) =>
        drawDistance > 0f && drawDistance < camera.FarClip ? drawDistance : camera.FarClip;

    /// <summary>A near plane above zero and a far plane beyond it, whatever the camera says.</summary>
    public static void ClipRange(float nearClip, float farClip, out float near, out float far)
    {
        near = float.IsFinite(nearClip) && nearClip > 1e-4f ? nearClip : 1e-4f;
        far = float.IsFinite(farClip) && farClip > near * 1.001f ? farClip : near * 1000f;
    }

    /// <summary>
    /// A world point to screen pixels from the bottom-left corner, +Y up (the input's convention).
    /// False when the point is behind the camera.
    /// </summary>
    public static bool WorldToScreen(Vector3 world, in Matrix4x4 viewProjection, float width, float height, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f)
        {
            screen = default;
            return false;
        }
        screen = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (clip.Y / clip.W * 0.5f + 0.5f) * height);
        return true;
    }
}
