using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// The markings of the panel's tachometer, laid out for the bound car: a tick every 500 rev/min (long
/// ones with the thousands as numbers), and a red band from where the panel turns the needle red
/// (<see cref="CarStateUI.HighRpmMargin"/> below the cut-off) to the dial's end at the engine's maximum.
/// The face sits on the dial's centre; angles run as the needle's, counter-clockwise in degrees.
/// </summary>
public sealed class TachometerFace : Component
{
    /// <summary>Distance (panel units) from the centre to the outer end of the ticks.</summary>
    public float TickRadius = 70f;

    public float MajorTickLength = 12f;
    public float MinorTickLength = 6f;
    public float TickWidth = 3f;

    /// <summary>Distance from the centre to the centre of the numbers.</summary>
    public float NumberRadius = 52f;

    public float NumberSize = 18f;

    /// <summary>Width of the red band, drawn just inside the tick circle.</summary>
    public float RedBandWidth = 8f;

    public Color TickColor = Color.White;
    public Color NumberColor = Color.White;
    public Color RedColor = new(0.9f, 0.12f, 0.1f);

    /// <summary>The numbers now shown (thousands of rev/min), in order from 0.</summary>
    [NonSerialized] public List<Text> Numbers = new();

    /// <summary>Rev/min where the red band starts, from the last layout.</summary>
    [NonSerialized] public float RedFromRpm;

    private readonly List<SceneObject> _marks = new();

    /// <summary>The needle's angle at <paramref name="rpm"/> on a dial from <paramref name="zeroAngle"/> at 0 to <paramref name="maxAngle"/> at <paramref name="maxRpm"/>.</summary>
    public static float AngleAt(float rpm, float maxRpm, float zeroAngle, float maxAngle) =>
        zeroAngle + (maxAngle - zeroAngle) * (maxRpm > 0f ? Math.Clamp(rpm / maxRpm, 0f, 1f) : 0f);

    /// <summary>Replaces the markings with those of an engine turning up to <paramref name="maxRpm"/> and cutting off at <paramref name="cutOffRpm"/>.</summary>
    public void Layout(float maxRpm, float cutOffRpm, float zeroAngle, float maxAngle)
    {
        Clear();
        if (!(maxRpm > 0f)) return;

        RedFromRpm = Math.Clamp(cutOffRpm - CarStateUI.HighRpmMargin, 0f, maxRpm);
        float from = AngleAt(RedFromRpm, maxRpm, zeroAngle, maxAngle), to = maxAngle;
        // Short overlapping segments along the arc make the band; about 2 degrees each.
        int segments = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(to - from) / 2f));
        float bandRadius = TickRadius - RedBandWidth * 0.5f;
        float segmentLength = bandRadius * MathF.Abs(to - from) * (MathF.PI / 180f) / segments + 1.5f;
        for (int i = 0; i < segments; i++)
        {
            float a = from + (to - from) * (i + 0.5f) / segments;
            Bar("Red", a, bandRadius, new Vector2(segmentLength, RedBandWidth), RedColor, alongArc: true);
        }

        for (int step = 0; step * 500f <= maxRpm + 0.5f; step++)
        {
            float rpm = step * 500f;
            bool major = step % 2 == 0;
            float length = major ? MajorTickLength : MinorTickLength;
            var color = rpm >= RedFromRpm ? RedColor : TickColor;
            Bar("Tick", AngleAt(rpm, maxRpm, zeroAngle, maxAngle), TickRadius - length * 0.5f, new Vector2(length, major ? TickWidth : TickWidth * 0.7f), color, alongArc: false);
            if (!major) continue;
            var number = Add("Number", AngleAt(rpm, maxRpm, zeroAngle, maxAngle), NumberRadius, new Vector2(NumberSize * 1.6f, NumberSize * 1.2f))
                .AddComponent<Text>();
            number.Value = (step / 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
            number.FontSize = NumberSize;
            number.Alignment = TextAlignment.MiddleCenter;
            number.Color = rpm >= RedFromRpm ? RedColor : NumberColor;
            number.RaycastTarget = false;
            Numbers.Add(number);
        }
    }

    private void Clear()
    {
        for (int i = 0; i < _marks.Count; i++)
        {
            var mark = _marks[i];
            if (mark == null) continue;
            mark.SetActive(false);
            Destroy(mark);
        }
        _marks.Clear();
        Numbers.Clear();
    }

    // A rectangle at angle a on the circle of radius r: radial (a tick) or tangential (a band segment).
    private void Bar(string name, float angle, float radius, Vector2 size, Color color, bool alongArc)
    {
        var so = Add(name, angle, radius, size);
        // A rectangle lies lengthwise along x: a quarter turn more lays it along the radius.
        so.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (alongArc ? angle : angle + 90f) * (MathF.PI / 180f));
        var image = so.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }

    // Angle 0 points up, as the needle at rest without a turn; positive turns counter-clockwise.
    private SceneObject Add(string name, float angle, float radius, Vector2 size)
    {
        var so = new SceneObject(name, SceneObject);
        var rect = so.AddComponent<UiRect>();
        float rad = angle * (MathF.PI / 180f);
        rect.AnchoredPosition = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * radius;
        rect.SizeDelta = size;
        _marks.Add(so);
        return so;
    }
}
