using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Data.Cars;

/// <summary>
/// What an open hood shows: a closed bay under it (floor, inner wing walls, the bulkhead in front of the
/// cabin and the panel behind the grille) and an engine block with its cover. Plain flat boxes, a few
/// dozen triangles: hidden while the hood is shut, they only have to stop the eye going through the car.
/// </summary>
public static class CarEngineBay
{
    public const string Bay = "EngineBay";
    public const string Block = "EngineBlock";
    public const string Cover = "EngineCover";

    private const float Wall = 0.03f;

    /// <summary>Where the bay is, in the car's frame: between the bulkhead and the nose, the inner wheel wells and the floor to below the hood.</summary>
    public static (Vector3 Min, Vector3 Max) Extent(CarDesign d)
    {
        var p = d.Panels;
        float rearZ = p.HoodRearZ + Wall;
        float frontZ = MathF.Min(p.HoodFrontZ, p.BumperFrontZ) - 0.08f;
        float midZ = 0.5f * (rearZ + frontZ);
        // Clear of the front tyres on full lock, and inside the body's sides.
        float halfX = MathF.Min(d.FrontTrackHalf - d.WheelWidth * 0.5f - 0.12f, d.Body.HalfWidthAt(midZ) - 0.08f);
        float floorY = MathF.Max(d.Body.BottomAt(midZ) + 0.06f, d.WheelRadius - 0.14f);
        // The lowest point of the hood over the bay, so no wall pokes through it.
        float topY = MathF.Min(d.Body.TopAt(rearZ), d.Body.TopAt(frontZ)) - 0.05f;
        return (new Vector3(-halfX, floorY, rearZ), new Vector3(halfX, MathF.Max(topY, floorY + 0.15f), frontZ));
    }

    public static Mesh BuildBay(CarDesign d)
    {
        var (min, max) = Extent(d);
        var size = max - min;
        var centre = 0.5f * (min + max);
        var b = new MeshBuilder(Bay) { Shading = Shading.Flat };
        Box(b, new Vector3(centre.X, min.Y - Wall * 0.5f, centre.Z), new Vector3(size.X + 2f * Wall, Wall, size.Z + 2f * Wall));
        foreach (float x in new[] { min.X - Wall * 0.5f, max.X + Wall * 0.5f })
            Box(b, new Vector3(x, centre.Y, centre.Z), new Vector3(Wall, size.Y, size.Z + 2f * Wall));
        foreach (float z in new[] { min.Z - Wall * 0.5f, max.Z + Wall * 0.5f })
            Box(b, new Vector3(centre.X, centre.Y, z), new Vector3(size.X, size.Y, Wall));
        return b.ToMesh();
    }

    /// <summary>The block on the floor, set back toward the bulkhead, with room around it.</summary>
    public static Mesh BuildBlock(CarDesign d)
    {
        var (min, max) = BlockExtent(d);
        var b = new MeshBuilder(Block) { Shading = Shading.Flat };
        Box(b, 0.5f * (min + max), max - min);
        return b.ToMesh();
    }

    /// <summary>The cover on top of the block: a little narrower and shorter, rounded.</summary>
    public static Mesh BuildCover(CarDesign d)
    {
        var (min, max) = BlockExtent(d);
        var size = max - min;
        var b = new MeshBuilder(Cover);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0.5f * (min.X + max.X), max.Y + 0.025f, 0.5f * (min.Z + max.Z))))
            b.AddBox(new Vector3(size.X * 0.8f, 0.05f, size.Z * 0.85f), 0.015f, 2);
        return b.ToMesh();
    }

    private static (Vector3 Min, Vector3 Max) BlockExtent(CarDesign d)
    {
        var (min, max) = Extent(d);
        var size = max - min;
        float halfX = size.X * 0.32f;
        float length = size.Z * 0.5f;
        float rearZ = min.Z + size.Z * 0.12f;
        float height = MathF.Max(size.Y - 0.1f, 0.05f);
        return (new Vector3(-halfX, min.Y, rearZ), new Vector3(halfX, min.Y + height, rearZ + length));
    }

    private static void Box(MeshBuilder b, Vector3 centre, Vector3 size)
    {
        using (b.PushTransform(Matrix4x4.CreateTranslation(centre)))
            b.AddBox(size);
    }
}
