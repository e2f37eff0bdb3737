using System.Numerics;
using Game.Modelling;
using Platform;
using Ruvex;

namespace Game.Data.Cars;

/// <summary>
/// Turns a <see cref="CarDesign"/> into a car template: a detached object tree with the painted
/// shell cut into panels, glass, lamps, trim, wheels with physics wheels and visual wheels, a
/// steering wheel and the named markers of <see cref="CarParts"/>, under a rigid body and a
/// vehicle controller of type <typeparamref name="T"/>.
/// </summary>
public static class CarModel
{
    private const float Gravity = 9.81f;

    /// <summary>The materials of one car model. Every painted panel uses <see cref="Paint"/>.</summary>
    public sealed class Materials
    {
        public required Material Paint;
        public Material Glass = new("Glass", CarGlass.Tint);
        public Material Trim = new("Trim", new Color(0.035f, 0.035f, 0.04f));
        public Material Chrome = new("Chrome", new Color(0.82f, 0.83f, 0.85f));
        public Material Tyre = new("Tyre", new Color(0.06f, 0.06f, 0.065f));
        public Material Rim = new("Rim", new Color(0.62f, 0.63f, 0.66f));
        public Material Disc = new("BrakeDisc", new Color(0.35f, 0.35f, 0.36f));
        public Material Calliper = new("Calliper", new Color(0.8f, 0.62f, 0.08f));
        public Material Interior = new("Interior", new Color(0.3f, 0.3f, 0.31f));
        public Material Plate = new("Plate", new Color(0.9f, 0.9f, 0.86f));
        public Material ExhaustTip = new("ExhaustTip", new Color(0.2f, 0.2f, 0.21f));
        public Material Soot = new("Soot", new Color(0.015f, 0.015f, 0.015f));
    }

    /// <summary>Builds the template; the controller is created with the vehicle fields filled in, for the caller to finish.</summary>
    public static T Build<T>(CarDesign d) where T : VehicleController, new()
    {
        var m = new Materials
        {
            Paint = new Material("CarPaint", d.Paint),
            Interior = new Material("Interior", d.InteriorColor),
            Rim = new Material("Rim", d.RimColor),
            Calliper = new Material("Calliper", d.CalliperColor),
        };
        var root = SceneObject.CreateDetached(d.Name);

        // The meshes depend on the design alone: the coarse shell and the cabin are built on worker threads meanwhile.
        var distantBuild = Task.Run(() => BodyShell.Build(d.Body, d.Cabin, d.Panels, d.Name, coarse: true));
        var interiorBuild = Task.Run(() => CarInterior.Build(d));
        var shell = BodyShell.Build(d.Body, d.Cabin, d.Panels, d.Name);
        var distant = distantBuild.Result;
        // Every panel sits at the car's origin, so all of them change detail at the same distance and no seam opens.
        foreach (var panel in CarParts.PaintedPanels) WithLod(Attach(root, panel, shell[panel], m.Paint), distant[panel]);
        foreach (var pane in CarParts.Glass) WithLod(Attach(root, pane, shell[pane], m.Glass), distant[pane]);
        CarGlass.AddTo(root, GameSounds.Bank.GlassShatter, shards: CarEffects.Enabled);

        CarLamps.AddTo(root, d);
        AddTrim(root, d, m);
        // The interior casts no shadow: inside the shell it would only change the car's shadow map.
        // Through the tinted glass it shows only to a camera near the car.
        var interior = Attach(root, CarParts.Interior, interiorBuild.Result, m.Interior).GetComponent<MeshRenderer>()!;
        interior.CastShadows = false;
        interior.InsideOnly = true;
        interior.InsideArea = Grown(interior.Mesh!.Bounds, CabinSeenWithin);
        AddSteeringWheel(root, d, m);
        AddEngineBay(root, d, m);

        var com = new SceneObject(CarParts.CenterOfMass, root);
        com.Transform.LocalPosition = d.CenterOfMass;
        var eyes = new SceneObject(CarParts.FirstPersonCameraAnchor, root);
        eyes.Transform.LocalPosition = d.DriverEyes;

        var body = root.AddComponent<RigidBody>();
        body.Mass = d.Mass;
        // Swept, so it does not pass through barriers, walls or the ground at speed.
        body.ContinuousCollision = true;
        AddColliders(root, d);

        var controller = root.AddComponent<T>();
        controller.VehicleName = d.Name;
        controller.COM = com.Transform;
        controller.FirstPersonCameraPos = eyes.Transform;
        controller.Wheels = AddWheels(root, d, m);
        CarDamage.AddTo(root, d, shell);
        // The bay under the hood does not dent: it is out of sight, and denting it would only cost time.
        var damage = root.GetComponent<VehicleDamageController>();
        if (damage != null)
            foreach (var part in new[] { CarEngineBay.Bay, CarEngineBay.Block, CarEngineBay.Cover })
                damage.IgnoreFindInChildsMeshesAndColliders.Add(root.Transform.Find(part)!);
        if (controller is CarController car) car.EngineDamageableObject = root.Transform.Find(CarDamage.Engine)!.SceneObject.GetComponent<DamageableObject>();
        controller.DragArea = d.DragArea;
        controller.RollingResistance = d.RollingResistance;
        return controller;
    }

