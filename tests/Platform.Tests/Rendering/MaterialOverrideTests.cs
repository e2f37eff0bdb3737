/*
 * Checks which surface a mesh renderer ends up with when a shared material, per-renderer
 * overrides, an own copy and per-sub-mesh materials compete. Most tests begin with two renderers
 * holding one Material instance, change one of them, then read both back, so a change that leaks
 * shows on the other. Scene objects are made only after a test scene is opened, which is disposed
 * when the test ends. The last test needs no scene and covers mesh validation and bounds.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Rendering;

public class MaterialOverrideTests
{
    private static readonly Color Blue = new(0.1f, 0.2f, 0.9f);
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f);

    /// <summary>
    /// Both renderers get the same instance, not equal copies. The emission is a dim grey rather
    /// than white, so an override on A can be told from what B still shows.
    /// </summary>
    private static (MeshRenderer A, MeshRenderer B, Material Shared) TwoCarsSharingPaint()
    {
        var paint = new Material("Paint", Blue) { EmissionColor = new Color(0.1f, 0.1f, 0.1f) };
        var a = new SceneObject("Car A").AddComponent<MeshRenderer>();
        var b = new SceneObject("Car B").AddComponent<MeshRenderer>();
        a.Material = paint;
        b.Material = paint;
        return (a, b, paint);
    }

    [Fact]
    public void Painting_one_renderer_leaves_the_shared_material_and_the_other_renderer_alone()
    {
        using var t = new TestScene();
        var (a, b, paint) = TwoCarsSharingPaint();
        a.SetColor(Red);
        a.SetEmission(Color.White);

        Assert.Equal(Red, a.GetSurface(0).MainColor);
        Assert.Equal(Color.White, a.GetSurface(0).EmissionColor);
        Assert.Equal(Blue, b.GetSurface(0).MainColor);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f), b.GetSurface(0).EmissionColor);
        Assert.Equal(Blue, paint.MainColor);

        // Blue can come back only because the override was kept apart from the material, which was
        // never written.
        a.ClearOverrides();
        Assert.Equal(Blue, a.GetSurface(0).MainColor);
    }

    [Fact]
    public void An_own_material_is_a_copy_for_this_renderer_only_and_is_made_once()
    {
        using var t = new TestScene();
        var (a, b, paint) = TwoCarsSharingPaint();
        var own = a.OwnMaterial();
        own.MainColor = Red;
        Assert.NotSame(paint, own);
        // The second call comes after the red was written; a fresh copy here would lose it.
        Assert.Same(own, a.OwnMaterial());
        Assert.Equal(Red, a.GetSurface(0).MainColor);
        Assert.Equal(Blue, b.GetSurface(0).MainColor);
        Assert.Same(paint, b.Material);
    }

    [Fact]
    public void Each_sub_mesh_takes_its_own_material_or_falls_back_to_the_main_one()
    {
        using var t = new TestScene();
        var r = new SceneObject("Car").AddComponent<MeshRenderer>();
        var body = new Material("Body", Blue);
        var glass = new Material("Glass", new Color(0f, 0f, 0f, 0.5f));
        r.Material = body;
        // Index 0 is an explicit null and index 2 lies past the end of this array; both must fall
        // back to the main material.
        r.Materials = new Material?[] { null, glass };
        Assert.Same(body, r.GetMaterial(0));
        Assert.Same(glass, r.GetMaterial(1));
        Assert.Same(body, r.GetMaterial(2));
        Assert.Equal(0.5f, r.GetSurface(1).MainColor.A);

        EngineObject.DestroyImmediate(glass); // a destroyed material counts as absent
        Assert.Same(body, r.GetMaterial(1));
    }

    [Fact]
    public void A_cloned_renderer_keeps_its_overrides_and_shares_the_material()
    {
        using var t = new TestScene();
        var (a, _, paint) = TwoCarsSharingPaint();
        a.SetColor(Red);
        var copy = EngineObject.Instantiate(a.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Same(paint, copy.Material);
        Assert.Equal(Red, copy.GetSurface(0).MainColor);
        // Clearing the clone must leave the source red, so the two may not share override state.
        copy.ClearOverrides();
        Assert.Equal(Red, a.GetSurface(0).MainColor);
    }

    [Fact]
    public void Sub_mesh_ranges_are_checked_and_the_bounds_follow_changes()
    {
        // The second range starts at 3 and wants 3 more, ending at 6 while there are only 3
        // indices.
        var mesh = new Mesh
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
            Triangles = new[] { 0, 1, 2 },
            SubMeshes = new[] { new SubMesh(0, 3), new SubMesh(3, 3) },
        };
        Assert.False(mesh.Validate(out var problem));
        Assert.Equal("sub-mesh 1 (3, 3) is not a range of whole triangles inside 3 indices", problem);
        mesh.SubMeshes = new[] { new SubMesh(0, 3) };
        Assert.True(mesh.Validate(out _));

        Assert.Equal(new Vector3(1f, 1f, 0f), mesh.Bounds.Max);
        // The bounds have already been read once, so a stale cached value would still give a
        // maximum x of 1 instead of 4.
        mesh.Vertices = new[] { Vector3.Zero, new Vector3(4f, 0f, 0f), Vector3.UnitY };
        Assert.Equal(new Vector3(4f, 1f, 0f), mesh.Bounds.Max);
    }
}
