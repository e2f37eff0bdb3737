/*
 * Drives sports cars over asphalt and gravel and counts the particles, skid marks and bytes that
 * result. The nested Run joins a test track to a camera that is moved along with the car before
 * each step, so tests should advance time through Run.Step and not through the track directly.
 * Tests set the driver's inputs, step a fixed number of frames and then read the state of CarVFX.
 * Thresholds are given in frames and particle counts, so they depend on the track's fixed step
 * length. The last test runs ten cars at once and measures the memory allocated.
 */
using System.Numerics;
using Game.CarReport;
using Game.Data;
using Game.Data.Cars;
using Game.Tests.Support;
using Platform;
using Ruvex;
using Xunit.Abstractions;

namespace Game.Tests.Cars;

/// <summary>The sports car's effects on the report's flat test ground, driven by script and watched by a camera (wheel particles only show for a car on screen).</summary>
[Collection(EngineCollection.Name)]
public class CarEffectsTests
{
    private readonly ITestOutputHelper _output;

    public CarEffectsTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Owns the track and disposes it. A car must be placed before Car, Vfx or Step is used, since
    /// all of them go through Track.Car.
    /// </summary>
    private sealed class Run : IDisposable
    {
        private readonly Camera _camera;

        public Run(GroundConfig ground)
        {
            Log.ConsoleEnabled = false;
            Track = new TestTrack(ground);
            // The tag makes this the main camera; without a view of the car the wheel particles
            // would not show and the counts would stay at zero.
            var eye = new SceneObject("Onlooker") { Tag = Camera.MainCameraTag };
            _camera = eye.AddComponent<Camera>();
            _camera.FarClip = 2000f;
        }

        public TestTrack Track { get; }
        public CarController Car => Track.Car;
        public ScriptedDriver Driver => Track.Driver;
        public CarVFX Vfx => Car.GetComponentInChildren<CarVFX>()!;

        public void Step()
        {
            // The camera is placed and aimed before the track steps, so the car is in view during
            // that step. The offset keeps it roughly 15.6 m away.
            var target = Car.Transform.Position;
            _camera.Transform.Position = target + new Vector3(8f, 6f, -12f);
            _camera.Transform.LookAt(target);
            Track.Step();
        }

        public void Steps(int n)
        {
            for (int i = 0; i < n; i++) Step();
        }

        /// <summary>The car's live copy of a ground's particle system, or null before the first wheel asked for it.</summary>
        public ParticleSystem? Live(string name)
        {
            var holder = Vfx.ParentForEffects;
            if (holder == null) return null;
            // Found by the ground effect's name, so the strings in the tests must match the names
            // of the live copies exactly.
            var found = holder.Find(name);
            return found == null ? null : found.SceneObject.GetComponent<ParticleSystem>();
        }

        /// <summary>
        /// A system that was never created counts as zero particles, so "no smoke" holds whether
        /// the wheels never asked for it or it has died away.
        /// </summary>
        public int Count(string name)
        {
            var p = Live(name);
            return p == null ? 0 : p.ParticleCount;
        }

        public void UpTo(float kmh, float throttle = 1f)
        {
            // Only reaching the speed ends the loop, so the ground and throttle must allow it. The
            // limit is converted to metres per second: 60 km/h is 16.7. The throttle is closed
            // afterwards, and the car rolls on.
            Driver.Acceleration = throttle;
            while (Car.CurrentSpeed < kmh / 3.6f) Step();
            Driver.Acceleration = 0f;
        }

        public void Dispose() => Track.Dispose();
    }

    /// <summary>
    /// Picked by the handbrake flag and not by position in the array, so the order of the wheels
    /// doesn't matter.
    /// </summary>
    private static Wheel[] RearWheels(CarController car) => car.Wheels.Where(w => w.HandBrakeWheel).ToArray();

