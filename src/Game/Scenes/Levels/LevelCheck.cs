using System.Globalization;
using System.Numerics;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// Walks a built level's road and asks the physics what stands on it: a box as wide as the drivable
/// outline (asphalt and kerbs), from a little above the surface to above a car's roof, laid every
/// <see cref="Step"/> metres along the race line. Any solid static collider in it, other than a surface
/// to drive on (an object with a ground type), would stop a car on the road.
/// </summary>
public static class LevelCheck
{
    public const float Step = 1.5f;

    /// <summary>Kerbs stand a few centimetres proud; the box starts above them.</summary>
    public const float Clearance = 0.2f;

    public const float Headroom = 2.5f;

    /// <summary>One object in the way: its path in the scene and where along the loop it first and last blocks the road.</summary>
    public readonly record struct Obstacle(string Name, float From, float To)
    {
        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "{0} from {1:0} m to {2:0} m along the loop", Name, From, To);
    }

    /// <summary>Every static obstacle on <paramref name="road"/> in the current scene, in order along the loop.</summary>
    public static List<Obstacle> Obstacles(LevelRoad road)
    {
        var found = new List<Obstacle>();
        var index = new Dictionary<Collider, int>(ReferenceEqualityComparer.Instance);
        var hits = new Collider[64];
        // An open road ends at its finish: the last box must not reach round to the start.
        float length = road.Loop ? road.Path.Length : road.Path.Length - Step;
        for (float s = 0f; s < length; s += Step)
        {
            var a = road.CentreAt(s, out _);
            var b = road.CentreAt(s + Step, out _);
            var chord = b - a;
            float yaw = MathF.Atan2(chord.X, chord.Z) * 180f / MathF.PI;
            float bottom = MathF.Min(a.Y, b.Y) + Clearance, top = MathF.Max(a.Y, b.Y) + Headroom;
            var centre = new Vector3((a.X + b.X) * 0.5f, (bottom + top) * 0.5f, (a.Z + b.Z) * 0.5f);
            float half = new Vector2(chord.X, chord.Z).Length() * 0.5f;
            var extents = new Vector3(road.HalfWidth, (top - bottom) * 0.5f, half);
            int n = Physics.OverlapBox(centre, extents, Euler.ToQuaternion(0f, yaw, 0f), hits);
            for (int i = 0; i < n; i++)
            {
                var c = hits[i];
                if (!IsObstacle(c)) continue;
                if (index.TryGetValue(c, out int k)) found[k] = found[k] with { To = s };
                else
                {
                    index[c] = found.Count;
                    found.Add(new Obstacle(PathOf(c.SceneObject), s, s));
                }
            }
            Array.Clear(hits, 0, n);
        }
        return found;
    }

    private static bool IsObstacle(Collider c)
    {
        if (c.IsTrigger) return false;
        var body = c.AttachedBody;
        if (body != null && !body.IsKinematic) return false;
        return c.SceneObject.GetComponent<ObjectGroundEntity>() == null;
    }

    private static string PathOf(SceneObject so)
    {
        string name = so.Name;
        for (var t = so.Transform.Parent; t != null; t = t.Parent) name = t.SceneObject.Name + "/" + name;
        return name;
    }
}
