using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Scenes.Levels;

/// <summary>
/// Meshes of the City, coloured per vertex (draw them with a white material), standing on y = 0 and
/// facing +Z unless said otherwise. Buildings are added to a builder at its current transform, so a
/// whole block of them makes one mesh. Sizes in metres.
/// </summary>
public static class CityModels
{
    private static readonly Color DarkGlass = new(0.12f, 0.15f, 0.2f);
    private static readonly Color LitWindow = new(0.95f, 0.82f, 0.5f);

    public const float FloorHeight = 3.5f;

    /// <summary>A glass-banded office tower of <paramref name="size"/>: a band of glass on every floor (a few lit), a parapet and a plant room on the roof.</summary>
    public static void Tower(MeshBuilder b, Vector3 size, Color wall, Random random, bool litApart)
    {
        b.Color = wall;
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, size.Y * 0.5f, 0f))) b.AddBox(size);
        int floors = Math.Max(1, (int)(size.Y / FloorHeight) - 1);
        for (int f = 0; f < floors; f++)
        {
            float y0 = FloorHeight * (f + 0.6f), y1 = y0 + FloorHeight * 0.62f;
            Windows(b, random.NextDouble() < 0.06, litApart, () => Bands(b, size, y0, y1, 0.6f));
        }
        b.Color = new Color(wall.R * 0.8f, wall.G * 0.8f, wall.B * 0.8f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, size.Y + 0.5f, 0f))) b.AddBox(new Vector3(size.X + 0.3f, 1f, size.Z + 0.3f));
        b.Color = new Color(0.45f, 0.46f, 0.48f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(size.X * 0.15f, size.Y + 2f, -size.Z * 0.1f))) b.AddBox(new Vector3(size.X * 0.35f, 3f, size.Z * 0.3f));
    }

    /// <summary>
    /// A block of flats of <paramref name="size"/>: rendered walls with a row of windows on every floor
    /// broken by piers, a dark shop front on the street floor under a coloured awning, a cornice.
    /// </summary>
    public static void Apartment(MeshBuilder b, Vector3 size, Color wall, Color awning, Random random, bool litApart)
    {
        b.Color = wall;
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, size.Y * 0.5f, 0f))) b.AddBox(size);
        int floors = Math.Max(1, (int)(size.Y / FloorHeight));
        for (int f = 1; f < floors; f++)
        {
            float y0 = FloorHeight * f + 0.9f, y1 = y0 + 1.5f;
            // Flats stand wall to wall in a row: their ends are blind.
            Windows(b, random.NextDouble() < 0.08, litApart, () => Bands(b, size, y0, y1, 0.8f, FrontAndBack));
        }
        // Piers over the window rows of the street front (+Z), so the bands read as windows; it gets the awning too.
        b.Color = wall;
        for (float x = -size.X * 0.5f + 3f; x < size.X * 0.5f - 1.5f; x += 3f)
            Quad(b, new Vector3(x, size.Y * 0.5f + FloorHeight * 0.5f, size.Z * 0.5f + 0.05f), new Vector2(0.5f, size.Y - FloorHeight));
        b.Color = DarkGlass;
        Bands(b, size, 0.3f, 2.8f, 1f, Front);
        b.Color = awning;
        using (b.PushTransform(Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(0f, 3.1f, size.Z * 0.5f + 0.7f)))
            b.AddBox(new Vector3(size.X - 2f, 0.08f, 1.5f));
        b.Color = new Color(wall.R * 0.85f, wall.G * 0.85f, wall.B * 0.85f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, size.Y + 0.3f, 0f))) b.AddBox(new Vector3(size.X + 0.6f, 0.6f, size.Z + 0.6f));
    }

    /// <summary>A narrow old town house of <paramref name="size"/> under a steep gabled roof running along X, two windows a floor on each long side, a door.</summary>
    public static void OldHouse(MeshBuilder b, Vector3 size, Color wall, Color roof)
    {
        b.Color = wall;
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, size.Y * 0.5f, 0f))) b.AddBox(size);
        int floors = Math.Max(1, (int)(size.Y / 3.2f));
        b.Color = DarkGlass;
        foreach (float side in new[] { 0f, MathF.PI })
            using (b.PushTransform(Matrix4x4.CreateRotationY(side)))
            {
                for (int f = 1; f < floors; f++)
                    foreach (float x in new[] { -size.X * 0.25f, size.X * 0.25f })
                        Quad(b, new Vector3(x, 3.2f * f + 0.9f, size.Z * 0.5f + 0.03f), new Vector2(1.1f, 1.5f));
                Quad(b, new Vector3(0f, 1.2f, size.Z * 0.5f + 0.03f), new Vector2(1.3f, 2.3f));
            }
        var shading = b.Shading;
        b.Shading = Shading.Flat;
        b.Color = roof;
        float hx = size.X * 0.5f + 0.3f, hz = size.Z * 0.5f + 0.4f, eave = size.Y - 0.05f, ridge = size.Y + size.Z * 0.45f;
        var l0 = new Vector3(-hx, eave, -hz); var l1 = new Vector3(hx, eave, -hz);
        var r0 = new Vector3(-hx, eave, hz); var r1 = new Vector3(hx, eave, hz);
        var t0 = new Vector3(-hx, ridge, 0f); var t1 = new Vector3(hx, ridge, 0f);
        b.AddQuad(l0, t0, t1, l1);
        b.AddQuad(r1, t1, t0, r0);
        b.Color = wall;
        b.AddTriangle(new Vector3(-size.X * 0.5f, eave, hz - 0.4f), new Vector3(-size.X * 0.5f, ridge - 0.2f, 0f), new Vector3(-size.X * 0.5f, eave, -hz + 0.4f));
        b.AddTriangle(new Vector3(size.X * 0.5f, eave, -hz + 0.4f), new Vector3(size.X * 0.5f, ridge - 0.2f, 0f), new Vector3(size.X * 0.5f, eave, hz - 0.4f));
        b.Shading = shading;
    }

    /// <summary>The part of a building's mesh that holds its lit windows, drawn with a material of its own (it glows at dusk).</summary>
    public const string LitPart = "Lit windows";

    /// <summary>
    /// A row of windows, dark glass or lit; lit ones go into <see cref="LitPart"/> (then back to the
    /// part it was in) when <paramref name="litApart"/>, for a light of their own at dusk. By day
    /// they stay in the building's mesh: a part of their own would cost a draw call for nothing.
    /// </summary>
    private static void Windows(MeshBuilder b, bool lit, bool litApart, Action add)
    {
        if (!lit || !litApart)
        {
            b.Color = lit ? LitWindow : DarkGlass;
            add();
            return;
        }
        string part = b.CurrentPart;
        b.BeginPart(LitPart, LitWindow);
        add();
        b.BeginPart(part);
    }

    /// <summary>Walls of a box by bit: front (+Z), right (+X), back (-Z), left (-X).</summary>
    private const int AllSides = 0b1111, FrontAndBack = 0b0101, Front = 0b0001;

    /// <summary>Horizontal bands from <paramref name="y0"/> to <paramref name="y1"/> on all four walls of a box of <paramref name="size"/>, <paramref name="inset"/> in from each corner.</summary>
    private static void Bands(MeshBuilder b, Vector3 size, float y0, float y1, float inset, int sides = AllSides)
    {
        for (int side = 0; side < 4; side++)
        {
            if ((sides & (1 << side)) == 0) continue;
            float width = side % 2 == 0 ? size.X : size.Z, offset = side % 2 == 0 ? size.Z * 0.5f : size.X * 0.5f;
            using (b.PushTransform(Matrix4x4.CreateRotationY(side * MathF.PI * 0.5f)))
                Quad(b, new Vector3(0f, (y0 + y1) * 0.5f, offset + 0.03f), new Vector2(width - 2f * inset, y1 - y0));
        }
    }

    /// <summary>An upright rectangle of <paramref name="size"/> (x, y) centred on <paramref name="centre"/>, facing +Z.</summary>
    private static void Quad(MeshBuilder b, Vector3 centre, Vector2 size)
    {
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        b.AddQuad(centre + new Vector3(-hx, -hy, 0f), centre + new Vector3(hx, -hy, 0f), centre + new Vector3(hx, hy, 0f), centre + new Vector3(-hx, hy, 0f));
    }

    // ----- street furniture -----

    public const float LampHeight = 6f, LampReach = 1.6f;
    public static readonly Vector3 LampSize = new(0.3f, LampHeight, 0.3f);
    public static readonly Vector3 BenchSize = new(1.8f, 0.85f, 0.6f);
    public static readonly Vector3 BinSize = new(0.5f, 0.9f, 0.5f);
    public static readonly Vector3 HydrantSize = new(0.35f, 0.75f, 0.35f);
    public static readonly Vector3 BollardSize = new(0.22f, 0.9f, 0.22f);
    public static readonly Vector3 ParkedCarSize = new(1.8f, 1.4f, 4.3f);

    /// <summary>A street lamp: a tapered post and an arm reaching toward +X; the head apart, so it can glow.</summary>
    public static (Mesh Post, Mesh Head) Lamp()
    {
        var b = new MeshBuilder("Street lamp") { Color = new Color(0.2f, 0.24f, 0.22f) };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, LampHeight * 0.5f, 0f))) b.AddFrustum(0.11f, 0.07f, LampHeight, 6);
        using (b.PushTransform(Matrix4x4.CreateTranslation(LampReach * 0.5f, LampHeight - 0.1f, 0f))) b.AddBox(new Vector3(LampReach, 0.08f, 0.08f));
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.3f, 0f))) b.AddCylinder(0.16f, 0.6f, 6);
        var head = new MeshBuilder("Lamp head") { Color = Color.White };
        using (head.PushTransform(Matrix4x4.CreateTranslation(LampReach, LampHeight - 0.22f, 0f))) head.AddBox(new Vector3(0.55f, 0.16f, 0.3f));
        return (b.ToMesh(), head.ToMesh());
    }

    /// <summary>Where a lamp's light hangs, under its head.</summary>
    public static readonly Vector3 LampLightPoint = new(LampReach, LampHeight - 0.45f, 0f);

    public static Mesh Bench()
    {
        var b = new MeshBuilder("Bench") { Color = new Color(0.15f, 0.16f, 0.17f) };
        foreach (float x in new[] { -0.75f, 0.75f })
            using (b.PushTransform(Matrix4x4.CreateTranslation(x, 0.4f, 0f))) b.AddBox(new Vector3(0.08f, 0.8f, 0.55f));
        b.Color = new Color(0.55f, 0.36f, 0.2f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.45f, 0.05f))) b.AddBox(new Vector3(1.8f, 0.06f, 0.45f));
        using (b.PushTransform(Matrix4x4.CreateRotationX(-0.2f) * Matrix4x4.CreateTranslation(0f, 0.7f, -0.22f))) b.AddBox(new Vector3(1.8f, 0.3f, 0.05f));
        return b.ToMesh();
    }

    public static Mesh Bin()
    {
        var b = new MeshBuilder("Bin") { Color = new Color(0.12f, 0.3f, 0.18f) };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.42f, 0f))) b.AddCylinder(0.24f, 0.84f, 8);
        b.Color = new Color(0.2f, 0.2f, 0.2f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.87f, 0f))) b.AddCylinder(0.25f, 0.06f, 8);
        return b.ToMesh();
    }

    public static Mesh Hydrant()
    {
        var b = new MeshBuilder("Hydrant") { Color = new Color(0.8f, 0.1f, 0.08f) };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.3f, 0f))) b.AddCylinder(0.13f, 0.6f, 6);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.65f, 0f))) b.AddFrustum(0.14f, 0.06f, 0.1f, 6);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.42f, 0f))) b.AddBox(new Vector3(0.36f, 0.1f, 0.1f));
        b.Color = new Color(0.85f, 0.85f, 0.85f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.05f, 0f))) b.AddCylinder(0.17f, 0.1f, 6);
        return b.ToMesh();
    }

    public static Mesh Bollard()
    {
        var b = new MeshBuilder("Bollard") { Color = new Color(0.18f, 0.18f, 0.2f) };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.45f, 0f))) b.AddBox(new Vector3(0.2f, 0.9f, 0.2f));
        b.Color = new Color(0.92f, 0.92f, 0.9f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.75f, 0f))) b.AddBox(new Vector3(0.21f, 0.1f, 0.21f));
        return b.ToMesh();
    }

    /// <summary>A parked saloon 4.3 m long facing +Z: body, glasshouse, dark windows, wheels and lamps.</summary>
    public static Mesh ParkedCar(Color paint)
    {
        var b = new MeshBuilder("Parked car") { Color = paint };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.62f, 0f))) b.AddBox(new Vector3(1.78f, 0.62f, 4.3f));
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 1.14f, -0.25f))) b.AddBox(new Vector3(1.55f, 0.5f, 2.2f));
        b.Color = DarkGlass;
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 1.13f, -0.25f))) b.AddBox(new Vector3(1.58f, 0.36f, 2.05f));
        // Square tyres under the arches: a parked car's wheels are only ever seen side on, from a passing car.
        b.Color = new Color(0.06f, 0.06f, 0.06f);
        foreach (float z in new[] { 1.35f, -1.3f })
            using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.31f, z))) b.AddBox(new Vector3(1.7f, 0.62f, 0.62f));
        b.Color = new Color(0.95f, 0.95f, 0.85f);
        foreach (float x in new[] { -0.6f, 0.6f }) Quad(b, new Vector3(x, 0.7f, 2.16f), new Vector2(0.35f, 0.12f));
        b.Color = new Color(0.7f, 0.05f, 0.05f);
        using (b.PushTransform(Matrix4x4.CreateRotationY(MathF.PI)))
            foreach (float x in new[] { -0.65f, 0.65f }) Quad(b, new Vector3(x, 0.75f, 2.16f), new Vector2(0.3f, 0.12f));
        return b.ToMesh();
    }

    /// <summary>A street tree: a trunk and a round crown, <paramref name="height"/> tall.</summary>
    public static void Tree(MeshBuilder b, float height, Color leaves)
    {
        b.Color = new Color(0.36f, 0.26f, 0.17f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, height * 0.3f, 0f))) b.AddFrustum(0.18f, 0.12f, height * 0.6f, 5);
        b.Color = leaves;
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, height * 0.68f, 0f))) b.AddSphere(height * 0.3f, 7, 4);
    }

    /// <summary>A fountain for a roundabout's island: a round basin, a column and a bowl.</summary>
    public static Mesh Fountain()
    {
        var b = new MeshBuilder("Fountain") { Color = new Color(0.75f, 0.73f, 0.68f) };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.35f, 0f))) b.AddCylinder(3.5f, 0.7f, 24);
        b.Color = new Color(0.25f, 0.45f, 0.6f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.72f, 0f))) b.AddCylinder(3.2f, 0.04f, 24);
        b.Color = new Color(0.75f, 0.73f, 0.68f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 1.8f, 0f))) b.AddCylinder(0.4f, 2.4f, 12);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 3.1f, 0f))) b.AddFrustum(0.5f, 1.4f, 0.5f, 16);
        return b.ToMesh();
    }

    /// <summary>A sign board of <paramref name="width"/> on two posts, its face toward +Z with <paramref name="text"/> in block letters.</summary>
    public static Mesh Sign(string text, float width)
    {
        var b = new MeshBuilder("Sign") { Color = new Color(0.3f, 0.3f, 0.32f) };
        foreach (float x in new[] { -width * 0.4f, width * 0.4f })
            using (b.PushTransform(Matrix4x4.CreateTranslation(x, 1.6f, 0f))) b.AddBox(new Vector3(0.15f, 3.2f, 0.15f));
        b.Color = new Color(0.1f, 0.3f, 0.55f);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, SignCentre, 0f))) b.AddBox(new Vector3(width, 1.6f, 0.12f));
        b.Color = new Color(0.96f, 0.96f, 0.96f);
        Letters(b, text, new Vector3(0f, SignCentre, 0.07f));
        return b.ToMesh();
    }

    public const float SignCentre = 3.6f;

    private static readonly Dictionary<char, int[]> BlockFont = new()
    {
        ['C'] = new[] { 0b111, 0b100, 0b100, 0b100, 0b111 },
        ['I'] = new[] { 0b111, 0b010, 0b010, 0b010, 0b111 },
        ['T'] = new[] { 0b111, 0b010, 0b010, 0b010, 0b010 },
        ['Y'] = new[] { 0b101, 0b101, 0b010, 0b010, 0b010 },
        ['E'] = new[] { 0b111, 0b100, 0b110, 0b100, 0b111 },
        ['N'] = new[] { 0b101, 0b111, 0b111, 0b101, 0b101 },
        ['R'] = new[] { 0b110, 0b101, 0b110, 0b101, 0b101 },
        ['H'] = new[] { 0b101, 0b101, 0b111, 0b101, 0b101 },
        ['L'] = new[] { 0b100, 0b100, 0b100, 0b100, 0b111 },
        ['S'] = new[] { 0b111, 0b100, 0b111, 0b001, 0b111 },
        ['A'] = new[] { 0b010, 0b101, 0b111, 0b101, 0b101 },
        ['D'] = new[] { 0b110, 0b101, 0b101, 0b101, 0b110 },
        ['F'] = new[] { 0b111, 0b100, 0b110, 0b100, 0b100 },
    };

    /// <summary><paramref name="text"/> in block letters centred on <paramref name="centre"/> in the X-Y plane, read from +Z.</summary>
    private static void Letters(MeshBuilder b, string text, Vector3 centre)
    {
        const float cell = 0.22f;
        int columns = text.Length * 4 - 1;
        for (int i = 0; i < text.Length; i++)
        {
            if (!BlockFont.TryGetValue(text[i], out var rows)) continue;
            for (int row = 0; row < 5; row++)
                for (int col = 0; col < 3; col++)
                {
                    if ((rows[row] >> (2 - col) & 1) == 0) continue;
                    // Seen from +Z, -X is on the viewer's right, so the text runs toward -X.
                    float x = -(i * 4 + col + 0.5f - columns * 0.5f) * cell;
                    using (b.PushTransform(Matrix4x4.CreateTranslation(centre + new Vector3(x, (2f - row) * cell, 0f)))) b.AddBox(new Vector3(cell, cell, 0.03f));
                }
        }
    }
}
