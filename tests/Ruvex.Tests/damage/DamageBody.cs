using System.Numerics;
using Platform;
using Ruvex.Tests.Vehicle;

namespace Ruvex.Tests.Damage;

/// <summary>
/// A 1000 kg body, 2 x 1 x 4 m, its centre 1 m above its origin, with a dentable shell of points 0.25 m
/// apart over its surface, a damage controller (no noise, falloff 1 - x) and whatever the test adds before it is created.
/// </summary>
internal static class DamageBody
{
    public static readonly Vector3 Size = new(2f, 1f, 4f);
    public static readonly Vector3 Centre = new(0f, 1f, 0f);

    public static VehicleDamageController Create(KitScene scene, Vector3 position, Action<SceneObject>? extra = null)
    {
        var root = SceneObject.CreateDetached("Body");
        root.Transform.Position = position;
        var box = root.AddComponent<BoxCollider>();
        box.Center = Centre;
        box.Size = Size;
        root.AddComponent<RigidBody>().Mass = 1000f;
        var shell = new SceneObject("Shell", root);
        shell.AddComponent<MeshRenderer>().Mesh = Shell(Centre, Size);
        var controller = root.AddComponent<VehicleDamageController>();
        controller.UseNoise = false;
        controller.DamageDistanceCurve = Curve.Linear(0f, 1f, 1f, 0f);
        extra?.Invoke(root);
        var body = EngineObject.Instantiate(root);
        scene.Steps(1);
        return body.GetComponent<VehicleDamageController>()!;
    }

    public static Mesh Shell(Vector3 centre, Vector3 size)
    {
        var points = new List<Vector3>();
        int nx = (int)(size.X / 0.25f), ny = (int)(size.Y / 0.25f), nz = (int)(size.Z / 0.25f);
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= ny; j++)
                for (int k = 0; k <= nz; k++)
                {
                    if (i != 0 && i != nx && j != 0 && j != ny && k != 0 && k != nz) continue;
                    points.Add(centre + (new Vector3((float)i / nx, (float)j / ny, (float)k / nz) - new Vector3(0.5f)) * size);
                }
        var mesh = new Mesh("Shell") { Vertices = points.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>How far each vertex of the shell has moved since the start.</summary>
    public static float[] Moved(VehicleDamageController c, int mesh = 0)
    {
        var m = c.DamageableMeshes[mesh];
        var moved = new float[m.Verts.Length];
        for (int i = 0; i < moved.Length; i++) moved[i] = Vector3.Distance(m.Mesh.Vertices[i], m.Original[i]);
        return moved;
    }

    /// <summary>A square hit on the nose, aimed at the centre, pushing back along -Z.</summary>
    public static DamageData NoseHit(VehicleDamageController c, float force, float x = 0f) => new()
    {
        DamagePoint = c.CenterPoint + new Vector3(x, 0f, Size.Z / 2f),
        DamageForce = new Vector3(0f, 0f, -force),
        SurfaceNormal = -Vector3.UnitZ,
        MassFactor = 1f,
    };
}
