/*
 * Checks which renderers the visibility pass marks as seen, which mesh and pose they are drawn
 * with, and how little work and memory it spends when nothing changes. The tests place small
 * renderers around cameras, run frames through the host, then read IsVisible, the draw bounds and
 * the engine's counters. A change generally has to be followed by a frame before its result is
 * read. Counters such as PoseComputations, RestingCount, StaticVersion and FullPasses reveal
 * whether cached results were reused, which the visible result alone would not show.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;
using Platform.Tests.Physics;

namespace Platform.Tests.Rendering;

public class VisibilityTests
{
    /// <summary>
    /// One triangle is enough, as these tests look at bounds rather than shape: its corners reach
    /// from -0.5 to 0.5 on each axis, giving the box of a unit cube centred on the object. That
    /// centring lets tests compare the bounds' centre directly with the object's position.
    /// </summary>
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

    /// <summary>
    /// The case at x = -8, z = 10 lies about 39 degrees off the axis, so it passes only if the view
    /// reaches further than 30 degrees to each side. The last case is beyond the default far clip
    /// of 1000 even with its half metre of box.
    /// </summary>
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
        // A twin at the same spot, made static before the first frame, so that static and moving
        // renderers must give the same answer for each case.
        var still = Renderer(new Vector3(x, y, z), UnitCube(), "Static");
        still.Static = true;
        t.Host.RunFrames(1);
        Assert.Equal(visible, r.IsVisible);
        Assert.Equal(visible, still.IsVisible);
    }

    [Fact]
    public void The_quality_draw_distance_cuts_the_view_short()
    {
        using var t = new TestScene();
        // The far clip is put well beyond the object at 600 m, so only the quality level's
        // distance can decide: 1000 m keeps it, 250 m cuts it.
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
        var ahead = Renderer(new Vector3(0f, 0f, 20f), UnitCube(), "Static ahead");
        var behind = Renderer(new Vector3(0f, 0f, -20f), UnitCube(), "Static behind");
        ahead.Static = behind.Static = true;
        t.Host.RunFrames(1);
        Assert.True(r.IsVisible);
        Assert.Equal((true, false), (ahead.IsVisible, behind.IsVisible));

        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // turn round
        t.Host.RunFrames(1);
        Assert.False(r.IsVisible);
        Assert.Equal((false, true), (ahead.IsVisible, behind.IsVisible));
        // Of the three renderers only the static one behind is now in view, so the count must drop
        // the two left at the camera's back.
        Assert.Equal(1, t.Engine.Stats.VisibleRenderers);

        r.Transform.Position = new Vector3(0f, 0f, -10f);
        t.Host.RunFrames(1);
        Assert.True(r.IsVisible);
    }

    [Fact]
    public void Any_enabled_camera_makes_a_renderer_visible_and_a_disabled_one_does_not()
    {
        using var t = new TestScene();
        CameraAtOrigin();
        // This camera carries no main camera tag, so visibility must come from enabled cameras in
        // general and not from the main one alone.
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
        // All three must be seen first; otherwise the later false results could come from bad
        // placement rather than from the changes.
        t.Host.RunFrames(1);
        Assert.True(disabled.IsVisible && inactive.IsVisible && empty.IsVisible);

        disabled.Enabled = false;
        inactive.SceneObject.SetActive(false);
        empty.Mesh = null;
        t.Host.RunFrames(1);
        Assert.False(disabled.IsVisible);
        Assert.False(inactive.IsVisible);
        Assert.False(empty.IsVisible);
        // The renderer without a mesh is still enabled and active, so it counts as a renderer
        // though nothing of it is visible.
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
        // With this frame length the run below ends between two physics steps, where the simulated
        // and interpolated poses differ.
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
        // Guards the test itself: if both poses were equal, the checks below could not tell which
        // one the renderer used.
        Assert.NotEqual(body.Transform.Position.X, drawn.X);
        Assert.Equal(drawn.X, r.DrawMatrix.Translation.X, 1e-4f);
        // The renderer sits on a child 1 m above the body, so its matrix must be the interpolated
        // body pose with the local offset applied.
        Assert.Equal(drawn.Y + 1f, r.DrawMatrix.Translation.Y, 1e-4f);
        // The mesh is centred on its origin, so the box used for culling and the drawn matrix must
        // agree exactly; a difference would mean they were taken from different poses.
        Assert.Equal(r.DrawMatrix.Translation, r.DrawBounds.Center);
    }

    [Fact]
    public void A_renderer_on_a_body_at_rest_keeps_its_pose_until_the_body_moves()
    {
        using var p = new PhysicsScene();
        p.Host.FrameSeconds = 1f / 60f;
        CameraAtOrigin();
        var body = p.BoxBody(new Vector3(0f, 0f, 10f), Vector3.One);
        body.UseGravity = false;
        var view = new SceneObject("View", body.SceneObject);
        var r = view.AddComponent<MeshRenderer>();
        r.Mesh = UnitCube();
        // Lets the first poses be computed before the count is taken, so the next ten steps
        // measure a body at rest only.
        p.Steps(10);
        int count = r.PoseComputations;
        p.Steps(10);
        Assert.Equal(count, r.PoseComputations);

        body.Velocity = new Vector3(3f, 0f, 0f);
        p.Steps(7);
        // Seven runs of the moving body must give at least five new poses; the slack of two allows
        // for runs in which the drawn pose has not changed yet.
        Assert.True(r.PoseComputations >= count + 5, $"computed {r.PoseComputations - count} times while moving");
        Assert.Equal(body.InterpolatedPosition.X, r.DrawBounds.Center.X, 1e-4f);
        // At 3 m/s for 7/60 s the body covers about 0.35 m, and the drawn pose trails it a little,
        // so 0.1 m proves real movement without relying on the exact lag.
        Assert.True(r.DrawBounds.Center.X > 0.1f);
    }

    [Theory]
    [InlineData("body moves on")]
    [InlineData("part moves on the body")]
    public void A_body_settling_by_a_hair_keeps_its_renderers_poses_and_any_real_move_shows(string change)
    {
        using var p = new PhysicsScene();
        p.Host.FrameSeconds = 1f / 60f;
        CameraAtOrigin();
        var body = p.BoxBody(new Vector3(0f, 0f, 10f), Vector3.One);
        body.UseGravity = false;
        // The renderer hangs two levels below the body, so a move of the transform in between has
        // to be noticed as well as one of the body.
        var part = new SceneObject("Part", body.SceneObject);
        part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var r = new SceneObject("View", part).AddComponent<MeshRenderer>();
        r.Mesh = UnitCube();
        p.Steps(10);

        // A drift of micrometres, as a parked car's suspension settles: the transforms change every
        // step, the drawn pose stays where it was taken, and the renderer comes to rest.
        body.Velocity = new Vector3(1e-5f, 0f, 0f);
        var start = body.Transform.Position;
        // The drift gets a few steps to begin before the count is taken, so a pose computed at its
        // start is not held against the resting renderer.
        p.Steps(3);
        int count = r.PoseComputations;
        p.Steps(30);
        // The body must really have moved, or an unchanged pose count would prove nothing. At 1e-5
        // m/s for 33/60 s that is about 5.5 micrometres, far inside the 1e-4 tolerance used for
        // the bounds below.
        Assert.NotEqual(start.X, body.Transform.Position.X);
        Assert.Equal(count, r.PoseComputations);
        Assert.Equal(1, p.Engine.Rendering.RestingCount);
        Assert.Equal(body.InterpolatedPosition.X, r.DrawBounds.Center.X, 1e-4f);

        if (change == "body moves on") body.Velocity = new Vector3(3f, 0f, 0f);
        else part.Transform.LocalPosition = new Vector3(0.5f, 1f, 0f);
        p.Steps(7);
        Assert.True(r.PoseComputations > count, "the move was not seen");
        // In the first case the part keeps its place on the body and adds nothing in x; in the
        // second it was shifted 0.5 m sideways. The height offset stays 1 m in both.
        float expected = body.InterpolatedPosition.X + (change == "body moves on" ? 0f : 0.5f);
        Assert.Equal(expected, r.DrawBounds.Center.X, 1e-4f);
        Assert.Equal(body.InterpolatedPosition.Y + 1f, r.DrawBounds.Center.Y, 1e-4f);
    }

    /// <summary>
    /// Each name needs a case in the test's first switch. A name without one leaves the renderer in
    /// view while the test expects it hidden, so it fails instead of passing silently. Changes that
    /// keep the renderer in view must also be listed in the expected result.
    /// </summary>
    public static TheoryData<string> RestingChanges => new()
    {
        "moved", "parent moved", "camera turned", "mesh edited", "mesh swapped", "inside only", "coarse copy", "disabled", "made static",
    };

    [Theory]
    [MemberData(nameof(RestingChanges))]
    public void A_moving_renderer_left_at_rest_still_shows_every_change_in_the_same_frame(string change)
    {
        using var t = new TestScene();
        var cam = CameraAtOrigin();
        var parent = new SceneObject("Parent");
        var mesh = UnitCube();
        var r = Renderer(new Vector3(0f, 0f, 10f), mesh);
        r.Transform.SetParent(parent.Transform);
        var other = Renderer(new Vector3(3f, 0f, 12f), mesh, "Other");
        // Runs past the number of passes after which a still renderer is put to rest, so each
        // change below meets one already resting.
        t.Host.RunFrames(RenderWorld.RestAfterPasses + 2);
        Assert.Equal(2, t.Engine.Rendering.RestingCount); // nothing moved: both only culled now
        Assert.True(r.IsVisible);

        // Same shape as the first mesh but another instance, so only a reference comparison tells
        // which of the two is drawn.
        var edited = UnitCube();
        switch (change)
        {
            case "moved": r.Transform.Position = new Vector3(0f, 0f, -10f); break;
            case "parent moved": parent.Transform.Position = new Vector3(0f, 0f, -20f); break;
            case "camera turned": cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); break;
            case "mesh edited":
                // Moves the geometry but not the transform: local z from -30 to -29 on an object
                // at 10 gives world z from -20 to -19, centre -19.5. The other renderer shares
                // this mesh and lands behind the camera too.
                mesh.Vertices = new[] { new Vector3(-0.5f, -0.5f, -30f), new Vector3(0.5f, 0.5f, -29f), new Vector3(0.5f, -0.5f, -29f) };
                break;
            case "mesh swapped": r.Mesh = edited; break;
            // The camera stands at the origin, outside this box at z = 10, so the renderer must
            // vanish.
            case "inside only": r.InsideOnly = true; break;
            case "coarse copy":
                r.LodMesh = edited;
                // The renderer is 10 m away, beyond this 5 m switch distance, so the coarse mesh
                // takes over at once.
                r.LodDistance = 5f;
                break;
            case "disabled": r.Enabled = false; break;
            case "made static": r.Static = true; break;
        }
        // Just one frame: a resting renderer that reacted a frame late would fail here.
        t.Host.RunFrames(1);

        // These three changes leave the renderer in front of the camera; the others hide it, by
        // moving it, turning the view or switching it off.
        bool seen = change is "mesh swapped" or "coarse copy" or "made static";
        Assert.Equal(seen, r.IsVisible);
        switch (change)
        {
            case "moved": Assert.Equal(-10f, r.DrawBounds.Center.Z, 1e-4f); break;
            case "parent moved": Assert.Equal(-10f, r.DrawBounds.Center.Z, 1e-4f); break;
            case "mesh edited": Assert.Equal(-19.5f, r.DrawBounds.Center.Z, 1e-4f); break;
            case "mesh swapped": Assert.Same(edited, r.DrawnMesh); break;
            case "coarse copy": Assert.Same(edited, r.DrawnMesh); break;
        }
        // The other one, left alone, is seen as before unless the camera looks away or their shared mesh moved it behind.
        Assert.Equal(change is not ("camera turned" or "mesh edited"), other.IsVisible);
    }

    [Fact]
    public void The_visibility_pass_allocates_nothing_in_steady_state()
    {
        using var t = new TestScene();
        CameraAtOrigin();
        new SceneObject("Second camera").AddComponent<Camera>();
        var mesh = UnitCube();
        for (int i = 0; i < 50; i++) Renderer(new Vector3(i - 25f, 0f, 10f + i), mesh);
        // Warm-up, so that lists grown and one-time work done in the first frames are not counted.
        t.Host.RunFrames(60);
        // This counter covers the current thread only, so the test speaks for what the frames
        // allocate on the thread that runs them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.RunFrames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, t.Engine.Stats.AllocatedBytes);
    }

    [Fact]
    public void Static_renderers_leaving_the_set_are_culled_right_at_once_and_allocate_nothing()
    {
        using var t = new TestScene();
        var camera = CameraAtOrigin();
        var mesh = UnitCube();
        // Pieces lie at 20 + 5i metres, from 20 to 315, so all even ones are inside the far clip.
        // The parity of the index gives the expected visibility throughout, apart from the pieces
        // changed by hand.
        var pieces = new MeshRenderer[60];
        for (int i = 0; i < pieces.Length; i++)
        {
            // even ones ahead of the camera, odd ones behind it, spread over many cells
            pieces[i] = Renderer(new Vector3(i % 10 - 5f, 0f, (i % 2 == 0 ? 1f : -1f) * (20f + 5f * i)), mesh);
            pieces[i].Static = true;
        }
        t.Host.RunFrames(2);
        pieces[10].Static = false; // a first leave, so the lists have grown
        t.Host.RunFrames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        pieces[20].Static = false; // ahead: drawn on its own now
        pieces[21].Static = false; // behind
        pieces[30].Enabled = false; // ahead, gone
        t.Host.RunFrames(1);
        // The allocation is checked before the loop of per-piece asserts, whose own allocations
        // would otherwise be counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Pieces 10 and 20 left the static set but stay in view, so leaving it must neither hide a
        // piece nor lose it; only the disabled 30 breaks the even rule.
        for (int i = 0; i < pieces.Length; i++) Assert.Equal(i % 2 == 0 && i != 30, pieces[i].IsVisible);

        // Piece 40 stood at z = 220. This change lies outside the measured stretch, so only its
        // result is checked, not its allocations.
        pieces[40].Transform.Position = new Vector3(0f, 0f, -30f); // a static one moving behind: built again, still right
        pieces[22].Static = false;
        t.Host.RunFrames(1);
        for (int i = 0; i < pieces.Length; i++) Assert.Equal(i % 2 == 0 && i is not (30 or 40), pieces[i].IsVisible);

        camera.Enabled = false; // with no camera every one counts as seen
        pieces[24].Static = false;
        t.Host.RunFrames(1);
        // Even with every piece counting as seen, the disabled 30 must stay out.
        for (int i = 0; i < pieces.Length; i++) Assert.Equal(i != 30, pieces[i].IsVisible);
    }

    [Fact]
    public void Renderers_coming_to_rest_and_moving_again_allocate_nothing()
    {
        using var t = new TestScene();
        CameraAtOrigin();
        var mesh = UnitCube();
        var group = new SceneObject("Group");
        // Twenty to a row and fifteen rows deep, all under one parent, so a single transform
        // change can wake the whole lot in one frame.
        for (int i = 0; i < 300; i++) Renderer(new Vector3(i % 20 - 10f, 0f, 10f + i / 20), mesh).Transform.SetParent(group.Transform);
        t.Host.RunFrames(2); // measured from before any rests
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.RunFrames(RenderWorld.RestAfterPasses + 2);
        // Kept in a local and asserted later, as an assert inside the measured stretch could
        // allocate and spoil the count.
        int resting = t.Engine.Rendering.RestingCount;
        group.Transform.Position = new Vector3(0f, 0f, 1f); // every one back among the moving
        t.Host.RunFrames(1);
        int afterMove = t.Engine.Rendering.RestingCount;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(300, resting);
        // All 300 must have left rest within the one frame after the parent moved.
        Assert.Equal(0, afterMove);
    }

    [Fact]
    public void A_static_renderer_computes_its_pose_and_bounds_again_only_when_it_or_an_ancestor_moves()
    {
        using var t = new TestScene();
        CameraAtOrigin();
        var parent = new SceneObject("Stand");
        var r = Renderer(new Vector3(0f, 0f, 10f), UnitCube());
        r.Transform.SetParent(parent.Transform);
        r.Static = true;
        var moving = Renderer(new Vector3(2f, 0f, 10f), UnitCube());
        t.Host.RunFrames(1);
        // Baselines taken after the first frame, once each pose has been computed; the later
        // checks compare with these rather than with absolute counts.
        int staticCount = r.PoseComputations, movingCount = moving.PoseComputations, version = t.Engine.Rendering.StaticVersion;

        t.Host.RunFrames(10);
        Assert.Equal(staticCount, r.PoseComputations);             // nothing moved: the cached pose stands
        Assert.Equal(movingCount, moving.PoseComputations);        // not static but still: likewise
        Assert.Equal(version, t.Engine.Rendering.StaticVersion);
        for (int i = 1; i <= 10; i++)
        {
            moving.Transform.Position = new Vector3(2f, 0f, 10f + i);
            t.Host.RunFrames(1);
        }
        // Exactly one computation per move: fewer would mean a missed move, more would mean
        // repeated work within a frame.
        Assert.Equal(movingCount + 10, moving.PoseComputations);   // moved: every frame
        Assert.Equal(new Vector3(2f, 0f, 20f), moving.DrawBounds.Center);
        // A renderer outside the static set must not disturb that set's version, however often it
        // moves.
        Assert.Equal(version, t.Engine.Rendering.StaticVersion);

        // The rows build on each other, so their order matters. The parent's 3 m is added to the
        // first move, giving (3, 1, 10); the third row's mesh spans -1 to 1 and keeps that centre.
        // The last stretches it to -2 to 1, shifting the centre by -0.5 on each axis to (2.5, 0.5,
        // 9.5). Writing into the array bypasses the Vertices setter, hence the MarkChanged call.
        var steps = new (string What, Action Do, Vector3 Centre)[]
        {
            ("its own transform", () => r.Transform.LocalPosition = new Vector3(0f, 1f, 10f), new Vector3(0f, 1f, 10f)),
            ("an ancestor", () => parent.Transform.Position = new Vector3(3f, 0f, 0f), new Vector3(3f, 1f, 10f)),
            ("its mesh changed", () => { r.Mesh!.Vertices = new[] { new Vector3(-1f), Vector3.One, new Vector3(1f, -1f, -1f) }; }, new Vector3(3f, 1f, 10f)),
            ("its mesh edited in place", () => { r.Mesh!.Vertices[0] = new Vector3(-2f); r.Mesh.MarkChanged(); }, new Vector3(2.5f, 0.5f, 9.5f)),
        };
        foreach (var (what, change, centre) in steps)
        {
            int before = r.PoseComputations;
            version = t.Engine.Rendering.StaticVersion;
            change();
            // Three frames but only one new computation allowed: the change must be picked up once
            // and then cached again.
            t.Host.RunFrames(3);
            Assert.True(r.PoseComputations == before + 1, $"{what}: computed {r.PoseComputations - before} times");
            Assert.True(t.Engine.Rendering.StaticVersion > version, $"{what}: the static set's version stayed");
            Assert.True(Vector3.Distance(centre, r.DrawBounds.Center) < 1e-4f, $"{what}: bounds at {r.DrawBounds.Center}");
        }
        // The box left by the last row runs from -2 to 1, 3 m per axis, so half of it is 1.5.
        Assert.Equal(new Vector3(1.5f), r.DrawBounds.Extents);

        // Changes to how the renderer is drawn rather than where it is; each must still raise the
        // static set's version. The rows run in order on the same renderer, and leaving the static
        // set comes last because the rows before it need a member of that set.
        var looks = new (string What, Action Do)[]
        {
            ("disabled", () => r.Enabled = false),
            ("enabled again", () => r.Enabled = true),
            ("a colour override", () => r.SetColor(Color.Red)),
            ("shadow casting", () => r.CastShadows = false),
            ("another material", () => r.Material = new Material("Other")),
            ("no longer static", () => r.Static = false),
        };
        foreach (var (what, change) in looks)
        {
            version = t.Engine.Rendering.StaticVersion;
            change();
            t.Host.RunFrames(1);
            Assert.True(t.Engine.Rendering.StaticVersion > version, $"{what}: the static set's version stayed");
        }
    }

    [Fact]
    public void A_still_scene_leaves_its_static_renderers_alone_and_a_change_to_one_is_seen_in_the_same_frame()
    {
        using var t = new TestScene();
        var camera = CameraAtOrigin();
        var mesh = UnitCube();
        var rows = new List<MeshRenderer>();
        for (int i = 0; i < 40; i++)
        {
            // A row 30 m ahead from x = -60 to 57, wider than the view, so some are seen and some
            // are not. Number 20 stands at x = 0.
            var r = Renderer(new Vector3(i * 3f - 60f, 0f, 30f), mesh);
            r.Static = true;
            rows.Add(r);
        }
        t.Host.RunFrames(2);
        // Taken after the static set has settled; only a change to the renderers may raise it, not
        // the camera turning by up to 0.19 radians.
        int passes = t.Engine.Rendering.FullPasses;
        for (int i = 0; i < 20; i++)
        {
            camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f * i); // the camera moving does not count
            t.Host.RunFrames(1);
        }
        Assert.Equal(passes, t.Engine.Rendering.FullPasses);
        int seen = t.Engine.Stats.VisibleRenderers;
        // At least three must be seen so that the first and last visible ones picked below are
        // different renderers with another between them, and at most 39 so that culling did
        // something.
        Assert.InRange(seen, 3, 39);

        // A coarse mesh given and taken away, one taken out of view, one seen only from inside: each shows in the next frame.
        var coarse = UnitCube();
        var far = rows[20];
        far.LodDistance = 5f;
        far.LodMesh = coarse;
        t.Host.RunFrames(1);
        Assert.Same(coarse, far.DrawnMesh);
        far.LodMesh = null;
        t.Host.RunFrames(1);
        Assert.Same(mesh, far.DrawnMesh);

        var seenOne = rows.First(r => r.IsVisible);
        var cabin = rows.Last(r => r.IsVisible);
        seenOne.Transform.Position = new Vector3(0f, 0f, -30f);
        // The camera at the origin is outside this one's box, so it disappears without moving. The
        // camera stays put from here on, which is why the count must fall by exactly two.
        cabin.InsideOnly = true;
        t.Host.RunFrames(1);
        Assert.False(seenOne.IsVisible);
        Assert.False(cabin.IsVisible);
        Assert.Equal(seen - 2, t.Engine.Stats.VisibleRenderers);
    }

    [Fact]
    public void A_renderer_seen_only_from_inside_shows_to_a_camera_within_its_bounds_only()
    {
        using var t = new TestScene();
        var camera = CameraAtOrigin();
        var cabin = Renderer(new Vector3(0f, 0f, 5f), UnitCube(), "Cabin");
        cabin.InsideOnly = true;
        // A control at the same place without the inside rule: it must stay visible from each eye
        // position, so a hidden cabin can be blamed on that rule alone.
        var shell = Renderer(new Vector3(0f, 0f, 5f), UnitCube(), "Shell");

        // The cabin's near face is at z = 4.5. Half a margin in front of it still counts as
        // inside, while two margins in front does not.
        var eyes = new (Vector3 Position, bool Seen)[]
        {
            (new Vector3(0f, 0f, 0f), false),                                  // a chase camera five metres back
            (new Vector3(0f, 0f, 4.8f), true),                                 // in the cabin
            (new Vector3(0f, 0f, 4.5f - MeshRenderer.InsideMargin * 0.5f), true), // at its edge, within the margin
            (new Vector3(0f, 0f, 4.5f - MeshRenderer.InsideMargin * 2f), false),
        };
        foreach (var (position, seen) in eyes)
        {
            camera.Transform.Position = position;
            t.Host.RunFrames(1);
            Assert.True(seen == cabin.IsVisible, $"camera at {position}");
            Assert.True(shell.IsVisible);
        }
    }

    /// <summary>
    /// The distances 59 and 61 bracket the 60 m switch closely. The cube's near face is only 0.5 m
    /// closer, at 58.5 and 60.5, so the expected mesh is the same whether distance is taken to the
    /// centre or to that face.
    /// </summary>
    [Theory]
    [InlineData(30f, false)]
    [InlineData(59f, false)]
    [InlineData(61f, true)]
    [InlineData(200f, true)]
    public void The_coarse_mesh_is_drawn_beyond_the_switch_distance_of_the_nearest_camera(float distance, bool coarse)
    {
        using var t = new TestScene();
        CameraAtOrigin();
        var near = new SceneObject("Second camera").AddComponent<Camera>();
        // It stays 500 m from the renderer in each case, so using the farthest or the latest
        // camera would wrongly pick the coarse mesh at 30 and 59 m.
        near.Transform.Position = new Vector3(0f, 0f, distance + 500f); // behind the renderer and far off: the first camera is the nearest
        var full = UnitCube();
        var lod = UnitCube();
        var r = Renderer(new Vector3(0f, 0f, distance), full);
        r.LodMesh = lod;
        r.LodDistance = 60f;
        t.Host.RunFrames(1);
        Assert.Same(coarse ? lod : full, r.DrawnMesh);

        // The switch distance stays set, so with no coarse mesh to use the full one must return,
        // even at 200 m.
        r.LodMesh = null;
        t.Host.RunFrames(1);
        Assert.Same(full, r.DrawnMesh);
    }
}
