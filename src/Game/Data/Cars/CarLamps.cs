using System.Numerics;
using Game.Modelling;
using Platform;
using Ruvex;

namespace Game.Data.Cars;

/// <summary>
/// A car's lamps as breakable lights: headlights with spot beams that fade in and out, tail lamps
/// that burn dim and brighten as brake lights, reversing lamps in the tail band, and amber turn
/// signals at the headlights' outer ends and beside the tail lamps; the <see cref="CarLighting"/> on
/// the car switches them.
/// </summary>
public static class CarLamps
{
    /// <summary>Names of the lamps beyond the head and tail lamps of <see cref="CarParts"/>.</summary>
    public const string ReverseLeft = "ReverseLightL", ReverseRight = "ReverseLightR";
    public const string FrontTurnLeft = "TurnSignalFL", FrontTurnRight = "TurnSignalFR";
    public const string RearTurnLeft = "TurnSignalRL", RearTurnRight = "TurnSignalRR";
    public const string Beam = "Headlight beam";

    /// <summary>Reach (m), cone (degrees) and brightness of a headlight's beam, dipped a little toward the road.</summary>
    public const float BeamRange = 60f, BeamAngle = 46f, BeamIntensity = 3f, BeamDip = 4f;

    private static readonly Color Amber = new(1f, 0.5f, 0.05f);

    public static void AddTo(SceneObject root, CarDesign d)
    {
        var headGlass = new Material("Headlight", new Color(0.9f, 0.92f, 0.95f)) { EmissionColor = new Color(0.55f, 0.55f, 0.5f) };
        // The tail lamps glow dim while driving and brighten when braking.
        var tailGlass = new Material("Taillight", new Color(0.55f, 0.02f, 0.02f)) { EmissionColor = new Color(0.45f, 0.02f, 0.01f) };
        var brakeLit = new Material("BrakeLight", new Color(0.9f, 0.05f, 0.04f)) { EmissionColor = new Color(1f, 0.06f, 0.03f) };
        var reverseGlass = new Material("ReverseLight", new Color(0.7f, 0.7f, 0.72f));
        var reverseLit = new Material("ReverseLightLit", new Color(1f, 1f, 1f)) { EmissionColor = new Color(0.9f, 0.9f, 0.85f) };
        var turnGlass = new Material("TurnSignal", new Color(0.55f, 0.3f, 0.05f));
        var turnLit = new Material("TurnSignalLit", Amber) { EmissionColor = Amber };

        var head = Primitives.One("Headlight", Color.White, Shading.Smooth, b =>
        {
            using (b.PushTransform(Matrix4x4.CreateScale(d.HeadlightSize * 0.5f)))
                b.AddSphere(1f, 24, 12);
        });
        var frontTurn = Primitives.One("TurnSignal", Color.White, Shading.Smooth, b =>
        {
            using (b.PushTransform(Matrix4x4.CreateScale(new Vector3(0.07f, d.HeadlightSize.Y * 0.4f, 0.09f))))
                b.AddSphere(1f, 12, 8);
        });
        var tail = Primitives.Box(d.TaillightSize, MathF.Min(d.TaillightSize.Y, d.TaillightSize.Z) * 0.45f, 4, Color.White, "Taillight");
        var small = new Vector3(0.1f, d.TaillightSize.Y * 0.6f, d.TaillightSize.Z * 0.8f);
        var smallBox = Primitives.Box(small, small.Y * 0.3f, 2, Color.White, "TailLamp");

        foreach (var (name, turn, side) in new[] { (CarParts.HeadlightLeft, FrontTurnLeft, -1f), (CarParts.HeadlightRight, FrontTurnRight, 1f) })
        {
            var c = d.HeadlightCentre;
            var lamp = Lamp(root, name, head, headGlass, headGlass, CarLightType.Main, soft: true);
            lamp.Transform.SetLocalPose(new Vector3(c.X * side, c.Y, c.Z), Euler.ToQuaternion(0f, d.HeadlightYaw * side, 0f));
            // The beam shines straight ahead whatever the glass's yaw.
            var beam = new SceneObject(Beam, lamp.SceneObject);
            beam.Transform.SetLocalPose(new Vector3(0f, 0f, d.HeadlightSize.Z * 0.3f), Euler.ToQuaternion(BeamDip, -d.HeadlightYaw * side, 0f));
            var light = beam.AddComponent<Light>();
            light.Kind = LightKind.Spot;
            light.Color = new Color(1f, 0.95f, 0.85f);
            light.Range = BeamRange;
            light.SpotAngle = BeamAngle;
            light.Intensity = BeamIntensity;
            light.Priority = CarLighting.BeamPriority;
            beam.SetActive(false);
            lamp.LightGO = beam;

            var signal = Lamp(lamp.SceneObject, turn, frontTurn, turnGlass, turnLit, side < 0f ? CarLightType.TurnLeft : CarLightType.TurnRight, soft: false);
            signal.Transform.LocalPosition = new Vector3(side * (d.HeadlightSize.X * 0.5f + 0.02f), 0f, -0.05f);
        }

        var t = d.TaillightCentre;
        float inboard = t.X - d.TaillightSize.X * 0.5f;
        foreach (var (name, reverse, turn, side) in new[] { (CarParts.TaillightLeft, ReverseLeft, RearTurnLeft, -1f), (CarParts.TaillightRight, ReverseRight, RearTurnRight, 1f) })
        {
            // Turned to look backward: a lamp's +Z is the way it shines.
            var back = Euler.ToQuaternion(0f, 180f - 8f * side, 0f);
            var lamp = Lamp(root, name, tail, tailGlass, brakeLit, CarLightType.Brake, soft: false);
            lamp.Transform.SetLocalPose(new Vector3(t.X * side, t.Y, t.Z), back);
            var signal = Lamp(root, turn, smallBox, turnGlass, turnLit, side < 0f ? CarLightType.TurnLeft : CarLightType.TurnRight, soft: false);
            signal.Transform.SetLocalPose(new Vector3((inboard - small.X * 0.6f) * side, t.Y, t.Z + 0.005f), back);
            var rev = Lamp(root, reverse, smallBox, reverseGlass, reverseLit, CarLightType.Reverse, soft: false);
            rev.Transform.SetLocalPose(new Vector3((inboard - small.X * 1.8f) * side, t.Y, t.Z + 0.01f), back);
        }
        root.AddComponent<CarLighting>();
    }

    private static LightObject Lamp(SceneObject parent, string name, Mesh mesh, Material glass, Material lit, CarLightType type, bool soft)
    {
        var so = new SceneObject(name, parent);
        var renderer = so.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = glass;
        renderer.CastShadows = false;
        var lamp = so.AddComponent<LightObject>();
        lamp.CarLightType = type;
        lamp.OnLightMaterial = lit;
        lamp.IsSoftSwitch = soft;
        return lamp;
    }
}
