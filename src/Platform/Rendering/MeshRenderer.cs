namespace Platform;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh;
    public Material? Material;
    public bool CastShadows = true;

    /// <summary>Inside a camera's view in the last frame (everything counts as visible until a camera culls).</summary>
    public bool IsVisible { get; internal set; } = true;

    /// <summary>World-space bounds of the mesh.</summary>
    public Bounds WorldBounds => Mesh != null ? Mesh.Bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, default);

    protected internal override void OnEnable() => SceneObject.Engine!.Rendering.Renderers.Add(this);

    protected internal override void OnDisable() => SceneObject.Engine!.Rendering.Renderers.Remove(this);
}

/// <summary>A view into the scene, looking along its object's +Z.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (default 60).</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 1000f;
    public Color ClearColor = new(0.45f, 0.62f, 0.85f);

    public static Camera? Main => Engine.Current?.Rendering.MainCamera;

    protected internal override void OnEnable() => SceneObject.Engine!.Rendering.Cameras.Add(this);

    protected internal override void OnDisable() => SceneObject.Engine!.Rendering.Cameras.Remove(this);
}

public enum LightKind { Directional, Point, Spot }

/// <summary>A light: the sun (directional, along its object's +Z), or a point or spot lamp.</summary>
public sealed class Light : Behaviour
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Reach of point and spot lights in metres.</summary>
    public float Range = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle = 45f;
    public bool Shadows;

    protected internal override void OnEnable() => SceneObject.Engine!.Rendering.Lights.Add(this);

    protected internal override void OnDisable() => SceneObject.Engine!.Rendering.Lights.Remove(this);
}
