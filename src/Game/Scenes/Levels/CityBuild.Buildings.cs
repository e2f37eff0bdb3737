using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Scenes.Levels;

/// <summary>
/// The City's buildings, static, one mesh a block: glass towers downtown, blocks of flats with shops
/// round them, narrow gabled houses in the old quarter; each building a box collider. The park gets
/// its trees here too.
/// </summary>
public sealed partial class CityBuild
{
    private static readonly Color[] TowerWalls =
    {
        new(0.72f, 0.74f, 0.78f), new(0.55f, 0.6f, 0.66f), new(0.82f, 0.8f, 0.74f), new(0.4f, 0.44f, 0.5f), new(0.68f, 0.62f, 0.55f),
    };

    private static readonly Color[] FlatWalls =
    {
        new(0.78f, 0.68f, 0.55f), new(0.62f, 0.34f, 0.26f), new(0.85f, 0.82f, 0.74f), new(0.7f, 0.72f, 0.66f), new(0.55f, 0.42f, 0.35f), new(0.8f, 0.76f, 0.62f),
    };

    private static readonly Color[] Awnings =
    {
        new(0.7f, 0.12f, 0.1f), new(0.12f, 0.35f, 0.2f), new(0.15f, 0.25f, 0.55f), new(0.85f, 0.6f, 0.1f), new(0.3f, 0.3f, 0.32f),
    };

    private static readonly Color[] OldWalls =
    {
        new(0.9f, 0.78f, 0.5f), new(0.85f, 0.55f, 0.4f), new(0.7f, 0.78f, 0.7f), new(0.92f, 0.88f, 0.8f), new(0.6f, 0.7f, 0.82f), new(0.8f, 0.45f, 0.35f),
    };

    private static readonly Color[] Roofs = { new(0.55f, 0.22f, 0.15f), new(0.35f, 0.3f, 0.3f), new(0.45f, 0.2f, 0.12f) };

    /// <summary>A block's buildings as planned: where each stands, its size and facing, and how it is modelled.</summary>
    private sealed class Plan(string name)
    {
        public readonly string Name = name;
        public readonly List<(Vector3 Foot, Vector3 Size, float Facing, Action<MeshBuilder> Model)> Buildings = new();
        public Mesh? Mesh, Lit;
    }

    private SceneObject? _buildings;
    private Material? _windows;

    /// <summary>
    /// The buildings of one of <paramref name="parts"/> equal runs of blocks (modelling them all at
    /// once takes too long for one step): plans each block in turn (the one random sequence decides
    /// them all), models the blocks on worker threads (each mesh depends on its plan alone), then puts them in the scene.
    /// </summary>
    public void Buildings(int part, int parts)
    {
        var root = _buildings ??= new SceneObject("Buildings");
        var plans = new List<Plan>();
        for (int i = part * _blocks.Count / parts; i < (part + 1) * _blocks.Count / parts; i++)
        {
            var block = _blocks[i];
            switch (block.Kind)
            {
                case CityLayout.BlockKind.Towers: plans.Add(Towers(block)); break;
                case CityLayout.BlockKind.Buildings: plans.Add(Flats(block)); break;
                case CityLayout.BlockKind.OldQuarter: plans.Add(OldHouses(block)); break;
                case CityLayout.BlockKind.Park: ParkTrees(root, block); break;
            }
        }
        Parallel.ForEach(plans, plan =>
        {
            if (plan.Buildings.Count == 0) return;
            var b = new MeshBuilder(plan.Name) { Shading = Shading.Flat };
            foreach (var (foot, size, facing, model) in plan.Buildings)
            {
                var place = Matrix4x4.CreateRotationY(facing * MathF.PI / 180f) * Matrix4x4.CreateTranslation(foot);
                using (b.PushTransform(place)) model(b);
            }
            var meshes = b.ToMeshDictionary();
            plan.Mesh = meshes.GetValueOrDefault(plan.Name);
            plan.Lit = meshes.GetValueOrDefault(CityModels.LitPart);
        });
        if (_windows == null)
        {
            _windows = new Material("Lit windows", Color.White);
            if (Dusk) _windows.EmissionColor = new Color(0.85f, 0.7f, 0.42f);
        }
        foreach (var plan in plans)
        {
            var so = new SceneObject(plan.Name, root);
            foreach (var (foot, size, facing, _) in plan.Buildings)
            {
                var box = new SceneObject("Building", so);
                box.Transform.SetPositionAndRotation(foot, Euler.ToQuaternion(0f, facing, 0f));
                var collider = box.AddComponent<BoxCollider>();
                collider.Size = size;
                collider.Center = new Vector3(0f, size.Y * 0.5f, 0f);
            }
            if (plan.Mesh != null)
            {
                var r = so.AddComponent<MeshRenderer>();
                r.Static = true;
                r.Mesh = plan.Mesh;
                r.Material = _level.Material;
            }
            if (plan.Lit != null)
            {
                var lit = new SceneObject(CityModels.LitPart, so).AddComponent<MeshRenderer>();
                lit.Static = true;
                lit.Mesh = plan.Lit;
                lit.Material = _windows;
                lit.CastShadows = false;
            }
        }
    }

