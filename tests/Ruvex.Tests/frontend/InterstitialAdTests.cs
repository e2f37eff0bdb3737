/*
 * Checks that InterstitialAd picks its placement from the device platform. The platform is set
 * before the component is added, because the choice is already checked when AddComponent returns,
 * without running a frame.
 */
using Platform;
using Ruvex.Tests.Foundation;

namespace Ruvex.Tests.Frontend;

public class InterstitialAdTests
{
    [Theory]
    [InlineData(RuntimePlatformKind.Desktop, "Interstitial_Desktop")]
    [InlineData(RuntimePlatformKind.Android, "Interstitial_Android")]
    [InlineData(RuntimePlatformKind.IOS, "Interstitial_iOS")]
    public void The_placement_is_the_one_of_the_platform_the_game_runs_on(RuntimePlatformKind platform, string placement)
    {
        using var engine = TestEngine.Create();
        engine.Device.Platform = platform;
        var ad = new SceneObject("Ads").AddComponent<InterstitialAd>();
        Assert.Equal(placement, ad._adUnitId);
    }
}