    /// <summary>
    /// Puts the instruments in the binnacle of a car built from <paramref name="d"/>: the speedometer to
    /// <paramref name="maxKmh"/>, the tachometer to <paramref name="maxRpm"/>, red from <paramref name="redRpm"/>.
    /// </summary>
    public static void AddGauges(VehicleController car, CarDesign d, float maxKmh, float maxRpm, float redRpm)
    {
        var gauges = Attach(car.SceneObject, CarParts.Gauges, CarGauges.Build(d, maxKmh, maxRpm, redRpm), CarGauges.NewMaterial());
        var r = gauges.GetComponent<MeshRenderer>()!;
        r.CastShadows = false;
        SeenFromCabin(car.SceneObject, r);
        var damage = car.GetComponent<VehicleDamageController>();
        if (damage != null) damage.IgnoreFindInChildsMeshesAndColliders.Add(gauges.Transform);
        AddNeedles(car, d, maxKmh, maxRpm);
    }

    /// <summary>
    /// The needles over the dials, turned by the dashboard part: the speed needle across the
    /// speedometer's scale, the engine-speed needle up to the engine's highest speed on its scale.
    /// </summary>
    private static void AddNeedles(VehicleController car, CarDesign d, float maxKmh, float maxRpm)
    {
        var dashboard = new SceneObject(CarParts.Dashboard, car.SceneObject).AddComponent<DashboardInsideCar>();
        var needle = CarGauges.Needle();
        var material = CarGauges.NewMaterial();
        Transform Pivot(string name, float side)
        {
            var pivot = new SceneObject(name, dashboard.SceneObject);
            pivot.Transform.LocalPosition = CarGauges.NeedlePivot(d, side);
            var view = Attach(pivot, name + " bar", needle, material);
            var r = view.GetComponent<MeshRenderer>()!;
            r.CastShadows = false;
            // like the dials under them, seen only from the cabin; the cabin's box stays in the car's space as the needle turns
            r.InsideOnly = true;
            r.InsideArea = CabinBox(car.SceneObject);
            r.InsideAreaSpace = car.Transform;
            return pivot.Transform;
        }
        // A needle at dial angle a is the pivot turned by -a about its forward axis.
        float kmhDial = CarGauges.SpeedDial(maxKmh);
        dashboard.SpeedArrow = Pivot("Speed needle", -1f);
        dashboard.MaxSpeed = kmhDial / 3.6f;
        dashboard.MinSpeedAngle = -CarGauges.StartAngle;
        dashboard.MaxSpeedAngle = -CarGauges.EndAngle;
        dashboard.RPMArrow = Pivot("Rpm needle", 1f);
        dashboard.MinRPMAngle = -CarGauges.StartAngle;
        dashboard.MaxRPMAngle = -CarGauges.AngleOf(maxRpm, CarGauges.RpmDial(maxRpm));
        dashboard.SpeedArrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, dashboard.MinSpeedAngle * MathF.PI / 180f);
        dashboard.RPMArrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, dashboard.MinRPMAngle * MathF.PI / 180f);
    }

    /// <summary>The steering wheel object built by <see cref="Build{T}"/>.</summary>
    public static Transform? SteeringWheelOf(VehicleController car) => car.Transform.Find(CarParts.SteeringWheel);

    // ----- wheels -----

    private static Wheel[] AddWheels(SceneObject root, CarDesign d, Materials m)
    {
        // Static load per wheel from the centre of mass between the axles sets the rest compression,
        // so the visual wheels sit where the physics puts them.
        float wheelbase = d.FrontAxleZ - d.RearAxleZ;
        float frontShare = Math.Clamp((d.CenterOfMass.Z - d.RearAxleZ) / wheelbase, 0.1f, 0.9f);
        var wheels = new Wheel[4];
        // One set of wheel meshes per tyre width, shared by the wheels that use it.
        var meshes = new Dictionary<float, WheelSet>();
        var layout = new[]
        {
            (CarParts.WheelFrontLeft, -d.FrontTrackHalf, d.FrontAxleZ, true, frontShare, d.WheelWidth),
            (CarParts.WheelFrontRight, d.FrontTrackHalf, d.FrontAxleZ, true, frontShare, d.WheelWidth),
            (CarParts.WheelRearLeft, -d.RearTrackHalf, d.RearAxleZ, false, 1f - frontShare, d.RearWheelWidth),
            (CarParts.WheelRearRight, d.RearTrackHalf, d.RearAxleZ, false, 1f - frontShare, d.RearWheelWidth),
        };
        for (int i = 0; i < layout.Length; i++)
        {
            var (name, x, z, front, share, width) = layout[i];
            float load = d.Mass * Gravity * share * 0.5f;
            float rest = Math.Min(load / d.Spring, d.SuspensionDistance * 0.8f);
            float topY = d.WheelRadius + d.SuspensionDistance - rest;

            var so = new SceneObject(name, root);
            so.Transform.LocalPosition = new Vector3(x, topY, z);
            var wc = so.AddComponent<WheelCollider>();
            wc.Radius = d.WheelRadius;
            bool driven = d.Drive == Ruvex.DriveType.AWD || front == (d.Drive == Ruvex.DriveType.FWD);
            wc.Mass = driven ? d.DrivenWheelMass : d.WheelMass;
            wc.SuspensionDistance = d.SuspensionDistance;
            wc.Spring = d.Spring;
            wc.Damper = d.Damper;
            wc.ForceAppPointDistance = d.ForceAppPointDistance;
            wc.ForwardFriction = d.ForwardFriction;
            wc.SidewaysFriction = !front && d.RearSidewaysFriction is { } rear ? rear : d.SidewaysFriction;

            var wheel = so.AddComponent<Wheel>();
            wheel.SteerPercent = front ? 1f : 0f;
            wheel.DriveWheel = driven;
            wheel.HandBrakeWheel = !front;
            wheel.MaxBrakeTorque = front ? d.FrontBrakeTorque : d.RearBrakeTorque;
            wheel.BrakeSpeed = d.BrakeSpeed;
            wheel.AntiRollBar = front ? d.FrontAntiRoll : d.RearAntiRoll;
            wheel.MaxSuspensionWheelAngle = 2f;
            var restCentre = new Vector3(0f, d.WheelRadius - topY, 0f);
            if (!meshes.TryGetValue(width, out var set))
            {
                set = WheelMeshes(d, width);
                meshes[width] = set;
            }
            wheel.WheelView = AddWheelView(so, restCentre, x < 0f, d, set, m);
            wheel.WheelHub = AddHub(so, restCentre, x < 0f, d, m);
            wheels[i] = wheel;
        }
        wheels[0].AntiRollWheel = wheels[1];
        wheels[1].AntiRollWheel = wheels[0];
        wheels[2].AntiRollWheel = wheels[3];
        wheels[3].AntiRollWheel = wheels[2];
        return wheels;
    }

    private static WheelSet WheelMeshes(CarDesign d, float width)
    {
        float discRadius = (d.WheelRadius - d.Sidewall) * 0.78f;
        return new WheelSet(Wheels.Tyre(d.WheelRadius, width, d.Sidewall, 60, Color.White),
            Wheels.Rim(d.WheelRadius - d.Sidewall, width * 0.92f, d.Spokes, Color.White),
            Primitives.Cylinder(discRadius, 0.028f, 32, Color.White, axis: Axis.X, name: "Disc"),
            Wheels.Tyre(d.WheelRadius, width, d.Sidewall, 16, Color.White),
            Wheels.Rim(d.WheelRadius - d.Sidewall, width * 0.92f, d.Spokes, Color.White, segments: 16));
    }

    private static Transform AddWheelView(SceneObject wheel, Vector3 centre, bool left, CarDesign d, WheelSet meshes, Materials m)
    {
        var view = new SceneObject(CarParts.WheelView, wheel);
        view.Transform.LocalPosition = centre;
        // The visual wheel spins and steers; its children turn outward on the left side.
        var outward = left ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
        var tyre = Attach(view, CarParts.Tyre, meshes.Tyre, m.Tyre);
        var rim = Attach(view, CarParts.Rim, meshes.Rim, m.Rim);
        WithLod(tyre, meshes.TyreLod);
        WithLod(rim, meshes.RimLod);
        var disc = Attach(view, CarParts.BrakeDisc, meshes.Disc, m.Disc);
        disc.Transform.LocalPosition = new Vector3(-0.02f, 0f, 0f);
        foreach (var part in new[] { tyre, rim, disc })
            part.Transform.SetLocalPose(Vector3.Transform(part.Transform.LocalPosition, outward), outward);
        // A wheel that comes off rolls away on this.
        var collider = view.AddComponent<SphereCollider>();
        collider.Radius = d.WheelRadius;
        collider.Enabled = false;
        return view.Transform;
    }

    private static Transform AddHub(SceneObject wheel, Vector3 centre, bool left, CarDesign d, Materials m)
    {
        var hub = new SceneObject(CarParts.WheelHub, wheel);
        hub.Transform.LocalPosition = centre;
        float r = (d.WheelRadius - d.Sidewall) * 0.78f;
        var b = new MeshBuilder("Calliper");
        // A calliper over the disc's rear edge, behind the spokes.
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0f, -r * 0.82f)))
            b.AddBox(new Vector3(0.07f, 0.16f, 0.07f), 0.02f, 2);
        var calliper = Attach(hub, CarParts.Calliper, b.ToMesh(), m.Calliper);
        calliper.Transform.LocalPosition = new Vector3(left ? 0.01f : -0.01f, 0f, 0f);
        return hub.Transform;
    }

    // ----- trim, steering wheel -----

    // Under the hood, so it casts no shadow of its own.
    private static void AddEngineBay(SceneObject root, CarDesign d, Materials m)
    {
        Attach(root, CarEngineBay.Bay, CarEngineBay.BuildBay(d), m.Trim).GetComponent<MeshRenderer>()!.CastShadows = false;
        Attach(root, CarEngineBay.Block, CarEngineBay.BuildBlock(d), m.Disc).GetComponent<MeshRenderer>()!.CastShadows = false;
        Attach(root, CarEngineBay.Cover, CarEngineBay.BuildCover(d), m.Calliper).GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    private static void AddTrim(SceneObject root, CarDesign d, Materials m)
    {
        var b = new MeshBuilder(CarParts.Trim);
        // Grille and the lower intake in the nose.
        using (b.PushTransform(Matrix4x4.CreateTranslation(d.GrilleCentre)))
            b.AddBox(d.GrilleSize, 0.03f, 2);
        using (b.PushTransform(Matrix4x4.CreateTranslation(d.GrilleCentre + new Vector3(0f, -0.14f, -0.02f))))
            b.AddBox(new Vector3(d.GrilleSize.X * 1.45f, 0.07f, 0.06f), 0.02f, 2);
        // Diffuser under the tail and side skirts between the wheels.
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, d.Body.BottomAt(d.Body.RearZ + 0.2f) + 0.04f, d.Body.RearZ + 0.12f)))
            b.AddBox(new Vector3(1.2f, 0.1f, 0.26f), 0.02f, 2);
        // A black band across the tail joins the lamps; the plates get black surrounds.
        var tail = d.TaillightCentre;
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, tail.Y, tail.Z - 0.025f)))
            b.AddBox(new Vector3(2f * tail.X - d.TaillightSize.X * 0.6f, d.TaillightSize.Y * 0.7f, 0.05f), 0.015f, 2);
        foreach (var plateCentre in new[] { d.PlateFrontCentre, d.PlateRearCentre })
            using (b.PushTransform(Matrix4x4.CreateTranslation(plateCentre - new Vector3(0f, 0f, MathF.Sign(plateCentre.Z) * 0.008f))))
                b.AddBox(new Vector3(0.56f, 0.16f, 0.02f), 0.01f, 2);
        float sillZ = 0.5f * (d.FrontAxleZ + d.RearAxleZ);
        float sillLength = d.FrontAxleZ - d.RearAxleZ - 2f * d.Body.ArchRadius - 0.02f;
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (d.Body.HalfWidthAt(sillZ) - 0.035f);
            using (b.PushTransform(Matrix4x4.CreateTranslation(x, d.Body.BottomAt(sillZ) + 0.035f, sillZ)))
                b.AddBox(new Vector3(0.06f, 0.07f, sillLength), 0.02f, 2);
        }
        Attach(root, CarParts.Trim, b.ToMesh(), m.Trim);

        // Mirrors ride on the doors, so a door that comes off takes its mirror.
        var mirror = Primitives.One("Mirror", Color.White, Shading.Smooth, mb =>
        {
            using (mb.PushTransform(Matrix4x4.CreateTranslation(0.06f, 0f, 0f)))
                mb.AddBox(new Vector3(0.16f, 0.09f, 0.1f), 0.035f, 4);
            // The stalk down to the door's top edge.
            using (mb.PushTransform(Matrix4x4.CreateTranslation(-0.02f, -0.08f, 0.01f)))
                mb.AddBox(new Vector3(0.05f, 0.13f, 0.035f), 0.01f, 2);
        });
        foreach (var (door, name, side) in new[] { (CarParts.DoorLeft, CarParts.MirrorLeft, -1f), (CarParts.DoorRight, CarParts.MirrorRight, 1f) })
        {
            var parent = root.Transform.Find(door)!.SceneObject;
            var mm = Attach(parent, name, mirror, m.Trim);
            // A mirror this small throws a shadow a few shadow-map texels wide onto the door just below
            // it, which reads as a faceted dent in the paint; the car's own shadow does without it.
            mm.GetComponent<MeshRenderer>()!.CastShadows = false;
            var c = d.MirrorCentre;
            mm.Transform.SetLocalPose(new Vector3(c.X * side, c.Y, c.Z), Euler.ToQuaternion(0f, side < 0f ? 180f : 0f, 0f));
        }

        // Twin tailpipes ride on the rear bumper: open tubes of dark metal with a sooty plug set back
        // inside, so the tips read as pipes and not as lamps.
        const float outer = 0.042f, wall = 0.007f, halfLength = 0.08f, recess = 0.03f;
        var tube = new[] { new Vector2(outer - wall, -halfLength), new Vector2(outer, -halfLength), new Vector2(outer, halfLength), new Vector2(outer - wall, halfLength) };
        var pipes = Primitives.One(CarParts.Exhaust, Color.White, Shading.Smooth, pb =>
        {
            foreach (float side in new[] { -1f, 1f })
                using (pb.PushTransform(Matrix4x4.CreateTranslation(d.ExhaustCentre.X * side, d.ExhaustCentre.Y, d.ExhaustCentre.Z)))
                    pb.AddLathe(tube, 20, closedProfile: true, axis: Axis.Z);
        });
        var inside = Primitives.One(CarParts.ExhaustInside, Color.White, Shading.Smooth, pb =>
        {
            foreach (float side in new[] { -1f, 1f })
                using (pb.PushTransform(Matrix4x4.CreateTranslation(d.ExhaustCentre.X * side, d.ExhaustCentre.Y, d.ExhaustCentre.Z - halfLength + recess + halfLength * 0.5f)))
                    pb.AddCylinder(outer - wall * 0.5f, halfLength, 20, caps: true, axis: Axis.Z);
        });
        var exhaust = Attach(root.Transform.Find(CarParts.BumperRear)!.SceneObject, CarParts.Exhaust, pipes, m.ExhaustTip);
        Attach(exhaust, CarParts.ExhaustInside, inside, m.Soot).GetComponent<MeshRenderer>()!.CastShadows = false;

        // Number plates on the bumpers, in a black surround.
        var plate = Primitives.Box(new Vector3(0.52f, 0.12f, 0.02f), 0.008f, 2, Color.White, "Plate");
        foreach (var (bumper, name, centre) in new[] { (CarParts.BumperFront, CarParts.PlateFront, d.PlateFrontCentre), (CarParts.BumperRear, CarParts.PlateRear, d.PlateRearCentre) })
        {
            var p = Attach(root.Transform.Find(bumper)!.SceneObject, name, plate, m.Plate);
            p.Transform.LocalPosition = centre;
        }
    }

    private static void AddSteeringWheel(SceneObject root, CarDesign d, Materials m)
    {
        float r = d.SteeringWheelRadius;
        var mesh = Primitives.One(CarParts.SteeringWheel, Color.White, Shading.Smooth, b =>
        {
            // Rim in the local XY plane; the column runs along local Z.
            var ring = new Vector2[12];
            for (int i = 0; i < ring.Length; i++)
            {
                float a = 2f * MathF.PI * i / ring.Length;
                ring[i] = new Vector2(r + 0.017f * MathF.Cos(a), 0.017f * MathF.Sin(a));
            }
            b.AddLathe(ring, 32, closedProfile: true, axis: Axis.Z);
            b.AddCylinder(0.045f, 0.05f, 16, axis: Axis.Z);
            foreach (float a in new[] { 0f, 180f, 270f })
            {
                float rad = a * MathF.PI / 180f;
                var place = Matrix4x4.CreateRotationZ(rad) * Matrix4x4.CreateTranslation(MathF.Cos(rad) * r * 0.5f, MathF.Sin(rad) * r * 0.5f, 0f);
                using (b.PushTransform(place))
                    b.AddBox(new Vector3(r * 0.9f, 0.03f, 0.015f), 0.006f, 2);
            }
        });
        var wheel = Attach(root, CarParts.SteeringWheel, mesh, m.Trim);
        wheel.Transform.SetLocalPose(d.SteeringWheelCentre, Euler.ToQuaternion(-d.SteeringWheelTilt, 0f, 0f));
        SeenFromCabin(root, wheel.GetComponent<MeshRenderer>()!, CabinSeenWithin);
    }

    // ----- physics shape -----

    private static void AddColliders(SceneObject root, CarDesign d)
    {
        // Two boxes: the lower body from the sills up to the shoulder, and the cabin. Their
        // undersides clear the ground at full suspension travel.
        var s = d.Body;
        float bottom = s.BottomAt(0f) + 0.08f;
        float top = s.TopAt(0f);
        // The lower body is a hull of points over a box, so a dent in the body dents what the car collides with.
        var hull = new SceneObject(CarParts.BodyHull, root);
        var lower = hull.AddComponent<MeshCollider>();
        lower.Convex = true;
        lower.Mesh = CarDamage.Hull(new Vector3(0f, 0.5f * (bottom + top), 0.5f * (s.FrontZ + s.RearZ)),
            new Vector3(2f * s.HalfWidthAt(0f) - 0.04f, top - bottom, s.FrontZ - s.RearZ - 0.06f));

        var c = d.Cabin;
        float roof = c.RoofLine.Evaluate(0.5f * (c.WindshieldTopZ + c.RearWindowTopZ));
        var cabin = root.AddComponent<BoxCollider>();
        cabin.Center = new Vector3(0f, 0.5f * (top + roof), 0.5f * (c.WindshieldTopZ + c.RearWindowTopZ));
        cabin.Size = new Vector3(2f * (s.HalfWidthAt(0f) - c.SideInset) * (1f - c.Lean * 0.5f), roof - top, c.WindshieldTopZ - c.RearWindowTopZ + 0.3f);
    }

    /// <summary>
    /// Metres round the cabin's box, along each axis, within which a camera sees the interior and the
    /// steering wheel through the glass: about as far as the car keeps its full meshes (the box is
    /// tested axis by axis, so it reaches past <see cref="LodDistance"/> toward its corners); farther
    /// off they are a few dark pixels behind the tint.
    /// </summary>
    public const float CabinSeenWithin = 45f;

    /// <summary>The interior's box in the car's space.</summary>
    private static Bounds CabinBox(SceneObject root) =>
        root.Transform.Find(CarParts.Interior)!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds;

    /// <summary>
    /// Draws <paramref name="part"/> only to a camera in the cabin (or within <paramref name="margin"/> metres
    /// of it): the interior's box, carried into the part's own space.
    /// </summary>
    private static void SeenFromCabin(SceneObject root, MeshRenderer part, float margin = 0f)
    {
        var cabin = Grown(CabinBox(root), margin);
        var local = part.Transform;
        var pose = Matrix4x4.CreateScale(local.LocalScale) * Matrix4x4.CreateFromQuaternion(local.LocalRotation);
        pose.Translation = local.LocalPosition;
        Matrix4x4.Invert(pose, out var toPart);
        part.InsideOnly = true;
        part.InsideArea = cabin.Transformed(toPart);
    }

    private static Bounds Grown(Bounds b, float margin) => new() { Center = b.Center, Extents = b.Extents + new Vector3(margin) };

    /// <summary>The meshes of one wheel size, and the coarse tyre and rim drawn at a distance.</summary>
    private readonly record struct WheelSet(Mesh Tyre, Mesh Rim, Mesh Disc, Mesh TyreLod, Mesh RimLod);

    /// <summary>Metres from the camera beyond which a car is drawn with its coarse meshes.</summary>
    public const float LodDistance = 60f;

    private static void WithLod(SceneObject part, Mesh coarse)
    {
        var r = part.GetComponent<MeshRenderer>()!;
        r.LodMesh = coarse;
        r.LodDistance = LodDistance;
    }

    private static SceneObject Attach(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var child = new SceneObject(name, parent);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return child;
    }
}
