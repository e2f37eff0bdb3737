/*
 * Builds the car panel that the panel tests bind to a vehicle, and reads back what it shows.
 * `Create` assembles a detached canvas with the widgets wired to a `CarStateUI`, lets the caller
 * adjust it, and returns a live copy. `ShownWheelIcons` and `Angle` then turn scene objects and
 * rotations into values a test can compare.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests.Hud;

/// <summary>A car panel with every widget, on its own canvas, colours chosen to tell apart.</summary>
internal static class Panel
{
    public static readonly Color Low = new(0f, 1f, 0f);
    public static readonly Color Medium = new(1f, 1f, 0f);
    public static readonly Color High = new(1f, 0f, 0f);
    public static readonly Color Full = new(1f, 1f, 1f);
    /// <summary>
    /// `Hight` and `LowHp` are the two ends of the blend for damaged parts. `Full` and `Dead` lie
    /// outside that blend, so a test can tell an untouched or dead part from a damaged one.
    /// </summary>
    public static readonly Color Hight = new(1f, 0.8f, 0f);
    public static readonly Color LowHp = new(1f, 0f, 0f);
    public static readonly Color Dead = new(0.1f, 0.1f, 0.1f);

    public static CarStateUI Create(Action<CarStateUI>? configure = null)
    {
        var root = SceneObject.CreateDetached("CarPanel");
        root.AddComponent<Canvas>();
        var panelObject = new SceneObject("Panel", root);
        panelObject.AddComponent<UiRect>();
        var panel = panelObject.AddComponent<CarStateUI>();

        // Gives each widget its own object with a `UiRect`, placed directly under the panel when
        // no parent is passed.
        T Widget<T>(string name, SceneObject? parent = null) where T : Component, new()
        {
            var so = new SceneObject(name, parent ?? panelObject);
            so.AddComponent<UiRect>();
            return so.AddComponent<T>();
        }

        panel.CurrentSpeedText = Widget<Text>("Speed");
        panel.MeasurementUnits = Widget<Text>("Units");
        panel.CurrentGearText = Widget<Text>("Gear");
        panel.GearCircleImage = Widget<Image>("GearRing");
        // The pivot is what turns; the needle image hangs below it and is only recoloured.
        var needle = new SceneObject("NeedlePivot", panelObject);
        needle.AddComponent<UiRect>();
        panel.ArrowRotateTransform = needle.Transform;
        panel.ArrowImage = Widget<Image>("Needle", needle);
        // A sweep of 240 degrees with 0 in the middle, so half of the scale points the needle
        // straight along its rest direction.
        panel.ZeroRpmArrowAngle = 120f;
        panel.MaxRpmArrowAnle = -120f;
        panel.FillTachometrImage = Widget<Image>("Arc");
        panel.FillTachometrImage.FillMethod = FillMethod.Radial360;
        panel.ZeroRpmFill = 0.1f;
        panel.MaxRpmFill = 0.75f;
        panel.LowRpmColor = Low;
        panel.MediumRpmColor = Medium;
        panel.HighRpmColor = High;

        var turbo = new SceneObject("Turbo", panelObject);
        turbo.AddComponent<UiRect>();
        panel.TurboStateGO = turbo;
        panel.TurboArrowTransform = Widget<Image>("TurboNeedle", turbo).Transform;
        var boost = new SceneObject("Boost", panelObject);
        boost.AddComponent<UiRect>();
        panel.BoostStateGO = boost;
        panel.BoostFillImage = Widget<Image>("BoostBar", boost);
        panel.BoostFillImage.FillMethod = FillMethod.Horizontal;

        panel.ABSIcon = Widget<Image>("ABS");
        panel.TCSIcon = Widget<Image>("TCS");
        panel.HandbrakeIcon = Widget<Image>("Handbrake");

        var diagram = new SceneObject("Damage", panelObject);
        diagram.AddComponent<UiRect>();
        // This image is the pattern for the wheel icons, which appear beside it under the same
        // parent. `ShownWheelIcons` relies on that.
        panel.WheelImageRef = Widget<Image>("Wheel", diagram);
        panel.EngineImage = Widget<Image>("Engine", diagram);
        panel.FullHPPartColor = Full;
        panel.HightHPPartColor = Hight;
        panel.LowHPPartColor = LowHp;
        panel.DeadPartColor = Dead;

        // Runs on the template, so an object the caller keeps from here is not the live one; read
        // it again from the returned panel.
        configure?.Invoke(panel);
        return EngineObject.Instantiate(panel);
    }

    /// <summary>The wheel icons that are live and shown.</summary>
    public static List<Image> ShownWheelIcons(CarStateUI panel)
    {
        var list = new List<Image>();
        var parent = panel.WheelImageRef!.Transform.Parent!;
        foreach (var child in parent.Children)
        {
            var image = child.SceneObject.GetComponent<Image>();
            // The underscore matters: it lets "Wheel_0" through but leaves out the pattern named
            // "Wheel" and the engine icon.
            if (image != null && child.SceneObject.ActiveSelf && child.Name.StartsWith("Wheel_", StringComparison.Ordinal)) list.Add(image);
        }
        return list;
    }

    /// <summary>
    /// Turns the X axis by the local rotation and measures where it points, which gives the turn
    /// about Z in degrees. Results lie between -180 and 180, so a turn of 200 reads as -160.
    /// </summary>
    public static float Angle(Transform t)
    {
        var x = Vector3.Transform(Vector3.UnitX, t.LocalRotation);
        return MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
    }
}
