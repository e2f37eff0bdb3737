using Platform;
using Ruvex;

namespace Game.Scenes.Menu;

/// <summary>
/// The car on the menu's stand as a thing to look at: its name shown, silent (no engine or tyre
/// sound under the menu's music), and given its own paint, which the paint buttons change.
/// </summary>
public sealed class DisplayCar : Behaviour
{
    public CarSelector? Selector;
    public RenkSecSC? Paint;
    public Text? NameText;

    private Action<VehicleController>? _onShown;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onShown = Shown;
        if (Selector != null) Selector.Shown += _onShown;
    }

    protected override void OnDestroyed()
    {
        if (Selector != null && _onShown is not null) Selector.Shown -= _onShown;
        base.OnDestroyed();
    }

    private void Shown(VehicleController car)
    {
        // What the showcase camera frames: the thing on display is tagged as the player's.
        car.SceneObject.Tag = AutoRotateCamera.PlayerTag;
        foreach (var source in car.SceneObject.GetComponentsInChildren<AudioSource>(includeInactive: true)) source.Enabled = false;
        foreach (var sounds in car.SceneObject.GetComponentsInChildren<VehicleSFX>(includeInactive: true)) sounds.Enabled = false;
        if (NameText != null) NameText.Value = DisplayName(car);
        if (Paint == null) return;
        Paint.standartMateryal = CarPaint.OwnMaterial(car.SceneObject);
        RenkYukleSC.ApplyStored(Paint.standartMateryal);
    }

    /// <summary>The car's name as a player reads it: "SportsCarBlue" becomes "Sports Car Blue".</summary>
    public static string DisplayName(VehicleController car)
    {
        string name = string.IsNullOrEmpty(car.VehicleName) ? car.SceneObject.Name : car.VehicleName;
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }
}
