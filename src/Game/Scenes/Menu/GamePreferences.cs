using System.Globalization;
using Platform;
using Ruvex;
using Ruvex.GameBalance;

namespace Game.Scenes.Menu;

/// <summary>
/// The options kept in the settings store and what each means: quality, frame-rate cap, speed unit,
/// music and effects volume and camera view. <see cref="Apply"/> puts the kept ones in force at start.
/// </summary>
public static class GamePreferences
{
    public const string SpeedUnitKey = "SpeedUnit";

    public static readonly string[] ViewNames = { "Chase", "Far chase", "Bonnet", "First person" };

    /// <summary>At start: the stored quality (unless the command line chose one), frame-rate cap and speed unit.</summary>
    public static void Apply(Engine engine, bool qualityChosen)
    {
        if (!qualityChosen) QualitySwitch.ApplyStored(engine);
        if (engine.Store is { } store && store.HasKey(TargetFrameSwitch.Key)) engine.Quality.TargetFrameRate = TargetFrameSwitch.StoredOrDefault(engine);
        ApplySpeedUnit(engine);
    }

    public static bool Miles => B.GameSettings.EnumMeasurementSystem == MeasurementSystem.Mile;

    public static void ApplySpeedUnit(Engine engine)
    {
        var store = engine.Store;
        if (store is null || !store.HasKey(SpeedUnitKey)) return;
        B.GameSettings.EnumMeasurementSystem = store.GetInt(SpeedUnitKey) == 1 ? MeasurementSystem.Mile : MeasurementSystem.KM;
    }

    public static void ToggleSpeedUnit(Engine engine)
    {
        bool miles = !Miles;
        B.GameSettings.EnumMeasurementSystem = miles ? MeasurementSystem.Mile : MeasurementSystem.KM;
        engine.Store?.SetInt(SpeedUnitKey, miles ? 1 : 0);
    }

    public static string SpeedUnitText() => "Speed unit: " + (Miles ? "mph" : "km/h");

    /// <summary>The next tenth up, wrapping from full back to silent.</summary>
    public static float NextVolume(float volume)
    {
        int tenths = (int)MathF.Round(volume * 10f) + 1;
        return tenths > 10 ? 0f : tenths / 10f;
    }

    public static string VolumeText(string what, float volume) =>
        string.Format(CultureInfo.InvariantCulture, "{0}: {1}%", what, (int)MathF.Round(volume * 100f));

    /// <summary>The camera view the player's camera starts in (the one C switches through).</summary>
    public static int View(Engine engine)
    {
        var camera = engine.FindFirst<CameraController>();
        if (camera != null && camera.ActivePresetIndex >= 0) return camera.ActivePresetIndex;
        return Math.Clamp(engine.Store?.GetInt(CameraController.CameraIndexKey + "0") ?? 0, 0, ViewNames.Length - 1);
    }

    /// <summary>The next view: on the live camera when there is one (which stores it), else in the store.</summary>
    public static void NextView(Engine engine)
    {
        var camera = engine.FindFirst<CameraController>();
        if (camera != null && camera.Enabled && camera.CameraPresets.Count > 0)
        {
            camera.SetNextCamera();
            return;
        }
        engine.Store?.SetInt(CameraController.CameraIndexKey + "0", (View(engine) + 1) % ViewNames.Length);
    }

    public static string ViewText(Engine engine)
    {
        int view = View(engine);
        return "Camera view: " + (view >= 0 && view < ViewNames.Length ? ViewNames[view] : view.ToString(CultureInfo.InvariantCulture));
    }
}
