/*
 * Sets up a scene to judge particle systems and trails by eye, all of it made in code by one call
 * to Build. Build lays out the light, ground, glass pane and cameras itself and hands the moving
 * or emitting parts to BuildCar, BuildSparks and BuildMarker. Nothing is kept afterwards: once
 * built, CirclePath drives the car and the marker frame by frame. The tyre smoke, exhaust and skid
 * marks are children of the car, and the ribbon sits on the marker itself, so that motion is what
 * draws them out.
 */
using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Scenes;

/// <summary>
/// A look at the particle systems and trails: a box driving circles on an apron with tyre smoke
/// by distance, exhaust and two skid marks laid on the ground, a spark fountain bursting once a
/// second, a glowing ribbon behind a flying marker, and a glass pane the smoke drifts behind.
/// </summary>
public static class EffectsScene
{
    public const string Name = "Effects";

    /// <summary>
    /// The main camera has to be made before the close and far ones, since both copy its clear
    /// colour to show the same sky.
    /// </summary>
    public static void Build()
    {
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;
        light.Shadows = true;
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);

        var ground = new SceneObject("Apron");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = Shapes.Plane(240f, 60, Color.White, "Apron");
        groundRenderer.Material = new Material("Asphalt", new Color(0.32f, 0.32f, 0.34f));

        var glass = new SceneObject("Glass pane");
        var glassRenderer = glass.AddComponent<MeshRenderer>();
        glassRenderer.Mesh = Shapes.Box(new Vector3(4f, 2.5f, 0.05f), Color.White, "Glass pane");
        glassRenderer.Material = new Material("Glass", new Color(0.6f, 0.8f, 0.9f, 0.3f));
        // Half the pane's 2.5 m height, so it stands on the ground at y = 0. At z = 4 it lies
        // between the main camera at z = -5 and the middle of the car's circle at z = 9, which
        // puts smoke from the far side behind it.
        glass.Transform.Position = new Vector3(3.5f, 1.25f, 4f);

