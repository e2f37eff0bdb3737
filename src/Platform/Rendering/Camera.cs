namespace Platform;

/// <summary>A view into the scene, looking along its object's +Z.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (default 60).</summary>
    public float FieldOfView = 60f;

    /// <summary>Nearest drawn distance in metres (default 0.1).</summary>
    public float NearClip = 0.1f;

    /// <summary>Farthest drawn distance in metres (default 1000); the quality level's draw distance may cut it shorter.</summary>
    public float FarClip = 1000f;

    /// <summary>The sky's colour: the renderer draws a gradient from it and fades distant things into it.</summary>
    public Color ClearColor = new(0.45f, 0.62f, 0.85f);

    public static Camera? Main => Engine.Current?.Rendering.MainCamera;

    protected internal override void OnEnable() => SceneObject.Engine!.Rendering.Cameras.Add(this);

    protected internal override void OnDisable() => SceneObject.Engine!.Rendering.Cameras.Remove(this);
}
