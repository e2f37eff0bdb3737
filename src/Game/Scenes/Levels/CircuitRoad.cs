using System.Numerics;
using Game.Data;
using Game.Modelling;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// The Circuit's asphalt: the loop swept along its centre line with white edge lines and sloped
/// red-and-white kerbs, in chunks that each carry their mesh collider and the asphalt ground type
/// (wheels look the ground entity up on the very object they touch). Plus the chequered start line.
/// </summary>
public static class CircuitRoad
{
    /// <summary>Metres between road sections: about 2.7 degrees of the hairpin apiece.</summary>
    public const float Spacing = 2.5f;

    private const float LineWidth = 0.25f;
    private const float KerbSlope = 0.35f;

    private static readonly Color AsphaltColor = new(0.21f, 0.21f, 0.22f);
    private static readonly Color LineColor = new(0.92f, 0.92f, 0.9f);
    private static readonly Color KerbRed = new(0.78f, 0.1f, 0.08f);
    private static readonly Color KerbWhite = new(0.93f, 0.93f, 0.9f);
    // The skirt runs down into the verge, which is grass all along the road: in the verge's colour and
    // lit as the ground it reads as ground, where a dark skirt showed as a black line along the kerb.
    private static readonly Color SkirtColor = new(0.31f, 0.5f, 0.22f);

    /// <summary>
    /// Right edge to left edge: skirt, kerb back, kerb front, edge line, asphalt, edge line, kerb front,
    /// kerb back, skirt. A kerb is a low hump that climbs from the asphalt and falls back to road level
    /// at its outer edge; the skirt then slopes down and outward into the ground, so a wheel leaving
    /// the road rolls down a few centimetres onto the grass instead of dropping off a step.
    /// </summary>
    public static Vector2[] Profile()
    {
        float w = CircuitLayout.RoadWidth * 0.5f;
        float o = CircuitLayout.HalfWidth;
        float h = CircuitLayout.KerbHeight;
        const float skirt = 0.3f, skirtReach = 0.6f;
        return new[]
        {
            new Vector2(o + skirtReach, -skirt),
            new Vector2(o, 0f),
            new Vector2(w + KerbSlope, h),
            new Vector2(w, 0f),
            new Vector2(w - LineWidth, 0f),
            new Vector2(-w + LineWidth, 0f),
            new Vector2(-w, 0f),
            new Vector2(-w - KerbSlope, h),
            new Vector2(-o, 0f),
            new Vector2(-o - skirtReach, -skirt),
        };
    }

    /// <summary>The swept road surface, in chunks along the loop.</summary>
    public static IReadOnlyList<Mesh> Meshes()
    {
        var spline = CircuitLayout.Spline;
        int steps = Math.Max(1, (int)MathF.Round(spline.Length / Spacing));
        float step = spline.Length / steps;
        return Extrusion.ExtrudeAlongSpline(spline, Profile(), Spacing, name: "Road", shade: (piece, distance) => Shade(piece, distance, step),
                                            litAsGround: piece => piece is 0 or SkirtPiece);
    }

    /// <summary>The road chunks as children of one "Road" object; returns it.</summary>
    public static SceneObject Build() => Build(Meshes());

    /// <summary>The road object from meshes made beforehand (on a worker thread, say).</summary>
    public static SceneObject Build(IReadOnlyList<Mesh> meshes)
    {
        var road = new SceneObject("Road");
        var material = new Material("Road", Color.White);
        foreach (var mesh in meshes)
        {
            var chunk = new SceneObject(mesh.Name, road);
            var r = chunk.AddComponent<MeshRenderer>();
            r.Static = true;
            r.Mesh = mesh;
            r.Material = material;
            r.CastShadows = false; // the road lies on the ground: it has nothing to shade
            chunk.AddComponent<MeshCollider>().Mesh = mesh;
            chunk.AddComponent<ObjectGroundEntity>().GroundConfig = Grounds.Asphalt();
        }
        StartLine(road);
        GridMarks(road);
        return road;
    }

    /// <summary>The left skirt's piece of <see cref="Profile"/> (the right one is piece 0).</summary>
    private const int SkirtPiece = 8;

    private static Color Shade(int piece, float distance, float step) => piece switch
    {
        3 or 5 => LineColor,
        4 => AsphaltColor,
        // Kerb bands two sections long, flat colours with crisp edges at the sections
        1 or 2 or 6 or 7 => ((int)MathF.Round(distance / step) / 2) % 2 == 0 ? KerbRed : KerbWhite,
        _ => SkirtColor,
    };

    /// <summary>A white bracket painted ahead of each start slot, where the car's nose goes.</summary>
    private static void GridMarks(SceneObject parent)
    {
        var b = new MeshBuilder("Grid marks") { Color = LineColor };
        for (int i = 0; i < CircuitLayout.StartCount; i++)
        {
            var (position, rotation) = CircuitLayout.StartPose(i);
            var on = position - Vector3.UnitY * (CircuitLayout.StartHeight - 0.01f);
            var place = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(on);
            using (b.PushTransform(place))
            {
                Flat(b, new Vector3(0f, 0f, 2.7f), new Vector2(2.6f, 0.18f));
                Flat(b, new Vector3(-1.21f, 0f, 2.3f), new Vector2(0.18f, 0.8f));
                Flat(b, new Vector3(1.21f, 0f, 2.3f), new Vector2(0.18f, 0.8f));
            }
        }
        var marks = new SceneObject("Grid marks", parent);
        var r = marks.AddComponent<MeshRenderer>();
        r.Static = true;
        r.Mesh = b.ToMesh();
        r.Material = new Material("Grid marks", Color.White);
        r.CastShadows = false;
    }

    /// <summary>An upward-facing rectangle of <paramref name="size"/> (x, z) centred on <paramref name="centre"/>.</summary>
    private static void Flat(MeshBuilder b, Vector3 centre, Vector2 size)
    {
        var h = new Vector3(size.X * 0.5f, 0f, size.Y * 0.5f);
        b.AddQuad(centre - h, centre + new Vector3(-h.X, 0f, h.Z), centre + h, centre + new Vector3(h.X, 0f, -h.Z));
    }

    /// <summary>A chequered band across the asphalt at the start-finish line, a centimetre proud of it.</summary>
    private static void StartLine(SceneObject parent)
    {
        var centre = CircuitLayout.SurfacePoint(CircuitLayout.StartLine, 0f, out float heading);
        var b = new MeshBuilder("Start line");
        const float square = 0.75f;
        int across = (int)(CircuitLayout.RoadWidth / square);
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < across; col++)
            {
                b.Color = (row + col) % 2 == 0 ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.05f, 0.05f, 0.05f);
                float x0 = -CircuitLayout.RoadWidth * 0.5f + col * square, z0 = -square + row * square;
                var a = new Vector3(x0, 0f, z0);
                b.AddQuad(a, a + new Vector3(0f, 0f, square), a + new Vector3(square, 0f, square), a + new Vector3(square, 0f, 0f));
            }
        var line = new SceneObject("Start line", parent);
        line.Transform.SetPositionAndRotation(centre + Vector3.UnitY * 0.01f, Euler.ToQuaternion(0f, heading, 0f));
        var r = line.AddComponent<MeshRenderer>();
        r.Static = true;
        r.Mesh = b.ToMesh();
        r.Material = new Material("Start line", Color.White);
        r.CastShadows = false;
    }
}
