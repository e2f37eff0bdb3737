using System.Numerics;

namespace Platform;

/// <summary>The poses the world last saw of a collider, to notice code moving it; one slot per registered collider.</summary>
internal struct ColliderState
{
    public Collider Collider;
    /// <summary>Mesh and terrain colliders, whose source data can change under them.</summary>
    public bool HasSource;
    /// <summary>The transform's pose version when the world last compared its pose (-1: never).</summary>
    public int SeenPoseVersion;
    /// <summary>Where static geometry was placed.</summary>
    public Vector3 StaticPosition, StaticScale;
    public Quaternion StaticRotation;
    /// <summary>The pose in its body's frame the body's shape was built with.</summary>
    public Vector3 ChainPosition, ChainScale;
    public Quaternion ChainRotation;
}
