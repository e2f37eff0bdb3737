using System.Numerics;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Chooses the spot and point lights of a frame: enabled, bright, reaching into the camera's view,
/// by priority and then nearest to the camera first, at most the quality level's count; packs them for the lit shader.
/// A lamp's priority holds only while its light comes within <see cref="PriorityReach"/> of the camera: far
/// cars' beams would otherwise take every slot from the street lamps the camera stands under.
/// </summary>
internal sealed class LampPicker
{
    /// <summary>Metres beyond a lamp's range within which the camera must be for the lamp's priority to count.</summary>
    public const float PriorityReach = 40f;

    private readonly LampSet _set = new();
    private readonly Light?[] _chosen = new Light?[QualityLevel.LightLimit];
    private readonly float[] _distance = new float[QualityLevel.LightLimit];
    private readonly int[] _priority = new int[QualityLevel.LightLimit];

    public LampSet Pick(IReadOnlyList<Light> lights, Vector3 cameraPosition, in Frustum view, int max)
    {
        max = Math.Clamp(max, 0, QualityLevel.LightLimit);
        int count = 0;
        for (int i = 0; i < lights.Count && max > 0; i++)
        {
            var light = lights[i];
            if (light.Kind == LightKind.Directional || !(light.Intensity > 0f) || !(light.Range > 0f) || !float.IsFinite(light.Range)) continue;
            var position = light.Transform.Position;
            if (!view.Intersects(position, new Vector3(light.Range))) continue;
            float d = Vector3.DistanceSquared(position, cameraPosition);
            float reach = light.Range + PriorityReach;
            int p = d <= reach * reach ? light.Priority : int.MinValue;
            if (count == max && !Before(p, d, _priority[count - 1], _distance[count - 1])) continue;
            // insertion into the short sorted list
            int at = count < max ? count++ : count - 1;
            while (at > 0 && Before(p, d, _priority[at - 1], _distance[at - 1]))
            {
                _distance[at] = _distance[at - 1];
                _priority[at] = _priority[at - 1];
                _chosen[at] = _chosen[at - 1];
                at--;
            }
            _distance[at] = d;
            _priority[at] = p;
            _chosen[at] = light;
        }

        for (int i = 0; i < count; i++)
        {
            var light = _chosen[i]!;
            var t = light.Transform;
            var c = light.Color;
            float halfAngle = Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * (MathF.PI / 180f);
            bool spot = light.Kind == LightKind.Spot;
            _set.PositionRange[i] = new Vector4(t.Position, light.Range);
            // a soft rim: the inner cone is three quarters of the outer one
            _set.Color[i] = new Vector4(c.R * light.Intensity, c.G * light.Intensity, c.B * light.Intensity, spot ? MathF.Cos(halfAngle * 0.75f) : -2f);
            _set.DirectionCone[i] = new Vector4(t.Forward, spot ? MathF.Cos(halfAngle) : -1f);
            _chosen[i] = null;
        }
        _set.Count = count;
        return _set;
    }

    private static bool Before(int priority, float distance, int otherPriority, float otherDistance) =>
        priority != otherPriority ? priority > otherPriority : distance < otherDistance;
}
