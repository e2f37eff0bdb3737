using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Data.Cars;

/// <summary>
/// The two instruments in the binnacle, as the driver sees them: a speedometer on the left and a
/// tachometer on the right, each a black face in a grey bezel with ticks and numbers (built as
/// seven-segment strokes) over a 270 degree sweep from the lower left, clockwise. The tachometer's
/// ticks and numbers turn red, over a red band, from the engine's red line. One mesh; vertex colours
/// over a near-white material give the face, the bezel and the marks their shades.
/// </summary>
public static class CarGauges
{
    /// <summary>Radius of each dial's face (m).</summary>
    public const float FaceRadius = 0.055f;

    /// <summary>Sideways distance of each dial from the driver's eye line (m).</summary>
    public const float DialOffset = 0.085f;

    /// <summary>The sweep: angle (degrees, clockwise from straight up) of the dial's zero and of its end.</summary>
    public const float StartAngle = -135f, EndAngle = 135f;

    public static readonly Color Face = new(0.05f, 0.05f, 0.055f);
    public static readonly Color Bezel = new(0.45f, 0.45f, 0.47f);
    public static readonly Color Mark = new(0.92f, 0.92f, 0.9f);
    public static readonly Color Red = new(0.9f, 0.1f, 0.07f);

    /// <summary>The instruments' material: near white, so the vertex colours show as they are.</summary>
    public static Material NewMaterial() => new("Gauges", new Color(0.95f, 0.95f, 0.95f));

    /// <summary>Height of a digit (m).</summary>
    private const float DigitHeight = 0.0085f;

    private const float Stroke = 0.0012f;

    /// <summary>The centre of the dial's back, in car space (just in front of the binnacle hood's rim), on the side given by <paramref name="side"/> (-1 left, +1 right).</summary>
    public static Vector3 DialCentre(CarDesign d, float side) =>
        new(d.DriverEyes.X + side * DialOffset, CarInterior.DashTop - 0.015f, CarInterior.DashRearZ - 0.012f);

    /// <summary>The top of the speedometer's scale (km/h) for a car that reaches <paramref name="maxKmh"/>.</summary>
    public static float SpeedDial(float maxKmh) => MathF.Max(40f, MathF.Ceiling(maxKmh / 40f) * 40f);

    /// <summary>The top of the tachometer's scale (rpm) for an engine that turns to <paramref name="maxRpm"/>.</summary>
    public static float RpmDial(float maxRpm) => MathF.Max(1000f, MathF.Ceiling(maxRpm / 1000f) * 1000f);

    /// <summary>
    /// A needle for a dial on <paramref name="side"/>: a pivot at the dial's hub whose turn about its
    /// forward axis by -a degrees points the needle at dial angle a; the needle, a thin red bar, is its
    /// child and points straight up at rest.
    /// </summary>
    public static Mesh Needle()
    {
        var b = new MeshBuilder("Needle") { Color = Red };
        Strip(b, new Vector2(0f, -0.008f), new Vector2(0f, FaceRadius - 0.008f), 0.0022f);
        return b.ToMesh();
    }

    /// <summary>Where a needle's pivot sits in car space: on the hub, just in front of the marks.</summary>
    public static Vector3 NeedlePivot(CarDesign d, float side) => DialCentre(d, side) + new Vector3(0f, 0f, NeedleZ - MarkZ);

    // A hair in front of the marks, so the needle sweeps over them.
    private const float NeedleZ = MarkZ - 0.0015f;

    /// <summary>The dial angle of <paramref name="value"/> on a dial from 0 to <paramref name="max"/>.</summary>
    public static float AngleOf(float value, float max) =>
        StartAngle + (EndAngle - StartAngle) * (max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f);

    /// <summary>
    /// The instruments for a car whose speedometer reads to <paramref name="maxKmh"/> and whose engine
    /// turns to <paramref name="maxRpm"/>, red from <paramref name="redRpm"/>.
    /// </summary>
    public static Mesh Build(CarDesign d, float maxKmh, float maxRpm, float redRpm)
    {
        var b = new MeshBuilder(CarParts.Gauges);
        float rpmDial = RpmDial(maxRpm);
        float kmhDial = SpeedDial(maxKmh);

        using (b.PushTransform(DialSpace(d, -1f)))
        {
            AddFace(b);
            for (float v = 0f; v <= kmhDial + 0.5f; v += 10f)
            {
                bool major = (int)MathF.Round(v) % 40 == 0;
                AddTick(b, AngleOf(v, kmhDial), major, Mark);
                if (major) AddNumber(b, (int)MathF.Round(v), AngleOf(v, kmhDial), Mark);
            }
        }

        using (b.PushTransform(DialSpace(d, 1f)))
        {
            AddFace(b);
            float red = Math.Clamp(redRpm, 0f, rpmDial);
            AddBand(b, AngleOf(red, rpmDial), EndAngle, Red);
            for (float v = 0f; v <= rpmDial + 0.5f; v += 500f)
            {
                bool major = (int)MathF.Round(v) % 1000 == 0;
                var color = v >= red ? Red : Mark;
                AddTick(b, AngleOf(v, rpmDial), major, color);
                if (major) AddNumber(b, (int)MathF.Round(v / 1000f), AngleOf(v, rpmDial), color);
            }
        }
        return b.ToMesh();
    }