    [Fact]
    public void A_handbrake_turn_on_asphalt_lays_skid_marks_on_the_road_under_the_rear_wheels_and_smokes_more_the_longer_it_slides()
    {
        using var run = new Run(Grounds.Asphalt());
        run.Track.Place(SportsCar.Name, Vector3.Zero);
        // The contact point under a wheel gives the road height that the marks are measured
        // against later.
        float road = run.Car.Wheels[0].Hit.Point.Y;
        // a gentle start: full throttle spins the rear tyres and smokes at the launch
        run.UpTo(60f, 0.4f);
        // Ten frames of rolling before the baseline: no smoke and no trail may exist, or the
        // counts below would not belong to the slide alone.
        run.Steps(10);
        Assert.Equal(0, run.Count("Tyre smoke"));
        Assert.All(run.Vfx.ActiveTrails.Values, t => Assert.True(t == null));

        run.Driver.HandBrake = true;
        run.Driver.Horizontal = -1f;
        var counts = new List<int>();
        var rear = RearWheels(run.Car);
        // A set, because the same trail is seen again in frame after frame, while a wheel that
        // loses grip twice may use more than one.
        var rearTrails = new HashSet<TrailRenderer>();
        float worstHeight = 0f;
        for (int i = 0; i < 35; i++)
        {
            run.Step();
            counts.Add(run.Count("Tyre smoke"));
            foreach (var w in rear)
            {
                var trail = run.Vfx.ActiveTrails[w];
                // A wheel without a mark in progress has a null entry, which is normal in the
                // first frames of the slide.
                if (trail == null) continue;
                rearTrails.Add(trail);
                // Rechecks all points of the trail each frame, so a point that shifts after being
                // laid is caught too.
                for (int p = 0; p < trail.PointCount; p++) worstHeight = MathF.Max(worstHeight, MathF.Abs(trail.GetPoint(p).Y - road));
                // the mark runs under its own wheel
                var at = w.Position;
                // The last point is the newest. Distance is taken in the ground plane only, as
                // height is checked separately.
                var newest = trail.GetPoint(trail.PointCount - 1);
                Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(newest.X, newest.Z)) < 0.6f, $"mark {newest} far from its wheel at {at}");
            }
        }
        run.Driver.HandBrake = false;
        run.Driver.Horizontal = 0f;
        // Counted before the long wait below, while the marks of the turn are still there.
        int points = rearTrails.Sum(t => t.PointCount);
        _output.WriteLine($"smoke over the turn: {string.Join(" ", counts)}; rear marks {rearTrails.Count} with {points} points, highest {worstHeight * 100f:F1} cm off the road");

        Assert.True(rearTrails.Count >= 2, $"{rearTrails.Count} rear wheels drew a mark");
        Assert.True(points >= 20, $"{points} points in the rear marks");
        Assert.True(worstHeight <= 0.02f, $"a mark's point {worstHeight * 100f:F1} cm off the road");
        // One puff per sliding wheel a frame, each living a while: the cloud grows as the slide goes on.
        Assert.True(counts[^1] > 60, $"{counts[^1]} smoke particles at the end of the turn");
        // Samples the 11th, 21st and last of 35 frames; growth is asked for between these, not
        // from each frame to the next.
        Assert.True(counts[10] < counts[20] && counts[20] < counts[^1], $"smoke at 0.2, 0.4 and 0.7 s: {counts[10]}, {counts[20]}, {counts[^1]}");

        // Straightened up, the marks end and fade out, then go back to the pool.
        run.Steps(200);
        // No wheel may still be drawing here. Only then does the fading time below cover the last
        // mark laid.
        Assert.All(run.Vfx.ActiveTrails.Values, t => Assert.True(t == null));
        // Turns the lifetime of a mark into a number of steps and adds ten, so that the last mark
        // has surely expired.
        run.Steps((int)(CarEffects.SkidMarkSeconds / TestTrack.StepSeconds) + 10);
        Assert.Equal(0, run.Vfx.FadingTrailCount);
        // The trails must come back for reuse, and not merely vanish: at least the two rear ones
        // are free again.
        Assert.True(run.Vfx.FreeTrails.Count >= 2, $"{run.Vfx.FreeTrails.Count} trails free again");
        Assert.Equal(0, run.Count("Tyre smoke"));
    }

    [Fact]
    public void Straight_driving_at_a_steady_speed_leaves_no_mark_and_no_smoke()
    {
        using var run = new Run(Grounds.Asphalt());
        run.Track.Place(SportsCar.Name, Vector3.Zero);
        run.UpTo(60f);
        // hold about 60 km/h with a light throttle
        int trailsSeen = 0;
        for (int i = 0; i < 300; i++)
        {
            // A simple two-level speed control: half throttle below 60 km/h and a tenth above it,
            // which keeps the car within the range checked at the end.
            run.Driver.Acceleration = run.Car.CurrentSpeed < 60f / 3.6f ? 0.5f : 0.1f;
            run.Step();
            if (i < 250) continue; // the launch's smoke, if any, has died by now
            // Adds up over the last 50 frames, so even a mark that shows for a single frame fails
            // the test.
            foreach (var t in run.Vfx.ActiveTrails.Values) if (t != null) trailsSeen++;
            Assert.Equal(0, run.Count("Tyre smoke"));
        }
        Assert.InRange(run.Track.Kmh, 50f, 70f);
        Assert.Equal(0, trailsSeen);
    }

    [Fact]
    public void Gravel_throws_dust_and_no_tyre_smoke()
    {
        using var run = new Run(Grounds.Gravel());
        run.Track.Place(SportsCar.Name, Vector3.Zero);
        run.UpTo(50f);
        // Taken before the handbrake is pulled, while the car is only rolling. Rolling and sliding
        // dust are separate systems with their own names.
        int rolling = run.Count("Gravel dust (rolling)");
        run.Driver.HandBrake = true;
        run.Driver.Horizontal = -1f;
        run.Steps(35);
        int sliding = run.Count("Gravel dust");
        _output.WriteLine($"rolling dust {rolling}, sliding dust {sliding}");
        Assert.True(rolling > 0, "no dust behind a car rolling on gravel");
        Assert.True(sliding > 20, $"{sliding} dust particles in a slide");
        Assert.Equal(0, run.Count("Tyre smoke"));
    }

    /// <summary>
    /// The stages are not cumulative throughout: light smoke gives way to heavy smoke, while fire
    /// at 0.2 joins the heavy smoke.
    /// </summary>
    [Theory]
    [InlineData(0.8f, false, false, false)]
    [InlineData(0.6f, true, false, false)]
    [InlineData(0.3f, false, true, false)]
    [InlineData(0.2f, false, true, true)]
    public void The_engine_smokes_and_burns_by_its_health(float health, bool light, bool heavy, bool fire)
    {
        using var run = new Run(Grounds.Asphalt());
        run.Track.Place(SportsCar.Name, Vector3.Zero);
        // The engine's damageable is added by hand, with a health of 100, so that the fractions in
        // the rows translate directly into damage.
        var engine = run.Car.SceneObject.AddComponent<DamageableObject>();
        engine.Health = 100f;
        engine.MaxDamage = 100f;
        run.Car.EngineDamageableObject = engine;
        run.Step();
        // A health of 0.3 means 70 points of damage, leaving 30 of 100. The step after it gives
        // the effects a frame to follow.
        engine.SetDamage(100f * (1f - health));
        run.Step();
        var vfx = run.Vfx;
        Assert.Equal(light, vfx.EngineHealth75Particles!.SceneObject.ActiveSelf);
        Assert.Equal(heavy, vfx.EngineHealth50Particles!.SceneObject.ActiveSelf);
        Assert.Equal(fire, vfx.EngineHealth25Particles!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Backfires_flash_at_both_pipes_and_boost_burns_while_it_pushes()
    {
        using var run = new Run(Grounds.Asphalt());
        run.Track.Place(SportsCar.Name, Vector3.Zero);
        var vfx = run.Vfx;
        // The count is read with no step in between, so the flash must be emitted by the call
        // itself, with one particle at each pipe.
        run.Car.BackFire(1f);
        Assert.All(vfx.BackFireParticles, p => Assert.Equal(1, p.ParticleCount));

        run.Car.Engine.EnableBoost = true;
        // Fills the boost to the engine's full amount, so it lasts through the 40 frames below.
        run.Car.BoostAmount = run.Car.Engine.BoostAmount;
        run.Driver.Acceleration = 1f;
        run.Driver.Boost = true;
        run.Steps(40);
        Assert.True(run.Car.InBoost);
        Assert.All(vfx.BoostParticles, p => Assert.True(p.ParticleCount >= 3, $"{p.ParticleCount} flame particles"));
        Assert.All(vfx.ExhaustParticles, p => Assert.True(p.ParticleCount >= 5, $"{p.ParticleCount} exhaust particles"));
    }

    [Fact]
    public void Hitting_a_wall_throws_sparks_at_the_contact_and_bits_with_a_hard_knock()
    {
        using var run = new Run(Grounds.Asphalt());
        var wall = new SceneObject("Wall");
        // Two metres high and centred at a height of 1, the wall stands on the ground. With a
        // depth of 1 around z = 40, its near face is at 39.5.
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 1f);
        wall.Transform.Position = new Vector3(0f, 1f, 40f);
        run.Track.Place(SportsCar.Name, Vector3.Zero);
        run.UpTo(40f);
        var impact = run.Vfx.DefaultCollisionParticles!;
        int most = 0;
        int bits = 0;
        // Stops at the first frame with sparks, or after 150 frames without any, in which case the
        // checks below fail.
        for (int i = 0; i < 150 && most == 0; i++)
        {
            run.Step();
            most = Math.Max(most, impact.ParticleCount);
        }
        run.Steps(2);
        // The search includes the object itself, so the sparks' own system is taken out and only
        // its children count as bits.
        bits = impact.SceneObject.GetComponentsInChildren<ParticleSystem>().Where(p => p != impact).Sum(p => p.ParticleCount);
        _output.WriteLine($"impact sparks {impact.ParticleCount}, bits {bits}, at {impact.Transform.Position}");
        Assert.True(impact.ParticleCount > 10, $"{impact.ParticleCount} sparks");
        Assert.True(bits > 0, "no bits");
        // The sparks must sit near the wall's face at 39.5, not at the middle of the car, which is
        // further back.
        Assert.InRange(impact.Transform.Position.Z, 38f, 40f);
    }

    [Fact]
    public void Ten_cars_with_every_effect_running_allocate_nothing_a_frame()
    {
        using var run = new Run(Grounds.Asphalt());
        var cars = new List<CarController>();
        var drivers = new List<ScriptedDriver>();
        for (int i = 0; i < 10; i++)
        {
            // far enough apart that their slides stay clear of each other
            var car = run.Track.Place(SportsCar.Name, new Vector3(i * 30f, 0f, 0f));
            var engine = car.SceneObject.AddComponent<DamageableObject>();
            car.EngineDamageableObject = engine;
            // Every car gets its own driver, so the inputs of run.Driver play no part here; Phase
            // sets these drivers instead.
            var driver = new ScriptedDriver { Acceleration = 1f, Boost = true };
            car.CarControl = driver;
            car.Engine.EnableBoost = true;
            car.BoostAmount = car.Engine.BoostAmount;
            cars.Add(car);
            drivers.Add(driver);
        }
        run.Steps(2);
        // Takes four fifths of the health, leaving 20 %, at which heavy smoke and fire both burn.
        foreach (var car in cars) car.EngineDamageableObject!.SetDamage(car.EngineDamageableObject.Health * 0.8f);

        void Phase(bool handbrake, int steps)
        {
            // a burning engine pulls at a fifth of its power: each slide starts from 60 km/h given to the body
            if (handbrake)
                foreach (var car in cars) car.RB.Velocity = car.Transform.Forward * (60f / 3.6f);
            foreach (var d in drivers)
            {
                d.HandBrake = handbrake;
                d.Horizontal = handbrake ? -1f : 0f;
                d.Acceleration = handbrake ? 0f : 1f;
            }
            for (int i = 0; i < steps; i++)
            {
                run.Step();
                foreach (var car in cars)
                {
                    // A backfire and a full boost tank in every frame keep these effects running
                    // for the whole phase.
                    car.BackFire(1f);
                    car.BoostAmount = car.Engine.BoostAmount;
                }
            }
        }
        var vfx = cars.Select(c => c.GetComponentInChildren<CarVFX>()!).ToList();
        // Every trail is free, fading or drawing, so the sum changes only when the pool grows and
        // not when a trail changes state.
        int Pool() => vfx.Sum(v => v.FreeTrails.Count + v.FadingTrailCount + v.ActiveTrails.Values.Count(t => t != null));

        // Warm: the trail pool grows while more marks are fading than ever before; slide until it has
        // held its size for longer than a mark lasts (at most a minute), so it only reuses from then on.
        Phase(false, 120);
        float steady = 0f, warm = 0f;
        while (steady < CarEffects.SkidMarkSeconds + 2f && warm < 60f)
        {
            int before = Pool();
            Phase(true, 30);
            Phase(false, 40);
            float cycle = 70 * TestTrack.StepSeconds;
            // One cycle is 30 sliding and 40 driving frames. Any change in the pool size sets the
            // steady time back to zero, so growth late in the warm-up extends it.
            steady = Pool() == before ? steady + cycle : 0f;
            warm += cycle;
        }
        _output.WriteLine($"warmed for {warm:F1} s, {Pool()} trails in the pools");

        long allocated = 0;
        int drawing = 0, smoke = 0;
        for (int cycle = 0; cycle < 4; cycle++)
        {
            // Only the two phases lie between the readings. The LINQ sums in between allocate
            // memory themselves and must stay outside the measured spans.
            long start = GC.GetAllocatedBytesForCurrentThread();
            Phase(true, 30);
            allocated += GC.GetAllocatedBytesForCurrentThread() - start;
            drawing += vfx.Sum(v => v.ActiveTrails.Values.Count(t => t != null));
            smoke += vfx.Sum(v => v.ParentForEffects!.SceneObject.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount));
            start = GC.GetAllocatedBytesForCurrentThread();
            Phase(false, 40);
            allocated += GC.GetAllocatedBytesForCurrentThread() - start;
        }
        _output.WriteLine($"at the ends of the slides: {drawing} marks drawing, {smoke} wheel particles; {allocated} bytes over {4 * 70} frames");
        // Together with the next two checks, this proves that the effects were really running,
        // since a scene without them would allocate nothing either.
        Assert.True(vfx[0].EngineHealth50Particles!.SceneObject.ActiveSelf && vfx[0].EngineHealth25Particles!.SceneObject.ActiveSelf);
        Assert.True(drawing >= 20, $"{drawing} marks drawing at the ends of the slides");
        Assert.True(smoke > 500, $"{smoke} wheel particles");
        // Exactly zero over 280 frames, so even one small allocation in one frame of any car
        // fails.
        Assert.Equal(0, allocated);
    }
}
