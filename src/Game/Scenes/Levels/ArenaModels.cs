using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Scenes.Levels;

/// <summary>The drift arena's own models: a tyre wall section and a floodlight mast with its head apart, so the head can glow.</summary>
public static class ArenaModels
{
    /// <summary>A section of tyre wall: four stacks of four tyres side by side along Z, banded red and white in turn.</summary>
    public const int StacksPerSection = 4;

    public const float TyreDiameter = 0.72f, TyreWallHeight = 1.2f;

    public static readonly Vector3 TyreWallSize = new(TyreDiameter, TyreWallHeight, TyreDiameter * StacksPerSection);

    public static Mesh TyreWall(bool red)
    {
        var b = new MeshBuilder("Tyre wall");
        for (int s = 0; s < StacksPerSection; s++)
        {
            float z = (s - (StacksPerSection - 1) * 0.5f) * TyreDiameter;
            for (int i = 0; i < 4; i++)
            {
                b.Color = i == 2 ? (red ? new Color(0.8f, 0.1f, 0.08f) : new Color(0.9f, 0.9f, 0.9f)) : new Color(0.07f, 0.07f, 0.07f);
                // Only the top tyre's cap can be seen: the others' caps lie between tyres or on the ground.
                using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.15f + 0.3f * i, z))) b.AddCylinder(TyreDiameter * 0.5f, 0.29f, 10, caps: i == 3);
            }
        }
        return b.ToMesh();
    }

    /// <summary>Height of a floodlight's lamps over its foot, and how far the head reaches out toward +X.</summary>
    public const float FloodlightHeight = 24f, FloodlightReach = 1.6f;

    /// <summary>A tall tapered mast with a cross-frame at the top, and apart from it a head of six lamps facing +X.</summary>
    public static (Mesh Mast, Mesh Head) Floodlight()
    {
        const float h = FloodlightHeight;
        var b = new MeshBuilder("Floodlight mast") { Color = new Color(0.5f, 0.52f, 0.55f) };
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.4f, 0f))) b.AddBox(new Vector3(1.4f, 0.8f, 1.4f));
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, h * 0.5f, 0f))) b.AddFrustum(0.45f, 0.2f, h, 10);
        using (b.PushTransform(Matrix4x4.CreateTranslation(FloodlightReach * 0.5f, h + 0.1f, 0f))) b.AddBox(new Vector3(FloodlightReach, 0.2f, 4f));
        var head = new MeshBuilder("Floodlight head") { Color = Color.White };
        for (int i = 0; i < 6; i++)
        {
            float z = -1.5f + 0.6f * i;
            using (head.PushTransform(Matrix4x4.CreateTranslation(FloodlightReach, h - 0.25f, z))) head.AddBox(new Vector3(0.5f, 0.25f, 0.5f), 0.03f, 2);
        }
        return (b.ToMesh(), head.ToMesh());
    }

    /// <summary>
    /// The lamps of a grandstand <paramref name="length"/> long (its front toward +X, as the stand's model): a
    /// lamp every 6 m under the roof's front edge and a board along the front wall over the track.
    /// </summary>
    public static Mesh StandLamps(float length)
    {
        var b = new MeshBuilder("Stand lamps") { Color = Color.White };
        const float roofFront = 1.4f, underRoof = 8.1f;
        for (float z = -length * 0.5f + 3f; z <= length * 0.5f - 3f; z += 6f)
            using (b.PushTransform(Matrix4x4.CreateTranslation(roofFront, underRoof, z))) b.AddBox(new Vector3(0.5f, 0.15f, 1.6f));
        using (b.PushTransform(Matrix4x4.CreateTranslation(0.06f, 0.95f, 0f))) b.AddBox(new Vector3(0.08f, 0.5f, length - 2f));
        return b.ToMesh();
    }
}
