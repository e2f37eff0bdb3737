using Platform;

namespace Ruvex.GameBalance;

/// <summary>A data asset carrying the tuning every computer driver shares.</summary>
[AssetMenu("AI/BaseAIConfigAsset", "BaseAIConfig")]
public class BaseAIConfigAsset : Asset
{
    public BaseAIConfig AIConfig = new();
}

/// <summary>The shared tuning plus the race driver's own.</summary>
[AssetMenu("AI/RaceAIConfigAsset", "RaceAIConfig")]
public class RaceAIConfigAsset : BaseAIConfigAsset
{
    public RaceAIConfig RaceAIConfig = new();
}

/// <summary>The shared tuning plus the pursuit driver's own.</summary>
[AssetMenu("AI/PursuitAIConfigAsset", "PursuitAIConfig")]
public class PursuitAIConfigAsset : BaseAIConfigAsset
{
    public PursuitAIConfig PursuitAIConfig = new();
}

/// <summary>The shared tuning plus the drift driver's own.</summary>
[AssetMenu("AI/DriftAIConfigAsset", "DriftAIConfig")]
public class DriftAIConfigAsset : BaseAIConfigAsset
{
    public DriftAIConfig DriftAIConfig = new();
}
