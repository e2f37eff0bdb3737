using System.Globalization;
using Platform;

namespace Ruvex;

/// <summary>A label that steps through the quality levels when clicked, wrapping from the last to the first; the choice is kept under "Quality".</summary>
public class QualitySwitch : Behaviour, IPointerClickHandler
{
    public const string Key = "Quality";

    public Text? CurrentFpsText;

    /// <summary>The stored level (kept inside the engine's range), else the engine's current level.</summary>
    public static int QualityIndex
    {
        get
        {
            var engine = Engine.Require();
            var store = engine.Store;
            int level = store is not null && store.HasKey(Key) ? store.GetInt(Key) : engine.Quality.Level;
            return Math.Clamp(level, 0, engine.Quality.Levels.Count - 1);
        }
        set => Engine.Require().Store?.SetInt(Key, value);
    }

    /// <summary>Sets the engine to the stored level; what the game does at start.</summary>
    public static void ApplyStored(Engine engine)
    {
        var store = engine.Store;
        if (store is null || !store.HasKey(Key)) return;
        engine.Quality.Level = Math.Clamp(store.GetInt(Key), 0, engine.Quality.Levels.Count - 1);
    }

    protected override void OnStart()
    {
        base.OnStart();
        Apply();
    }

    public void OnPointerClick(PointerEvent e)
    {
        QualityIndex = (QualityIndex + 1).Repeat(0, Engine.Require().Quality.Levels.Count - 1);
        Apply();
    }

    private void Apply()
    {
        var quality = Engine.Require().Quality;
        int level = QualityIndex;
        quality.Level = level;
        if (CurrentFpsText != null) CurrentFpsText.Value = string.Format(CultureInfo.InvariantCulture, "Quality: {0}", quality.Names[level]);
    }
}
