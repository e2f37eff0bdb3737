using Platform;

namespace Ruvex.GameBalance;

/// <summary>Templates the kit creates at run time: the player object and the fallback ground detection.</summary>
[AssetMenu("GameBalance/Settings/ResourcesSettings", "ResourcesSettings")]
public class ResourcesSettings : Asset
{
    // The PlayerController component of the player template for desktop and console.
    public Component? PlayerControllerPrefab;

    // The PlayerController component of the player template for mobile platforms.
    public Component? PlayerControllerPrefab_ForMobile;

    // The GroundDetection component of the template created when a scene has none.
    public Component? DefaultGroundDetection;
}