    /// <summary>The area a block's buildings stand on: inside its pavement, and clear of a roundabout's plaza.</summary>
    private static (Vector2 Min, Vector2 Max) Plot(in CityLayout.Block block, float pavement) =>
        (block.Min + new Vector2(pavement), block.Max - new Vector2(pavement));

    /// <summary>True when a footprint (centre, half size) stays out of every roundabout's plaza and its cut corner.</summary>
    private static bool ClearOfPlaza(Vector2 centre, Vector2 half) =>
        !NearRoundabout(centre, CityLayout.PlazaRadius + 8f + half.Length());

    /// <summary>Downtown: four towers round a block, each on a quarter of it, 25 to 75 m tall.</summary>
    private Plan Towers(in CityLayout.Block block)
    {
        var (min, max) = Plot(block, CityLayout.PavementWidth);
        var plan = new Plan("Tower block");
        var mid = (min + max) * 0.5f;
        for (int q = 0; q < 4; q++)
        {
            var lo = new Vector2(q % 2 == 0 ? min.X : mid.X + 2f, q < 2 ? min.Y : mid.Y + 2f);
            var hi = new Vector2(q % 2 == 0 ? mid.X - 2f : max.X, q < 2 ? mid.Y - 2f : max.Y);
            var centre = (lo + hi) * 0.5f;
            var half = (hi - lo) * 0.5f;
            if (!ClearOfPlaza(centre, half))
            {
                // Pulled back into the block's far corner, half the size.
                var far = new Vector2(q % 2 == 0 ? lo.X : hi.X, q < 2 ? lo.Y : hi.Y);
                var towardPlaza = centre - far;
                centre = far + towardPlaza * 0.5f;
                half *= 0.5f;
                if (!ClearOfPlaza(centre, half)) continue;
            }
            float height = 25f + (float)_random.NextDouble() * 50f;
            var size = new Vector3(half.X * 2f - (float)_random.NextDouble() * 4f, height, half.Y * 2f - (float)_random.NextDouble() * 4f);
            var wall = TowerWalls[_random.Next(TowerWalls.Length)];
            int seed = _random.Next();
            bool dusk = Dusk;
            plan.Buildings.Add((new Vector3(centre.X, 0f, centre.Y), size, 0f, bb => CityModels.Tower(bb, size, wall, new Random(seed), dusk)));
        }
        return plan;
    }

    /// <summary>Blocks of flats in a ring round the block's edge, 3 to 7 floors, a courtyard inside.</summary>
    private Plan Flats(in CityLayout.Block block)
    {
        var (min, max) = Plot(block, CityLayout.PavementWidth);
        var plan = new Plan("Flats block");
        const float depth = 14f;
        // South and north rows run the block's full width; west and east rows fill the gap between them.
        Row(plan, new Vector2(min.X, min.Y), new Vector2(max.X, min.Y + depth), alongX: true, facing: 180f);
        Row(plan, new Vector2(min.X, max.Y - depth), new Vector2(max.X, max.Y), alongX: true, facing: 0f);
        Row(plan, new Vector2(min.X, min.Y + depth + 1f), new Vector2(min.X + depth, max.Y - depth - 1f), alongX: false, facing: 270f);
        Row(plan, new Vector2(max.X - depth, min.Y + depth + 1f), new Vector2(max.X, max.Y - depth - 1f), alongX: false, facing: 90f);
        return plan;
    }

