using System.Numerics;
using Game.Data.Cars;
using Game.Play;
using Platform;
using Ruvex;
using Ruvex.GameBalance;

namespace Game.Scenes.Levels;

/// <summary>
/// The drift cars' own zone on the pad, inside the course: a painted figure-eight of two linked 270 degree
/// bends of <see cref="Radius"/> m (a right-hander west, a left-hander east) whose straights cross in the middle.
/// Long linked bends are what the drift driver holds a slide through; the course's short bends out of
/// straights spin it. Two muscle cars, each in its own colour, drift round it a quarter lap apart, so when
/// one is at the crossing the other is some 100 m of line away from it.
/// </summary>
public static class ArenaDriftZone
{
    public const float Radius = 30f;

    /// <summary>Half the width between the zone's painted edge lines: room for the tail swinging out.</summary>
    public const float HalfWidth = 8f;

    /// <summary>Where the crossing lies: on the free ground inside the course, placed so that the cars, sliding out wide toward the north and the east, stay some 15 m off its centre line.</summary>
    public static readonly Vector2 Centre = new(12f, -21f);

    /// <summary>One straight half, from the crossing to a bend.</summary>
    public const float StraightHalf = Radius;

    public static readonly TrackPath Path = new TrackPath(Centre, 225f)
        .Straight(StraightHalf, "Into the west bend")
        .Turn(Radius, 270f, "West bend")
        .Straight(2f * StraightHalf, "Across to the east bend")
        .Turn(Radius, -270f, "East bend")
        .Straight(StraightHalf, "Back to the crossing");

    public static float LapLength => Path.Length;

    public static float BendLength => 1.5f * MathF.PI * Radius;

    /// <summary>Distance along a lap where bend <paramref name="bend"/> (0 west, 1 east) starts.</summary>
    public static float BendStart(int bend) => StraightHalf + bend * (BendLength + 2f * StraightHalf);

    public const int CarCount = 2;

    /// <summary>The cars' colours, apart from each other and from the muscle car's own purple.</summary>
    public static readonly Color[] CarPaints = { new(0.95f, 0.45f, 0.05f), new(0.1f, 0.6f, 0.65f) };

    /// <summary>Metres along the lap between one drift car and the next.</summary>
    public static float Spacing => LapLength / 4f;

    /// <summary>The zone's line for the drift drivers: a waypoint every 3 m or so.</summary>
    public static AIPath BuildAIPath(DriftAIConfigAsset tuning)
    {
        var so = new SceneObject("Drift zone path");
        so.SetActive(false);
        var path = so.AddComponent<AIPath>();
        path.LoopedPath = true;
        path.AIConfigAsset = tuning;
        int n = (int)MathF.Ceiling(LapLength / 3f);
        for (int i = 0; i < n; i++)
        {
            Path.PoseAt(i * LapLength / n, out var p, out _);
            var node = new SceneObject($"Waypoint {i}", so);
            node.Transform.Position = new Vector3(p.X, 0f, p.Y);
            path.Waypoints.Add(new AIPath.WaypointData(node.Transform, 2f, 2f, 60f));
        }
        so.SetActive(true);
        return path;
    }

    /// <summary>
    /// The drift cars on the zone, each a muscle car in one of <see cref="CarPaints"/>: the first at the crossing, each
    /// further one <see cref="Spacing"/> behind. A car set off from rest in a bend is slow out of it, so it falls back
    /// from the one ahead instead of being run into by the one behind.
    /// </summary>
    public static List<DriftAIControl> PlaceCars()
    {
        var tuning = DriftDrivers.Tuning();
        var path = BuildAIPath(tuning);
        var drivers = new List<DriftAIControl>(CarCount);
        for (int i = 0; i < CarCount; i++)
        {
            var template = PaintVariant.Of(MuscleCar.CreateTemplate, $"Drift car {i + 1}", CarPaints[i]);
            Path.PoseAt(-i * Spacing, out var p, out float heading);
            drivers.Add(DriftDrivers.Put(path, template, new Vector3(p.X, 0f, p.Y), heading, $"Drifter {i + 1}", tuning));
        }
        return drivers;
    }
}
