using System.Numerics;
using Game.Data.Bikes;
using Game.Play;
using Game.Scenes.Levels;
using Game.Tests.Play;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Bikes;

/// <summary>The sports bike in the Circuit as the player's vehicle: reached with N, framed by every camera view, shown on the panel, ridden without allocating.</summary>
[Collection(EngineCollection.Name)]
public class SportsBikeCircuitTests
{
    /// <summary>N from the start until the player is on the bike.</summary>
    private static BikeController ToTheBike(CircuitDrive d)
    {
        for (int i = 0; i < d.Controller.AllCars.Count && d.Car is not BikeController; i++) d.Tap(Key.N);
        var bike = Assert.IsType<BikeController>(d.Car);
        Assert.Equal(SportsBike.Name, bike.VehicleName);
        return bike;
    }

    /// <summary>The bike's slot is behind the car on pole: it is moved across to the centre line to ride up the straight.</summary>
    private static void ToTheCentreLine(CircuitDrive d, BikeController bike)
    {
        bike.RB.Position += bike.Transform.Right * 3f;
        d.RunSeconds(0.5f);
    }

    [Fact]
    public void N_reaches_the_bike_on_the_grid_and_its_panel_shows_two_wheels_front_above_rear()
    {
        using var d = new CircuitDrive();
        var bike = ToTheBike(d);
        Assert.Equal("PlayerController_SportsBike", d.Player.Name);
        Assert.Same(bike, d.Panel.Vehicle);
        Assert.Same(bike, d.Rig.Vehicle);
        Assert.Same(d.Player.SceneObject.GetComponentInChildren<UserInput>(), bike.CarControl);
        Assert.False(bike.InCrash);

        var icons = d.Panel.WheelImages;
        Assert.Equal(2, icons.Count);
        var front = icons[0].Rect!.AnchoredPosition;
        var rear = icons[1].Rect!.AnchoredPosition;
        Assert.Equal(0f, front.X, 0.01f);
        Assert.Equal(0f, rear.X, 0.01f);
        // The wheels sit 0.7 m ahead and behind: the icons the same way up and down the panel.
        Assert.True(front.Y > 10f && rear.Y < -10f, $"front {front}, rear {rear}");
        Assert.Equal(front.Y, -rear.Y, 0.5f);
    }

    [Fact]
    public void Braking_hard_without_abs_lays_skid_marks_in_tyre_smoke_with_the_tyres_squeal_and_the_panel_shows_the_ride()
    {
        using var d = new CircuitDrive();
        var bike = ToTheBike(d);
        ToTheCentreLine(d, bike);
        d.Host.Input.Hold(Key.W);
        for (int i = 0; i < 100 && d.Kmh < 80f; i++) d.RunSeconds(0.1f);
        // The panel reads the bike as it rides (first gear runs to about 130 km/h).
        var panel = d.Panel;
        Assert.Equal(((int)MathF.Round(bike.CurrentSpeed * 3.6f)).ToString(), panel.CurrentSpeedText!.Value);
        Assert.Equal(1, bike.CurrentGear);
        Assert.Equal("1", panel.CurrentGearText!.Value);

        // With the anti-lock off, full brakes lock the wheels.
        bike.Steer.ABS = 0f;
        d.Host.Input.Release(Key.W).Hold(Key.S);
        var vfx = bike.GetComponentInChildren<CarVFX>()!;
        int marked = 0, smoke = 0;
        float squeal = 0f;
        var sfx = bike.GetComponentInChildren<CarSFX>()!;
        for (int i = 0; i < 30; i++)
        {
            d.Host.RunFrames(1);
            foreach (var wheel in bike.Wheels)
                if (vfx.ActiveTrails[wheel] is { Emitting: true }) marked |= wheel == bike.FrontWheel ? 1 : 2;
            foreach (var sound in sfx.WheelSounds.Values)
                if (sound.Source != null && sound.Source.IsPlaying && ReferenceEquals(sound.Source.Clip, Game.Data.GameSounds.Bank.TyreSqueal))
                    squeal = MathF.Max(squeal, sound.Source.Volume);
        }
        foreach (var p in vfx.ParentForEffects!.SceneObject.GetComponentsInChildren<ParticleSystem>())
            if (p.Name.StartsWith("Tyre smoke")) smoke += p.ParticleCount;
        string state = $"{d.Kmh:0} km/h, slips {bike.FrontWheel.Hit.ForwardSlip:0.00} {bike.RearWheel.Hit.ForwardSlip:0.00}, lean {bike.LeanAngle:0.0}";
        Assert.True(marked != 0, $"no skid mark; {state}");
        Assert.True(smoke > 5, $"{smoke} puffs of smoke; {state}");
        Assert.True(squeal > 0.2f, $"the tyres squeal up to {squeal:0.00}; {state}");

        // Off the brakes the marks end and stay on the road.
        d.Host.Input.Release(Key.S);
        d.RunSeconds(1f);
        Assert.All(bike.Wheels, w => Assert.Null(vfx.ActiveTrails[w]));
        Assert.True(vfx.FadingTrailCount >= 1);
    }

