using System.Numerics;
using Platform;

namespace Platform.Tests.UI;

public class WidgetTests
{
    // The slider spans x 100..300; the pointer presses at the first x and drags to the second.
    [Theory]
    [InlineData(false, 0f, 1f, 150f, 250f, new[] { 0.25f, 0.75f })]
    [InlineData(false, 0f, 1f, 150f, 400f, new[] { 0.25f, 1f })]     // dragged past the end: clamped
    [InlineData(true, 0f, 10f, 163f, 171f, new[] { 3f, 4f })]        // rounded to whole numbers
    [InlineData(true, 0f, 10f, 163f, 165f, new[] { 3f })]            // 3.15 -> 3.25: still 3, no second event
    [InlineData(false, -1f, 1f, 50f, 200f, new float[0])]            // pressed beside the slider: it does not follow
    public void A_slider_follows_a_pointer_pressed_on_it_and_dragged_sideways(bool whole, float min, float max, float pressX, float dragX, float[] expected)
    {
        using var ui = new UiScene();
        var background = UiScene.Image(ui.Root, "Back", 0, 0, 400, 20);
        var slider = UiScene.Rect(background.SceneObject, "Slider", 100, 0, 200, 20).SceneObject.AddComponent<Slider>();
        var fill = UiScene.Rect(slider.SceneObject, "Fill", 0, 0, 0, 0);
        slider.FillRect = fill;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.SetValueWithoutNotify(min);
        var values = new List<float>();
        slider.ValueChanged += values.Add;

        // The slider has no graphic of its own: presses reach it only through its background child.
        UiScene.Image(slider.SceneObject, "Bar", 0, 0, 200, 20);
        ui.Frame(() => ui.Input.MousePosition = new Vector2(pressX, 10));
        ui.Frame(() => ui.Input.SetMouseButton(MouseButton.Left, true));
        ui.Frame(() => ui.Input.MousePosition = new Vector2(dragX, 10));

        Assert.Equal(expected, values);
        Assert.Equal(slider.NormalizedValue, fill.AnchorMax.X, 5);
    }

    [Theory]
    [InlineData(12.345f, 2, "12.35")]
    [InlineData(-0.004f, 2, "0.00")] // no "-0.00" on a speedometer
    [InlineData(-2.5f, 1, "-2.5")]
    [InlineData(1234.6f, 0, "1235")]
    [InlineData(7f, 12, "7.000000000")] // decimals limited to 9
    public void Numbers_are_written_with_fixed_decimals_in_the_invariant_culture(float value, int decimals, string expected)
    {
        using var ui = new UiScene();
        var text = new SceneObject("T", ui.Root).AddComponent<Text>();
        text.SetNumber(value, decimals);
        Assert.Equal(expected, text.Value);
        Assert.Equal(expected, text.Chars.ToString());
    }

    [Fact]
    public void Setting_the_same_text_again_is_no_change()
    {
        using var ui = new UiScene();
        var text = new SceneObject("T", ui.Root).AddComponent<Text>();
        text.SetText("120 km/h");
        int version = text.Version;
        text.Value = "120 km/h";
        text.SetText("120 km/h".AsSpan());
        Assert.Equal(version, text.Version);
        text.SetText("121 km/h");
        Assert.Equal(version + 1, text.Version);
    }
}
