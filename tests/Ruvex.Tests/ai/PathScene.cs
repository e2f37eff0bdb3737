using System.Numerics;
using Platform;

namespace Ruvex.Tests.Ai;

/// <summary>Paths made the way a level makes them: waypoint nodes under the path's object, the component created once they are set.</summary>
internal static class PathScene
{
    public static AIPath Path(IReadOnlyList<Vector3> points, bool looped, float left = 0f, float right = 0f, float[]? limits = null, float maxSpeedLimit = 150f, string name = "Path")
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        var path = so.AddComponent<AIPath>();
        path.LoopedPath = looped;
        path.MaxSpeedLimit = maxSpeedLimit;
        for (int i = 0; i < points.Count; i++)
        {
            var node = new SceneObject($"Waypoint {i}", so);
            node.Transform.Position = points[i];
            path.Waypoints.Add(new AIPath.WaypointData(node.Transform, left, right, limits is null ? 30f : limits[i]));
        }
        so.SetActive(true);
        return path;
    }

    /// <summary>Four corners of a 10 m square, clockwise seen from above, starting at the origin.</summary>
    public static Vector3[] Square => new[] { Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 0f) };
}
