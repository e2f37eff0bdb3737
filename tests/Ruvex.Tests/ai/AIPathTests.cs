/*
 * Checks what an AIPath reports along looped and open waypoint lines: its lap length, the route
 * point at a given distance, interpolated zones and limits, and the static list of paths.
 * PathScene switches the path's object on only after its waypoints are set, so the tests can read
 * the results straight away. xUnit builds a new instance for each case, so each one gets its own
 * engine before its body creates scene objects, and Dispose ends it afterwards.
 */
using System.Numerics;
using Platform;
using Ruvex.Tests.Foundation;

namespace Ruvex.Tests.Ai;

public sealed class AIPathTests : IDisposable
{
    private readonly Engine _engine = TestEngine.Create();

    public void Dispose() => _engine.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void LoopedSquareWrapsEveryDistanceIntoOneLap()
    {
        var path = PathScene.Path(PathScene.Square, looped: true);
        Assert.Equal(40f, path.Length, 4);
        // Four waypoints give five distances: the extra 40 is the lap's end, where the first
        // corner is met again.
        Assert.Equal(new[] { 0f, 10f, 20f, 30f, 40f }, path.Distances);
        Assert.Equal(5, path.Points.Count);
        // Distances wrap by the lap length: 45 - 40 = 5, and below zero -5 + 40 = 35.
        Near(path.GetRoutePoint(5f).Position, path.GetRoutePoint(45f).Position);
        Near(path.GetRoutePoint(35f).Position, path.GetRoutePoint(-5f).Position);
        Near(path.GetRoutePoint(35f).Direction, path.GetRoutePoint(-5f).Direction);
        // Across the closing segment the curve runs on from the last corner back to the first.
        Near(Vector3.Zero, path.GetRoutePoint(40f).Position);
        Assert.True(path.GetRoutePoint(39f).Direction.X < -0.5f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(100f)]
    public void OpenPathEndsAtItsLastWaypointWithNoDirection(float distance)
    {
        var path = PathScene.Path(PathScene.Square, looped: false);
        // Without the closing side only three 10 m sides count, so 30 is the exact end and 100
        // lies beyond it.
        Assert.Equal(30f, path.Length, 4);
        var end = path.GetRoutePoint(distance);
        Near(new Vector3(10f, 0f, 0f), end.Position);
        Assert.Equal(Vector3.Zero, end.Direction);
        Near(Vector3.Zero, path.GetRoutePoint(-7f).Position);
    }

    [Fact]
    public void CurvePassesThroughEveryWaypointAndRunsSmoothlyBetween()
    {
        var points = new[] { Vector3.Zero, new Vector3(0f, 0f, 12f), new Vector3(5f, 1f, 20f), new Vector3(15f, 1f, 22f), new Vector3(25f, 0f, 18f) };
        var path = PathScene.Path(points, looped: false);
        for (int i = 0; i < points.Length; i++) Near(points[i], path.GetRoutePoint(path.Distances[i]).Position);
        // No kinks: the direction turns by a few degrees between samples a metre apart.
        for (float d = 0f; d < path.Length - 1.2f; d += 1f)
        {
            // A cosine of 0.95 allows a turn of about 18 degrees. The loop stops 1.2 m short so
            // that d + 1 stays off the path's end, where the direction is zero and the dot product
            // would be 0.
            float cos = Vector3.Dot(path.GetRoutePoint(d).Direction, path.GetRoutePoint(d + 1f).Direction);
            Assert.True(cos > 0.95f, $"direction jumps at {d} m");
        }
    }

    [Fact]
    public void ValuesAreInterpolatedAndLimitsClampedAtCreation()
    {
        var points = new[] { Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 20f) };
        var path = PathScene.Path(points, looped: false, left: 2f, right: 4f, limits: new[] { 0f, 80f, 200f });
        var half = path.GetRoutePoint(5f);
        // Halfway between limits 0 and 80.
        Assert.Equal(40f, half.SpeedLimit, 3);
        Assert.Equal(2f, half.OvertakeZoneLeft, 4);
        Assert.Equal(4f, half.OvertakeZoneRight, 4);
        // The limit of 200 exceeds the default maximum of 150, and the clamped value is stored in
        // the waypoint itself.
        Assert.Equal(150f, path.Waypoints[2].SpeedLimit);
        Assert.Equal(150f, path.GetRoutePoint(20f).SpeedLimit, 3);
    }

    [Fact]
    public void FirstPathIsTheFirstOfEachScene()
    {
        _engine.Scenes.Register("One", () =>
        {
            PathScene.Path(PathScene.Square, true, name: "A");
            PathScene.Path(PathScene.Square, true, name: "B");
        });
        _engine.Scenes.Register("Two", () => PathScene.Path(PathScene.Square, true, name: "C"));
        Assert.True(_engine.Scenes.Load("One"));
        Assert.Equal("A", AIPath.FirstPath!.Name);
        Assert.True(_engine.Scenes.Load("Two"));
        // After two frames of the second scene, the static list must hold its path alone, with
        // nothing left from the first.
        new HeadlessHost(_engine, 0.02f).RunFrames(2);
        Assert.Equal("C", AIPath.FirstPath!.Name);
        Assert.Single(AIPath.AIPaths);
    }
}
