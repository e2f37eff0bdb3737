using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Data.Cars;

/// <summary>
/// The cabin as the driver sees it: the lining of the roof and pillars, a floor and bulkheads
/// closing the body's floor opening, door trims along both sides, a dashboard whose top hides the
/// hood's inside with the instrument binnacle behind the steering wheel, the column, a tunnel and
/// two seats. One mesh for one dark material; vertex colours shade the parts apart. Everything stays
/// inside the cabin's shell, so the car looks the same from outside.
/// </summary>
public static class CarInterior
{
    // Vertex shades over the interior material: the lining lightest, the dashboard darkest.
    private static readonly Color Lining = Color.White;
    private static readonly Color Trim = new(0.5f, 0.5f, 0.5f);
    private static readonly Color Dash = new(0.3f, 0.3f, 0.3f);
    private static readonly Color Seat = new(0.4f, 0.38f, 0.36f);

    /// <summary>Height of the dashboard's top (m): low enough to clear the windshield, high enough to hide the hood's inside from the driver's eyes.</summary>
    public const float DashTop = 0.88f;

    /// <summary>How far back the dashboard's driver-side face stands (m, car z).</summary>
    public const float DashRearZ = 0.24f;

    /// <summary>Where the dashboard's top ends toward the windshield (m, car z): just short of the glass's foot.</summary>
    public static float DashFrontZ(CabinShape c) => c.WindshieldBottomZ - 0.04f;

    public static Mesh Build(CarDesign d)
    {
        var s = d.Body;
        var c = d.Cabin;
        var b = new MeshBuilder(CarParts.Interior);
        b.Color = Lining;
        b.AddMesh(BodyShell.CabinLining(s, c, "Lining"));

        float front = c.WindshieldBottomZ;
        float rear = c.WindshieldBottomZ - c.OpeningLength;
        float floor = s.BottomAt(0.5f * (front + rear)) + 0.06f;
        // The trims' inner faces stand just inside the opening's edge, so their tops cover it.
        float inner = s.HalfWidthAt(0f) - c.SideInset - 0.105f;
        var stations = Stations(rear, front - 0.02f, 8);

        b.Color = Trim;
        Slab(b, Stations(rear - 0.01f, front, 8), _ => (-inner - 0.06f, inner + 0.06f, floor - 0.03f, floor));
        Slab(b, Stations(rear, rear + 0.04f, 1), z => (-inner, inner, floor, s.TopAt(z) + 0.012f));
        foreach (float side in new[] { -1f, 1f })
        {
            Slab(b, stations, z =>
            {
                float top = s.TopAt(z) + 0.012f;
                float outer = BodyShell.CabinSideX(s, c, z, top) - 0.012f;
                return side > 0f ? (inner, outer, floor, top) : (-outer, -inner, floor, top);
            });
            // An armrest along each door, under the window line.
            Slab(b, Stations(-0.45f, 0.3f, 2), z => side > 0f ? (inner - 0.07f, inner, 0.6f, 0.66f) : (-inner, -inner + 0.07f, 0.6f, 0.66f));
        }

        b.Color = Dash;
        // Bulkhead under the dashboard, then the dashboard itself, its top kept inside the cabin's sides.
        Slab(b, Stations(front - 0.2f, front, 1), _ => (-inner, inner, floor, s.TopAt(front) - 0.01f));
        Slab(b, Stations(DashRearZ, DashFrontZ(c), 4), z =>
        {
            float half = MathF.Min(inner, BodyShell.CabinSideX(s, c, z, DashTop) - 0.015f);
            return (-half, half, 0.55f, DashTop);
        });
        var eyes = d.DriverEyes;
        // The binnacle's hood over the dials (the dials themselves are their own mesh: CarGauges).
        using (b.PushTransform(Matrix4x4.CreateTranslation(eyes.X, DashTop + 0.03f, DashRearZ + 0.09f)))
            b.AddBox(new Vector3(0.38f, 0.08f, 0.2f), 0.03f, 2);

        // The column from the dashboard to the wheel's hub, along the wheel's axis.
        var tilt = Euler.ToQuaternion(-d.SteeringWheelTilt, 0f, 0f);
        var axis = Vector3.Transform(Vector3.UnitZ, tilt);
        var hub = d.SteeringWheelCentre;
        using (b.PushTransform(Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(hub + axis * 0.1f)))
            b.AddCylinder(0.03f, 0.16f, 12, axis: Axis.Z);
        // The tunnel between the seats with the gear lever on it.
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.5f * (floor + 0.46f), 0.5f * (rear + 0.45f))))
            b.AddBox(new Vector3(0.24f, 0.46f - floor, 0.45f - rear), 0.04f, 2);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.53f, 0.02f)))
            b.AddCylinder(0.012f, 0.14f, 8);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.61f, 0.02f)))
            b.AddSphere(0.028f, 12, 6);

        b.Color = Seat;
        // Two bucket seats, the driver's under the eyes: cushion, then a back leaning toward the tail.
        foreach (float x in new[] { eyes.X, -eyes.X })
        {
            using (b.PushTransform(Matrix4x4.CreateTranslation(x, floor + 0.1f, eyes.Z + 0.12f)))
                b.AddBox(new Vector3(0.5f, 0.14f, 0.48f), 0.05f, 2);
            using (b.PushTransform(Matrix4x4.CreateRotationX(-0.28f) * Matrix4x4.CreateTranslation(x, floor + 0.46f, eyes.Z - 0.08f)))
                b.AddBox(new Vector3(0.5f, 0.68f, 0.13f), 0.05f, 2);
        }
        return b.ToMesh();
    }

    private static float[] Stations(float from, float to, int steps)
    {
        var z = new float[steps + 1];
        for (int k = 0; k <= steps; k++) z[k] = from + (to - from) * k / steps;
        return z;
    }

    /// <summary>A closed block along z: at each station a rectangle from <c>section(z)</c> (x from, x to, y from, y to), capped at both ends.</summary>
    private static void Slab(MeshBuilder b, float[] stations, Func<float, (float X0, float X1, float Y0, float Y1)> section)
    {
        var rings = new Vector3[stations.Length][];
        for (int j = 0; j < stations.Length; j++)
        {
            float z = stations[j];
            var (x0, x1, y0, y1) = section(z);
            // Counter-clockwise seen from the front: bottom left, bottom right, top right, top left.
            rings[j] = new[] { new Vector3(x0, y0, z), new Vector3(x1, y0, z), new Vector3(x1, y1, z), new Vector3(x0, y1, z) };
        }
        var saved = b.Shading;
        b.Shading = Shading.Flat;
        for (int j = 0; j + 1 < rings.Length; j++)
            for (int i = 0; i < 4; i++)
            {
                int k = (i + 1) % 4;
                b.AddQuad(rings[j][i], rings[j][k], rings[j + 1][k], rings[j + 1][i]);
            }
        var last = rings[^1];
        var first = rings[0];
        b.AddQuad(last[0], last[1], last[2], last[3]);
        b.AddQuad(first[0], first[3], first[2], first[1]);
        b.Shading = saved;
    }
}
