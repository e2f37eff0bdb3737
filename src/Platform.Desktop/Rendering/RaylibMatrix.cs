using System.Numerics;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Raylib-cs hands matrix memory to raylib as is, and raylib's matrices are column-vector while
/// System.Numerics is row-vector, so every matrix given to raylib goes through <see cref="From"/>.
/// </summary>
internal static class RaylibMatrix
{
    /// <summary>The layout raylib expects (column-vector, translation in m12..m14).</summary>
    public static Matrix4x4 From(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