    [Fact]
    public void Every_camera_view_follows_the_bike_from_behind_or_from_the_rider_s_eyes()
    {
        using var d = new CircuitDrive();
        var bike = ToTheBike(d);
        ToTheCentreLine(d, bike);
        d.Host.Input.Hold(Key.W);
        for (int view = 0; view < d.Rig.CameraPresets.Count; view++)
        {
            if (view > 0) d.Tap(Key.C);
            d.RunSeconds(2f);
            Assert.Equal(view, d.Rig.ActivePresetIndex);
            var camera = d.Rig.MainCamera!.Transform;
            var toBike = bike.Transform.TransformPoint(bike.Bounds.Center) - camera.Position;
            float along = Vector3.Dot(camera.Forward, bike.Transform.Forward);
            string where = $"view {view}: camera {camera.Position}, bike {bike.Transform.Position}, {d.Kmh:0} km/h";
            Assert.True(along > 0.9f, $"{where}: looking {along:0.00} along the bike");
            if (d.Rig.CameraPresets[view].IsFirstPerson)
            {
                // Where the rider's eyes are (drawn up to a physics step behind, about a metre at this speed).
                var eyes = bike.Transform.InverseTransformPoint(camera.Position) - bike.FirstPersonCameraPos!.LocalPosition;
                Assert.True(MathF.Abs(eyes.X) < 0.2f && MathF.Abs(eyes.Y) < 0.2f && eyes.Z > -1.3f && eyes.Z < 0.2f, $"{where}: {eyes} from the eyes");
            }
            else if (view >= 2)
            {
                // On the bike's nose.
                Assert.True(toBike.Length() < 1.5f, where);
            }
            else
            {
                // Behind and above, within a few metres, with the bike ahead in view.
                Assert.InRange(toBike.Length(), 2f, 12f);
                Assert.True(Vector3.Dot(toBike, bike.Transform.Forward) > 1f, where);
                Assert.True(camera.Position.Y > bike.Transform.Position.Y + 0.8f, where);
                Assert.True(Vector3.Dot(Vector3.Normalize(toBike), camera.Forward) > 0.9f, $"{where}: the bike off the view's centre");
            }
        }
        Assert.False(bike.InCrash);
        Assert.True(MathF.Abs(bike.LeanAngle) < 2f, $"lean {bike.LeanAngle:0.0}");
    }

