using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Data.Bikes;

/// <summary>The materials of the bike model.</summary>
public sealed class BikeMaterials
{
    public Material Paint = new("BikePaint", new Color(0.05f, 0.22f, 0.72f));
    public Material Stripe = new("BikeStripe", new Color(0.92f, 0.92f, 0.9f));
    public Material Metal = new("BikeFrame", new Color(0.55f, 0.56f, 0.58f));
    public Material Dark = new("BikeDark", new Color(0.05f, 0.05f, 0.055f));
    public Material Engine = new("BikeEngine", new Color(0.16f, 0.16f, 0.17f));
    public Material Exhaust = new("BikeExhaust", new Color(0.7f, 0.71f, 0.73f));
    public Material Glass = new("BikeScreen", new Color(0.08f, 0.1f, 0.12f));
    public Material Seat = new("BikeSeat", new Color(0.03f, 0.03f, 0.035f));
    public Material Rubber = new("BikeGrips", new Color(0.04f, 0.04f, 0.04f));
    public Material Gold = new("BikeFork", new Color(0.78f, 0.6f, 0.16f));
    public Material Tyre = new("BikeTyre", new Color(0.06f, 0.06f, 0.065f));
    public Material Rim = new("BikeRim", new Color(0.1f, 0.1f, 0.11f));
    public Material Disc = new("BikeDisc", new Color(0.5f, 0.5f, 0.52f));
}

/// <summary>
/// The bike's body in its own space (ground at y = 0, front toward +Z): the twin-spar frame and
/// subframe, the engine with its four headers and the muffler, the tank, the seat, the tail, the full
/// fairing with its windscreen and the footpegs.
/// </summary>
public static class BikeBody
{
    public static void Build(SceneObject root, BikeMaterials m)
    {
        BikeParts.Attach(root, BikeParts.Frame, Frame(), m.Metal);
        BikeParts.Attach(root, BikeParts.Engine, Engine(), m.Engine);
        BikeParts.Attach(root, BikeParts.Exhaust, Exhaust(), m.Exhaust);
        BikeParts.Attach(root, BikeParts.Tank, Loft("Tank",
            (-0.14f, 0.11f, 0.05f, 0.93f), (0.0f, 0.15f, 0.09f, 0.96f), (0.2f, 0.16f, 0.1f, 0.97f), (0.38f, 0.12f, 0.08f, 0.94f), (0.46f, 0.08f, 0.05f, 0.92f)), m.Paint);
        BikeParts.Attach(root, BikeParts.Seat, Loft("Seat",
            (-0.58f, 0.08f, 0.03f, 0.86f), (-0.45f, 0.12f, 0.04f, 0.845f), (-0.28f, 0.13f, 0.04f, 0.835f), (-0.13f, 0.11f, 0.04f, 0.85f)), m.Seat);
        BikeParts.Attach(root, BikeParts.Tail, Loft("Tail",
            (-0.96f, 0.04f, 0.035f, 0.95f), (-0.8f, 0.08f, 0.06f, 0.9f), (-0.6f, 0.12f, 0.07f, 0.84f), (-0.4f, 0.13f, 0.06f, 0.78f), (-0.22f, 0.13f, 0.05f, 0.75f)), m.Paint);
        // The full fairing: a nose round the headlights, and sides and a belly pan round the engine.
        BikeParts.Attach(root, BikeParts.Fairing, Loft("Nose",
            (0.4f, 0.2f, 0.2f, 0.82f), (0.6f, 0.19f, 0.17f, 0.83f), (0.78f, 0.15f, 0.12f, 0.83f), (0.9f, 0.1f, 0.08f, 0.81f), (0.96f, 0.05f, 0.045f, 0.79f)), m.Paint);
        BikeParts.Attach(root, "FairingSides", Loft("FairingSides",
            (-0.05f, 0.19f, 0.12f, 0.56f), (0.15f, 0.21f, 0.2f, 0.57f), (0.38f, 0.21f, 0.22f, 0.62f), (0.52f, 0.19f, 0.2f, 0.68f)), m.Paint);
        BikeParts.Attach(root, "Stripe", Loft("Stripe",
            (0.16f, 0.213f, 0.02f, 0.62f), (0.38f, 0.213f, 0.02f, 0.68f), (0.6f, 0.193f, 0.02f, 0.86f)), m.Stripe);
        var screen = BikeParts.Attach(root, BikeParts.Windscreen, Loft("Windscreen",
            (0.58f, 0.15f, 0.02f, 1.02f), (0.7f, 0.13f, 0.02f, 1.0f), (0.82f, 0.09f, 0.015f, 0.95f)), m.Glass);
        screen.GetComponent<MeshRenderer>()!.CastShadows = false;
        var pegs = Primitives.One("Footpegs", Color.White, Shading.Smooth, b =>
        {
            foreach (float side in new[] { -1f, 1f })
            {
                b.AddTube(new Vector3(0.12f * side, 0.36f, -0.3f), new Vector3(0.2f * side, 0.36f, -0.3f), 0.012f);
                b.AddBar(new Vector3(0.11f * side, 0.5f, -0.22f), new Vector3(0.11f * side, 0.36f, -0.32f), 0.015f, 0.04f);
            }
        });
        BikeParts.Attach(root, "Footpegs", pegs, m.Metal);
    }

