using System.Numerics;
using Platform;
using Ruvex;

namespace Game.CarReport;

/// <summary>
/// The driving tests of the car report, each on its own <see cref="TestTrack"/> with a scripted
/// driver: full-throttle acceleration, braking from 100 km/h, a 50 m circle at rising speed, a
/// handbrake turn and the recovery from a 30 degree drift. The same runs back the tests.
/// </summary>
public static class Manoeuvres
{
    private const float Gravity = 9.81f;

    /// <summary>
    /// Full throttle from standing with the automatic gearbox, until the speed stops rising (or
    /// <paramref name="untilKmh"/> is passed, or <paramref name="maxSeconds"/>); with
    /// <paramref name="boost"/> the boost button held from second gear on, with <paramref name="trailer"/> the trailer in tow.
    /// </summary>
    public static AccelerationRun Accelerate(string car, GroundConfig ground, float untilKmh = float.PositiveInfinity, float maxSeconds = 150f,
        bool boost = false, bool trailer = false)
    {
        using var track = new TestTrack(ground);
        var c = track.Place(car, Vector3.Zero);
        if (trailer) track.HitchTrailer();
        var run = new AccelerationRun();
        track.Driver.Acceleration = 1f;
        int gear = c.CurrentGear;
        int window = (int)MathF.Round(3f / TestTrack.StepSeconds);
        while (track.Time < maxSeconds)
        {
            // As a driver uses it: off the line the tyres are already at their grip, so the boost waits for second gear.
            track.Driver.Boost = boost && c.CurrentGear >= 2;
            track.Step();
            float kmh = track.Kmh;
            run.Seconds.Add(track.Time);
            run.Kmh.Add(kmh);
            run.EngineRpm.Add(c.EngineRPM);
            run.Gear.Add(c.CurrentGear);
            if (c.CurrentGear != gear)
            {
                if (c.CurrentGear < gear && gear > 0) run.Downshifts++;
                gear = c.CurrentGear;
                run.GearChanges.Add((track.Time, gear));
            }
            if (float.IsNaN(run.ZeroTo100Seconds) && kmh >= 100f) run.ZeroTo100Seconds = track.Time;
            if (kmh > run.TopKmh)
            {
                run.TopKmh = kmh;
                run.TopReachedSeconds = track.Time;
            }
            if (kmh >= untilKmh) break;
            // Top speed: less than 0.3 km/h gained in the last three seconds.
            int n = run.Kmh.Count;
            if (n > window && track.Time > 20f && kmh - run.Kmh[n - 1 - window] < 0.3f) break;
        }
        return run;
    }

    /// <summary>Result of a stop from 100 km/h.</summary>
    public readonly record struct BrakeRun(float Metres, float Seconds, float LockedShare, bool AbsWorked);

    /// <summary>
    /// Accelerates past 100 km/h, lifts off and at 100 km/h presses the brake fully until the car
    /// stands. <paramref name="abs"/> sets the anti-lock strength of this car (0 switches it off).
    /// LockedShare is the share of the stop with a wheel locked while faster than 5 m/s. With
    /// <paramref name="trailer"/> the trailer is in tow.
    /// </summary>
    public static BrakeRun Brake(string car, GroundConfig ground, float abs, bool trailer = false)
    {
        using var track = new TestTrack(ground);
        var c = track.Place(car, Vector3.Zero);
        if (trailer) track.HitchTrailer();
        c.Steer.ABS = abs;
        track.Driver.Acceleration = 1f;
        while (track.Kmh < 103f && track.Time < 60f) track.Step();
        track.Driver.Acceleration = 0f;
        while (track.Kmh > 100f && track.Time < 90f) track.Step();

        track.Driver.BrakeReverse = 1f;
        var start = track.Position2D;
        float t0 = track.Time;
        int steps = 0, locked = 0;
        bool absWorked = false;
        // Below walking pace an automatic box would take the brake pedal as reverse: the stop ends there.
        while (c.CurrentSpeed > 0.3f && c.VehicleDirection >= 0 && track.Time - t0 < 30f)
        {
            track.Step();
            steps++;
            absWorked |= c.ABSIsActive;
            if (c.CurrentSpeed > 5f && AnyWheelLocked(c)) locked++;
        }
        float metres = Vector2.Distance(start, track.Position2D);
        return new BrakeRun(metres, track.Time - t0, steps > 0 ? (float)locked / steps : 0f, absWorked);
    }

