namespace Game.Modelling;

/// <summary>How <see cref="MeshBuilder"/> gives normals to vertices that were added without one.</summary>
public enum Shading
{
    /// <summary>Every face keeps its own normal; corners are not shared between faces that differ.</summary>
    Flat,

    /// <summary>Corners at the same position share an angle-weighted average of the faces around them,
    /// except across edges sharper than <see cref="MeshBuilder.CreaseAngle"/>.</summary>
    Smooth,
}