    /// <summary>
    /// A smooth closed loft along +Z through stations of (z, half-width, half-height, centre height),
    /// with rounded-square sections.
    /// </summary>
    private static Mesh Loft(string name, params (float Z, float W, float H, float Y)[] stations)
    {
        var sections = new Vector2[stations.Length][];
        var zs = new float[stations.Length];
        for (int i = 0; i < stations.Length; i++)
        {
            var s = stations[i];
            sections[i] = BikeParts.Section(s.W, s.H, s.Y, 24, 3f);
            zs[i] = s.Z;
        }
        return Primitives.One(name, Color.White, Shading.Smooth, b => b.AddLoft(sections, zs));
    }

    private static Mesh Frame() => Primitives.One(BikeParts.Frame, Color.White, Shading.Smooth, b =>
    {
        foreach (float side in new[] { -1f, 1f })
        {
            // The spars from the steering head over the engine down to the swing-arm pivot.
            var head = new Vector3(0.05f * side, 0.92f, 0.5f);
            var mid = new Vector3(0.15f * side, 0.78f, 0.12f);
            var pivot = new Vector3(0.14f * side, 0.5f, -0.16f);
            b.AddBar(head, mid, 0.035f, 0.1f);
            b.AddBar(mid, pivot, 0.035f, 0.12f);
            // The subframe under the seat and tail.
            b.AddTube(new Vector3(0.1f * side, 0.78f, -0.12f), new Vector3(0.06f * side, 0.86f, -0.8f), 0.012f);
            b.AddTube(new Vector3(0.12f * side, 0.55f, -0.18f), new Vector3(0.07f * side, 0.84f, -0.62f), 0.011f);
        }
        // The steering head tube, raked.
        b.AddTube(new Vector3(0f, 0.99f, 0.47f), new Vector3(0f, 0.84f, 0.54f), 0.035f);
    });

    private static Mesh Engine() => Primitives.One(BikeParts.Engine, Color.White, Shading.Smooth, b =>
    {
        // Crankcase and gearbox, the sump below, and the cylinder block leaning forward.
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.44f, 0.1f)))
            b.AddBox(new Vector3(0.34f, 0.26f, 0.46f), 0.04f, 3);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.3f, 0.16f)))
            b.AddBox(new Vector3(0.22f, 0.08f, 0.28f), 0.02f, 2);
        using (b.PushTransform(Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0f, 0.64f, 0.26f)))
            b.AddBox(new Vector3(0.36f, 0.24f, 0.2f), 0.03f, 3);
        // The side covers over the clutch and the generator.
        foreach (float side in new[] { -1f, 1f })
            using (b.PushTransform(Matrix4x4.CreateTranslation(0.17f * side, 0.43f, 0.08f)))
                b.AddCylinder(0.1f, 0.04f, 20, axis: Axis.X);
    });

    private static Mesh Exhaust() => Primitives.One(BikeParts.Exhaust, Color.White, Shading.Smooth, b =>
    {
        // Four headers from the cylinder heads down under the engine, joined into one pipe to the muffler.
        for (int i = 0; i < 4; i++)
        {
            float x = -0.105f + 0.07f * i;
            var port = new Vector3(x, 0.58f, 0.38f);
            var low = new Vector3(x * 0.6f, 0.3f, 0.4f);
            var under = new Vector3(x * 0.3f, 0.2f, 0.22f);
            b.AddTube(port, low, 0.018f, 10);
            b.AddTube(low, under, 0.018f, 10);
            b.AddTube(under, new Vector3(0.04f, 0.2f, -0.02f), 0.018f, 10);
        }
        b.AddTube(new Vector3(0.04f, 0.2f, -0.02f), new Vector3(0.16f, 0.32f, -0.3f), 0.035f);
        // The muffler, up along the right of the swing arm.
        var from = new Vector3(0.17f, 0.34f, -0.3f);
        var to = new Vector3(0.2f, 0.5f, -0.72f);
        b.AddTube(from, to, 0.07f, 18);
    });
}
