using System.Numerics;

namespace Platform;

/// <summary>
/// How a surface looks: a main colour (times the vertex colours and the texture) and a glow.
/// A material is shared by every renderer that uses it; to change one renderer only, use the
/// renderer's overrides (<see cref="MeshRenderer.SetColor"/>) or give it its own copy
/// (<see cref="MeshRenderer.OwnMaterial"/>).
/// </summary>
public sealed class Material : Asset
{
    public Color MainColor = Color.White;

    /// <summary>Light the surface gives off itself, added after lighting (not fogged away at night).</summary>
    public Color EmissionColor = Color.Black;

    /// <summary>A picture multiplied into the main colour, by the mesh's UVs; null: none.</summary>
    public Texture? MainTexture;

    /// <summary>An image file (PNG, ...) loaded by the renderer when <see cref="MainTexture"/> is null; a missing file is logged once and drawn untextured.</summary>
    public string? TexturePath;

    /// <summary>UV repeats of the texture (default 1, 1); meshes with UVs in metres use it as tiles per metre.</summary>
    public Vector2 TextureScale = Vector2.One;

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color) : this(name) => MainColor = color;

    /// <summary>A separate material with the same settings (textures stay shared).</summary>
    public Material Copy(string? name = null) => new(name ?? Name)
    {
        MainColor = MainColor,
        EmissionColor = EmissionColor,
        MainTexture = MainTexture,
        TexturePath = TexturePath,
        TextureScale = TextureScale,
    };
}