    private static bool AnyWheelLocked(CarController c)
    {
        foreach (var w in c.Wheels)
            if (w != null && w.IsGrounded && MathF.Abs(w.RPM) < 1f) return true;
        return false;
    }

    /// <summary>
    /// Result of the circle: the best lateral acceleration held for a second on the line, in g, and the
    /// mean slip angles (degrees) of the front and the rear tyres over that second.
    /// </summary>
    public readonly record struct CircleRun(float LateralG, float AtKmh, float Seconds, float FrontSlipDegrees, float RearSlipDegrees);

    /// <summary>
    /// Drives a 50 m radius circle (turning left) with the speed rising by 0.2 m/s every second. The
    /// lateral acceleration (speed times yaw rate) is averaged over one-second windows; a window
    /// counts while the car stays within 2.5 m of the line and its drift angle under 10 degrees.
    /// </summary>
    public static CircleRun Circle(string car, float radius = 50f)
    {
        using var track = new TestTrack(Data.Grounds.Asphalt());
        var c = track.Place(car, new Vector3(radius, 0f, 0f));
        var d = track.Driver;
        float wheelbase = Wheelbase(c);
        int window = (int)MathF.Round(1f / TestTrack.StepSeconds);
        var lateral = new float[window];
        var frontSlip = new float[window];
        var rearSlip = new float[window];
        int filled = 0, offLine = 0;
        float best = 0f, bestKmh = 0f, integral = 0f, bestFront = 0f, bestRear = 0f;
        while (track.Time < 150f)
        {
            float v = c.CurrentSpeed;
            d.Horizontal = SteerOnCircle(c, track.Position2D, radius, wheelbase);
            // Speed: a target rising from 8 m/s, held with a PI throttle.
            float target = 8f + 0.2f * track.Time;
            float error = target - v;
            integral = Math.Clamp(integral + error * TestTrack.StepSeconds, -5f, 20f);
            d.Acceleration = Math.Clamp(0.1f + 0.4f * error + 0.08f * integral, 0f, 1f);
            track.Step();

            float r = track.Position2D.Length();
            bool onLine = MathF.Abs(r - radius) < 2.5f && MathF.Abs(c.VelocityAngle) < 10f;
            lateral[filled % window] = c.CurrentSpeed * MathF.Abs(c.RB.AngularVelocity.Y);
            (frontSlip[filled % window], rearSlip[filled % window]) = AxleSlipDegrees(c);
            filled = onLine ? filled + 1 : 0;
            if (filled >= window)
            {
                float mean = Mean(lateral);
                if (mean > best)
                {
                    best = mean;
                    bestKmh = track.Kmh;
                    bestFront = Mean(frontSlip);
                    bestRear = Mean(rearSlip);
                }
            }
            // Off the line for two seconds running: it has slid out of the circle.
            offLine = onLine ? 0 : offLine + 1;
            if (track.Time > 10f && offLine > 2 * window) break;
        }
        return new CircleRun(best / Gravity, bestKmh, track.Time, bestFront, bestRear);
    }

    private static float Mean(float[] values)
    {
        float sum = 0f;
        foreach (float v in values) sum += v;
        return sum / values.Length;
    }

    /// <summary>Mean slip angle (degrees) of the steered wheels and of the others, over the grounded ones.</summary>
    public static (float Front, float Rear) AxleSlipDegrees(CarController c)
    {
        float front = 0f, rear = 0f;
        int nf = 0, nr = 0;
        foreach (var w in c.Wheels)
        {
            if (w == null || !w.IsGrounded) continue;
            float slip = MathF.Abs(w.Hit.SidewaysSlip) * 180f / MathF.PI;
            if (w.IsSteeringWheel) { front += slip; nf++; }
            else { rear += slip; nr++; }
        }
        return (nf > 0 ? front / nf : 0f, nr > 0 ? rear / nr : 0f);
    }

    /// <summary>Steering input (-1 to 1) that follows the circle: pure pursuit, less the car's own counter-steer.</summary>
    private static float SteerOnCircle(CarController c, Vector2 position, float radius, float wheelbase)
    {
        float lookAhead = MathF.Max(6f, 0.8f * c.CurrentSpeed);
        float angle = MathF.Atan2(position.Y, position.X) + lookAhead / radius;
        var target = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        return SteerToward(c, position, target, lookAhead, wheelbase);
    }

