using System.Numerics;
using Game.Scenes.Levels;
using Platform;
using Ruvex;

namespace Game.Tests.Play;

/// <summary>
/// The player's car taken through the Circuit's 240 m sweeper on the gamepad: placed on the straight
/// before it at the entry speed, held there by a small throttle controller on the right trigger, then
/// the left stick held at one deflection from the entry for the turn-in. Records what the steering
/// does and how far the car runs off the centre line.
/// </summary>
public sealed class SweeperRun
{
    /// <summary>Metres of straight driven at the entry speed before the bend.</summary>
    public const float RunUp = 150f;

    /// <summary>Seconds the stick is held from the entry: the turn-in, about 130 m of the 377 m bend.</summary>
    public const float TurnInSeconds = 3.5f;

    /// <summary>Seconds after the entry from which the steering has settled and the means are taken.</summary>
    public const float SettledSeconds = 1.5f;

    public float Kmh { get; private set; }
    public float Stick { get; private set; }

    /// <summary>Yaw rate of the car and the yaw rate that follows the bend at the mean speed (rad/s).</summary>
    public float YawRate { get; private set; }
    public float BendYawRate { get; private set; }

    /// <summary>Means over the settled part of the turn-in.</summary>
    public float SteerAngle { get; private set; }
    public float DriftAngle { get; private set; }
    public float LimitAngle { get; private set; }
    public float CounterSteer { get; private set; }
    public float Horizontal { get; private set; }
    public float MeanKmh { get; private set; }

    /// <summary>Metres off the centre line, positive toward the outside of the bend: the widest, the tightest and at the end of the turn-in.</summary>
    public float Widest { get; private set; }
    public float Tightest { get; private set; }
    public float AtEnd { get; private set; }

    public static SweeperRun Drive(float kmh, float stick)
    {
        using var d = new CircuitDrive();
        var run = new SweeperRun { Kmh = kmh, Stick = stick };
        run.DriveIn(d, kmh, stick);
        return run;
    }

    private void DriveIn(CircuitDrive d, float kmh, float stick)
    {
        var sweeper = CircuitLayout.Path.Pieces.First(p => p.Name == "Sweeper");
        var centre = sweeper.From + TrackPath.Right(sweeper.Heading) * sweeper.Radius;
        var car = d.Car;
        var input = d.Host.Input.SetPad(0, true);

        var start = CircuitLayout.SurfacePoint(sweeper.Start - RunUp, 0f, out float heading);
        var rb = car.RB;
        rb.Position = start + Vector3.UnitY * CircuitLayout.StartHeight;
        rb.Rotation = Euler.ToQuaternion(0f, heading, 0f);
        var along = TrackPath.Direction(heading);
        rb.Velocity = new Vector3(along.X, 0f, along.Y) * (kmh / 3.6f);
        rb.AngularVelocity = Vector3.Zero;

        // A driver's foot: enough throttle to hold the speed on the straight, never floored mid-bend.
        void HoldSpeed()
        {
            float throttle = Math.Clamp(0.5f + 0.15f * (kmh - d.Kmh), 0f, 0.8f);
            input.SetPadAxis(0, PadAxis.RightTrigger, throttle);
        }

        // The run-up: straight at the entry speed until the nose reaches the bend.
        int frames = 0;
        while (Along(car, sweeper) < 0f && frames++ < 1200)
        {
            HoldSpeed();
            d.Host.RunFrames(1);
        }

        input.SetPadAxis(0, PadAxis.LeftX, stick);
        float t = 0f, widest = float.MinValue, tightest = float.MaxValue;
        int samples = 0;
        double yaw = 0, steer = 0, drift = 0, limit = 0, counter = 0, horizontal = 0, speed = 0;
        var s = car.Steer;
        while (t < TurnInSeconds)
        {
            HoldSpeed();
            d.Host.RunFrames(1);
            t += CircuitDrive.FrameSeconds;
            var p = car.Transform.Position;
            float off = Vector2.Distance(new Vector2(p.X, p.Z), centre) - sweeper.Radius;
            widest = MathF.Max(widest, off);
            tightest = MathF.Min(tightest, off);
            AtEnd = off;
            if (t < SettledSeconds) continue;
            samples++;
            steer += car.CurrentSteerAngle;
            drift += car.VelocityAngle;
            float l = s.SteerLimitCurve!.Evaluate(car.CurrentSpeed) * s.MaxSteerAngle;
            limit += l;
            counter += s.CounterSteerAngle(car.VelocityAngle);
            horizontal += car.HorizontalControl;
            speed += d.Kmh;
            yaw += car.RB.AngularVelocity.Y;
        }
        Widest = widest;
        Tightest = tightest;
        int n = Math.Max(samples, 1);
        SteerAngle = (float)(steer / n);
        DriftAngle = (float)(drift / n);
        LimitAngle = (float)(limit / n);
        CounterSteer = (float)(counter / n);
        Horizontal = (float)(horizontal / n);
        MeanKmh = (float)(speed / n);
        YawRate = (float)(yaw / n);
        BendYawRate = MeanKmh / 3.6f / sweeper.Radius;
    }

    /// <summary>Metres from the bend's entry: along the straight before it (negative), along the arc in it.</summary>
    private static float Along(CarController car, TrackPath.Piece sweeper)
    {
        var p = car.Transform.Position;
        var centre = sweeper.From + TrackPath.Right(sweeper.Heading) * sweeper.Radius;
        var radial = new Vector2(p.X, p.Z) - centre;
        var toEntry = sweeper.From - centre;
        var dir = TrackPath.Direction(sweeper.Heading);
        // The angle swept from the entry radius toward the direction of travel at the entry.
        float angle = MathF.Atan2(Vector2.Dot(radial, dir), Vector2.Dot(radial, toEntry) / toEntry.Length());
        return angle < 0f ? Vector2.Dot(new Vector2(p.X, p.Z) - sweeper.From, dir) : angle * sweeper.Radius;
    }

    public override string ToString() =>
        $"{Kmh:0} km/h stick {Stick:0.00}: horizontal {Horizontal:0.000}, steer {SteerAngle:0.00} deg of limit {LimitAngle:0.00} " +
        $"(asked {Stick * LimitAngle:0.00}), drift {DriftAngle:0.00} deg, counter-steer {CounterSteer:0.00} deg, mean {MeanKmh:0.0} km/h; " +
        $"yaw {YawRate:0.000} rad/s (bend {BendYawRate:0.000}); off line widest {Widest:0.00} m, tightest {Tightest:0.00} m, at the end {AtEnd:0.00} m";
}
