using System.Numerics;
using Platform;
using Ruvex;

namespace Game.Data.Cars;

/// <summary>
/// What collisions do to a car built from a <see cref="CarDesign"/>: the damage controller on the
/// body (every painted panel, lamp and the collision hull dent; the wheels, cabin and instruments do
/// not), the engine as a part with health, breakable lamps, and the hood, trunk lid, doors and bumpers
/// as panels that come loose, hang on their hinges and break off.
/// </summary>
public static class CarDamage
{
    public const string Engine = "Engine";

    public static VehicleDamageController AddTo(SceneObject root, CarDesign d, IReadOnlyDictionary<string, Mesh> shell)
    {
        var controller = root.AddComponent<VehicleDamageController>();
        controller.DamageFactor = d.DamageFactor;
        controller.MaxDentDepth = d.MaxDentDepth;
        // Falls from 1 to 0 over the squared distance: the middle of a dent is round, its rim fades out.
        controller.DamageDistanceCurve = new Curve(new Keyframe(0f, 1f, 0f, -1.6f), new Keyframe(0.6f, 0.25f, -0.9f, -0.9f), new Keyframe(1f, 0f, 0f, 0f));
        foreach (var name in new[] { CarParts.Interior, CarParts.SteeringWheel, CarParts.Gauges })
        {
            var t = root.Transform.Find(name);
            if (t != null) controller.IgnoreFindInChildsMeshesAndColliders.Add(t);
        }
        foreach (var name in CarParts.Wheels)
        {
            var t = root.Transform.Find(name);
            if (t != null) controller.IgnoreFindInChildsMeshesAndColliders.Add(t);
        }

        var engine = new SceneObject(Engine, root);
        engine.Transform.LocalPosition = d.EngineCentre;
        engine.AddComponent<DamageableObject>().Health = d.EngineHealth;

        foreach (var lamp in root.GetComponentsInChildren<LightObject>(includeInactive: true)) lamp.Health = d.LampHealth;

        var hood = shell[CarParts.Hood].Bounds;
        Panel(root, CarParts.Hood, hood, d.HoodMass, d,
            Lid(new Vector3(0f, hood.Max.Y - 0.02f, hood.Min.Z + 0.02f), -d.LidOpenAngle, d));
        var trunk = shell[CarParts.Trunk].Bounds;
        Panel(root, CarParts.Trunk, trunk, d.TrunkMass, d,
            Lid(new Vector3(0f, trunk.Max.Y - 0.02f, trunk.Max.Z - 0.02f), d.LidOpenAngle, d));
        foreach (var (name, side) in new[] { (CarParts.DoorLeft, -1f), (CarParts.DoorRight, 1f) })
        {
            var b = shell[name].Bounds;
            float x = side < 0f ? b.Min.X : b.Max.X;
            // Hung from the front edge: the wind of driving pushes a loose door shut, braking swings it open.
            var hinge = new PartJoint
            {
                hingeAnchor = new Vector3(x, b.Center.Y, b.Max.Z - 0.03f),
                hingeAxis = Vector3.UnitY,
                useLimits = true,
                minLimit = side < 0f ? 0f : -d.DoorOpenAngle,
                maxLimit = side < 0f ? d.DoorOpenAngle : 0f,
                bounciness = 0.2f,
                useSpring = true,
                springDamper = 2f,
            };
            Panel(root, name, b, d.DoorMass, d, hinge);
        }
        foreach (var name in new[] { CarParts.BumperFront, CarParts.BumperRear })
        {
            var b = shell[name].Bounds;
            // A loose bumper hangs from one end and droops to the ground at the other.
            PartJoint End(float side) => new()
            {
                hingeAnchor = new Vector3(side < 0f ? b.Min.X + 0.1f : b.Max.X - 0.1f, b.Center.Y, b.Center.Z),
                hingeAxis = Vector3.UnitZ,
                useLimits = true,
                minLimit = side < 0f ? -d.BumperDroopAngle : 0f,
                maxLimit = side < 0f ? 0f : d.BumperDroopAngle,
                bounciness = 0.3f,
            };
            Panel(root, name, b, d.BumperMass, d, End(-1f), End(1f));
        }
        return controller;
    }

