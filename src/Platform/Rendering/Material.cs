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
    private Color _mainColor = Color.White;
    private Color _emissionColor = Color.Black;
    private Texture? _mainTexture;
    private string? _texturePath;
    private Vector2 _textureScale = Vector2.One;
    private static int s_changes;

    /// <summary>
    /// Grows whenever any material's look is set: the static batches, built from looks, check their
    /// sources only when it moved.
    /// </summary>
    internal static int Changes => Volatile.Read(ref s_changes);

    private static void Changed() => Interlocked.Increment(ref s_changes);

    public Color MainColor
    {
        get => _mainColor;
        set { _mainColor = value; Changed(); }
    }

    /// <summary>Light the surface gives off itself, added after lighting (not fogged away at night).</summary>
    public Color EmissionColor
    {
        get => _emissionColor;
        set { _emissionColor = value; Changed(); }
    }

    /// <summary>A picture multiplied into the main colour, by the mesh's UVs; null: none.</summary>
    public Texture? MainTexture
    {
        get => _mainTexture;
        set { _mainTexture = value; Changed(); }
    }

    /// <summary>An image file (PNG, ...) loaded by the renderer when <see cref="MainTexture"/> is null; a missing file is logged once and drawn untextured.</summary>
    public string? TexturePath
    {
        get => _texturePath;
        set { _texturePath = value; Changed(); }
    }

    /// <summary>UV repeats of the texture (default 1, 1); meshes with UVs in metres use it as tiles per metre.</summary>
    public Vector2 TextureScale
    {
        get => _textureScale;
        set { _textureScale = value; Changed(); }
    }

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
