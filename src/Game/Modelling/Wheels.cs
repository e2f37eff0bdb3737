using System.Numerics;
using Platform;

namespace Game.Modelling;

/// <summary>
/// Wheel parts, centred on the origin with the axle along X and the outer face toward +X (turn a
/// left-side wheel half a turn about Y to face it outward).
/// </summary>
public static class Wheels
{
    /// <summary>
    /// A closed tyre ring: outer radius <paramref name="radius"/> (the top of the tread blocks),
    /// <paramref name="width"/> across, and a sidewall of <paramref name="sidewall"/> down to the rim
    /// seat at radius - sidewall. Tread blocks are cut into the running surface every few of the
    /// <paramref name="segments"/> steps around (rounded up to a multiple of 3).
    /// </summary>
    public static void AddTyre(this MeshBuilder builder, float radius, float width, float sidewall, int segments = 48)
    {
        segments = Math.Max(6, (segments + 2) / 3 * 3);
        sidewall = Math.Clamp(sidewall, 0.01f * radius, 0.9f * radius);
        float w = width * 0.5f;
        float seat = radius - sidewall;
        float shoulder = MathF.Min(0.35f * sidewall, 0.3f * width);
        float depth = MathF.Min(0.12f * sidewall, 0.3f * shoulder);

        // Profile in (radius, across the tyre): bead, bulging sidewall, rounded shoulder, tread, and back.
        var profile = new List<Vector2>
        {
            new(seat, -0.9f * w),
            new(seat + 0.45f * sidewall, -w),
        };
        // Profile rows that carry the tread: the three points across the running surface.
        const int arc = 3;
        for (int k = 0; k <= arc; k++)
        {
            float a = MathF.PI / 2f * k / arc;
            profile.Add(new Vector2(radius - shoulder + shoulder * MathF.Sin(a), -w + shoulder - shoulder * MathF.Cos(a)));
        }
        int treadFirst = profile.Count - 1;
        profile.Add(new Vector2(radius, 0f));
        for (int k = 0; k <= arc; k++)
        {
            float a = MathF.PI / 2f * k / arc;
            profile.Add(new Vector2(radius - shoulder + shoulder * MathF.Cos(a), w - shoulder + shoulder * MathF.Sin(a)));
        }
        int treadLast = treadFirst + 2;
        profile.Add(new Vector2(seat + 0.45f * sidewall, w));
        profile.Add(new Vector2(seat, 0.9f * w));

        // Block edges get two columns at one angle (one on the block, one in the groove) so the
        // groove walls are sharp. Each block covers two steps, each groove one.
        var angles = new List<float>();
        var raised = new List<bool>();
        for (int m = 0; m < segments; m++)
        {
            float a = 2f * MathF.PI * m / segments;
            bool before = (m + segments - 1) % 3 != 2, after = m % 3 != 2;
            if (before != after)
            {
                angles.Add(a);
                raised.Add(before);
            }
            angles.Add(a);
            raised.Add(after);
        }
        angles.Add(2f * MathF.PI);
        raised.Add(raised[0]);

        var rotation = Matrix4x4.CreateRotationZ(-MathF.PI / 2f);
        using (builder.PushTransform(rotation))
        {
            Lathe.Revolve(builder, profile, true, angles, true,
                (col, row) => row >= treadFirst && row <= treadLast && !raised[col] ? -depth : 0f);
        }
    }

    /// <summary>
    /// A rim that fits a tyre seat of <paramref name="radius"/>: a barrel with lips, a hub, and
    /// <paramref name="spokes"/> rounded spokes near the outer face. Several closed pieces that overlap.
    /// </summary>
    public static void AddRim(this MeshBuilder builder, float radius, float width, int spokes = 5, int segments = 48)
    {
        float w = width * 0.5f;
        float lip = 0.06f * radius;
        float lipWidth = 0.08f * width;
        float inner = 0.9f * radius;
        var barrel = new[]
        {
            new Vector2(inner, -w),
            new Vector2(radius + lip, -w),
            new Vector2(radius + lip, -w + lipWidth),
            new Vector2(radius, -w + lipWidth),
            new Vector2(radius, w - lipWidth),
            new Vector2(radius + lip, w - lipWidth),
            new Vector2(radius + lip, w),
            new Vector2(inner, w),
        };
        var toX = Matrix4x4.CreateRotationZ(-MathF.PI / 2f);
        using (builder.PushTransform(toX))
        {
            Lathe.Revolve(builder, barrel, true, Steps(segments), true, null);

            float hubRadius = 0.24f * radius;
            float hubLength = 0.7f * width;
            using (builder.PushTransform(Matrix4x4.CreateTranslation(0f, 0.1f * width, 0f)))
                builder.AddCylinder(hubRadius, hubLength, Math.Max(8, segments / 3));

            // Spokes run from inside the hub to inside the barrel, in the plane near the outer face.
            spokes = Math.Max(0, spokes);
            float from = 0.6f * hubRadius, to = 0.5f * (inner + radius);
            var size = new Vector3(MathF.Min(0.16f * radius, 0.9f * MathF.PI * from * 2f / Math.Max(1, spokes)), 0.18f * width, to - from);
            for (int s = 0; s < spokes; s++)
            {
                float a = 2f * MathF.PI * s / spokes;
                var place = Matrix4x4.CreateTranslation(0f, 0.25f * width, 0.5f * (from + to)) * Matrix4x4.CreateRotationY(a);
                using (builder.PushTransform(place))
                    builder.AddBox(size, 0.3f * MathF.Min(size.X, size.Y), 2);
            }
        }
    }

    public static Mesh Tyre(float radius, float width, float sidewall, int segments, Color color, string name = "Tyre") =>
        Primitives.One(name, color, Shading.Smooth, b => b.AddTyre(radius, width, sidewall, segments));

    public static Mesh Rim(float radius, float width, int spokes, Color color, int segments = 48, string name = "Rim") =>
        Primitives.One(name, color, Shading.Smooth, b => b.AddRim(radius, width, spokes, segments));

    private static float[] Steps(int segments)
    {
        segments = Math.Max(3, segments);
        var a = new float[segments + 1];
        for (int i = 0; i <= segments; i++) a[i] = 2f * MathF.PI * i / segments;
        return a;
    }
}
