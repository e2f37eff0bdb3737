using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Scenes.Levels;

/// <summary>
/// Runs of barrier beside the road, placed by distance along the race line and metres to its side
/// (negative left): one drawn mesh per run and a chain of box colliders that follows the curve,
/// one box per straight stretch (up to 100 m) or per 6 m of a bend. A run is laid only where it keeps
/// clear of the whole loop: an offset that looks safe beside one piece of road can reach across
/// another (a corner's wall into the next bend), so the stretches that would come within
/// <see cref="Margin"/> of any part of the drivable outline are left out.
/// </summary>
public static class Barriers
{
    public enum Kind { Concrete, Armco, Tyres }

    public readonly record struct Run(string Name, float From, float To, float Lateral, Kind Kind);

    private const float BendStep = 6f, StraightStep = 100f;

    /// <summary>Least gap between a barrier and the outer edge of any kerb of the loop.</summary>
    public const float Margin = 1.5f;

    /// <summary>Spacing of the clearance probes along a run, and the shortest piece of run worth laying.</summary>
    private const float Probe = 1f, ShortestPiece = 4f;

    public static SceneObject Build(Run run, Func<float, float, float> groundHeight, Material material)
    {
        var (height, thickness, lift) = run.Kind switch
        {
            Kind.Concrete => (1.0f, 0.6f, 0f),
            Kind.Armco => (0.35f, 0.25f, 0.4f),
            _ => (1.2f, 0.75f, 0f),
        };
        var so = new SceneObject(run.Name);
        var b = new MeshBuilder(run.Name);
        int index = 0;
        foreach (var (from, to) in ClearStretches(run, thickness))
            index = Lay(so, b, run with { From = from, To = to }, index, height, thickness, lift, groundHeight);
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh();
        r.Static = true;
        r.Material = material;
        return so;
    }

    /// <summary>The stretches of <paramref name="run"/> whose barrier stays clear of the whole loop's outline, in order.</summary>
    public static List<(float From, float To)> ClearStretches(Run run, float thickness)
    {
        var stretches = new List<(float, float)>();
        float clearance = CircuitLayout.HalfWidth + Margin + thickness * 0.5f;
        float start = float.NaN;
        int probes = Math.Max(1, (int)MathF.Ceiling((run.To - run.From) / Probe));
        for (int i = 0; i <= probes; i++)
        {
            float s = run.From + (run.To - run.From) * i / probes;
            var p = CircuitLayout.SurfacePoint(s, run.Lateral, out _);
            bool clear = CircuitLayout.Path.Nearest(new Vector2(p.X, p.Z), out _) >= clearance;
            if (clear && float.IsNaN(start)) start = s;
            if ((!clear || i == probes) && !float.IsNaN(start))
            {
                // Stop a probe short of the first blocked one, so the box's end stays clear too.
                float end = clear ? s : s - (run.To - run.From) / probes;
                if (end - start >= ShortestPiece) stretches.Add((start, end));
                start = float.NaN;
            }
        }
        return stretches;
    }

    private static int Lay(SceneObject so, MeshBuilder b, Run run, int index, float height, float thickness, float lift, Func<float, float, float> groundHeight)
    {
        for (float s = run.From; s < run.To - 0.25f;)
        {
            var piece = CircuitLayout.Path.PieceAt(s);
            float next = piece.IsStraight ? MathF.Min(s + StraightStep, piece.End) : s + BendStep;
            // Do not leave a sliver for the next box.
            if (run.To - next < 1f || next <= s + 0.25f) next = run.To;
            next = MathF.Min(next, run.To);
            var p0 = CircuitLayout.SurfacePoint(s, run.Lateral, out _);
            var p1 = CircuitLayout.SurfacePoint(next, run.Lateral, out _);
            var mid = (p0 + p1) * 0.5f;
            var chord = p1 - p0;
            float length = new Vector2(chord.X, chord.Z).Length() + (piece.IsStraight ? 0f : 0.3f);
            float yaw = MathF.Atan2(chord.X, chord.Z) * 180f / MathF.PI;
            // Sit on the ground, a little sunk, wherever it is lower.
            float baseY = MathF.Min(groundHeight(p0.X, p0.Z), groundHeight(p1.X, p1.Z)) - 0.05f;
            float top = MathF.Max(groundHeight(p0.X, p0.Z), groundHeight(p1.X, p1.Z)) + lift + height;
            var centre = new Vector3(mid.X, (baseY + top) * 0.5f, mid.Z);
            var size = new Vector3(thickness, top - baseY, length);

            var segment = new SceneObject($"{run.Name} {index++}", so);
            segment.Transform.SetPositionAndRotation(centre, Euler.ToQuaternion(0f, yaw, 0f));
            segment.AddComponent<BoxCollider>().Size = size;

            var placement = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(centre);
            using (b.PushTransform(placement)) Draw(b, run.Kind, size, length);
            s = next;
        }
        return index;
    }

    /// <summary>One segment's look, centred on the collider box of <paramref name="size"/>.</summary>
    private static void Draw(MeshBuilder b, Kind kind, Vector3 size, float length)
    {
        float bottom = -size.Y * 0.5f;
        switch (kind)
        {
            case Kind.Concrete:
                b.Color = new Color(0.78f, 0.77f, 0.74f);
                b.AddBox(size);
                break;
            case Kind.Armco:
                // A steel rail on posts every 4 m; the collider fills the space below the rail too.
                b.Color = new Color(0.75f, 0.77f, 0.8f);
                using (b.PushTransform(Matrix4x4.CreateTranslation(0f, size.Y * 0.5f - 0.2f, 0f))) b.AddBox(new Vector3(0.08f, 0.35f, size.Z));
                b.Color = new Color(0.45f, 0.46f, 0.48f);
                int posts = Math.Max(1, (int)(length / 4f));
                for (int i = 0; i < posts; i++)
                {
                    float z = -size.Z * 0.5f + size.Z * (i + 0.5f) / posts;
                    using (b.PushTransform(Matrix4x4.CreateTranslation(0.1f, 0f, z))) b.AddBox(new Vector3(0.1f, size.Y, 0.1f));
                }
                break;
            default:
                // Tyres bolted together behind a belt cover: black with a white band.
                b.Color = new Color(0.07f, 0.07f, 0.07f);
                b.AddBox(size);
                b.Color = new Color(0.9f, 0.9f, 0.9f);
                using (b.PushTransform(Matrix4x4.CreateTranslation(0f, bottom + 0.85f, 0f))) b.AddBox(new Vector3(size.X + 0.02f, 0.25f, size.Z));
                break;
        }
    }
}
