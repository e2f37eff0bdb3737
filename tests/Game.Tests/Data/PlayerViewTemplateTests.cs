/*
 * Builds the parts of the player template, the camera rig and the car panel, and checks the
 * instances made from them. Each test starts its own engine before it builds a detached template,
 * instantiates that template and inspects the copy. What has to happen next depends on the test:
 * the rig is read after one headless frame, while the screen fit is read after an explicit layout
 * update.
 */
using System.Numerics;
using Game.Data;
using Game.Data.Player;
using Platform;
using Ruvex;

namespace Game.Tests.Data;

public class PlayerViewTemplateTests
{
    [Fact]
    public void The_camera_rig_nests_its_nodes_and_captures_the_four_views_from_their_markers()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        var template = SceneObject.CreateDetached("Player");
        CameraRigTemplate.AddTo(template);
        var player = EngineObject.Instantiate(template);
        var rig = player.GetComponentInChildren<CameraController>()!;
        new HeadlessHost(engine).RunFrames(1);

        // The nodes are listed from the outside in. Each must be the direct child of the one
        // before, starting at the rig itself, so a rotation or shake set on one node carries down
        // to the camera.
        var chain = new[] { rig.HorizontalRotation!, rig.VerticalRotation!, rig.CameraViewTransform!, rig.CameraShakeTransform!, rig.MainCamera!.Transform };
        var parent = rig.Transform;
        foreach (var node in chain)
        {
            Assert.Same(parent, node.Parent);
            parent = node;
        }
        Assert.Same(rig.MainCamera, Camera.Main);
        Assert.Equal(CameraRigTemplate.NearClip, rig.MainCamera.NearClip);
        Assert.True(rig.MainCamera.NearClip < rig.DistanceToObstacle, "the near plane stays inside the clearance kept from walls");
        Assert.Equal(CameraRigTemplate.ClearColor, rig.MainCamera.ClearColor);