    // A hood or trunk lid on its hinge: a weak spring toward fully open holds it part open against its
    // weight, so it bounces over bumps; with speed the spring stiffens (the wind lifting it) and a
    // lid driven fast for long enough tears off.
    private static PartJoint Lid(Vector3 anchor, float openAngle, CarDesign d) => new()
    {
        hingeAnchor = anchor,
        hingeAxis = Vector3.UnitX,
        useLimits = true,
        minLimit = MathF.Min(0f, openAngle),
        maxLimit = MathF.Max(0f, openAngle),
        bounciness = 0.25f,
        useSpring = true,
        springTargetPosition = openAngle * 0.3f,
        springForce = d.LidSpring,
        springDamper = 3f,
        UseDetachSpeed = true,
        springTargetPositionMaxSpeed = openAngle * 0.6f,
        springForceMaxSpeed = d.LidSpring * 10f,
        maxDetachSpeed = d.LidTearOffSpeed,
        carDirection = 1,
        DetachTime = d.LidTearOffTime,
    };

    private static void Panel(SceneObject root, string name, Bounds bounds, float mass, CarDesign d, params PartJoint[] joints)
    {
        var so = root.Transform.Find(name)!.SceneObject;
        // A panel swinging open or lying on the road shows its inside too.
        var renderer = so.GetComponent<MeshRenderer>()!;
        renderer.Mesh = TwoSided(renderer.Mesh!);
        // The panel's own collision box, off while it is part of the body.
        var box = so.AddComponent<BoxCollider>();
        box.Center = bounds.Center;
        box.Size = Vector3.Max(bounds.Size, new Vector3(0.04f));
        box.Enabled = false;
        var part = so.AddComponent<DetachableObject>();
        part.Mass = mass;
        part.AngularDrag = 0.5f;
        part.LooseForce = d.PanelLooseForce;
        part.BreakForce = d.PanelBreakForce;
        part.Joints = joints;
        var c = bounds.Center;
        var e = bounds.Size * 0.4f;
        part.DamageCheckPoints = new[]
        {
            c,
            c + new Vector3(-e.X, 0f, -e.Z), c + new Vector3(e.X, 0f, -e.Z),
            c + new Vector3(-e.X, 0f, e.Z), c + new Vector3(e.X, 0f, e.Z),
        };
    }

    /// <summary>The mesh with a back face under every front face, 3 mm in, facing the other way.</summary>
    public static Mesh TwoSided(Mesh front)
    {
        if (front.SubMeshes.Length > 0 || front.Normals.Length != front.Vertices.Length) return front;
        int n = front.Vertices.Length;
        var vertices = new Vector3[2 * n];
        var normals = new Vector3[2 * n];
        for (int i = 0; i < n; i++)
        {
            vertices[i] = front.Vertices[i];
            normals[i] = front.Normals[i];
            vertices[n + i] = front.Vertices[i] - front.Normals[i] * 0.003f;
            normals[n + i] = -front.Normals[i];
        }
        var t = front.Triangles;
        var triangles = new int[2 * t.Length];
        Array.Copy(t, triangles, t.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            triangles[t.Length + i] = t[i] + n;
            triangles[t.Length + i + 1] = t[i + 2] + n;
            triangles[t.Length + i + 2] = t[i + 1] + n;
        }
        var mesh = new Mesh(front.Name) { Vertices = vertices, Normals = normals, Triangles = triangles };
        if (front.Uvs.Length == n) mesh.Uvs = Twice(front.Uvs);
        if (front.Colors.Length == n) mesh.Colors = Twice(front.Colors);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static T[] Twice<T>(T[] a)
    {
        var b = new T[2 * a.Length];
        a.CopyTo(b, 0);
        a.CopyTo(b, a.Length);
        return b;
    }

    /// <summary>
    /// Points along the edges of a box, about 0.5 m apart: their convex hull is the box, and moving some
    /// of them in dents it there. A hull takes in only what bulges out, so points inside the faces would
    /// add nothing but cost to every contact test.
    /// </summary>
    public static Mesh Hull(Vector3 centre, Vector3 size)
    {
        int nx = Steps(size.X), ny = Steps(size.Y), nz = Steps(size.Z);
        var points = new List<Vector3>();
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= ny; j++)
                for (int k = 0; k <= nz; k++)
                {
                    int ends = (i == 0 || i == nx ? 1 : 0) + (j == 0 || j == ny ? 1 : 0) + (k == 0 || k == nz ? 1 : 0);
                    if (ends < 2) continue; // not on an edge
                    var t = new Vector3((float)i / nx, (float)j / ny, (float)k / nz) - new Vector3(0.5f);
                    points.Add(centre + t * size);
                }
        return new Mesh("BodyHull") { Vertices = points.ToArray() };
    }

    private static int Steps(float length) => Math.Max(1, (int)MathF.Ceiling(length / 0.5f));
}
