using System.Numerics;
using Platform;
using Ruvex;

namespace Game.Play;

/// <summary>
/// A scripted drive for the Circuit that leaves the grid, turns off the start straight onto the
/// paddock and ploughs through the props there: the first crate pyramid and barrels, the second
/// pyramid, then down the cone slalom. Steering is pure pursuit toward the next point of a fixed
/// route, throttle and brake follow the speed set for each leg; after the last point it stops.
/// Nothing in it is random, so two runs of it must end alike.
/// </summary>
public sealed class PaddockRun : Behaviour, ICarControl, ISimulationState
{
    /// <summary>The route (x, z) and the speed (m/s) to hold toward each point.</summary>
    private static readonly (Vector2 Point, float Speed)[] Route =
    {
        (new Vector2(-3f, -420f), 24f),
        (new Vector2(-1f, -390f), 24f),
        (new Vector2(30f, -270f), 20f),
        (new Vector2(42f, -230f), 16f),
        (new Vector2(42f, -40f), 16f),
        (new Vector2(55f, -5f), 12f),
        (new Vector2(66f, -30f), 12f),
        (new Vector2(66f, -205f), 16f),
    };

    /// <summary>A point counts as reached within this many metres.</summary>
    private const float Reach = 7f;

    /// <summary>The car steers toward the point this far ahead of it along the leg's line.</summary>
    private const float LookAhead = 10f;

    private const float Wheelbase = 2.6f;

    public float Acceleration { get; private set; }
    public float BrakeReverse { get; private set; }
    public float Horizontal { get; private set; }
    public float Pitch => 0f;
    public bool HandBrake => false;
    public bool Boost => false;

    /// <summary>Index of the route point driven toward (the route's length once it is done).</summary>
    public int Leg { get; private set; }

    /// <summary>The drive for the player's car, on an object kept across scene loads.</summary>
    public static PaddockRun TakeOver() => PlayerDrive.Start<PaddockRun>("Paddock run");

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        var car = PlayerDrive.Take(this);
        if (car == null) return;

        var position = car.Transform.Position;
        var flat = new Vector2(position.X, position.Z);
        while (Leg < Route.Length && Vector2.Distance(flat, Route[Leg].Point) < Reach) Leg++;
        float speed = car.CurrentSpeed;
        if (Leg >= Route.Length)
        {
            Horizontal = 0f;
            Acceleration = 0f;
            BrakeReverse = speed > 0.5f ? 1f : 0f;
            return;
        }

        // Pure pursuit along the leg's line, so the car runs down it instead of cutting toward its end.
        var (end, wanted) = Route[Leg];
        var start = Leg > 0 ? Route[Leg - 1].Point : flat;
        var along = end - start;
        float length = along.Length();
        var target = end;
        if (length > 1e-3f)
        {
            var direction = along / length;
            float s = Math.Clamp(Vector2.Dot(flat - start, direction) + LookAhead, 0f, length);
            target = start + direction * s;
        }
        var local = car.Transform.InverseTransformDirection(new Vector3(target.X, position.Y, target.Y) - position);
        float distance = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        float angle = distance > 0.1f ? MathF.Atan(2f * local.X / (distance * distance) * Wheelbase) * (180f / MathF.PI) : 0f;
        float most = car.Steer.MaxSteerAngle;
        Horizontal = most > 0f ? Math.Clamp(angle / most, -1f, 1f) : 0f;

        float error = wanted - speed;
        Acceleration = error > 0f ? Math.Clamp(error * 0.5f, 0f, 1f) : 0f;
        BrakeReverse = error < -1f ? Math.Clamp(-error * 0.25f, 0f, 1f) : 0f;
    }

    public int StateSize => StateBuffer.IntSize + 3 * StateBuffer.FloatSize;

    public void SaveState(StateBuffer buffer)
    {
        buffer.Write(Leg);
        buffer.Write(Acceleration);
        buffer.Write(BrakeReverse);
        buffer.Write(Horizontal);
    }

    public void RestoreState(StateBuffer buffer)
    {
        Leg = buffer.ReadInt();
        Acceleration = buffer.ReadFloat();
        BrakeReverse = buffer.ReadFloat();
        Horizontal = buffer.ReadFloat();
    }
}
