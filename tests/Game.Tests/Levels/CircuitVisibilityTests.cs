using System.Numerics;
using Game.Scenes.Levels;
using Platform;

namespace Game.Tests.Levels;

/// <summary>
/// The visibility pass on the Circuit (about 1,300 static renderers in cells, the loose props tested
/// one by one) marks exactly the renderers a test of every renderer against every camera finds.
/// </summary>
public class CircuitVisibilityTests : IClassFixture<CircuitScene>
{
    private readonly CircuitScene _scene;

    public CircuitVisibilityTests(CircuitScene scene) => _scene = scene;

    [Fact]
    public void The_cull_sees_what_a_test_of_every_renderer_sees_from_every_view()
    {
        var engine = _scene.Engine;
        var cameras = _scene.All<Camera>();
        var overview = cameras.Single(c => c.SceneObject.Name == CircuitLevel.OverviewCamera);
        var fixedViews = cameras.Where(c => c != overview).ToList();
        Assert.True(fixedViews.Count >= 8);
        Assert.True(engine.Rendering.MeshRenderers.Count(r => r.Static) > 1000);

        // Each fixed view alone, then the overview with a second camera, at two draw distances.
        foreach (int quality in new[] { 0, 3 })
        {
            engine.Quality.Level = quality;
            foreach (var view in fixedViews)
            {
                overview.Enabled = false;
                view.Enabled = true;
                CheckFrame($"{view.SceneObject.Name} at quality {quality}");
                view.Enabled = false;
            }
            overview.Enabled = true;
            fixedViews[0].Enabled = true;
            CheckFrame($"the overview with {fixedViews[0].SceneObject.Name} at quality {quality}");
            fixedViews[0].Enabled = false;
        }

        // A driver's eye round the level: every 200 m over the ground, facing four ways, the camera moved each frame.
        engine.Quality.Level = 2;
        var eye = overview.Transform;
        var home = (eye.Position, eye.Rotation);
        int poses = 0;
        for (float x = -400f; x <= 600f; x += 200f)
        for (float z = -600f; z <= 800f; z += 200f)
        {
            for (int heading = 0; heading < 4; heading++)
            {
                float y = CircuitScene.Down(x, z, out var hit) ? hit.Point.Y + 1.5f : 2f;
                eye.SetPositionAndRotation(new Vector3(x, y, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 2f + 0.3f));
                CheckFrame($"a camera at ({x}, {z}) heading {heading}");
                poses++;
            }
        }
        Assert.True(poses > 100);
        eye.SetPositionAndRotation(home.Position, home.Rotation);
    }

    [Fact]
    public void A_static_renderer_moved_in_or_out_of_view_shows_where_it_now_stands()
    {
        var engine = _scene.Engine;
        engine.Quality.Level = 2;
        CheckFrame("the overview");
        // A small thing in view, and one out of view at least as big on every axis: centred where the small
        // one was, its bounds hold the small one's, so they must be in view too.
        var seen = engine.Rendering.MeshRenderers.First(r => r.Static && r.IsVisible && r.Mesh != null && MaxExtent(r.DrawBounds.Size) < 20f);
        var unseen = engine.Rendering.MeshRenderers.First(r => r.Static && !r.IsVisible && r.Mesh != null && AtLeast(r.DrawBounds.Size, seen.DrawBounds.Size));
        var (seenAt, unseenAt) = (seen.Transform.Position, unseen.Transform.Position);
        try
        {
            seen.Transform.Position = seenAt + new Vector3(0f, -5000f, 0f);
            unseen.Transform.Position = unseenAt + (seen.DrawBounds.Center - unseen.DrawBounds.Center); // its bounds where the other's were
            CheckFrame("after the swap");
            Assert.False(seen.IsVisible);
            Assert.True(unseen.IsVisible);
        }
        finally
        {
            seen.Transform.Position = seenAt;
            unseen.Transform.Position = unseenAt;
        }
        CheckFrame("put back");
        Assert.True(seen.IsVisible);
    }

    private static float MaxExtent(Vector3 size) => MathF.Max(size.X, MathF.Max(size.Y, size.Z));

    private static bool AtLeast(Vector3 size, Vector3 other) => size.X >= other.X && size.Y >= other.Y && size.Z >= other.Z;

    /// <summary>Runs a frame and compares every renderer's visibility with a test of its bounds against every enabled camera.</summary>
    private void CheckFrame(string where)
    {
        var engine = _scene.Engine;
        _scene.Host.RunFrames(1);
        float aspect = (float)engine.Device.ScreenWidth / engine.Device.ScreenHeight;
        var views = new List<(Frustum Frustum, Vector3 Eye)>();
        foreach (var camera in engine.Rendering.AllCameras)
        {
            CameraMath.ForCamera(camera, aspect, engine.Quality.Current.DrawDistance, out var view, out var projection);
            views.Add((new Frustum(view * projection), camera.Transform.Position));
        }
        Assert.NotEmpty(views);

        var wrong = new List<string>();
        int visible = 0;
        foreach (var r in engine.Rendering.MeshRenderers)
        {
            bool expected = SeenByAny(r, views);
            if (expected) visible++;
            if (r.IsVisible != expected) wrong.Add($"{r.SceneObject.Name} (static {r.Static}) visible {r.IsVisible}, should be {expected}");
        }
        Assert.True(wrong.Count == 0, $"{where}: {wrong.Count} wrong, first {string.Join("; ", wrong.Take(5))}");
        Assert.Equal(visible, engine.Stats.VisibleRenderers);
    }

    private static bool SeenByAny(MeshRenderer r, List<(Frustum Frustum, Vector3 Eye)> views)
    {
        if (r.Mesh == null) return false;
        var b = r.DrawBounds;
        foreach (var (frustum, eye) in views)
            if (frustum.Intersects(b.Center, b.Extents) && (!r.InsideOnly || Inside(r, eye))) return true;
        return false;
    }

    private static bool Inside(MeshRenderer r, Vector3 eye)
    {
        var area = r.InsideArea.Extents == Vector3.Zero ? r.DrawBounds : r.InsideArea.Transformed(r.DrawMatrix);
        var d = Vector3.Abs(eye - area.Center) - area.Extents;
        return d.X <= MeshRenderer.InsideMargin && d.Y <= MeshRenderer.InsideMargin && d.Z <= MeshRenderer.InsideMargin;
    }
}
