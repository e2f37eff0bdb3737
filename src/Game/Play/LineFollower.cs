using System.Numerics;
using Game.Scenes.Levels;
using Platform;
using Ruvex;

namespace Game.Play;

/// <summary>
/// A simple driver for the player's car that follows a level's race line: it steers toward a point
/// on the centre line ahead (farther ahead the faster it goes) and picks its speed from the bends
/// ahead, the most it can carry through each (v = √(μ g R), with a safety factor) and braking in
/// time to get there; on a road that is no loop it stops at the finish. Throttle and brake follow the speed error. It drives whichever car is the
/// player's, taking it over from the keyboard driver whenever that one binds itself again, or one
/// car of its own given to <see cref="Drive"/>.
/// </summary>
public sealed class LineFollower : Behaviour, ICarControl
{
    /// <summary>Grip the bends are taken at, as a share of g (the sports car corners at about 0.9 g).</summary>
    public float CorneringG = 0.9f;

    /// <summary>Grip the bends are taken at on a motorbike, as a share of g (it corners at about 0.7 g on its two contact patches).</summary>
    public float BikeCorneringG = 0.62f;

    /// <summary>Share of the grip-limited speed the driver allows itself through a bend.</summary>
    public float Safety = 0.85f;

    /// <summary>Deceleration it plans to brake at, as a share of g.</summary>
    public float BrakingG = 0.6f;

    /// <summary>Deceleration it plans to brake at on a motorbike, as a share of g: gentler, so that it is done braking, upright, before it leans into the bend.</summary>
    public float BikeBrakingG = 0.45f;

    /// <summary>Lean (degrees) past which a motorbike is not braked at all: the tyres' grip then goes to the turn.</summary>
    public float BikeNoBrakeLean = 30f;

    /// <summary>Most of the stick a motorbike is given while it brakes hard: it stays nearly upright and holds its line until it is slow enough to lean.</summary>
    public float BikeBrakingSteer = 0.1f;

    /// <summary>Fastest it will go anywhere (m/s).</summary>
    public float TopSpeed = 60f;

    public LevelRoad? Road;

    public float Acceleration { get; private set; }
    public float BrakeReverse { get; private set; }
    public float Horizontal { get; private set; }
    public float Pitch => 0f;
    public bool HandBrake => false;
    public bool Boost => false;

    /// <summary>Distance along the loop of the point of the line nearest the car.</summary>
    public float Along { get; private set; }

    /// <summary>Metres from the car to the centre line at the last step.</summary>
    public float OffLine { get; private set; }

    /// <summary>The speed it aims for now (m/s).</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>
    /// A line follower for the player's car on <paramref name="road"/>, on an object kept across scene
    /// loads, so it drives on after the level is restarted.
    /// </summary>
    public static LineFollower TakeOver(LevelRoad road)
    {
        var so = new SceneObject("Autodrive");
        so.KeepAcrossLoads();
        var driver = so.AddComponent<LineFollower>();
        driver.Road = road;
        driver.TopSpeed = road.TopSpeed;
        return driver;
    }

    private CarController? _car;
    private bool _ownCar;

    /// <summary>Drives <paramref name="car"/> from now on instead of the player's car; once that car is gone it drives nothing.</summary>
    public void Drive(CarController car)
    {
        _car = car;
        _ownCar = true;
    }

    private static CarController? PlayerCar()
    {
        var controller = GameController.Instance;
        return controller == null ? null : controller.PlayerCar1;
    }

    private const float Gravity = 9.81f;
    private const float Wheelbase = 2.6f;

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        var road = Road;
        if (road is null) return;
        var car = _ownCar ? _car : PlayerCar();
        if (car == null) return;
        if (!ReferenceEquals(car.CarControl, this)) car.CarControl = this;

        var position = car.Transform.Position;
        OffLine = road.Path.Nearest(new Vector2(position.X, position.Z), out float along);
        Along = along;
        float speed = car.CurrentSpeed;

