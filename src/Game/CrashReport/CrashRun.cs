using System.Globalization;
using System.Numerics;
using Game.CarReport;
using Game.Data;
using Platform;
using Ruvex;

namespace Game.CrashReport;

/// <summary>What is hit in a crash run.</summary>
public enum CrashTarget
{
    /// <summary>A concrete wall met square-on.</summary>
    Wall,

    /// <summary>A round concrete pole met 0.5 m left of the car's centre line.</summary>
    Pole,
}

/// <summary>The figures of one crash run.</summary>
public sealed class CrashFigures
{
    public required string Car;
    public CrashTarget Target;
    public float SpeedKmh;
    public float ImpactKmh;
    public float DeepestDentCm;
    public int PartsLoose;
    public int PartsOff;
    public float EngineHealth;
    public float[] WheelHealth = Array.Empty<float>();
    public bool Drives;

    /// <summary>Which panels came loose and which came off, for the table.</summary>
    public string PartNames = "";
    public float DroveMetres;

    public string Line() => string.Format(CultureInfo.InvariantCulture,
        "crash car={0} target={1} speed_kmh={2:0} deepest_dent_cm={3:0.0} parts_loose={4} parts_off={5} engine_health={6:0} drives={7}",
        Car, Target == CrashTarget.Wall ? "wall" : "pole", SpeedKmh, DeepestDentCm, PartsLoose, PartsOff, EngineHealth, Drives ? "yes" : "no");
}

/// <summary>
/// One crash: a car from the game's templates speeds up on flat asphalt, holds the run's speed and
/// meets a concrete wall or pole; two seconds later it backs away to show whether it still drives
/// (10 m within 15 s). Nothing in it is random, so a run gives the same figures every time.
/// </summary>
public sealed class CrashRun : IDisposable
{
    /// <summary>The wall's face (and the pole's front) lies this far ahead of the car's start (m).</summary>
    public const float TargetDistance = 120f;

    public CrashRun(string car, CrashTarget target, float kmh)
    {
        CarName = car;
        Target = target;
        Kmh = kmh;
        Track = new TestTrack(Grounds.Asphalt());
        var obstacle = new SceneObject(target == CrashTarget.Wall ? "Crash wall" : "Crash pole");
        if (target == CrashTarget.Wall)
        {
            obstacle.Transform.Position = new Vector3(0f, 1.5f, TargetDistance + 0.5f);
            obstacle.AddComponent<BoxCollider>().Size = new Vector3(8f, 3f, 1f);
        }
        else
        {
            // Off-centre: its axis 0.5 m to the car's left, so the hit turns the car.
            obstacle.Transform.Position = new Vector3(-0.5f, 2f, TargetDistance + 0.15f);
            var pole = obstacle.AddComponent<CapsuleCollider>();
            pole.Radius = 0.15f;
            pole.Height = 4f;
        }
        Obstacle = obstacle;
        Track.Place(car, Vector3.Zero);
    }

    public string CarName { get; }
    public CrashTarget Target { get; }
    public float Kmh { get; }
    public TestTrack Track { get; }
    public SceneObject Obstacle { get; }
    public CarController Car => Track.Car;
    public VehicleDamageController Damage => Car.GetComponent<VehicleDamageController>()!;

    /// <summary>Drives into the target, waits, backs away; returns the figures.</summary>
    public CrashFigures Run()
    {
        float impact = DriveIn();
        Track.Driver.Release();
        Track.Driver.BrakeReverse = 1f;
        Track.Run(2f);
        var after = Track.Position2D;
        float drove = 0f;
        // Backing away: held brake at a standstill selects reverse.
        for (int i = 0; i < (int)(15f / TestTrack.StepSeconds) && drove < 10f; i++)
        {
            Track.Step();
            drove = Vector2.Distance(Track.Position2D, after);
        }
        Track.Driver.Release();
        return Figures(impact, drove);
    }

    /// <summary>Speeds up, holds the run's speed, and returns the speed (km/h) of the step the car first touched the target.</summary>
    public float DriveIn()
    {
        float impact = -1f;
        void OnHit(VehicleController _, Contact contact)
        {
            if (impact < 0f && ReferenceEquals(contact.SceneObject, Obstacle)) impact = contact.RelativeVelocity.Length() * 3.6f;
        }
        Car.CollisionAction += OnHit;
        var driver = Track.Driver;
        for (int i = 0; i < (int)(60f / TestTrack.StepSeconds) && impact < 0f; i++)
        {
            // Full throttle below the speed, none above: within a km/h at the wall.
            float gap = Kmh - Track.Kmh;
            driver.Acceleration = Math.Clamp(gap * 0.5f, 0f, 1f);
            Track.Step();
        }
        driver.Acceleration = 0f;
        // Let the hit play out.
        Track.Run(0.5f);
        Car.CollisionAction -= OnHit;
        return impact;
    }

    public CrashFigures Figures(float impactKmh, float droveMetres)
    {
        int loose = 0, off = 0;
        var names = new List<string>();
        foreach (var part in Parts())
        {
            if (part.IsDetached)
            {
                off++;
                names.Add(part.Name + " off");
            }
            else if (part.IsLoose)
            {
                loose++;
                names.Add(part.Name + " loose");
            }
        }
        var wheels = new float[Car.Wheels.Length];
        for (int i = 0; i < wheels.Length; i++) wheels[i] = Car.Wheels[i].HealthPercent * 100f;
        return new CrashFigures
        {
            Car = CarName,
            Target = Target,
            SpeedKmh = Kmh,
            ImpactKmh = impactKmh,
            DeepestDentCm = Damage.DeepestDent() * 100f,
            PartsLoose = loose,
            PartsOff = off,
            EngineHealth = Car.EngineHealth * 100f,
            WheelHealth = wheels,
            Drives = droveMetres >= 10f,
            DroveMetres = droveMetres,
            PartNames = string.Join(", ", names),
        };
    }

    /// <summary>The car's detachable panels, those broken off included (they have left the car).</summary>
    public IReadOnlyList<DetachableObject> Parts() => Damage.DetachableObjects;

    public void Dispose() => Track.Dispose();
}
