using System.Numerics;
using Game.Modelling;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// The Hills' dressing at the start: three roadside props drawn at random from a handful (switched off
/// when the camera is far), and a flag that is hoisted up its pole as the level begins.
/// </summary>
public static class HillsProps
{
    /// <summary>Beyond this distance from the camera the roadside props are switched off.</summary>
    public const float CullDistance = 300f;

    /// <summary>Where along the road the three props stand, beside its right edge.</summary>
    public static readonly float[] PropsAt = { HillsLayout.StartLine + 25f, HillsLayout.StartLine + 40f, HillsLayout.StartLine + 55f };

    public const float PropsOut = HillsLayout.HalfWidth + 5f;

    public const float FlagPole = 7f, FlagLow = 1f, FlagHigh = 6.2f, HoistTime = 6f;

    public static void Build()
    {
        var material = new Material("Hills props", Color.White);
        var root = new SceneObject("Start props");
        Roadside(root, material);
        Flag(root, material);
    }

    private static void Roadside(SceneObject root, Material material)
    {
        var templates = new[]
        {
            Template("Crate", PropModels.Crate(), PropModels.CrateSize, material),
            Template("Tyre stack", PropModels.TyreStack(), new Vector3(0.72f, 1.2f, 0.72f), material),
            Template("Oil drum", PropModels.Barrel(new Color(0.15f, 0.3f, 0.6f)), PropModels.BarrelSize, material),
            Template("Fuel drum", PropModels.Barrel(new Color(0.8f, 0.15f, 0.1f)), PropModels.BarrelSize, material),
            Template("Marker post", PropModels.MarkerPost(), new Vector3(0.15f, 1.1f, 0.15f), material),
        };
        var points = new Transform[PropsAt.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = HillsLayout.SurfacePoint(PropsAt[i], PropsOut, out float heading);
            var point = new SceneObject($"Prop spot {i + 1}", root);
            point.Transform.SetPositionAndRotation(p - Vector3.UnitY * 0.05f, Euler.ToQuaternion(0f, heading, 0f));
            points[i] = point.Transform;
        }
        var spawner = root.AddComponent<OptimizedRandomSpawner>();
        spawner.prefabs = templates;
        spawner.spawnPoints = points;
        spawner.cullDistance = CullDistance;
    }

    /// <summary>A drawn prop standing on its box collider, kept out of the scene as a template.</summary>
    private static SceneObject Template(string name, Mesh mesh, Vector3 size, Material material)
    {
        var so = SceneObject.CreateDetached(name);
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        var box = so.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        return so;
    }

    /// <summary>The pole left of the start line, its flag rising to the top at the start (and coming down again when played back).</summary>
    private static void Flag(SceneObject root, Material material)
    {
        var foot = HillsLayout.SurfacePoint(HillsLayout.StartLine, -HillsLayout.HalfWidth - 3f, out float heading);
        var pole = new SceneObject("Flag pole", root);
        pole.Transform.SetPositionAndRotation(foot - Vector3.UnitY * 0.1f, Euler.ToQuaternion(0f, heading, 0f));
        var look = new MeshBuilder("Flag pole") { Color = new Color(0.85f, 0.85f, 0.86f) };
        using (look.PushTransform(Matrix4x4.CreateTranslation(0f, FlagPole * 0.5f, 0f))) look.AddCylinder(0.06f, FlagPole, 8);
        var r = pole.AddComponent<MeshRenderer>();
        r.Static = true;
        r.Mesh = look.ToMesh();
        r.Material = material;
        var box = pole.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.15f, FlagPole, 0.15f);
        box.Center = new Vector3(0f, FlagPole * 0.5f, 0f);

        var flag = new SceneObject("Flag", pole);
        flag.Transform.LocalPosition = new Vector3(0f, FlagLow, 0f);
        var cloth = new MeshBuilder("Flag") { Color = new Color(0.9f, 0.1f, 0.1f) };
        using (cloth.PushTransform(Matrix4x4.CreateTranslation(0.65f, -0.4f, 0f))) cloth.AddBox(new Vector3(1.2f, 0.8f, 0.02f));
        cloth.Color = Color.White;
        using (cloth.PushTransform(Matrix4x4.CreateTranslation(0.65f, -0.4f, 0f))) cloth.AddBox(new Vector3(1.22f, 0.16f, 0.03f));
        var fr = flag.AddComponent<MeshRenderer>();
        fr.Mesh = cloth.ToMesh();
        fr.Material = material;

        var animator = pole.AddComponent<Animator>();
        animator.Parameters.Add(new AnimatorParameter { Name = AnimBehaviour.DirectionParameter, Kind = AnimatorParameterKind.Float, DefaultValue = 1f });
        animator.States.Add(new AnimatorState("Idle"));
        var hoist = new AnimatorState(AnimBehaviour.StateName) { SpeedParameter = AnimBehaviour.DirectionParameter };
        hoist.Effects.Add(new AnimatorEffect { Kind = AnimatorEffectKind.LocalPosition, Transform = flag.Transform, Position = new Vector3(0f, FlagHigh, 0f), BlendTime = HoistTime });
        animator.States.Add(hoist);
        pole.AddComponent<AnimBehaviour>().animator = animator;
    }
}
