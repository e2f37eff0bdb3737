namespace Platform;

/// <summary>What the renderer draws this frame: enabled renderers, cameras and lights, in the order they were enabled.</summary>
public sealed partial class RenderWorld
{
    internal readonly List<MeshRenderer> Renderers = new();
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();

    public IReadOnlyList<MeshRenderer> MeshRenderers => Renderers;

    /// <summary>
    /// Grows when a static renderer is enabled or disabled, and when the visibility pass finds one
    /// moved or changed in mesh, shadow casting, materials or overrides. Changes inside a shared
    /// material show in <see cref="MaterialChanges"/> instead.
    /// </summary>
    public int StaticVersion { get; private set; }

    /// <summary>Grows when any material's look is set.</summary>
    public static int MaterialChanges => Material.Changes;

    internal void StaticSetChanged() => StaticVersion++;
    public IReadOnlyList<Camera> AllCameras => Cameras;
    public IReadOnlyList<Light> AllLights => Lights;

    /// <summary>The camera tagged "MainCamera", else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in Cameras) if (c.CompareTag(Camera.MainCameraTag)) return c;
            return Cameras.Count > 0 ? Cameras[0] : null;
        }
    }

    /// <summary>The first enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in Lights) if (l.Kind == LightKind.Directional) return l;
            return null;
        }
    }
}
