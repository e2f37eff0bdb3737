using System.Numerics;
using Platform;
using Ruvex;
using Xunit.Abstractions;

namespace Game.Tests.Play;

/// <summary>
/// The default chase view frames the whole player's car (body, wheels, lamps) above the car panel and
/// below the top of the screen, at rest on the grid and at full throttle, on wide and narrow screens.
/// The car is the projection of every corner of every renderer's drawn box through the main camera;
/// the panel is its laid-out screen rectangle.
/// </summary>
public class ChaseFramingTests
{
    private readonly ITestOutputHelper _output;

    public ChaseFramingTests(ITestOutputHelper output) => _output = output;

    /// <summary>Share of the screen's height the car keeps clear of the panel's top edge and of the top of the screen.</summary>
    private const float ClearanceShare = 0.02f;

    [Theory]
    [InlineData(1280, 720, 0)]  // 16:9, chase
    [InlineData(1024, 768, 0)]  // 4:3
    [InlineData(2560, 1080, 0)] // 21:9
    [InlineData(1280, 720, 1)]  // far chase
    [InlineData(1024, 768, 1)]
    [InlineData(2560, 1080, 1)]
    public void The_whole_car_stands_clear_above_the_panel_at_rest_and_at_speed(int width, int height, int view)
    {
        using var d = new CircuitDrive(storedView: view, screenWidth: width, screenHeight: height);
        Assert.True(d.Loaded);
        Assert.Equal(view, d.Rig.ActivePresetIndex);

        float clearance = ClearanceShare * height;
        d.RunSeconds(1f);
        var panel = PanelRect(d);
        Assert.True(panel.Min.X >= 0f && panel.Max.X <= width && panel.Min.Y >= 0f, $"panel {panel.Min}..{panel.Max} off a {width}x{height} screen");
        var rest = CarOnScreen(d);
        _output.WriteLine($"{width}x{height} view {view} panel top {panel.Max.Y:F0} px; at rest car {rest.Min.Y:F0}..{rest.Max.Y:F0} px");

        // Full throttle up the straight to 180 km/h: the view pulls back and leads as the car speeds up.
        d.Host.Input.Hold(Key.W);
        float lowest = float.MaxValue, highest = float.MinValue, lowestAtKmh = 0f;
        for (int frame = 0; frame < 60 * 40 && d.Kmh < 180f; frame++)
        {
            d.Host.RunFrames(1);
            var box = CarOnScreen(d);
            if (box.Min.Y < lowest)
            {
                lowest = box.Min.Y;
                lowestAtKmh = d.Kmh;
            }
            highest = MathF.Max(highest, box.Max.Y);
        }
        _output.WriteLine($"{width}x{height} view {view} up to {d.Kmh:F0} km/h: car lowest {lowest:F0} px (at {lowestAtKmh:F0} km/h), highest {highest:F0} px");
        Assert.True(rest.Min.Y >= panel.Max.Y + clearance, $"at rest the car's lowest point is at {rest.Min.Y:F0} px, the panel's top at {panel.Max.Y:F0} px");
        Assert.True(rest.Max.Y <= height - clearance, $"at rest the car's top is at {rest.Max.Y:F0} px of {height}");
        Assert.True(d.Kmh >= 175f, $"reached only {d.Kmh:F0} km/h");
        Assert.True(lowest >= panel.Max.Y + clearance, $"at {lowestAtKmh:F0} km/h the car's lowest point is at {lowest:F0} px, the panel's top at {panel.Max.Y:F0} px");
        Assert.True(highest <= height - clearance, $"at speed the car's top reaches {highest:F0} px of {height}");
    }

    /// <summary>The panel's screen rectangle (pixels from the bottom-left corner).</summary>
    private static (Vector2 Min, Vector2 Max) PanelRect(CircuitDrive d)
    {
        d.Engine.Ui.UpdateLayout();
        var rect = d.Panel.GetComponent<UiRect>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return (min, max);
    }

    /// <summary>The screen box of every corner of every drawn box of the car, as the main camera sees it this frame.</summary>
    private static (Vector2 Min, Vector2 Max) CarOnScreen(CircuitDrive d)
    {
        float width = d.Engine.Device.ScreenWidth, height = d.Engine.Device.ScreenHeight;
        var camera = Camera.Main!;
        CameraMath.ForCamera(camera, width / height, out var view, out var projection);
        var viewProjection = view * projection;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        int corners = 0;
        foreach (var r in d.Car.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh == null || !r.Enabled) continue;
            var b = r.Mesh.Bounds;
            for (int i = 0; i < 8; i++)
            {
                var local = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var world = Vector3.Transform(local, r.DrawMatrix);
                Assert.True(CameraMath.WorldToScreen(world, viewProjection, width, height, out var p), $"{r.Name} is behind the camera");
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
                corners++;
            }
        }
        Assert.True(corners >= 8 * 5, $"only {corners / 8} renderers on the car");
        return (min, max);
    }
}
