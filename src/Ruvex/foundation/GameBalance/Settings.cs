using Platform;

namespace Ruvex.GameBalance;

/// <summary>The project-wide settings asset, shipped under the name "Settings" and found through <see cref="B"/>.</summary>
[AssetMenu("GameBalance/Settings/Settings", "Settings")]
public class Settings : Asset
{
    public GameSettings? GameSettings;
    public ResourcesSettings? ResourcesSettings;
}
