using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Data.Bikes;

/// <summary>Names of the bike template's objects, and small mesh helpers shared by its body and its rider.</summary>
public static class BikeParts
{
    public const string CenterOfMass = "COM";
    public const string FrontCom = "FrontCOM";
    public const string RearCom = "RearCOM";
    public const string Eyes = "RiderEyes";
    public const string Frame = "Frame";
    public const string Engine = "Engine";
    public const string Exhaust = "Exhaust";
    public const string Tank = "Tank";
    public const string Seat = "Seat";
    public const string Tail = "Tail";
    public const string Fairing = "Fairing";
    public const string Windscreen = "Windscreen";
    public const string Handlebar = "Handlebar";
    public const string FrontFork = "FrontFork";
    public const string RearFork = "SwingArm";
    public const string WheelFront = "WheelFront";
    public const string WheelRear = "WheelRear";
    public const string WheelView = "WheelView";
    public const string Rider = "Rider";

    /// <summary>A round-edged bar of <paramref name="width"/> by <paramref name="height"/> from one point to another.</summary>
    public static void AddBar(this MeshBuilder b, Vector3 from, Vector3 to, float width, float height, float radius = 0.01f)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-5f) return;
        using (b.PushTransform(Matrix4x4.CreateFromQuaternion(Along(Vector3.UnitZ, d / length)) * Matrix4x4.CreateTranslation((from + to) * 0.5f)))
            b.AddBox(new Vector3(width, height, length), MathF.Min(radius, 0.45f * MathF.Min(width, height)), 2);
    }

    /// <summary>A tube of <paramref name="radius"/> from one point to another, its rounded ends reaching past both (so joints close).</summary>
    public static void AddTube(this MeshBuilder b, Vector3 from, Vector3 to, float radius, int segments = 12)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-5f) return;
        using (b.PushTransform(Matrix4x4.CreateFromQuaternion(Along(Vector3.UnitY, d / length)) * Matrix4x4.CreateTranslation((from + to) * 0.5f)))
            b.AddCapsule(radius, length + 2f * radius, segments, 4);
    }

    /// <summary>The shortest rotation that turns <paramref name="from"/> onto <paramref name="to"/> (both unit length).</summary>
    public static Quaternion Along(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f)
        {
            var any = MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, any)), MathF.PI);
        }
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>A rounded section: a superellipse of half-width <paramref name="w"/> and half-height <paramref name="h"/> centred at height <paramref name="y"/>.</summary>
    public static Vector2[] Section(float w, float h, float y = 0f, int points = 20, float squareness = 3f)
    {
        var s = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float a = 2f * MathF.PI * i / points;
            float c = MathF.Cos(a), n = MathF.Sin(a);
            float x = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 2f / squareness) * w;
            float z = MathF.Sign(n) * MathF.Pow(MathF.Abs(n), 2f / squareness) * h;
            s[i] = new Vector2(x, y + z);
        }
        return s;
    }

    public static SceneObject Attach(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var child = new SceneObject(name, parent);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return child;
    }
}