    // Dial space: x to the driver's right, y up, origin on the face's centre, -z toward the driver.
    private static Matrix4x4 DialSpace(CarDesign d, float side) => Matrix4x4.CreateTranslation(DialCentre(d, side));

    // The face is a flat disc a little in front of the dashboard, in a bezel ring standing proud of it.
    private const float FaceZ = -0.006f, MarkZ = -0.0065f;

    private static void AddFace(MeshBuilder b)
    {
        b.Color = Face;
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0f, FaceZ * 0.5f)))
            b.AddCylinder(FaceRadius, -FaceZ, 24, axis: Axis.Z);
        b.Color = Bezel;
        var ring = new[]
        {
            new Vector2(FaceRadius - 0.002f, FaceZ - 0.004f), new Vector2(FaceRadius + 0.004f, FaceZ - 0.004f),
            new Vector2(FaceRadius + 0.004f, 0.002f), new Vector2(FaceRadius - 0.002f, 0.002f),
        };
        b.AddLathe(ring, 24, closedProfile: true, axis: Axis.Z);
        // A hub where a needle would turn.
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0f, MarkZ - 0.001f)))
            b.AddCylinder(0.006f, 0.002f, 12, axis: Axis.Z);
    }

    private static void AddTick(MeshBuilder b, float angle, bool major, Color color)
    {
        b.Color = color;
        float outer = FaceRadius - 0.005f, length = major ? 0.009f : 0.005f, width = major ? 0.0018f : 0.0011f;
        var dir = Direction(angle);
        Strip(b, dir * outer, dir * (outer - length), width);
    }

    private static void AddBand(MeshBuilder b, float from, float to, Color color)
    {
        b.Color = color;
        float r = FaceRadius - 0.0065f;
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(to - from) / 4f));
        for (int i = 0; i < steps; i++)
        {
            var a = Direction(from + (to - from) * i / steps);
            var c = Direction(from + (to - from) * (i + 1) / steps);
            // A quad of the ring from r - 1.5 mm to r + 1.5 mm, set just behind the ticks.
            Quad(b, a * (r - 0.0015f), a * (r + 0.0015f), c * (r + 0.0015f), c * (r - 0.0015f), MarkZ + 0.0002f);
        }
    }

    /// <summary>The number's digits, centred on the circle inside the ticks at <paramref name="angle"/>.</summary>
    private static void AddNumber(MeshBuilder b, int value, float angle, Color color)
    {
        b.Color = color;
        string text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float width = DigitHeight * 0.55f, gap = DigitHeight * 0.25f;
        float total = text.Length * width + (text.Length - 1) * gap;
        var centre = Direction(angle) * (FaceRadius - 0.0215f);
        for (int i = 0; i < text.Length; i++)
        {
            var origin = centre + new Vector2(-total * 0.5f + i * (width + gap), -DigitHeight * 0.5f);
            AddDigit(b, text[i] - '0', origin, width, DigitHeight);
        }
    }

    // Seven segments: a top, b top right, c bottom right, d bottom, e bottom left, f top left, g middle.
    private static readonly string[] Segments = { "abcdef", "bc", "abdeg", "abcdg", "bcfg", "acdfg", "acdefg", "abc", "abcdefg", "abcdfg" };

    private static void AddDigit(MeshBuilder b, int digit, Vector2 origin, float w, float h)
    {
        float s = Stroke * 0.5f, m = h * 0.5f;
        foreach (char seg in Segments[digit])
        {
            var (from, to) = seg switch
            {
                'a' => (new Vector2(0f, h - s), new Vector2(w, h - s)),
                'b' => (new Vector2(w - s, h), new Vector2(w - s, m)),
                'c' => (new Vector2(w - s, m), new Vector2(w - s, 0f)),
                'd' => (new Vector2(0f, s), new Vector2(w, s)),
                'e' => (new Vector2(s, m), new Vector2(s, 0f)),
                'f' => (new Vector2(s, h), new Vector2(s, m)),
                _ => (new Vector2(0f, m), new Vector2(w, m)),
            };
            Strip(b, origin + from, origin + to, Stroke);
        }
    }

    /// <summary>Unit vector on the face at <paramref name="angle"/> degrees clockwise from up, as the driver sees it.</summary>
    private static Vector2 Direction(float angle)
    {
        float a = angle * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(a), MathF.Cos(a));
    }

    // A flat bar of the given width from p to q, facing the driver.
    private static void Strip(MeshBuilder b, Vector2 p, Vector2 q, float width)
    {
        var along = q - p;
        float len = along.Length();
        if (len < 1e-6f) return;
        var across = new Vector2(-along.Y, along.X) / len * (width * 0.5f);
        Quad(b, p - across, q - across, q + across, p + across, MarkZ);
    }

    /// <summary>A flat quad on the plane z, wound to face -z (the driver) whichever way its corners run.</summary>
    private static void Quad(MeshBuilder b, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float z)
    {
        var v0 = new Vector3(p0, z);
        var v1 = new Vector3(p1, z);
        var v2 = new Vector3(p2, z);
        var v3 = new Vector3(p3, z);
        // cross(v1 - v0, v2 - v0) is the face's normal: it must point to -z.
        if (Vector3.Cross(v1 - v0, v2 - v0).Z < 0f) b.AddQuad(v0, v1, v2, v3);
        else b.AddQuad(v0, v3, v2, v1);
    }
}