        // The order counts as well as the names, because views are picked by index:
        // FirstPersonView has to be 3, the one preset flagged as first person.
        Assert.Equal(new[] { "Chase", "Far chase", "Bonnet", "First person" }, rig.CameraPresets.Select(p => p.PresetName));
        Assert.Equal(new[] { false, false, false, true }, rig.CameraPresets.Select(p => p.IsFirstPerson));
        Assert.Equal(CameraRigTemplate.ViewCount, rig.CameraPresets.Count);
        Assert.True(rig.CameraPresets[CameraRigTemplate.FirstPersonView].IsFirstPerson);
        Assert.Equal(new Vector3(0f, 2.2f, -6.2f), rig.CameraPresets[0].GetMinLocalPosition);
        Assert.Equal(new Vector3(0f, 6f, -16f), rig.CameraPresets[0].GetMaxLocalPosition);
        // Length is the straight distance from the rig's pivot; for the chase view it is about
        // 6.6.
        Assert.True(rig.CameraPresets[1].GetMinLocalPosition.Length() > rig.CameraPresets[0].GetMinLocalPosition.Length(), "the far chase sits further back");
        Assert.Equal(1, rig.Transform.ChildCount); // the markers are gone: only the yaw pivot is left
        Assert.Equal(0, rig.ActivePresetIndex);
        // The view node starts at the near end of preset 0, the active one, which shows that the
        // preset was applied and not just stored.
        Assert.Equal(new Vector3(0f, 2.2f, -6.2f), rig.CameraViewTransform!.LocalPosition);
    }

    [Fact]
    public void Both_builders_fit_the_player_templates_list_of_parts()
    {
        // The array compiles just as long as both AddTo methods match the PlayerPartBuilder
        // delegate.
        PlayerPartBuilder[] parts = { CameraRigTemplate.AddTo, CarPanelTemplate.AddTo };
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        var template = PlayerTemplates.Build(PlayerController.DeviceType.ConcoleOrPC, parts);
        var player = EngineObject.Instantiate(template);
        // Assert.Collection demands exactly these three in this order. The input comes first
        // although it is not among the parts passed in, so Build adds it itself.
        Assert.Collection(player.InitializeObjects,
            p => Assert.IsType<UserInput>(p),
            p => Assert.IsType<CameraController>(p),
            p => Assert.IsType<CarStateUI>(p));
    }

    /// <summary>
    /// 1440x1080 is 4:3, 1920x1080 is 16:9 and 2520x1080 is 21:9; 1280x720 repeats 16:9 at a
    /// smaller size to catch offsets that do not scale.
    /// </summary>
    [Theory]
    [InlineData(1440, 1080)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    [InlineData(1280, 720)]
    public void The_panel_fits_the_screen_and_clears_the_on_screen_controls_at_4_3_16_9_and_21_9(int width, int height)
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        // The size has to be set before UpdateLayout, which works out the screen rectangles read
        // below.
        engine.Device.ScreenWidth = width;
        engine.Device.ScreenHeight = height;
        var template = SceneObject.CreateDetached("Player");
        MobileControls.Build(template);
        CarPanelTemplate.AddTo(template);
        var player = EngineObject.Instantiate(template);
        engine.Ui.UpdateLayout();

        var panel = player.GetComponentInChildren<CarStateUI>()!;
        var panelGraphics = panel.SceneObject.GetComponentsInChildren<Graphic>();
        Assert.NotEmpty(panelGraphics);
        foreach (var g in panelGraphics)
        {
            var r = g.Rect!;
            Assert.True(r.ScreenMin.X >= 0f && r.ScreenMin.Y >= 0f && r.ScreenMin.X + r.ScreenSize.X <= width && r.ScreenMin.Y + r.ScreenSize.Y <= height,
                $"{g.Name} at {r.ScreenMin} size {r.ScreenSize} leaves the {width}x{height} screen");
        }

        var panelRect = panel.GetComponent<UiRect>()!;
        var buttons = player.GetComponentInChildren<MobileUI>()!.SceneObject.GetComponentsInChildren<Button>();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = b.SceneObject.GetComponent<UiRect>()!;
            // A rectangle from another layout pass was not placed together with the panel, so its
            // position says nothing about an overlap.
            if (r.LayoutPass != panelRect.LayoutPass) continue; // hidden in the closed drawer
            // Two rectangles are apart when one lies wholly beside, above or below the other.
            // Touching edges pass: a panel from 1000 to 1200 and a button starting at 1200 do not
            // overlap.
            bool apart = r.ScreenMin.X >= panelRect.ScreenMin.X + panelRect.ScreenSize.X || panelRect.ScreenMin.X >= r.ScreenMin.X + r.ScreenSize.X
                || r.ScreenMin.Y >= panelRect.ScreenMin.Y + panelRect.ScreenSize.Y || panelRect.ScreenMin.Y >= r.ScreenMin.Y + r.ScreenSize.Y;
            Assert.True(apart, $"{b.Name} overlaps the panel at {width}x{height}");
        }
    }

    [Fact]
    public void The_panel_widgets_are_wired_and_the_arc_and_needle_start_together()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        var template = SceneObject.CreateDetached("Player");
        CarPanelTemplate.AddTo(template);
        var panel = EngineObject.Instantiate(template).GetComponentInChildren<CarStateUI>()!;
        Assert.NotNull(panel.CurrentSpeedText);
        Assert.NotNull(panel.CurrentGearText);
        Assert.NotNull(panel.MeasurementUnits);
        Assert.NotNull(panel.WheelImageRef);
        Assert.NotNull(panel.EngineImage);
        Assert.NotNull(panel.ABSIcon);
        Assert.NotNull(panel.TCSIcon);
        Assert.NotNull(panel.HandbrakeIcon);
        Assert.NotNull(panel.TurboArrowTransform);
        Assert.NotNull(panel.BoostFillImage);
        Assert.Equal("kmh", panel.MeasurementUnits!.Value);
        // The needle's zero points where the arc's gap ends: 45 degrees either side of the bottom.
        Assert.Equal(0.125f, panel.ZeroRpmFill);
        // Fill is a share of the full circle: 45 / 360 = 0.125 at zero and 1 - 0.125 = 0.875 at
        // the top. The needle turns from 135 to -135 degrees, which is 270 degrees, the same three
        // quarters of a circle as the fill covers.
        Assert.Equal(180f - 45f, panel.ZeroRpmArrowAngle);
        Assert.Equal(-(180f - 45f), panel.MaxRpmArrowAnle);
        Assert.Equal(0.875f, panel.MaxRpmFill);
    }
}