    /// <summary>Steering input (-1 to 1) toward <paramref name="target"/> <paramref name="lookAhead"/> metres on: pure pursuit, less the car's own counter-steer.</summary>
    private static float SteerToward(CarController c, Vector2 position, Vector2 target, float lookAhead, float wheelbase)
    {
        float v = c.CurrentSpeed;
        var f = c.Transform.Forward;
        float alpha = SignedAngle(new Vector2(f.X, f.Z), target - position);
        float steer = MathF.Atan(2f * MathF.Sin(alpha) * wheelbase / lookAhead) * 180f / MathF.PI;
        var s = c.Steer;
        float counter = s.CounterSteerAngle(c.VelocityAngle);
        float limit = s.EnableSteerLimit && s.SteerLimitCurve is not null ? s.SteerLimitCurve.Evaluate(v) : 1f;
        return Math.Clamp((steer - counter) / MathF.Max(limit * s.MaxSteerAngle, 1e-3f), -1f, 1f);
    }

    /// <summary>
    /// Result of the lane change: the largest angle between the trailer and the car while it lasted and
    /// after it, the angle left two seconds after the car is back straight (both degrees), the car's
    /// largest drift angle, how far across it moved (m), and whether the trailer stayed hitched.
    /// </summary>
    public readonly record struct LaneChangeRun(float MaxArticulationDegrees, float FinalArticulationDegrees, float MaxDriftDegrees, float LateralMetres, bool StayedHitched);

    /// <summary>
    /// At <paramref name="kmh"/> along +Z, one lane (3.5 m) to the left over <paramref name="lengthMetres"/>
    /// on a smooth S, the speed held, then straight on for four seconds; with <paramref name="trailer"/> in tow.
    /// </summary>
    public static LaneChangeRun LaneChange(string car, bool trailer = true, float kmh = 80f, float lengthMetres = 40f, float laneMetres = 3.5f)
    {
        using var track = new TestTrack(Data.Grounds.Asphalt());
        var c = track.Place(car, Vector3.Zero);
        var towed = trailer ? track.HitchTrailer() : null;
        RunUpTo(track, kmh);
        var d = track.Driver;
        float wheelbase = Wheelbase(c);
        float z0 = track.Position2D.Y + 5f;
        float maxArticulation = 0f, maxDrift = 0f, final = 0f, end = float.NaN;
        // The path: x = -lane x smoothstep((z - z0) / length), to the left of +Z.
        float PathX(float z)
        {
            float t = Math.Clamp((z - z0) / lengthMetres, 0f, 1f);
            return -laneMetres * t * t * (3f - 2f * t);
        }
        while (track.Time < 60f)
        {
            var p = track.Position2D;
            float lookAhead = MathF.Max(8f, 0.7f * c.CurrentSpeed);
            d.Horizontal = SteerToward(c, p, new Vector2(PathX(p.Y + lookAhead), p.Y + lookAhead), lookAhead, wheelbase);
            d.Acceleration = Math.Clamp(0.3f + 0.2f * (kmh - track.Kmh), 0f, 1f);
            track.Step();
            maxDrift = MathF.Max(maxDrift, MathF.Abs(c.VelocityAngle));
            if (towed != null)
            {
                float articulation = MathF.Abs(Wrap(towed.Transform.EulerAngles.Y - c.Transform.EulerAngles.Y));
                maxArticulation = MathF.Max(maxArticulation, articulation);
                final = articulation;
            }
            if (float.IsNaN(end) && p.Y > z0 + lengthMetres) end = track.Time;
            if (!float.IsNaN(end) && track.Time > end + 4f) break;
        }
        bool hitched = towed == null || c.ConnectedTrailer == towed;
        return new LaneChangeRun(maxArticulation, final, maxDrift, -track.Position2D.X, hitched);
    }

    /// <summary>Angle in radians from <paramref name="from"/> to <paramref name="to"/> in the ground plane (x, z); positive turns right.</summary>
    private static float SignedAngle(Vector2 from, Vector2 to)
    {
        // Seen from above with +Z forward and +X right, turning right goes from +Z toward +X.
        float cross = from.Y * to.X - from.X * to.Y;
        float dot = Vector2.Dot(from, to);
        return MathF.Atan2(cross, dot);
    }