    [Fact]
    public void Riding_the_bike_round_the_circuit_allocates_nothing_a_frame()
    {
        var songs = Game.Data.Sounds.Soundtrack.StartAll();
        SpinWait.SpinUntil(() => songs.All(s => s.IsCompleted), TimeSpan.FromMinutes(2));
        using var d = new CircuitDrive();
        var bike = ToTheBike(d);
        ToTheCentreLine(d, bike);
        d.Host.Input.Hold(Key.W);
        d.RunSeconds(6f); // first-use caches, the first gear changes (the bike is in third at 6 s)
        // and each backfire's sound once, which the later changes up may bring by chance
        var sfx = bike.GetComponentInChildren<CarSFX>()!;
        foreach (var clip in sfx.BackFireClips!)
        {
            sfx.OtherEffectsSource!.PlayOneShot(clip, 1f);
            d.RunSeconds(0.1f);
        }

        using var log = Log.Capture();
        // Frames that allocated, kept without allocating, to say where if any did.
        var frames = new int[16];
        int found = 0, frame = 0;
        long allocated = 0;
        void Run(float seconds)
        {
            for (int n = (int)MathF.Round(seconds / CircuitDrive.FrameSeconds); n > 0; n--, frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                d.Host.RunFrames(1);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated += bytes;
                if (bytes > 0 && found < frames.Length) frames[found++] = frame;
            }
        }
        Run(1f);
        // Leaning forward and back moves the centre of mass, off the throttle: the air slows the bike
        // from about 185 km/h to 170 (flat out it would be past 210, where a swerve slides the rear out).
        d.Host.Input.Release(Key.W).Hold(Key.I);
        Run(1f);
        d.Host.Input.Release(Key.I).Hold(Key.K);
        Run(1f);
        // A quick swerve off the throttle that stays on the asphalt (the first touch of another ground
        // starts its tyre sound; nothing but the tyres stops the bike's sideways motion, so a longer
        // one carries it over the kerb).
        d.Host.Input.Release(Key.K).Hold(Key.D);
        Run(0.2f);
        d.Host.Input.Release(Key.D).Hold(Key.A);
        Run(0.4f);
        d.Host.Input.Release(Key.A).Hold(Key.D);
        Run(0.2f);
        d.Host.Input.Release(Key.D);
        Run(1.2f);

        Assert.True(d.Kmh > 50f, $"{d.Kmh:0} km/h");
        Assert.False(bike.InCrash, string.Join("; ", log.Entries.Select(e => e.Message)));
        Assert.All(bike.Wheels, w => Assert.True(Game.Data.Grounds.AsphaltCaption == w.CurrentGroundConfig!.Caption, $"on {w.CurrentGroundConfig.Caption} at {bike.Transform.Position}, {d.Kmh:0} km/h"));
        Assert.True(allocated == 0, $"{allocated} bytes in frames {string.Join(", ", frames.Take(found))} of 300; log: {string.Join("; ", log.Entries.Select(e => e.Message))}");
    }

    [Fact]
    public void The_line_follower_rides_the_bike_a_lap_of_the_circuit_without_a_crash()
    {
        using var d = new CircuitDrive();
        var bike = ToTheBike(d);
        var driver = LineFollower.TakeOver(CircuitLevel.Road);
        using var log = Log.Capture();
        float start = -1f, covered = 0f, last = 0f, worstOffLine = 0f;
        int seconds = 0;
        for (; seconds < 200 && covered < CircuitLevel.Road.Path.Length + 50f && !bike.InCrash; seconds++)
        {
            d.Host.RunFrames(60, _ =>
            {
                if (start < 0f) { start = driver.Along; last = start; }
                float step = driver.Along - last;
                if (step < -1000f) step += CircuitLevel.Road.Path.Length;
                covered += step;
                last = driver.Along;
                // Once it has come across from its slot on the grid.
                if (covered > 100f) worstOffLine = MathF.Max(worstOffLine, driver.OffLine);
            });
        }
        string where = $"after {seconds} s, {covered:0} m, at {driver.Along:0} m, up to {worstOffLine:0.0} m off the line; log: {string.Join("; ", log.Entries.Select(e => e.Message))}";
        Assert.False(bike.InCrash, where);
        Assert.True(covered > CircuitLevel.Road.Path.Length, where);
        // Braked upright before each bend and leant through it within the asphalt.
        Assert.True(worstOffLine < CircuitLayout.RoadWidth * 0.5f, where);
    }

    [Fact]
    public void The_line_follower_rides_the_bike_up_the_main_straight_flat_out_without_weaving()
    {
        using var d = new CircuitDrive();
        var bike = ToTheBike(d);
        var driver = LineFollower.TakeOver(CircuitLevel.Road);
        float fastest = 0f, deepestLean = 0f, worstOffLine = 0f;
        using var log = Log.Capture();
        // 900 m of the 1150 m straight: flat out from the grid, before the braking for Turn 1.
        for (int second = 0; second < 60 && driver.Along < 900f && !bike.InCrash; second++)
        {
            d.Host.RunFrames(60, _ =>
            {
                fastest = MathF.Max(fastest, d.Kmh);
                // Once it has come across from its slot on the grid to the centre line.
                if (driver.Along < 300f || driver.Along > 900f) return;
                deepestLean = MathF.Max(deepestLean, MathF.Abs(bike.LeanAngle));
                worstOffLine = MathF.Max(worstOffLine, driver.OffLine);
            });
        }
        string where = $"at {driver.Along:0} m, top {fastest:0} km/h, lean up to {deepestLean:0} deg, {worstOffLine:0.0} m off the line; log: {string.Join("; ", log.Entries.Select(e => e.Message))}";
        Assert.False(bike.InCrash, where);
        Assert.True(driver.Along >= 900f && fastest > 190f, where);
        // Held on the line, not swung from one full lean to the other.
        Assert.True(deepestLean < 8f && worstOffLine < 2f, where);
    }
}
