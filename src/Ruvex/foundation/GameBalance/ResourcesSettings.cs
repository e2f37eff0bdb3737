using Platform;

namespace Ruvex.GameBalance;

/// <summary>Templates the kit creates at run time: the player object and the fallback ground detection.</summary>
[AssetMenu("GameBalance/Settings/ResourcesSettings", "ResourcesSettings")]
public class ResourcesSettings : Asset
{
    /// <summary>The player template for desktop and console.</summary>
    public PlayerController? PlayerControllerPrefab;

    /// <summary>The player template for mobile platforms (with the on-screen controls).</summary>
    public PlayerController? PlayerControllerPrefab_ForMobile;

    // The GroundDetection component of the template created when a scene has none.
    public Component? DefaultGroundDetection;
}
