/*
 * Pins the defaults of the settings types, the speed conversion factors and the implicit
 * conversions of the small value types.
 */
using Ruvex.GameBalance;

namespace Ruvex.Tests.Foundation;

public class SettingsAssetsTests
{
    [Fact]
    public void Defaults()
    {
        var game = new GameSettings();
        Assert.Equal(MeasurementSystem.KM, game.EnumMeasurementSystem);
        Assert.NotNull(game.AvailableVehicles);
        Assert.Empty(game.AvailableVehicles);

        var layers = new LayerSettings();
        Assert.Equal(0, layers.ResetCarTrigger.Value);
        Assert.Equal(0, layers.RoadMask.Value);
        Assert.Equal(0, layers.VehicleMask.Value);

        // The numbers are pinned too, so reordering the enum members fails here.
        Assert.Equal(0, (int)MeasurementSystem.KM);
        Assert.Equal(1, (int)MeasurementSystem.Mile);
    }

    [Fact]
    public void SpeedFactorsConvertMetresPerSecond()
    {
        // Seconds per hour over metres per unit: 3600 / 1000 = 3.6 and 3600 / 1609.344 = about
        // 2.23694.
        Assert.Equal(3600.0 / 1000.0, C.KPHMult, 6);
        Assert.Equal(3600.0 / 1609.344, C.MPHMult, 6);
    }

    [Fact]
    public void ValueTypesConvertToTheirContent()
    {
        int layer = new Layer { value = 8 };
        Assert.Equal(8, layer);
        string scene = new SceneField { SceneName = "m" };
        Assert.Equal("m", scene);
        // Nothing has set a name here, yet the conversion must give an empty string and not null.
        string unset = default(SceneField);
        Assert.Equal(string.Empty, unset);
    }
}
