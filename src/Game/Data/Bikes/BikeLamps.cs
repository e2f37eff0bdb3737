/*
 * Builds the bike's lamps as child objects of a given root, all through one helper that pairs a
 * mesh showing its resting glass with a light component holding the lit material. The helper
 * leaves placement to its caller, which poses each lamp in the root's space, with +Z forward. Left
 * and right lamps share one mesh and the same materials. The component that switches them goes on
 * the root last, once the lamps exist.
 */
using System.Numerics;
using Game.Data.Cars;
using Game.Modelling;
using Platform;
using Ruvex;

namespace Game.Data.Bikes;

/// <summary>
/// The bike's lamps as breakable lights: twin headlights in the nose with one beam, a tail lamp that
/// brightens as the brake light, and amber turn signals on the fairing and under the tail; the
/// <see cref="CarLighting"/> on the bike switches them as on a car.
/// </summary>
public static class BikeLamps
{
    private static readonly Color Amber = new(1f, 0.5f, 0.05f);

    public static void AddTo(SceneObject root)
    {
        var headGlass = new Material("BikeHeadlight", new Color(0.9f, 0.92f, 0.95f)) { EmissionColor = new Color(0.55f, 0.55f, 0.5f) };
        // The resting glass already emits red at 0.45, so the tail lamp glows without the brake;
        // the brake material raises that to 1.
        var tailGlass = new Material("BikeTaillight", new Color(0.55f, 0.02f, 0.02f)) { EmissionColor = new Color(0.45f, 0.02f, 0.01f) };
        var brakeLit = new Material("BikeBrakeLight", new Color(0.9f, 0.05f, 0.04f)) { EmissionColor = new Color(1f, 0.06f, 0.03f) };
        var turnGlass = new Material("BikeTurnSignal", new Color(0.55f, 0.3f, 0.05f));
        var turnLit = new Material("BikeTurnSignalLit", Amber) { EmissionColor = Amber };

        var headMesh = Primitives.One("Headlight", Color.White, Shading.Smooth, b =>
        {
            // Scaling a sphere of radius 1 makes these numbers half-axes: a lens 12 cm wide, 7 cm
            // high and 10 cm deep.
            using (b.PushTransform(Matrix4x4.CreateScale(0.06f, 0.035f, 0.05f)))
                b.AddSphere(1f, 16, 10);
        });
        foreach (float side in new[] { -1f, 1f })
        {
            // The same glass is passed as resting and lit material, so switching leaves the lens
            // unchanged and only the beam shows the difference.
            var lamp = Lamp(root, side < 0f ? CarParts.HeadlightLeft : CarParts.HeadlightRight, headMesh, headGlass, headGlass, CarLightType.Main, soft: true);
            lamp.Transform.SetLocalPose(new Vector3(0.07f * side, 0.82f, 0.93f), Euler.ToQuaternion(0f, 12f * side, 0f));
            if (side > 0f)
            {
                var beam = new SceneObject(CarLamps.Beam, lamp.SceneObject);
                // The beam hangs from the right lamp, which is yawed 12 degrees outward; the -12
                // cancels that so the light points straight ahead.
                beam.Transform.SetLocalPose(Vector3.Zero, Euler.ToQuaternion(CarLamps.BeamDip, -12f, 0f));
                var light = beam.AddComponent<Light>();
                light.Kind = LightKind.Spot;
                light.Color = new Color(1f, 0.95f, 0.85f);
                light.Range = CarLamps.BeamRange;
                light.SpotAngle = CarLamps.BeamAngle;
                light.Intensity = CarLamps.BeamIntensity;
                light.Priority = CarLighting.BeamPriority;
                // Starts dark; the lamp gets the beam object through LightGO.
                beam.SetActive(false);
                lamp.LightGO = beam;
            }
        }

        // A single lamp on the centre line, registered under the left taillight's name.
        var tail = Lamp(root, CarParts.TaillightLeft, Primitives.Box(new Vector3(0.09f, 0.035f, 0.03f), 0.012f, 2, Color.White, "Taillight"),
            tailGlass, brakeLit, CarLightType.Brake, soft: false);
        tail.Transform.SetLocalPose(new Vector3(0f, 0.93f, -0.955f), Euler.ToQuaternion(-15f, 180f, 0f));

        var signal = Primitives.One("TurnSignal", Color.White, Shading.Smooth, b =>
        {
            using (b.PushTransform(Matrix4x4.CreateScale(0.025f, 0.018f, 0.04f)))
                b.AddSphere(1f, 10, 6);
        });
        foreach (float side in new[] { -1f, 1f })
        {
            // Front and rear signals on one side share this type: side -1 gives TurnLeft at x =
            // -0.2 and -0.11.
            var type = side < 0f ? CarLightType.TurnLeft : CarLightType.TurnRight;
            var front = Lamp(root, side < 0f ? CarLamps.FrontTurnLeft : CarLamps.FrontTurnRight, signal, turnGlass, turnLit, type, soft: false);
            front.Transform.LocalPosition = new Vector3(0.2f * side, 0.84f, 0.64f);
            var rear = Lamp(root, side < 0f ? CarLamps.RearTurnLeft : CarLamps.RearTurnRight, signal, turnGlass, turnLit, type, soft: false);
            // The half turn faces the lamp backward; the front signal keeps its default rotation.
            rear.Transform.SetLocalPose(new Vector3(0.11f * side, 0.8f, -0.92f), Euler.ToQuaternion(0f, 180f, 0f));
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
