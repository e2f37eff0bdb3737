using System.Numerics;
using Platform;

namespace Game.Scenes.Levels;

/// <summary>
/// The drift arena's plan: a flat asphalt pad 320 x 220 m centred on the origin, ringed by tyre
/// walls, with a marked course of linked bends run clockwise: a long straight west, a sweeper into
/// an S of three bends, a right-hander onto the north side, a second S, a long right-hander down
/// the east side and a last bend back onto the straight. The grid stands on the straight before the line.
/// </summary>
public static class ArenaLayout
{
    public const float PadHalfX = 160f, PadHalfZ = 110f;

    /// <summary>The course's half-width between its painted edge lines.</summary>
    public const float HalfWidth = 7f;

    /// <summary>Where the tyre walls stand, this far in from the pad's edge.</summary>
    public const float WallInset = 3f;

    /// <summary>Start and finish line, metres along the loop from its start.</summary>
    public const float StartLine = 45f;

    public const float StartHeight = 0.5f;

    public static readonly TrackPath Path = BuildPath();

    private static TrackPath BuildPath()
    {
        var p = new TrackPath(new Vector2(10f, -80f), 270f)
            .Straight(60f, "Start straight")
            .Turn(28f, 90f, "First sweeper")
            .Turn(20f, -75f, "West S, left")
            .Turn(20f, 150f, "West S, right")
            .Turn(20f, -75f, "West S, exit")
            .Turn(30f, 90f, "Onto the north side")
            .Straight(30f, "North straight")
            .Turn(20f, -70f, "North S, left")
            .Turn(20f, 140f, "North S, right")
            .Turn(20f, -70f, "North S, exit")
            .Straight(20f)
            .Turn(30f, 90f, "Down the east side");
        // Close the loop: straight down the east side, the last bend, and back along the south side to the start.
        const float last = 35f;
        var end = p.End;
        return p.Straight(end.Y - last - p.Start.Y, "East straight")
            .Turn(last, 90f, "Last bend")
            .Straight(end.X - last - p.Start.X, "Finish straight");
    }

    public static float RoadHeight(float x, float z) => 0f;

    /// <summary>Start slots, pole first: distance along the loop and metres right of the centre line.</summary>
    private static readonly (float Distance, float Lateral)[] Grid =
    {
        (StartLine - 8f, -2.5f),
        (StartLine - 15f, 2.5f),
        (StartLine - 22f, -2.5f),
        (StartLine - 29f, 2.5f),
        (StartLine - 36f, -2.5f),
        (StartLine - 43f, 2.5f),
    };

    public static int StartCount => Grid.Length;

    public static (Vector3 Position, Quaternion Rotation) StartPose(int index)
    {
        int i = ((index % Grid.Length) + Grid.Length) % Grid.Length;
        var (distance, lateral) = Grid[i];
        Path.PoseAt(distance, out var centre, out float heading);
        var p = centre + TrackPath.Right(heading) * lateral;
        return (new Vector3(p.X, StartHeight, p.Y), Euler.ToQuaternion(0f, heading, 0f));
    }

    /// <summary>True when (x, z) lies on the pad inside its tyre walls.</summary>
    public static bool OnPad(Vector2 p) => MathF.Abs(p.X) < PadHalfX - WallInset && MathF.Abs(p.Y) < PadHalfZ - WallInset;
}
