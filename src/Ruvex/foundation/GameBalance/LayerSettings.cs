using Platform;

namespace Ruvex.GameBalance;

/// <summary>Layer masks shared by the kit. An asset of its own: <see cref="Settings"/> does not point to it.</summary>
[AssetMenu("GameBalance/Settings/LayerSettings", "LayerSettings")]
public class LayerSettings : Asset
{
    public LayerMask ResetCarTrigger;
    public LayerMask RoadMask;
    public LayerMask VehicleMask;
}
