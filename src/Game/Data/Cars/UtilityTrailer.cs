using System.Numerics;
using Game.Modelling;
using Platform;
using Ruvex;

namespace Game.Data.Cars;

/// <summary>
/// A tandem-axle box trailer for the <see cref="Pickup"/>: a 3 m steel box on two axles 0.8 m
/// apart under mudguards, an A-frame drawbar to the coupling, a jockey wheel that rises when it is
/// hitched, and tail, brake and turn lamps that follow the towing car's. 650 kg; its centre of mass
/// a little ahead of the axles, so it stands level on its own and presses down on the tow ball.
/// </summary>
public static class UtilityTrailer
{
    public const string Name = "UtilityTrailer";

    /// <summary>The coupling's place in the trailer's frame (m): it sits on the pickup's tow ball.</summary>
    public const float HitchZ = 2.75f;
    public static readonly Vector3 Coupling = new(0f, 0.54f, HitchZ);

    /// <summary>
    /// Force (N) and torque (N m) past which the hitch lets go. The joint meets a yank in a step or
    /// two: hitching with the coupling 0.2 m off the ball (the joint pulls them together at once) or
    /// driving off hard pulls some 100 kN, a crash into a wall at 50 km/h several times that.
    /// </summary>
    public const float HitchBreakForce = 250000f, HitchBreakTorque = 60000f;

    private const float BoxLength = 3f, BoxHalfWidth = 0.8f, DeckY = 0.6f, SideHeight = 0.42f;
    private const float AxleZ = 0.4f, TrackHalf = 0.98f, WheelRadius = 0.3f, SuspensionDistance = 0.14f, Spring = 24000f;
    private const float Mass = 650f;

    private static readonly Vector3 LegRaised = new(0f, 0.42f, 2.2f);
    private static readonly Vector3 LegLowered = new(0f, 0.12f, 2.2f);

