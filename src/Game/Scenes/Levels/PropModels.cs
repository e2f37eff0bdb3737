using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Scenes.Levels;

/// <summary>
/// Meshes of the Circuit's props, coloured per vertex (draw them with a white material), standing on
/// y = 0 and facing +Z unless said otherwise. Sizes in metres.
/// </summary>
public static class PropModels
{
    public static readonly Vector3 ConeSize = new(0.4f, 0.7f, 0.4f);
    public static readonly Vector3 CrateSize = new(1f, 1f, 1f);
    public static readonly Vector3 BarrelSize = new(0.6f, 0.9f, 0.6f);
    public static readonly Vector3 MarkerPostSize = new(0.12f, 1.1f, 0.12f);

    private static readonly Color Concrete = new(0.72f, 0.71f, 0.68f);
    private static readonly Color DarkGlass = new(0.1f, 0.13f, 0.17f);

    public static Mesh Cone()
    {
        var b = new MeshBuilder("Cone") { Color = new Color(0.1f, 0.1f, 0.1f) };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.02f, 0f))) b.AddBox(new Vector3(0.4f, 0.04f, 0.4f));
        b.Color = new Color(1f, 0.42f, 0.05f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.2f, 0f))) b.AddFrustum(0.17f, 0.12f, 0.32f, 12);
        b.Color = new Color(0.95f, 0.95f, 0.95f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.41f, 0f))) b.AddFrustum(0.12f, 0.09f, 0.1f, 12);
        b.Color = new Color(1f, 0.42f, 0.05f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.56f, 0f))) b.AddFrustum(0.09f, 0.025f, 0.2f, 12);
        return b.ToMesh();
    }

    /// <summary>A white roadside marker post with an orange reflector band near its top, in one mesh.</summary>
    public static Mesh MarkerPost()
    {
        var size = MarkerPostSize;
        var b = new MeshBuilder("Marker post") { Color = new Color(0.92f, 0.92f, 0.9f) };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, size.Y * 0.5f, 0f))) b.AddBox(size, 0.02f, 2);
        b.Color = new Color(1f, 0.55f, 0.1f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, size.Y * 0.85f, 0f))) b.AddBox(new Vector3(size.X + 0.01f, 0.11f, size.Z + 0.01f), 0.01f, 2);
        return b.ToMesh();
    }

    public static Mesh Crate()
    {
        var b = new MeshBuilder("Crate") { Color = new Color(0.62f, 0.45f, 0.25f) };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.5f, 0f))) b.AddBox(CrateSize, 0.03f, 2);
        // Darker battens across each side face.
        b.Color = new Color(0.45f, 0.31f, 0.16f);
        foreach (float y in new[] { 0.15f, 0.85f })
            using (b.PushTransform(Matrix4x4.CreateTranslation(0f, y, 0f))) b.AddBox(new Vector3(1.03f, 0.12f, 1.03f));
        return b.ToMesh();
    }

    public static Mesh Barrel(Color paint)
    {
        var b = new MeshBuilder("Barrel") { Color = paint };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.45f, 0f))) b.AddCylinder(0.29f, 0.9f, 16);
        b.Color = new Color(paint.R * 0.7f, paint.G * 0.7f, paint.B * 0.7f);
        foreach (float y in new[] { 0.28f, 0.62f })
            using (b.PushTransform(Matrix4x4.CreateTranslation(0f, y, 0f))) b.AddCylinder(0.3f, 0.04f, 16);
        return b.ToMesh();
    }

    /// <summary>A stack of four tyres, 1.2 m tall, white-banded.</summary>
    public static Mesh TyreStack()
    {
        var b = new MeshBuilder("Tyre stack");
        for (int i = 0; i < 4; i++)
        {
            b.Color = i == 2 ? new Color(0.9f, 0.9f, 0.9f) : new Color(0.07f, 0.07f, 0.07f);
            using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.15f + 0.3f * i, 0f))) b.AddCylinder(0.36f, 0.29f, 12);
        }
        return b.ToMesh();
    }

    /// <summary>A 10 m light mast with an arm reaching toward +X and a head, apart so the head can glow.</summary>
    public static (Mesh Mast, Mesh Head) Lamp()
    {
        var b = new MeshBuilder("Lamp mast") { Color = new Color(0.55f, 0.57f, 0.6f) };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 5f, 0f))) b.AddFrustum(0.16f, 0.09f, 10f, 10);
        using (b.PushTransform(Matrix4x4.CreateTranslation(1.1f, 9.9f, 0f))) b.AddBox(new Vector3(2.2f, 0.1f, 0.1f));
        var head = new MeshBuilder("Lamp head") { Color = Color.White };
        using (head.PushTransform(Matrix4x4.CreateTranslation(2.1f, 9.8f, 0f))) head.AddBox(new Vector3(0.7f, 0.14f, 0.35f), 0.04f, 2);
        return (b.ToMesh(), head.ToMesh());
    }

    /// <summary>Height (m) of a street lamp's head over its foot, and how far its arm reaches toward +X.</summary>
    public const float StreetLampHeight = 6.5f, StreetLampReach = 1.8f;

    /// <summary>A street lamp: a tapered pole with an arm reaching toward +X and a flat head, apart so the head can glow.</summary>
    public static (Mesh Post, Mesh Head) StreetLamp()
    {
        const float h = StreetLampHeight, reach = StreetLampReach;
        var b = new MeshBuilder("Street lamp") { Color = new Color(0.32f, 0.34f, 0.36f) };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.3f, 0f))) b.AddCylinder(0.16f, 0.6f, 10);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, h * 0.5f, 0f))) b.AddFrustum(0.1f, 0.06f, h, 10);
        // The arm, bent up a little at the pole.
        using (b.PushTransform(Matrix4x4.CreateRotationZ(0.12f) * Matrix4x4.CreateTranslation(reach * 0.5f, h + 0.05f, 0f)))
            b.AddBox(new Vector3(reach, 0.07f, 0.07f), 0.02f, 2);
        var head = new MeshBuilder("Street lamp head") { Color = Color.White };
        using (head.PushTransform(Matrix4x4.CreateTranslation(reach, h + 0.1f, 0f))) head.AddBox(new Vector3(0.55f, 0.1f, 0.26f), 0.03f, 2);
        return (b.ToMesh(), head.ToMesh());
    }

    /// <summary>
    /// A covered grandstand <paramref name="length"/> long (along Z) facing +X: a front wall, eight
    /// rows of seats in two colours climbing back, a back wall, and a roof on posts.
    /// </summary>
    public static Mesh Grandstand(float length)
    {
        var b = new MeshBuilder("Grandstand") { Color = Concrete };
        var random = new Random(7919 + (int)length);
        const int rows = 8;
        const float depth = 0.85f, rise = 0.5f, front = 1.4f;
        float total = rows * depth;
        // Base under the rows, then the stepped rows from the front (+X) back to -X.
        using (b.PushTransform(Matrix4x4.CreateTranslation(-total * 0.5f, front * 0.5f, 0f))) b.AddBox(new Vector3(total, front, length));
        for (int i = 0; i < rows; i++)
        {
            float top = front + rise * (i + 1);
            float x = -depth * (i + 0.5f);
            b.Color = Concrete;
            using (b.PushTransform(Matrix4x4.CreateTranslation(x, top * 0.5f, 0f))) b.AddBox(new Vector3(depth, top, length));
            b.Color = i % 2 == 0 ? new Color(0.12f, 0.3f, 0.7f) : new Color(0.85f, 0.85f, 0.88f);
            using (b.PushTransform(Matrix4x4.CreateTranslation(x - depth * 0.2f, top + 0.2f, 0f))) b.AddBox(new Vector3(depth * 0.35f, 0.4f, length - 0.4f));
            Crowd(b, new Vector3(x - depth * 0.2f, top + 0.4f, 0f), length - 1f, random);
        }
        float backTop = front + rise * rows;
        b.Color = Concrete;
        using (b.PushTransform(Matrix4x4.CreateTranslation(-total - 0.15f, (backTop + 3f) * 0.5f, 0f))) b.AddBox(new Vector3(0.3f, backTop + 3f, length));
        // Roof on posts, overhanging the front rows.
        float roofY = backTop + 3.2f;
        b.Color = new Color(0.5f, 0.52f, 0.55f);
        for (float z = -length * 0.5f + 1f; z <= length * 0.5f - 0.9f; z += 12f)
            using (b.PushTransform(Matrix4x4.CreateTranslation(-total - 0.15f, roofY * 0.5f, z))) b.AddBox(new Vector3(0.35f, roofY, 0.35f));
        b.Color = new Color(0.86f, 0.87f, 0.9f);
        using (b.PushTransform(Matrix4x4.CreateRotationZ(-0.08f) * Matrix4x4.CreateTranslation(-total * 0.5f + 0.6f, roofY + 0.2f, 0f)))
            b.AddBox(new Vector3(total + 2.4f, 0.25f, length + 1f));
        return b.ToMesh();
    }

    private static readonly Color[] Shirts =
    {
        new(0.8f, 0.12f, 0.1f), new(0.95f, 0.8f, 0.15f), new(0.1f, 0.3f, 0.75f), new(0.92f, 0.92f, 0.92f),
        new(0.15f, 0.55f, 0.25f), new(0.95f, 0.5f, 0.1f), new(0.2f, 0.2f, 0.22f), new(0.55f, 0.2f, 0.6f),
    };

    private static readonly Color[] Skins = { new(0.93f, 0.76f, 0.62f), new(0.76f, 0.55f, 0.4f), new(0.45f, 0.3f, 0.2f) };

    /// <summary>
    /// Spectators seated along one row of seats (the seat's top centre at <paramref name="seat"/>,
    /// <paramref name="length"/> along Z), facing +X: a shirt-coloured body and a head each, about
    /// three in four seats taken. Two boxes a person keeps a full stand to a few thousand triangles a row.
    /// </summary>
    private static void Crowd(MeshBuilder b, Vector3 seat, float length, Random random)
    {
        const float spacing = 0.9f;
        for (float z = -length * 0.5f + 0.5f; z < length * 0.5f - 0.4f; z += spacing)
        {
            if (random.NextDouble() < 0.25) continue;
            float jitter = ((float)random.NextDouble() - 0.5f) * 0.2f;
            float height = 0.5f + (float)random.NextDouble() * 0.15f;
            b.Color = Shirts[random.Next(Shirts.Length)];
            using (b.PushTransform(Matrix4x4.CreateTranslation(seat.X, seat.Y + height * 0.5f, z + jitter))) b.AddBox(new Vector3(0.28f, height, 0.42f));
            b.Color = Skins[random.Next(Skins.Length)];
            using (b.PushTransform(Matrix4x4.CreateTranslation(seat.X + 0.02f, seat.Y + height + 0.13f, z + jitter))) b.AddBox(new Vector3(0.2f, 0.24f, 0.2f));
        }
    }

    /// <summary>Size of the stand's solid block (x, y, z) with its centre offset, for a box collider.</summary>
    public static (Vector3 Size, Vector3 Center) GrandstandBlock(float length) =>
        (new Vector3(8f, 6f, length), new Vector3(-3.7f, 3f, 0f));

    /// <summary>
    /// A pit building <paramref name="length"/> long (along Z), 14 m deep, facing -X: garages with
    /// dark doors below, a glazed upper floor, a flat roof with a slight lip.
    /// </summary>
    public static Mesh PitBuilding(float length)
    {
        var b = new MeshBuilder("Pit building") { Color = new Color(0.9f, 0.9f, 0.88f) };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 3.5f, 0f))) b.AddBox(new Vector3(14f, 7f, length));
        b.Color = DarkGlass;
        using (b.PushTransform(Matrix4x4.CreateTranslation(-7.02f, 5.4f, 0f))) b.AddBox(new Vector3(0.1f, 1.6f, length - 2f));
        b.Color = new Color(0.25f, 0.27f, 0.3f);
        const float bay = 8f;
        int bays = (int)((length - 4f) / bay);
        for (int i = 0; i < bays; i++)
        {
            float z = -bays * bay * 0.5f + bay * (i + 0.5f);
            using (b.PushTransform(Matrix4x4.CreateTranslation(-7.02f, 1.6f, z))) b.AddBox(new Vector3(0.1f, 3.2f, bay - 1.4f));
        }
        b.Color = new Color(0.8f, 0.12f, 0.1f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(-0.5f, 7.2f, 0f))) b.AddBox(new Vector3(15f, 0.4f, length + 0.6f));
        return b.ToMesh();
    }

    /// <summary>A team transporter 15 m long facing +Z: a box trailer in the team's colour behind a cab, on dark wheels.</summary>
    public static Mesh Truck(Color livery)
    {
        var b = new MeshBuilder("Truck") { Color = livery };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 2.4f, -1.5f))) b.AddBox(new Vector3(2.5f, 3.2f, 12f), 0.08f, 2);
        b.Color = new Color(0.92f, 0.92f, 0.92f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 2.1f, 5.8f))) b.AddBox(new Vector3(2.45f, 2.6f, 2.4f), 0.15f, 2);
        b.Color = DarkGlass;
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 2.6f, 7.0f))) b.AddBox(new Vector3(2.2f, 0.9f, 0.05f));
        b.Color = new Color(0.06f, 0.06f, 0.06f);
        foreach (float z in new[] { 5.6f, -3.5f, -5f, -6.5f })
            using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.5f, z))) b.AddCylinder(0.5f, 2.3f, 10, axis: Axis.X);
        return b.ToMesh();
    }

    /// <summary>A 20 m race-control tower, 7 m square, with a glazed cab on top.</summary>
    public static Mesh ControlTower()
    {
        var b = new MeshBuilder("Control tower") { Color = new Color(0.9f, 0.9f, 0.88f) };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 8f, 0f))) b.AddBox(new Vector3(5f, 16f, 5f));
        b.Color = DarkGlass;
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 17.5f, 0f))) b.AddBox(new Vector3(7f, 3f, 7f));
        b.Color = new Color(0.8f, 0.12f, 0.1f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 19.2f, 0f))) b.AddBox(new Vector3(7.6f, 0.4f, 7.6f));
        return b.ToMesh();
    }

    /// <summary>A farmhouse: walls of <paramref name="size"/> under a gabled roof running along Z.</summary>
    public static Mesh House(Vector3 size, Color walls, Color roof)
    {
        var b = new MeshBuilder("House") { Color = walls };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, size.Y * 0.5f, 0f))) b.AddBox(size);
        b.Color = roof;
        b.Shading = Shading.Flat;
        float hx = size.X * 0.5f + 0.4f, hz = size.Z * 0.5f + 0.4f, eave = size.Y - 0.1f, ridge = size.Y + size.X * 0.4f;
        var l0 = new Vector3(-hx, eave, -hz); var l1 = new Vector3(-hx, eave, hz);
        var r0 = new Vector3(hx, eave, -hz); var r1 = new Vector3(hx, eave, hz);
        var t0 = new Vector3(0f, ridge, -hz); var t1 = new Vector3(0f, ridge, hz);
        b.AddQuad(l0, l1, t1, t0);
        b.AddQuad(r1, r0, t0, t1);
        b.Color = walls;
        b.AddTriangle(r0, l0, t0);
        b.AddTriangle(l1, r1, t1);
        return b.ToMesh();
    }

    /// <summary>A start gantry spanning <paramref name="span"/> metres (along X): two legs and a beam with five red lights.</summary>
    public static Mesh Gantry(float span)
    {
        var b = new MeshBuilder("Gantry") { Color = new Color(0.2f, 0.2f, 0.22f) };
        foreach (float x in new[] { -span * 0.5f, span * 0.5f })
            using (b.PushTransform(Matrix4x4.CreateTranslation(x, 3.75f, 0f))) b.AddBox(new Vector3(0.5f, 7.5f, 0.5f));
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 7.2f, 0f))) b.AddBox(new Vector3(span + 0.5f, 1.2f, 0.6f));
        b.Color = new Color(0.95f, 0.95f, 0.95f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, SignHeight, 0f))) b.AddBox(new Vector3(span * 0.6f, 1.5f, 0.2f));
        // The circuit's name on both faces of the board, reading left to right from either side.
        b.Color = new Color(0.75f, 0.08f, 0.06f);
        SignLetters(b, SignText, new Vector3(0f, SignHeight, -0.11f), 1f);
        SignLetters(b, SignText, new Vector3(0f, SignHeight, 0.11f), -1f);
        return b.ToMesh();
    }

    /// <summary>What the start gantry's board says.</summary>
    public const string SignText = "CIRCUIT";

    private const float SignHeight = 8.75f;

    /// <summary>Letters three cells wide and five high, a row of bits each (the left cell the highest bit).</summary>
    private static readonly Dictionary<char, int[]> BlockFont = new()
    {
        ['C'] = new[] { 0b111, 0b100, 0b100, 0b100, 0b111 },
        ['I'] = new[] { 0b111, 0b010, 0b010, 0b010, 0b111 },
        ['R'] = new[] { 0b110, 0b101, 0b110, 0b101, 0b101 },
        ['U'] = new[] { 0b101, 0b101, 0b101, 0b101, 0b111 },
        ['T'] = new[] { 0b111, 0b010, 0b010, 0b010, 0b010 },
    };

    /// <summary>
    /// <paramref name="text"/> in block letters, centred on <paramref name="centre"/> in the X-Y plane and
    /// standing a little proud of it; <paramref name="across"/> is +1 to read from -Z, -1 to read from +Z.
    /// </summary>
    private static void SignLetters(MeshBuilder b, string text, Vector3 centre, float across)
    {
        const float cell = 0.22f, depth = 0.04f;
        int columns = text.Length * 4 - 1;
        for (int i = 0; i < text.Length; i++)
        {
            if (!BlockFont.TryGetValue(text[i], out var rows)) continue;
            for (int row = 0; row < 5; row++)
                for (int col = 0; col < 3; col++)
                {
                    if ((rows[row] >> (2 - col) & 1) == 0) continue;
                    // Seen from -Z, +X is on the viewer's right: the text runs toward +X there, toward -X on the back.
                    float x = (i * 4 + col + 0.5f - columns * 0.5f) * cell * across;
                    float y = (2f - row) * cell;
                    using (b.PushTransform(Matrix4x4.CreateTranslation(centre + new Vector3(x, y, 0f)))) b.AddBox(new Vector3(cell, cell, depth));
                }
        }
    }

    /// <summary>A billboard: a board of <paramref name="width"/> by 3 m on two legs, its face toward +Z.</summary>
    public static Mesh Billboard(float width, Color face, Color stripe)
    {
        var b = new MeshBuilder("Billboard") { Color = new Color(0.35f, 0.35f, 0.37f) };
        foreach (float x in new[] { -width * 0.35f, width * 0.35f })
            using (b.PushTransform(Matrix4x4.CreateTranslation(x, 1.5f, 0f))) b.AddBox(new Vector3(0.2f, 3f, 0.2f));
        b.Color = face;
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 4.5f, 0f))) b.AddBox(new Vector3(width, 3f, 0.2f));
        b.Color = stripe;
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 4.5f, 0.11f))) b.AddBox(new Vector3(width * 0.8f, 0.8f, 0.02f));
        return b.ToMesh();
    }

    /// <summary>
    /// The jump: a wedge <paramref name="width"/> wide whose top climbs <paramref name="angleDegrees"/>
    /// over <paramref name="length"/> along +Z, from y = 0 at z = 0, with yellow-and-black edges; its
    /// back face stands square to the slope.
    /// </summary>
    public static Mesh Ramp(float width, float length, float angleDegrees)
    {
        float a = angleDegrees * MathF.PI / 180f;
        float run = length * MathF.Cos(a), top = length * MathF.Sin(a), hw = width * 0.5f;
        var b = new MeshBuilder("Ramp") { Shading = Shading.Flat, Color = new Color(0.32f, 0.33f, 0.35f) };
        var n0 = new Vector3(-hw, 0f, 0f); var n1 = new Vector3(hw, 0f, 0f);
        var f0 = new Vector3(-hw, top, run); var f1 = new Vector3(hw, top, run);
        // The back leans out, square to the slope, as the collider's box does.
        float back = run + top * MathF.Tan(a);
        var g0 = new Vector3(-hw, 0f, back); var g1 = new Vector3(hw, 0f, back);
        b.AddQuad(n0, f0, f1, n1);          // the driving surface
        b.Color = new Color(0.55f, 0.5f, 0.42f);
        b.AddQuad(g0, g1, f1, f0);          // back wall
        b.AddTriangle(n0, g0, f0);          // sides
        b.AddTriangle(n1, f1, g1);
        // Hazard stripes along both top edges.
        for (int i = 0; i < 8; i++)
        {
            b.Color = i % 2 == 0 ? new Color(0.95f, 0.78f, 0.1f) : new Color(0.08f, 0.08f, 0.08f);
            float s0 = length * i / 8f, s1 = length * (i + 1) / 8f;
            foreach (float x in new[] { -hw + 0.25f, hw - 0.25f })
            {
                var p0 = new Vector3(x - 0.25f, s0 * MathF.Sin(a) + 0.01f, s0 * MathF.Cos(a));
                var p1 = new Vector3(x - 0.25f, s1 * MathF.Sin(a) + 0.01f, s1 * MathF.Cos(a));
                b.AddQuad(p0, p1, p1 + new Vector3(0.5f, 0f, 0f), p0 + new Vector3(0.5f, 0f, 0f));
            }
        }
        return b.ToMesh();
    }
}