        var bike = car as BikeController;
        Horizontal = Steering(car, road, position, along, speed);
        TargetSpeed = bike != null
            ? SpeedFor(road, along, speed, Grip(car), BikeCorneringG, BikeBrakingG)
            : SpeedFor(road, along, speed, Grip(car), CorneringG, BrakingG);
        float error = TargetSpeed - speed;
        Acceleration = error > 0f ? Math.Clamp(error * 0.5f, 0f, 1f) : 0f;
        BrakeReverse = error < -0.5f ? Math.Clamp(-error * 0.25f, 0f, 1f) : 0f;
        if (bike != null) RideTheBrakes(bike);
    }

    /// <summary>
    /// A bike brakes upright and leans once it is slow enough: while it brakes its stick is held to a
    /// small share, and the brakes are eased off as it leans, none past <see cref="BikeNoBrakeLean"/>.
    /// </summary>
    private void RideTheBrakes(BikeController bike)
    {
        if (BrakeReverse <= 0f) return;
        float upright = 1f - MathF.Abs(bike.LeanAngle) / BikeNoBrakeLean;
        BrakeReverse *= Math.Clamp(upright, 0f, 1f);
        float most = MathF.Max(BikeBrakingSteer, 1f - BrakeReverse * 4f);
        Horizontal = Math.Clamp(Horizontal, -most, most);
    }

    /// <summary>Pure pursuit: the steering angle whose circle runs through the point ahead, as a share of what the car may steer at this speed.</summary>
    private static float Steering(CarController car, LevelRoad road, Vector3 position, float along, float speed)
    {
        float lookAhead = Math.Clamp(6f + 0.55f * speed, 8f, 40f);
        float at = along + lookAhead;
        // An open road's line ends at its finish; it does not run on round to the start.
        if (!road.Loop && at > road.Path.Length - 0.01f) at = road.Path.Length - 0.01f;
        var target = road.CentreAt(at, out _);
        var local = car.Transform.InverseTransformDirection(target - position);
        // A bike aims its path, not its nose: a body swung a few degrees off its motion is no turn
        // to correct, and steering it away would swing it further.
        if (car is BikeController && speed > 3f) local = Vector3.Transform(local, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -car.VelocityAngle * (MathF.PI / 180f)));
        float distance = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        if (!(distance > 0.1f)) return 0f;
        float curvature = 2f * local.X / (distance * distance);
        // A bike's steering asks for a lean through its own short wheelbase: with the cars' figure it
        // would be asked for nearly twice the turn and weave down the straights.
        float wheelbase = car is BikeController ? WheelSpan(car) : Wheelbase;
        float angle = MathF.Atan(curvature * wheelbase) * (180f / MathF.PI);
        var steer = car.Steer;
        // The car adds a counter-steer toward its direction of travel (a drift aid); in an ordinary
        // bend the body's small slip angle makes it steer out, so ask for that much more.
        float slip = car.VelocityAngle;
        if (MathF.Abs(slip) < steer.MaxVelocityAngleForHelp && speed > steer.MinSpeedForHelp && car.CurrentGear > 0)
            angle -= steer.CounterSteerAngle(slip);
        float limit = steer.EnableSteerLimit && steer.SteerLimitCurve is { Count: > 0 } curve ? curve.Evaluate(speed) : 1f;
        float most = steer.MaxSteerAngle * MathF.Max(limit, 0.05f);
        float share = most > 0f ? angle / most : 0f;
        return Math.Clamp(share, -1f, 1f);
    }

    /// <summary>Distance along the vehicle from its rearmost wheel to its frontmost (m).</summary>
    private static float WheelSpan(CarController car)
    {
        float front = float.NegativeInfinity, rear = float.PositiveInfinity;
        foreach (var wheel in car.Wheels)
        {
            if (wheel == null) continue;
            float z = car.Transform.InverseTransformPoint(wheel.Transform.Position).Z;
            front = MathF.Max(front, z);
            rear = MathF.Min(rear, z);
        }
        return front > rear ? front - rear : Wheelbase;
    }

    /// <summary>
    /// Share of the tyres' grip on asphalt that the ground under the car gives (the least of its
    /// wheels on the ground): loose gravel or dirt takes bends and brakes slower.
    /// </summary>
    private static float Grip(CarController car)
    {
        float least = 1f;
        foreach (var wheel in car.Wheels)
            if (wheel.IsGrounded && wheel.GroundStiffness > 0f) least = MathF.Min(least, wheel.GroundStiffness);
        return least;
    }

    /// <summary>The fastest speed from which every bend and speed limit within braking reach can still be kept to, on ground of <paramref name="grip"/> (a share of asphalt's).</summary>
    private float SpeedFor(LevelRoad road, float along, float speed, float grip, float corneringG, float brakingG)
    {
        float braking = brakingG * Gravity * grip;
        grip *= corneringG * Gravity;
        float reach = speed * speed / (2f * braking) + 30f;
        float best = TopSpeed;
        // At the end of an open road it stops.
        if (!road.Loop) best = MathF.Min(best, MathF.Sqrt(2f * braking * MathF.Max(0f, road.Path.Length - 10f - along)));
        var limits = road.SpeedLimits;
        if (limits != null)
            for (int i = 0; i < limits.Count; i++)
            {
                float ahead = limits[i].At - along;
                if (road.Loop && ahead < 0f) ahead += road.Path.Length;
                if (ahead < 0f || ahead > reach) continue;
                best = MathF.Min(best, MathF.Sqrt(limits[i].Speed * limits[i].Speed + 2f * braking * ahead));
            }
        for (float ahead = 0f; ahead <= reach; ahead += 4f)
        {
            if (!road.Loop && along + ahead > road.Path.Length) break;
            var piece = road.Path.PieceAt(along + ahead);
            if (piece.IsStraight) continue;
            float bend = Safety * MathF.Sqrt(grip * MathF.Abs(piece.Radius));
            best = MathF.Min(best, MathF.Sqrt(bend * bend + 2f * braking * ahead));
        }
        return best;
    }
}
