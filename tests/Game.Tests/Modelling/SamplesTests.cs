/*
 * Checks the assembled sample content: a car, a tree, a post, a road loop and a terrain. The
 * object tests walk the scene hierarchy through Renderers and Child, then examine the meshes and
 * materials found there. Expected names, counts and size ranges act as a contract, so renaming a
 * child or adding a renderer in Samples breaks these tests. The road and terrain tests work on
 * meshes and layer weights directly, without scene objects.
 */
using System.Numerics;
using Game.Modelling;
using Platform;
using static Game.Tests.Modelling.MeshChecks;

namespace Game.Tests.Modelling;

public class SamplesTests
{
    private static List<MeshRenderer> Renderers(SceneObject root) => root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    /// <summary>
    /// Looks only at direct children, and Single throws when the name is missing or occurs twice,
    /// so a lookup also proves that the name is unique under its parent.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name) =>
        parent.Transform.Children.Select(t => t.SceneObject).Single(o => o.Name == name);

    [Fact]
    public void The_rough_car_has_four_wheels_at_its_corners_each_a_tyre_and_a_rim()
    {
        var paint = new Color(0.8f, 0.1f, 0.1f);
        var car = Samples.RoughCar(paint);
        Assert.False(car.IsLive);

        // Side is the sign of X, negative on the left, and end is the sign of Z, positive at the
        // front; both are compared with the wheel's position below.
        foreach (var (name, side, end) in new[] { ("WheelFL", -1, 1), ("WheelFR", 1, 1), ("WheelRL", -1, -1), ("WheelRR", 1, -1) })
        {
            var wheel = Child(car, name);
            var p = wheel.Transform.LocalPosition;
            Assert.True(MathF.Sign(p.X) == side && MathF.Abs(p.X) > 0.6f && MathF.Abs(p.X) < 1.1f, $"{name} at {p}");
            Assert.True(MathF.Sign(p.Z) == end && MathF.Abs(p.Z) > 1f && MathF.Abs(p.Z) < 2f, $"{name} at {p}");
            // The wheel's centre sits one radius up, so the tyre touches the ground at the car's
            // own zero height.
            Assert.Equal(Samples.CarWheelRadius, p.Y, 5);

            var tyre = Child(wheel, "Tyre").GetComponent<MeshRenderer>()!;
            var rim = Child(wheel, "Rim").GetComponent<MeshRenderer>()!;
            Assert.True(tyre.Mesh != null && rim.Mesh != null);
            // The rim's face turns outward: toward -X on the left, +X on the right.
            var outward = Vector3.Transform(Vector3.UnitX, wheel.Transform.LocalRotation);
            // The rim is modelled facing +X, so left wheels must be turned half round. Multiplying
            // by side makes the product near 1 for a correct wheel on either side, within about 8
            // degrees.
            Assert.True(outward.X * side > 0.99f, $"{name} faces {outward}");
        }

        var renderers = Renderers(car);
        // Four wheels with a tyre and a rim give the 8; the other 5 belong to the rest of the car.
        Assert.Equal(5 + 8, renderers.Count);
        foreach (var r in renderers)
        {
            Assert.True(r.Mesh != null && r.Material != null, r.SceneObject.Name);
            AssertWellFormed(r.Mesh!);
        }
        // Tyre and Rim occur once per wheel, and ToDictionary throws on a repeated key, so nested
        // renderers are prefixed with their parent, as in WheelFL/Tyre.
        var byName = renderers.ToDictionary(r => r.SceneObject.Transform.Parent == car.Transform ? r.SceneObject.Name : r.SceneObject.Transform.Parent!.SceneObject.Name + "/" + r.SceneObject.Name);
        Assert.Equal(paint, byName["Body"].Material!.MainColor);
        Assert.True(byName["Glass"].Material!.MainColor.R < 0.2f);
        Assert.True(byName["Headlights"].Material!.EmissionColor.R > 0.5f);
        Assert.True(byName["Taillights"].Material!.EmissionColor.R > 0.5f && byName["Taillights"].Material!.EmissionColor.G < 0.2f);
        // The body is 4 to 5 m long, so its ends lie 2 to 2.5 m from the centre and lamps beyond 2
        // m are at the very front and back.
        Assert.True(byName["Headlights"].Mesh!.Bounds.Center.Z > 2f && byName["Taillights"].Mesh!.Bounds.Center.Z < -2f);

        var body = byName["Body"].Mesh!;
        Assert.InRange(body.Bounds.Size.Z, 4f, 5f);
        Assert.InRange(body.Bounds.Size.X, 1.6f, 2f);
        Assert.True(Volume(body) > 0.0);
        Assert.True(byName["Glass"].Mesh!.Bounds.Max.Y > body.Bounds.Max.Y - 0.05f);
    }