    public static TrailerController CreateTemplate()
    {
        var root = SceneObject.CreateDetached(Name);
        var steel = new Material("TrailerSteel", new Color(0.55f, 0.57f, 0.6f));
        var black = new Material("TrailerTrim", new Color(0.05f, 0.05f, 0.055f));

        var box = Primitives.One("Trailer box", Color.White, Shading.Flat, b =>
        {
            // The deck, the four sides and a rim along their tops.
            Box(b, new Vector3(0f, DeckY, 0f), new Vector3(2f * BoxHalfWidth, 0.06f, BoxLength));
            float sideY = DeckY + SideHeight * 0.5f;
            foreach (float side in new[] { -1f, 1f })
            {
                Box(b, new Vector3(side * (BoxHalfWidth - 0.02f), sideY, 0f), new Vector3(0.04f, SideHeight, BoxLength));
                Box(b, new Vector3(side * (BoxHalfWidth - 0.02f), DeckY + SideHeight, 0f), new Vector3(0.07f, 0.04f, BoxLength + 0.02f));
                // Mudguards over both wheels of a side.
                Box(b, new Vector3(side * TrackHalf, WheelRadius * 2f + 0.08f, 0f), new Vector3(0.26f, 0.03f, 2f * AxleZ + 2f * WheelRadius + 0.1f));
            }
            foreach (float end in new[] { -1f, 1f })
                Box(b, new Vector3(0f, sideY, end * (BoxLength * 0.5f - 0.02f)), new Vector3(2f * BoxHalfWidth, SideHeight, 0.04f));
        });
        Renderer(root, "Box", box, steel);

        var frame = Primitives.One("Trailer frame", Color.White, Shading.Flat, b =>
        {
            // Chassis rails under the deck, the A-frame to the coupling, the coupling head and the axles.
            foreach (float side in new[] { -1f, 1f })
            {
                Box(b, new Vector3(side * 0.55f, DeckY - 0.08f, 0f), new Vector3(0.08f, 0.1f, BoxLength));
                var from = new Vector3(side * 0.55f, DeckY - 0.08f, BoxLength * 0.5f - 0.2f);
                var to = new Vector3(side * 0.05f, Coupling.Y, HitchZ - 0.3f);
                Bar(b, from, to, 0.08f);
            }
            Box(b, new Vector3(0f, Coupling.Y + 0.02f, HitchZ - 0.12f), new Vector3(0.1f, 0.1f, 0.36f));
            foreach (float z in new[] { -AxleZ, AxleZ })
                Box(b, new Vector3(0f, WheelRadius + 0.02f, z), new Vector3(2f * TrackHalf - 0.2f, 0.06f, 0.06f));
        });
        Renderer(root, "Frame", frame, black);

        // The jockey wheel: a post with a small wheel at its foot, raised while towing.
        var leg = new SceneObject("Jockey wheel", root);
        leg.Transform.LocalPosition = LegLowered;
        var legMesh = Primitives.One("Jockey wheel", Color.White, Shading.Smooth, b =>
        {
            using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.25f, 0f)))
                b.AddCylinder(0.035f, 0.5f, 12, axis: Axis.Y);
            using (b.PushTransform(Matrix4x4.CreateTranslation(0f, -0.02f, 0f)))
                b.AddCylinder(0.09f, 0.05f, 16, axis: Axis.X);
        });
        Renderer(leg, "Jockey wheel view", legMesh, black);

        var body = root.AddComponent<RigidBody>();
        body.Mass = Mass;
        body.ContinuousCollision = true;
        var hull = root.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0f, DeckY + SideHeight * 0.5f, 0f);
        hull.Size = new Vector3(2f * BoxHalfWidth, SideHeight + 0.06f, BoxLength);
        var bar = root.AddComponent<BoxCollider>();
        bar.Center = new Vector3(0f, 0.5f * (DeckY + Coupling.Y), 0.5f * (BoxLength * 0.5f + HitchZ - 0.2f));
        bar.Size = new Vector3(0.6f, 0.12f, HitchZ - BoxLength * 0.5f - 0.2f);

        var coupling = new SceneObject("Coupling", root) { Layer = Pickup.HitchLayer };
        coupling.Transform.LocalPosition = Coupling;
        coupling.AddComponent<SphereCollider>().Radius = 0.05f;

        var com = new SceneObject(CarParts.CenterOfMass, root);
        com.Transform.LocalPosition = new Vector3(0f, 0.55f, 0.12f);

        AddLamps(root);
        var trailer = root.AddComponent<TrailerController>();
        trailer.VehicleName = Name;
        trailer.COM = com.Transform;
        trailer.TrailerConnectorPosition = coupling.Transform;
        trailer.TrailerSupportObject = leg;
        trailer.ConnectedSupportPosition = LegRaised;
        trailer.DisconnectedSupportPosition = LegLowered;
        // A box trailer's Cd of about 0.9 on 1.4 m² behind the car (it sits partly in the car's wake).
        trailer.DragArea = 0.9f;
        trailer.RollingResistance = 0.012f;
        var joint = new ConfigurableJointConfig { BrakeForce = HitchBreakForce, BreakTorque = HitchBreakTorque };
        trailer.JointConfig = joint;
        trailer.Wheels = AddWheels(root, steel);
        return trailer;
    }

    private static Wheel[] AddWheels(SceneObject root, Material rimMaterial)
    {
        var tyreMaterial = new Material("Tyre", new Color(0.06f, 0.06f, 0.065f));
        var tyre = Wheels.Tyre(WheelRadius, 0.165f, 0.08f, 40, Color.White);
        var rim = Wheels.Rim(WheelRadius - 0.08f, 0.15f, 5, Color.White, segments: 24);
        var wheels = new Wheel[4];
        int i = 0;
        // Static load per wheel sets the rest compression, so the wheels sit where the physics puts them.
        float rest = Math.Min(Mass * 9.81f * 0.25f / Spring, SuspensionDistance * 0.8f);
        float topY = WheelRadius + SuspensionDistance - rest;
        foreach (float z in new[] { AxleZ, -AxleZ })
            foreach (float side in new[] { -1f, 1f })
            {
                var so = new SceneObject(side < 0f ? "WheelL" : "WheelR", root);
                so.Transform.LocalPosition = new Vector3(side * TrackHalf, topY, z);
                var wc = so.AddComponent<WheelCollider>();
                wc.Radius = WheelRadius;
                wc.Mass = 12f;
                wc.SuspensionDistance = SuspensionDistance;
                wc.Spring = Spring;
                wc.Damper = 2400f;
                wc.ForceAppPointDistance = 0.1f;
                var wheel = so.AddComponent<Wheel>();
                wheel.MaxBrakeTorque = 900f;
                wheel.BrakeSpeed = 20f;
                var view = new SceneObject(CarParts.WheelView, so);
                view.Transform.LocalPosition = new Vector3(0f, WheelRadius - topY, 0f);
                var outward = side < 0f ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
                Renderer(view, CarParts.Tyre, tyre, tyreMaterial).Transform.LocalRotation = outward;
                Renderer(view, CarParts.Rim, rim, rimMaterial).Transform.LocalRotation = outward;
                wheel.WheelView = view.Transform;
                wheels[i++] = wheel;
            }
        return wheels;
    }

    /// <summary>Tail lamps that burn dim and brighten as brake lights, amber turn signals beside them, and the number plate between.</summary>
    private static void AddLamps(SceneObject root)
    {
        var tailGlass = new Material("Taillight", new Color(0.55f, 0.02f, 0.02f)) { EmissionColor = new Color(0.45f, 0.02f, 0.01f) };
        var brakeLit = new Material("BrakeLight", new Color(0.9f, 0.05f, 0.04f)) { EmissionColor = new Color(1f, 0.06f, 0.03f) };
        var amber = new Color(1f, 0.5f, 0.05f);
        var turnGlass = new Material("TurnSignal", new Color(0.55f, 0.3f, 0.05f));
        var turnLit = new Material("TurnSignalLit", amber) { EmissionColor = amber };
        var lamp = Primitives.Box(new Vector3(0.16f, 0.08f, 0.04f), 0.015f, 2, Color.White, "TrailerLamp");
        float z = -BoxLength * 0.5f - 0.03f, y = DeckY + 0.1f;
        foreach (float side in new[] { -1f, 1f })
        {
            Lamp(root, side < 0f ? CarParts.TaillightLeft : CarParts.TaillightRight, lamp, tailGlass, brakeLit, CarLightType.Brake,
                new Vector3(side * (BoxHalfWidth - 0.14f), y, z));
            Lamp(root, side < 0f ? CarLamps.RearTurnLeft : CarLamps.RearTurnRight, lamp, turnGlass, turnLit, side < 0f ? CarLightType.TurnLeft : CarLightType.TurnRight,
                new Vector3(side * (BoxHalfWidth - 0.32f), y, z));
        }
        var plate = Renderer(root, CarParts.PlateRear, Primitives.Box(new Vector3(0.52f, 0.12f, 0.02f), 0.008f, 2, Color.White, "Plate"),
            new Material("Plate", new Color(0.9f, 0.9f, 0.86f)));
        plate.Transform.LocalPosition = new Vector3(0f, y, z);
        root.AddComponent<CarLighting>();
    }

    private static void Lamp(SceneObject root, string name, Mesh mesh, Material glass, Material lit, CarLightType type, Vector3 at)
    {
        var so = Renderer(root, name, mesh, glass);
        so.GetComponent<MeshRenderer>()!.CastShadows = false;
        so.Transform.SetLocalPose(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var light = so.AddComponent<LightObject>();
        light.CarLightType = type;
        light.OnLightMaterial = lit;
    }

    private static void Box(MeshBuilder b, Vector3 centre, Vector3 size)
    {
        using (b.PushTransform(Matrix4x4.CreateTranslation(centre)))
            b.AddBox(size, 0.01f, 1);
    }

    /// <summary>A square bar from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static void Bar(MeshBuilder b, Vector3 from, Vector3 to, float thickness)
    {
        var d = to - from;
        float length = d.Length();
        var dir = d / length;
        var rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateLookAt(Vector3.Zero, dir, Vector3.UnitY));
        var place = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * Matrix4x4.CreateTranslation(0.5f * (from + to));
        using (b.PushTransform(place))
            b.AddBox(new Vector3(thickness, thickness, length), 0.01f, 1);
    }

    private static SceneObject Renderer(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var so = new SceneObject(name, parent);
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return so;
    }
}