    /// <summary>Buildings of random widths side by side filling a strip from <paramref name="min"/> to <paramref name="max"/>.</summary>
    private void Row(Plan plan, Vector2 min, Vector2 max, bool alongX, float facing)
    {
        float from = alongX ? min.X : min.Y, to = alongX ? max.X : max.Y;
        float depth = alongX ? max.Y - min.Y : max.X - min.X;
        for (float s = from; s < to - 6f;)
        {
            float width = MathF.Min(14f + (float)_random.NextDouble() * 16f, to - s);
            if (to - s - width < 8f) width = to - s;
            float c = s + width * 0.5f;
            var centre = alongX ? new Vector2(c, (min.Y + max.Y) * 0.5f) : new Vector2((min.X + max.X) * 0.5f, c);
            var half = alongX ? new Vector2(width, depth) * 0.5f : new Vector2(depth, width) * 0.5f;
            s += width;
            if (!ClearOfPlaza(centre, half)) continue;
            int floors = 3 + _random.Next(5);
            // Modelled facing +Z, so its width runs along x; turned to face the street.
            var size = new Vector3(width - 0.4f, floors * CityModels.FloorHeight + 0.5f, depth);
            var wall = FlatWalls[_random.Next(FlatWalls.Length)];
            var awning = Awnings[_random.Next(Awnings.Length)];
            int seed = _random.Next();
            bool dusk = Dusk;
            plan.Buildings.Add((new Vector3(centre.X, 0f, centre.Y), size, facing, bb => CityModels.Apartment(bb, size, wall, awning, new Random(seed), dusk)));
        }
    }

    /// <summary>The old quarter: narrow houses shoulder to shoulder round each small block, 2 to 4 floors under steep roofs.</summary>
    private Plan OldHouses(in CityLayout.Block block)
    {
        var (min, max) = Plot(block, CityLayout.OldPavementWidth);
        var plan = new Plan("Old quarter block");
        const float depth = 10f;
        // The corner houses stand back from the corner: a car taking the lane's bend at speed runs close by it.
        const float notch = 3f;
        OldRow(plan, min.X + notch, max.X - notch, min.Y + depth * 0.5f, alongX: true, facing: 180f, depth);
        OldRow(plan, min.X + notch, max.X - notch, max.Y - depth * 0.5f, alongX: true, facing: 0f, depth);
        OldRow(plan, min.Y + depth + 0.5f, max.Y - depth - 0.5f, min.X + depth * 0.5f, alongX: false, facing: 270f, depth);
        OldRow(plan, min.Y + depth + 0.5f, max.Y - depth - 0.5f, max.X - depth * 0.5f, alongX: false, facing: 90f, depth);
        return plan;
    }

    private void OldRow(Plan plan, float from, float to, float across, bool alongX, float facing, float depth)
    {
        for (float s = from; s < to - 3f;)
        {
            float width = MathF.Min(6f + (float)_random.NextDouble() * 4f, to - s);
            if (to - s - width < 5f) width = to - s;
            float c = s + width * 0.5f;
            s += width;
            var centre = alongX ? new Vector3(c, 0f, across) : new Vector3(across, 0f, c);
            int floors = 2 + _random.Next(3);
            var size = new Vector3(width - 0.15f, floors * 3.2f + 0.4f, depth);
            var wall = OldWalls[_random.Next(OldWalls.Length)];
            var roof = Roofs[_random.Next(Roofs.Length)];
            plan.Buildings.Add((centre, size, facing, bb => CityModels.OldHouse(bb, size, wall, roof)));
        }
    }

    /// <summary>Draws a block's buildings as one static mesh on its object (built in world coordinates).</summary>
    private void Finish(SceneObject so, MeshBuilder b)
    {
        if (b.VertexCount == 0) return;
        var r = so.AddComponent<MeshRenderer>();
        r.Static = true;
        r.Mesh = b.ToMesh();
        r.Material = _level.Material;
    }

    /// <summary>The park: trees scattered over the grass, clear of its edge.</summary>
    private void ParkTrees(SceneObject root, in CityLayout.Block block)
    {
        var b = new MeshBuilder("Park trees");
        var so = new SceneObject("Park trees", root);
        var leaves = new[] { new Color(0.2f, 0.42f, 0.18f), new Color(0.28f, 0.48f, 0.2f), new Color(0.16f, 0.36f, 0.17f) };
        for (int i = 0; i < 40; i++)
        {
            float x = block.Min.X + 6f + (float)_random.NextDouble() * (block.Size.X - 12f);
            float z = block.Min.Y + 6f + (float)_random.NextDouble() * (block.Size.Y - 12f);
            float height = 6f + (float)_random.NextDouble() * 5f;
            var foot = new Vector3(x, CityLayout.KerbHeight - 0.05f, z);
            using (b.PushTransform(Matrix4x4.CreateTranslation(foot))) CityModels.Tree(b, height, leaves[_random.Next(leaves.Length)]);
            var trunk = new SceneObject("Tree", so);
            trunk.Transform.Position = foot;
            var box = trunk.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.4f, 4f, 0.4f);
            box.Center = new Vector3(0f, 2f, 0f);
        }
        Finish(so, b);
    }
}
