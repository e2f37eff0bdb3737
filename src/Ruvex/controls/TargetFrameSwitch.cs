using System.Globalization;
using Platform;

namespace Ruvex;

/// <summary>
/// A label that switches the frame-rate cap between 30 and 60 frames a second when clicked. The
/// choice is kept in the store under <see cref="Key"/>; without one it starts at 30 on a phone and 60 elsewhere.
/// </summary>
public class TargetFrameSwitch : Behaviour, IPointerClickHandler
{
    public const string Key = "TargetFrameRate";

    public Text? CurrentFpsText;

    /// <summary>The cap kept from an earlier run, else the platform's default.</summary>
    public static int StoredOrDefault(Engine engine)
    {
        int fallback = engine.Device.IsMobile ? 30 : 60;
        var store = engine.Store;
        return store is not null && store.HasKey(Key) ? store.GetInt(Key, fallback) : fallback;
    }

    protected override void OnStart()
    {
        base.OnStart();
        var engine = Engine.Require();
        engine.Quality.TargetFrameRate = StoredOrDefault(engine);
        Refresh();
    }

    public void OnPointerClick(PointerEvent e)
    {
        var engine = Engine.Require();
        engine.Quality.TargetFrameRate = engine.Quality.TargetFrameRate == 60 ? 30 : 60;
        engine.Store?.SetInt(Key, engine.Quality.TargetFrameRate);
        Refresh();
    }

    private void Refresh()
    {
        if (CurrentFpsText != null)
            CurrentFpsText.Value = string.Format(CultureInfo.InvariantCulture, "Max FPS: {0}", Engine.Require().Quality.TargetFrameRate);
    }
}
