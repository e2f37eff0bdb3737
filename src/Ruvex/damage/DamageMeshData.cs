using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>One dentable mesh of a car: the mesh instance, the collider that uses it and the working copy of its vertices.</summary>
public sealed class DamageMeshData
{
    public required Transform Transform;
    public MeshRenderer? MeshFilter;
    public MeshCollider? MeshCollider;

    /// <summary>Dented since the last write-back.</summary>
    public bool Damaged;

    /// <summary>The working copy of the vertices, in the mesh's local space.</summary>
    public required Vector3[] Verts;

    /// <summary>The vertices before any dent: a dent is measured from them.</summary>
    public required Vector3[] Original;

    /// <summary>The mesh instance being dented (this car's own copy).</summary>
    public required Mesh Mesh;

    /// <summary>The dent limit of each vertex: how far it may move from where it started.</summary>
    public required float[] Reach;

    /// <summary>Each vertex's noise factor (0.5 to 1.5), from where it started.</summary>
    public required float[] Noise;
}