    private static float Wheelbase(CarController c)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var w in c.Wheels)
        {
            float z = w.Transform.LocalPosition.Z;
            min = MathF.Min(min, z);
            max = MathF.Max(max, z);
        }
        return MathF.Max(max - min, 0.5f);
    }

    /// <summary>Holds the car straight at <paramref name="kmh"/> along +Z from standing.</summary>
    private static void RunUpTo(TestTrack track, float kmh)
    {
        var d = track.Driver;
        d.Acceleration = 1f;
        while (track.Kmh < kmh && track.Time < 60f) track.Step();
        for (int i = 0; i < 25; i++)
        {
            d.Acceleration = Math.Clamp(0.3f + 0.2f * (kmh - track.Kmh), 0f, 1f);
            track.Step();
        }
    }

    /// <summary>Result of the handbrake turn: the largest drift angle reached (degrees).</summary>
    public readonly record struct HandbrakeRun(float MaxDriftDegrees, float HeadingChangeDegrees);

    /// <summary>
    /// At 60 km/h: off the throttle, full left lock and the handbrake for 0.7 s, then both let go
    /// and the car watched for three seconds more. (Held for a second the sports car turns right
    /// round.) Without <paramref name="handbrake"/> the same steering alone shows the difference.
    /// </summary>
    public static HandbrakeRun HandbrakeTurn(string car, bool handbrake = true, float kmh = 60f, float holdSeconds = 0.7f)
    {
        using var track = new TestTrack(Data.Grounds.Asphalt());
        var c = track.Place(car, Vector3.Zero);
        RunUpTo(track, kmh);
        var d = track.Driver;
        float heading0 = c.Transform.EulerAngles.Y;
        d.Acceleration = 0f;
        d.Horizontal = -1f;
        d.HandBrake = handbrake;
        float maxDrift = 0f;
        float t0 = track.Time;
        while (track.Time - t0 < holdSeconds + 3f)
        {
            if (track.Time - t0 >= holdSeconds)
            {
                d.HandBrake = false;
                d.Horizontal = 0f;
            }
            track.Step();
            if (c.CurrentSpeed > 2f) maxDrift = MathF.Max(maxDrift, MathF.Abs(c.VelocityAngle));
        }
        float turned = MathF.Abs(Wrap(c.Transform.EulerAngles.Y - heading0));
        return new HandbrakeRun(maxDrift, turned);
    }

    /// <summary>Result of the drift recovery: largest and final drift angle, and when it fell under 5 degrees (NaN if never).</summary>
    public readonly record struct DriftRun(float MaxDriftDegrees, float FinalDriftDegrees, float RecoveredAfterSeconds)
    {
        /// <summary>Back to straight running without having spun.</summary>
        public bool Recovered => !float.IsNaN(RecoveredAfterSeconds) && MaxDriftDegrees < 90f && FinalDriftDegrees < 5f;
    }

    /// <summary>
    /// At 60 km/h the body is turned 30 degrees to the left of its travel (a drift to the right)
    /// and set yawing further into it at 0.6 rad/s, and the driver holds 70 % throttle with no
    /// steering: the counter-steer assist has to catch it. With <paramref name="assist"/> off
    /// (no counter-steer share) the same drift shows what the car does on its own.
    /// </summary>
    public static DriftRun DriftRecovery(string car, bool assist = true, float kmh = 60f, float driftDegrees = 30f)
    {
        using var track = new TestTrack(Data.Grounds.Asphalt());
        var c = track.Place(car, Vector3.Zero);
        if (!assist) c.Steer.HelpDriftIntensity = 0f;
        RunUpTo(track, kmh);
        var rb = c.RB;
        rb.Rotation = Euler.ToQuaternion(0f, -driftDegrees, 0f) * rb.Rotation;
        rb.AngularVelocity = new Vector3(0f, -0.6f, 0f);
        var d = track.Driver;
        d.Acceleration = 0.7f;
        d.Horizontal = 0f;
        float maxDrift = 0f, recovered = float.NaN, t0 = track.Time;
        while (track.Time - t0 < 5f)
        {
            track.Step();
            float drift = MathF.Abs(c.VelocityAngle);
            maxDrift = MathF.Max(maxDrift, drift);
            if (drift < 5f && float.IsNaN(recovered)) recovered = track.Time - t0;
            if (drift >= 5f) recovered = float.NaN;
        }
        return new DriftRun(maxDrift, MathF.Abs(c.VelocityAngle), recovered);
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
