using Platform;

namespace Game.Scenes.Menu;

/// <summary>An option on a button: each click steps it to its next value, and its label shows the value.</summary>
public sealed class SettingCycler : Behaviour, IPointerClickHandler
{
    public Text? Label;
    public Func<string>? Describe;
    public Action? Step;

    protected override void OnStart()
    {
        base.OnStart();
        Refresh();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    public void OnPointerClick(PointerEvent e)
    {
        Step?.Invoke();
        Refresh();
    }

    public void Refresh()
    {
        if (Label != null && Describe is not null) Label.Value = Describe();
    }
}