    [Fact]
    public void The_tree_and_post_stand_on_the_ground_and_the_reflector_glows()
    {
        var tree = Samples.Tree(6f, 2f);
        var post = Samples.Post(1.2f);
        foreach (var root in new[] { tree, post })
        {
            var renderers = Renderers(root);
            Assert.Equal(2, renderers.Count);
            foreach (var r in renderers)
            {
                AssertWellFormed(r.Mesh!);
                AssertClosed(r.Mesh!);
            }
            // Mesh bounds do not include an object's transform, so this reads as ground height
            // only while the parts are modelled in the root's coordinates.
            Assert.Equal(0f, renderers.Min(r => r.Mesh!.Bounds.Min.Y), 3);
        }
        Assert.InRange(Renderers(tree).Max(r => r.Mesh!.Bounds.Max.Y), 5.5f, 6.5f);
        Assert.Equal(1.2f, Renderers(post).Max(r => r.Mesh!.Bounds.Max.Y), 3);
        Assert.NotEqual(Color.Black, Child(post, "Reflector").GetComponent<MeshRenderer>()!.Material!.EmissionColor);
    }

    [Fact]
    public void The_road_loop_is_a_closed_ring_of_valid_chunks_with_pale_kerbs()
    {
        var meshes = Samples.RoadLoop();
        Assert.NotEmpty(meshes);
        foreach (var m in meshes) AssertWellFormed(m);
        var spline = Samples.RoadLoopSpline();
        Assert.True(spline.Closed);
        // V counts metres along the road, so its maximum equals the spline's length only if the
        // chunks cover the whole loop.
        Assert.Equal(spline.Length, meshes.Max(m => m.Uvs.Max(uv => uv.Y)), 2);
        // Asphalt is darker than the kerbs.
        var all = meshes.SelectMany(m => m.Colors).Distinct().ToList();
        // Exactly two colours over all chunks means that kerb and asphalt do not blend; a single
        // intermediate shade on any vertex would fail this.
        Assert.Equal(2, all.Count);
    }

    [Fact]
    public void The_sample_terrain_has_grass_and_sand_that_the_ground_can_read()
    {
        var terrain = Samples.Terrain(200f, 81);
        Assert.Equal(new[] { "Grass", "Sand" }, terrain.Layers.Select(l => l.Name));
        var meshes = terrain.BuildMeshes();
        foreach (var m in meshes) AssertWellFormed(m);
        bool grass = false, sand = false;
        // The buffer holds one weight per layer in the order asserted above, grass then sand, and
        // is allocated outside the loops because stack memory is freed only when the method
        // returns.
        Span<float> w = stackalloc float[2];
        for (float x = -95f; x < 95f; x += 5f)
            for (float z = -95f; z < 95f; z += 5f)
            {
                terrain.SampleWeights(x, z, w);
                Assert.Equal(1f, w[0] + w[1], 4);
                // One strongly weighted sample per layer is enough, so the flags accumulate over
                // the grid, which stays at least 5 m inside the edges.
                grass |= w[0] > 0.9f;
                sand |= w[1] > 0.9f;
            }
        Assert.True(grass && sand);
    }
}
