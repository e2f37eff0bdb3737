using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Physics;

/// <summary>A test engine stepping physics once per frame (0.02 s), with builders for common physics objects.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    private readonly TestScene _scene = new();

    public PhysicsScene()
    {
        Host.FrameSeconds = Step;
        World = PhysicsWorld.Of(Engine);
    }

    public Engine Engine => _scene.Engine;
    public HeadlessHost Host => _scene.Host;
    public PhysicsWorld World { get; }

    public void Steps(int count) => Host.RunFrames(count);

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public BoxCollider Ground(float top = 0f, float size = 40f, string name = "Ground")
    {
        var so = new SceneObject(name);
        so.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = so.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public RigidBody BoxBody(Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        var box = so.AddComponent<BoxCollider>();
        box.Size = size;
        var rb = so.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    public RigidBody SphereBody(Vector3 position, float radius, float mass = 1f, string name = "Ball")
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        so.AddComponent<SphereCollider>().Radius = radius;
        var rb = so.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A flat n x n grid of square cells in the XZ plane at height 0, two triangles per cell, front faces up.</summary>
    public static Mesh GridMesh(int cells, float cellSize, Vector3 origin)
    {
        int n = cells + 1;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = origin + new Vector3(x * cellSize, 0f, z * cellSize);
        var triangles = new List<int>();
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                triangles.AddRange(new[] { a, c, b, b, c, d }); // cross(c - a, b - a) is +Y
            }
        }
        return new Mesh("Grid") { Vertices = vertices, Triangles = triangles.ToArray() };
    }

    public MeshCollider StaticMesh(Mesh mesh, string name = "Road")
    {
        var so = new SceneObject(name);
        var collider = so.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        return collider;
    }

    public void Dispose() => _scene.Dispose();
}
