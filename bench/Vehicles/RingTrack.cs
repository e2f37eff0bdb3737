using System.Numerics;

namespace Bench.Vehicles;

/// <summary>
/// The layout both vehicle runs share: a flat ground box and, just above it, a ring road of
/// triangles centred on the origin. Vehicles start evenly spaced along the ring's centre line,
/// heading clockwise (seen from above), so that steering right keeps them on it.
/// </summary>
public static class RingTrack
{
    /// <summary>Radius of the road's centre line (m): 50 vehicles fit on it about 10 m apart.</summary>
    public const float Radius = 80f;

    /// <summary>Road width (m); wide, so the radius a constant steer really gives need not be exact.</summary>
    public const float Width = 30f;

    /// <summary>Height of the road surface above the ground's top at 0 (m).</summary>
    public const float RoadHeight = 0.05f;

    /// <summary>Edge of the square ground box (m) and its thickness.</summary>
    public const float GroundSize = 400f;
    public const float GroundThickness = 1f;

    private const int Segments = 160;
    private const int Bands = 2;

    public static float InnerRadius => Radius - 0.5f * Width;
    public static float OuterRadius => Radius + 0.5f * Width;

    /// <summary>
    /// The road: <see cref="Segments"/> quads around times <see cref="Bands"/> across, two triangles
    /// each, front faces up. Quads share their vertices, so the road is full of seams to roll over.
    /// </summary>
    public static (Vector3[] Vertices, int[] Triangles) Road()
    {
        int rows = Bands + 1;
        var vertices = new Vector3[Segments * rows];
        for (int s = 0; s < Segments; s++)
        {
            float angle = 2f * MathF.PI * s / Segments;
            for (int r = 0; r < rows; r++)
            {
                float radius = InnerRadius + Width * r / Bands;
                vertices[s * rows + r] = new Vector3(radius * MathF.Cos(angle), RoadHeight, radius * MathF.Sin(angle));
            }
        }
        var triangles = new int[Segments * Bands * 6];
        int k = 0;
        for (int s = 0; s < Segments; s++)
        {
            int next = (s + 1) % Segments;
            for (int r = 0; r < Bands; r++)
            {
                int a = s * rows + r, b = a + 1, c = next * rows + r, d = c + 1;
                // The angle grows from +X toward +Z, so cross(c - a, b - a) points up.
                triangles[k++] = a; triangles[k++] = c; triangles[k++] = b;
                triangles[k++] = b; triangles[k++] = c; triangles[k++] = d;
            }
        }
        return (vertices, triangles);
    }

    /// <summary>Start pose of vehicle <paramref name="index"/> of <paramref name="count"/>: a point on the road's surface and a heading.</summary>
    public static void StartPose(int index, int count, out Vector3 position, out Quaternion rotation)
    {
        float angle = 2f * MathF.PI * index / count;
        position = new Vector3(Radius * MathF.Cos(angle), RoadHeight, Radius * MathF.Sin(angle));
        // Yaw pi - angle puts the vehicle's right (+X at yaw 0) toward the centre.
        rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI - angle);
    }

    /// <summary>The steering angle (degrees) that would hold a vehicle of <paramref name="wheelBase"/> on the centre line at a crawl.</summary>
    public static float SteerDegrees(float wheelBase) => MathF.Atan(wheelBase / Radius) * 180f / MathF.PI;

    /// <summary>Whether a position is over the road (horizontally).</summary>
    public static bool OnRoad(Vector3 position)
    {
        float r = MathF.Sqrt(position.X * position.X + position.Z * position.Z);
        return r >= InnerRadius && r <= OuterRadius;
    }
}
