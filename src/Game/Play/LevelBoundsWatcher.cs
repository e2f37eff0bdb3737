using System.Globalization;
using System.Numerics;
using Game.Scenes.Levels;
using Platform;
using Ruvex;

namespace Game.Play;

/// <summary>
/// Keeps every car of the game controller inside its level: each physics step and frame, a car beyond the
/// level's bounds (off the terrain's edge, or below the floor after falling through the ground) is put
/// back on the road at the centre-line point nearest to it, facing along the road and at rest (the
/// car's own reset: engine idle, neutral), and one line is logged.
/// </summary>
public sealed class LevelBoundsWatcher : Behaviour
{
    /// <summary>A put-back car stands this far over the road and settles onto its wheels.</summary>
    public const float PutBackHeight = 0.5f;

    public LevelRoad? Road;

    /// <summary>Cars put back since the level started.</summary>
    public int PutBacks { get; private set; }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        Check();
    }

    // Once more after the frame's steps, so nothing that runs after them sees a car outside.
    protected override void OnFrame()
    {
        base.OnFrame();
        Check();
    }

    private void Check()
    {
        var road = Road;
        var controller = GameController.Instance;
        if (road is null || controller == null) return;
        var cars = controller.AllCars;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car == null || car.RB == null) continue;
            var p = car.RB.Position;
            if (road.Bounds.Contains(p) && float.IsFinite(p.X + p.Y + p.Z)) continue;
            PutBack(car, p, road);
        }
    }

    private void PutBack(CarController car, Vector3 left, LevelRoad road)
    {
        var from = float.IsFinite(left.X + left.Z) ? new Vector2(left.X, left.Z) : Vector2.Zero;
        road.Path.Nearest(from, out float along);
        var centre = road.CentreAt(along, out float heading);
        // The car's reset lifts it 2 m and keeps its heading, so it is placed 2 m lower, already turned.
        var rotation = Euler.ToQuaternion(0f, heading, 0f);
        car.Transform.SetPositionAndRotation(centre + Vector3.UnitY * (PutBackHeight - 2f), rotation);
        car.ResetVehicle();
        PutBacks++;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[{0}] left the level at {1:0.0},{2:0.0},{3:0.0}; put back on the road at {4:0} m",
            car.Name, left.X, left.Y, left.Z, along));
    }
}
