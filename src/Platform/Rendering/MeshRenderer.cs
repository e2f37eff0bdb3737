using System.Numerics;

namespace Platform;

/// <summary>
/// Draws a mesh with its materials at its object's transform (or, on a body that interpolates, at
/// the body's drawn pose). Sub-mesh i takes <see cref="Materials"/>[i] when set, else
/// <see cref="Material"/>. Colour and glow overrides change this renderer only, never the shared
/// material, so painting one car leaves the others as they were.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh;

    /// <summary>The material of every sub-mesh without its own entry in <see cref="Materials"/>.</summary>
    public Material? Material;

    /// <summary>Per sub-mesh materials; missing or null entries fall back to <see cref="Material"/>.</summary>
    public Material?[] Materials = Array.Empty<Material?>();

    public bool CastShadows = true;

    /// <summary>
    /// The object never moves while enabled (ground, roads, trees): the renderer merges static
    /// renderers of the same look into shared GPU meshes, so moving one afterwards does not show.
    /// </summary>
    public bool Static;

    [Serialized] private bool _hasColor;
    [Serialized] private Color _color;
    [Serialized] private bool _hasEmission;
    [Serialized] private Color _emission;

    private Matrix4x4 _drawMatrix = Matrix4x4.Identity;
    private Bounds _drawBounds;

    /// <summary>
    /// Inside an enabled camera's view (within the quality level's draw distance) at the last frame's
    /// visibility pass; false while disabled or inactive. A renderer just enabled counts as visible
    /// until the next pass, and with no camera at all everything enabled does.
    /// </summary>
    public bool IsVisible { get; internal set; }

    /// <summary>World-space bounds of the mesh at the transform.</summary>
    public Bounds WorldBounds => Mesh != null ? Mesh.Bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, default);

    /// <summary>The local-to-world matrix drawn this frame (the interpolated body pose where there is one).</summary>
    public Matrix4x4 DrawMatrix => _drawMatrix;

    /// <summary>World bounds at <see cref="DrawMatrix"/>, as the visibility pass saw them.</summary>
    public Bounds DrawBounds => _drawBounds;

    /// <summary>The material sub-mesh <paramref name="subMesh"/> draws with, or null.</summary>
    public Material? GetMaterial(int subMesh)
    {
        if ((uint)subMesh < (uint)Materials.Length)
        {
            var own = Materials[subMesh];
            if (own != null) return own;
        }
        return Material;
    }

    /// <summary>Tints this renderer in place of its materials' main colour (alpha included).</summary>
    public void SetColor(Color color)
    {
        _hasColor = true;
        _color = color;
    }

    /// <summary>Makes this renderer glow with <paramref name="emission"/> in place of its materials' emission.</summary>
    public void SetEmission(Color emission)
    {
        _hasEmission = true;
        _emission = emission;
    }

    public bool HasColorOverride => _hasColor;

    public bool HasEmissionOverride => _hasEmission;

    /// <summary>Back to the materials' own colour and glow.</summary>
    public void ClearOverrides()
    {
        _hasColor = false;
        _hasEmission = false;
    }

    /// <summary>
    /// Gives sub-mesh <paramref name="subMesh"/> a copy of its material that only this renderer uses
    /// (once; later calls return the same copy), for changes beyond colour and glow.
    /// </summary>
    public Material OwnMaterial(int subMesh = 0)
    {
        subMesh = Math.Max(subMesh, 0);
        var current = GetMaterial(subMesh);
        if (current != null && _owned != null && _owned.Contains(current)) return current;
        var copy = current != null ? current.Copy(current.Name + " (own)") : new Material("Material (own)");
        if (subMesh == 0 && Materials.Length == 0) Material = copy;
        else
        {
            if (Materials.Length <= subMesh) Array.Resize(ref Materials, subMesh + 1);
            Materials[subMesh] = copy;
        }
        (_owned ??= new List<Material>(1)).Add(copy);
        return copy;
    }

    private List<Material>? _owned;

    /// <summary>How sub-mesh <paramref name="subMesh"/> looks after the renderer's overrides.</summary>
    public Surface GetSurface(int subMesh)
    {
        var m = GetMaterial(subMesh);
        return new Surface(
            _hasColor ? _color : m != null ? m.MainColor : Color.White,
            _hasEmission ? _emission : m != null ? m.EmissionColor : Color.Black,
            m != null ? m.MainTexture : null,
            m != null ? m.TexturePath : null,
            m != null ? m.TextureScale : Vector2.One);
    }

    /// <summary>Takes the pose to draw this frame and the bounds there.</summary>
    internal void UpdateDrawPose()
    {
        PhysicsWorld.GetRenderMatrix(Transform, out _drawMatrix);
        _drawBounds = Mesh != null ? Mesh.Bounds.Transformed(_drawMatrix) : new Bounds(_drawMatrix.Translation, default);
    }

    protected internal override void OnEnable()
    {
        IsVisible = true;
        SceneObject.Engine!.Rendering.Renderers.Add(this);
    }

    protected internal override void OnDisable()
    {
        IsVisible = false;
        SceneObject.Engine!.Rendering.Renderers.Remove(this);
    }
}

/// <summary>How one sub-mesh of a renderer looks this frame: material values after the renderer's overrides.</summary>
public readonly record struct Surface(Color MainColor, Color EmissionColor, Texture? Texture, string? TexturePath, Vector2 TextureScale);
