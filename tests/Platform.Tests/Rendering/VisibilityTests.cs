using System.Numerics;
using Platform;
using Platform.Tests.Core;
using Platform.Tests.Physics;

namespace Platform.Tests.Rendering;

public class VisibilityTests
{
    private static Mesh UnitCube()
    {
        var mesh = new Mesh("Cube")
        {
            Vertices = new[] { new Vector3(-0.5f), new Vector3(0.5f), new Vector3(0.5f, -0.5f, -0.5f) },
            Triangles = new[] { 0, 1, 2 },
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static MeshRenderer Renderer(Vector3 position, Mesh mesh, string name = "Thing")
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        return r;
    }

    private static Camera CameraAtOrigin(float farClip = 1000f)
    {
        var so = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        var cam = so.AddComponent<Camera>();
        cam.FarClip = farClip;
        return cam; // looks along +Z
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, false)]   // behind the camera
    [InlineData(40f, 0f, 10f, false)]   // far off to the right, outside the 60 degree view
    [InlineData(-8f, 0f, 10f, true)]    // left, still inside the wide screen
    [InlineData(0f, 30f, 10f, false)]   // high above
    [InlineData(0f, 0f, 0.5f, true)]    // touching the camera: the box reaches past the near plane
    [InlineData(0f, 0f, 1200f, false)]  // beyond the far clip
    public void A_renderer_is_visible_only_inside_the_camera_frustum(float x, float y, float z, bool visible)
    {
        using var t = new TestScene();
        CameraAtOrigin();
        var r = Renderer(new Vector3(x, y, z), UnitCube());
        t.Host.RunFrames(1);
        Assert.Equal(visible, r.IsVisible);
    }

    [Fact]
    public void The_quality_draw_distance_cuts_the_view_short()
    {
        using var t = new TestScene();
        CameraAtOrigin(farClip: 2000f);
        var r = Renderer(new Vector3(0f, 0f, 600f), UnitCube());
        t.Engine.Quality.Level = 3; // Ultra: 1000 m
        t.Host.RunFrames(1);
        Assert.True(r.IsVisible);
        t.Engine.Quality.Level = 0; // Low: 250 m
        t.Host.RunFrames(1);
        Assert.False(r.IsVisible);
    }

    [Fact]
    public void Visibility_follows_the_object_and_the_camera_as_they_move()
    {
        using var t = new TestScene();
        var cam = CameraAtOrigin();
        var r = Renderer(new Vector3(0f, 0f, 10f), UnitCube());
        t.Host.RunFrames(1);
        Assert.True(r.IsVisible);

        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // turn round
        t.Host.RunFrames(1);
        Assert.False(r.IsVisible);

        r.Transform.Position = new Vector3(0f, 0f, -10f);
        t.Host.RunFrames(1);
        Assert.True(r.IsVisible);
    }

    [Fact]
    public void Any_enabled_camera_makes_a_renderer_visible_and_a_disabled_one_does_not()
    {
        using var t = new TestScene();
        CameraAtOrigin();
        var rear = new SceneObject("Mirror").AddComponent<Camera>();
        rear.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var behind = Renderer(new Vector3(0f, 0f, -10f), UnitCube());
        t.Host.RunFrames(1);
        Assert.True(behind.IsVisible);

        rear.Enabled = false;
        t.Host.RunFrames(1);
        Assert.False(behind.IsVisible);
    }

    [Fact]
    public void A_disabled_or_inactive_renderer_or_one_without_a_mesh_is_not_visible()
    {
        using var t = new TestScene();
        CameraAtOrigin();
        var disabled = Renderer(new Vector3(0f, 0f, 10f), UnitCube(), "Disabled");
        var inactive = Renderer(new Vector3(1f, 0f, 10f), UnitCube(), "Inactive");
        var empty = Renderer(new Vector3(-1f, 0f, 10f), UnitCube(), "Empty");
        t.Host.RunFrames(1);
        Assert.True(disabled.IsVisible && inactive.IsVisible && empty.IsVisible);

        disabled.Enabled = false;
        inactive.SceneObject.SetActive(false);
        empty.Mesh = null;
        t.Host.RunFrames(1);
        Assert.False(disabled.IsVisible);
        Assert.False(inactive.IsVisible);
        Assert.False(empty.IsVisible);
        Assert.Equal((1, 0), (t.Engine.Stats.Renderers, t.Engine.Stats.VisibleRenderers));

        disabled.Enabled = true; // visible until the next pass says otherwise, as before it was switched off
        Assert.True(disabled.IsVisible);
    }

    [Fact]
    public void Without_a_camera_every_enabled_renderer_counts_as_visible()
    {
        using var t = new TestScene();
        var r = Renderer(new Vector3(0f, 0f, -50f), UnitCube());
        t.Host.RunFrames(1);
        Assert.True(r.IsVisible);
    }

    [Fact]
    public void A_renderer_on_an_interpolating_body_is_drawn_and_culled_at_the_interpolated_pose()
    {
        using var p = new PhysicsScene();
        p.Host.FrameSeconds = 1f / 60f;
        CameraAtOrigin();
        var body = p.BoxBody(new Vector3(0f, 0f, 10f), Vector3.One);
        body.UseGravity = false;
        body.Velocity = new Vector3(3f, 0f, 0f);
        var view = new SceneObject("View", body.SceneObject);
        view.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var r = view.AddComponent<MeshRenderer>();
        r.Mesh = UnitCube();
        p.Steps(7); // 1/60 s into the next step: the drawn pose trails the body
        var drawn = body.InterpolatedPosition;
        Assert.NotEqual(body.Transform.Position.X, drawn.X);
        Assert.Equal(drawn.X, r.DrawMatrix.Translation.X, 1e-4f);
        Assert.Equal(drawn.Y + 1f, r.DrawMatrix.Translation.Y, 1e-4f);
        Assert.Equal(r.DrawMatrix.Translation, r.DrawBounds.Center);
    }

    [Fact]
    public void The_visibility_pass_allocates_nothing_in_steady_state()
    {
        using var t = new TestScene();
        CameraAtOrigin();
        new SceneObject("Second camera").AddComponent<Camera>();
        var mesh = UnitCube();
        for (int i = 0; i < 50; i++) Renderer(new Vector3(i - 25f, 0f, 10f + i), mesh);
        t.Host.RunFrames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.RunFrames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, t.Engine.Stats.AllocatedBytes);
    }
}