        BuildCar();
        BuildSparks(new Vector3(-5f, 0.3f, 13f));
        BuildMarker();

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.ClearColor = new Color(0.55f, 0.7f, 0.9f);
        camera.Transform.Position = new Vector3(0f, 5f, -5f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 9f), Vector3.UnitY);

        // close by the spark fountain and the glass, for a look with --camera
        var close = new SceneObject("Sparks camera");
        close.AddComponent<Camera>().ClearColor = cam.ClearColor;
        close.Transform.Position = new Vector3(-1f, 2f, 7f);
        close.Transform.LookAt(new Vector3(-5f, 1.2f, 13f), Vector3.UnitY);

        // low and far: the skid marks seen at a grazing angle, where a mark on the road would flicker
        var far = new SceneObject("Far camera");
        var farCam = far.AddComponent<Camera>();
        farCam.ClearColor = cam.ClearColor;
        // A narrow angle makes up for the distance: 8 degrees at about 119 m spans some 16.7 m,
        // enough for the car's 12 m wide circle.
        farCam.FieldOfView = 8f;
        far.Transform.Position = new Vector3(0f, 4f, -110f);
        far.Transform.LookAt(new Vector3(0f, 0f, 9f), Vector3.UnitY);
    }

    private static void BuildCar()
    {
        var car = new SceneObject("Car");
        var r = car.AddComponent<MeshRenderer>();
        r.Mesh = Shapes.Box(new Vector3(1.6f, 0.8f, 3.6f), Color.White, "Car");
        r.Material = new Material("Car paint", new Color(0.8f, 0.12f, 0.1f));
        var path = car.AddComponent<CirclePath>();
        // Half the box's 0.8 m height, so the car's underside runs at y = 0; the skid marks' local
        // height depends on it.
        path.Center = new Vector3(0f, 0.4f, 9f);
        path.Radius = 6f;
        path.Speed = 0.8f;

        var smoke = new SceneObject("Tyre smoke", car).AddComponent<ParticleSystem>();
        smoke.Transform.LocalPosition = new Vector3(0f, -0.3f, -1.4f);
        smoke.RateOverTime = 0f;
        // The car covers 6 m * 0.8 rad/s = 4.8 m/s, so this gives about 20 puffs a second. With
        // lives of up to 2.5 s some 50 are alive at once, well under MaxParticles; a much faster
        // car or a higher rate needs that checked again.
        smoke.RateOverDistance = 4f;
        smoke.StartLifetime = new FloatRange(1.5f, 2.5f);
        smoke.StartSpeed = new FloatRange(0.3f, 0.8f);
        smoke.SpreadAngle = 60f;
        smoke.StartSize = new FloatRange(0.5f, 0.8f);
        smoke.StartColorMin = new Color(0.75f, 0.75f, 0.75f, 0.5f);
        smoke.StartColorMax = new Color(0.9f, 0.9f, 0.9f, 0.7f);
        smoke.SizeOverLife = Curve.Linear(0f, 1f, 1f, 4f);
        // Only alpha changes between the keys: a puff fades in over the first tenth of its life
        // instead of popping up, then fades out to nothing.
        smoke.ColorOverLife = new ColorGradient(new ColorKey(0f, new Color(1f, 1f, 1f, 0f)), new ColorKey(0.1f, Color.White), new ColorKey(1f, new Color(1f, 1f, 1f, 0f)));
        smoke.Drag = 1f;
        smoke.GravityScale = -0.03f; // warm smoke rises a little
        smoke.MaxParticles = 400;

        var exhaust = new SceneObject("Exhaust", car).AddComponent<ParticleSystem>();
        // The box's rear face is at z = -1.8, so the smoke starts 5 cm behind it and not inside
        // the body.
        exhaust.Transform.LocalPosition = new Vector3(0.5f, -0.2f, -1.85f);
        exhaust.Direction = -Vector3.UnitZ;
        exhaust.SpreadAngle = 10f;
        exhaust.RateOverTime = 40f;
        exhaust.StartLifetime = new FloatRange(0.4f, 0.7f);
        exhaust.StartSpeed = new FloatRange(1.5f, 2.5f);
        exhaust.StartSize = new FloatRange(0.12f, 0.2f);
        exhaust.StartColorMin = exhaust.StartColorMax = new Color(0.2f, 0.2f, 0.22f, 0.6f);
        exhaust.SizeOverLife = Curve.Linear(0f, 1f, 1f, 3f);
        exhaust.ColorOverLife = ColorGradient.Between(Color.White, new Color(1f, 1f, 1f, 0f));
        exhaust.InheritVelocity = 0.5f;
        exhaust.Seed = 7;

        foreach (float x in new[] { -0.7f, 0.7f })
        {
            var skid = new SceneObject("Skid mark", car).AddComponent<TrailRenderer>();
            // Cancels the car's 0.4 m height and brings the trail down to y = 0; x = 0.7 keeps
            // each mark just inside the box's 0.8 m half width.
            skid.Transform.LocalPosition = new Vector3(x, -0.4f, -1.2f);
            skid.AlignToGround = true;
            skid.StartWidth = skid.EndWidth = 0.25f;
            // Shorter than the lap of 2 * pi / 0.8 = 7.9 s, so a mark has faded before the car
            // comes round to lay over it.
            skid.Time = 6f;
            skid.MinVertexDistance = 0.15f;
            skid.StartColor = new Color(0.05f, 0.05f, 0.05f, 0.8f);
            skid.EndColor = new Color(0.05f, 0.05f, 0.05f, 0f);
        }
    }

    private static void BuildSparks(Vector3 at)
    {
        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        sparks.Transform.Position = at;
        sparks.RateOverTime = 0f;
        // Sets the beat of the fountain: the burst at time 0 comes again with each one-second
        // cycle. Sparks live up to 1.1 s, so the last of one burst overlap the next.
        sparks.Duration = 1f;
        sparks.Bursts.Add(new ParticleBurst(0f, 60));
        sparks.StartLifetime = new FloatRange(0.5f, 1.1f);
        sparks.StartSpeed = new FloatRange(4f, 8f);
        sparks.SpreadAngle = 35f;
        sparks.StartSize = new FloatRange(0.08f, 0.14f);
        sparks.StartColorMin = new Color(1f, 0.55f, 0.1f);
        sparks.StartColorMax = new Color(1f, 0.9f, 0.4f);
        sparks.ColorOverLife = ColorGradient.Between(Color.White, new Color(1f, 0.3f, 0.1f, 0f));
        sparks.GravityScale = 1f;
        sparks.Drag = 0.4f;
        sparks.Blend = EffectBlend.Additive;
        sparks.StretchBySpeed = 0.04f;
        sparks.Seed = 3;

        var embers = new SceneObject("Embers", sparks.SceneObject).AddComponent<ParticleSystem>();
        // No emission over time: the embers are set off by the sub-emitter entry below, one where
        // each spark dies, in that spark's colour.
        embers.RateOverTime = 0f;
        embers.StartLifetime = new FloatRange(0.3f, 0.6f);
        embers.StartSpeed = new FloatRange(0.2f, 0.6f);
        embers.SpreadAngle = 180f;
        embers.StartSize = 0.12f;
        embers.ColorOverLife = ColorGradient.Between(Color.White, new Color(1f, 0.2f, 0f, 0f));
        embers.Blend = EffectBlend.Additive;
        sparks.SubEmitters.Add(new SubEmitter { System = embers, Trigger = SubEmitterTrigger.Death, Count = 1, InheritColor = true });
    }

    private static void BuildMarker()
    {
        var marker = new SceneObject("Marker");
        var r = marker.AddComponent<MeshRenderer>();
        r.Mesh = Shapes.Box(new Vector3(0.25f), Color.White, "Marker");
        r.Material = new Material("Marker", Color.White) { EmissionColor = new Color(0.3f, 0.6f, 1f) };
        var path = marker.AddComponent<CirclePath>();
        path.Center = new Vector3(4f, 2.5f, 14f);
        path.Radius = 2.5f;
        path.Speed = 2f;
        // Swings the marker between 1.5 and 3.5 m, so the ribbon is seen bending in height as well
        // as round the circle.
        path.Bob = 1f;
        var ribbon = marker.AddComponent<TrailRenderer>();
        // At 2 rad/s this holds 2.4 rad of the path, a little over a third of the circle, so the
        // ribbon's head doesn't reach its tail.
        ribbon.Time = 1.2f;
        ribbon.StartWidth = 0.35f;
        ribbon.EndWidth = 0.02f;
        ribbon.StartColor = new Color(0.4f, 0.7f, 1f, 1f);
        ribbon.EndColor = new Color(0.2f, 0.3f, 1f, 0f);
        ribbon.Blend = EffectBlend.Additive;
    }

    /// <summary>Moves its object round a circle at <see cref="Speed"/> radians a second, facing the way it goes.</summary>
    private sealed class CirclePath : Behaviour
    {
        public Vector3 Center;
        public float Radius = 5f;
        public float Speed = 1f;
        /// <summary>
        /// Metres up and down from Center; zero keeps the path flat, as the car needs to stay on
        /// the ground.
        /// </summary>
        public float Bob;
        private float _angle;

        protected override void OnFrame()
        {
            _angle += Speed * Time.DeltaTime;
            // Three bobs a lap; a whole number makes the height meet itself when the circle
            // closes.
            var offset = new Vector3(MathF.Cos(_angle) * Radius, MathF.Sin(_angle * 3f) * Bob, MathF.Sin(_angle) * Radius);
            Transform.Position = Center + offset;
            // The derivative of the level part of the offset, turned round when Speed is negative.
            // The bob is left out so the object stays upright. A Speed of zero would leave no
            // heading to face.
            var heading = new Vector3(-MathF.Sin(_angle), 0f, MathF.Cos(_angle)) * MathF.Sign(Speed);
            // X before Z gives the yaw that turns +Z to the heading: at angle 0 the heading is (0,
            // 0, 1) and the yaw 0, a quarter lap on it is (-1, 0, 0) and -90 degrees. Children
            // placed at negative local z therefore trail behind.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
        }
    }
}
