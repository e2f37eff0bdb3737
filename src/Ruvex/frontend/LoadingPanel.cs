using System.Collections;
using Platform;

/// <summary>
/// The loading panel: shown while a scene loads in the background, its bar filling with the load's
/// real progress, until the new scene replaces the one it is in.
/// </summary>
public class LoadingPanel : Behaviour
{
    public Image? Bar;
    public Text? Title;
    public Text? Percent;

    /// <summary>The load under way, once one started.</summary>
    public SceneLoad? Current { get; private set; }

    private int _percentShown = -1;

    /// <summary>Shows the panel and starts the background load of <paramref name="scene"/>; false for an unknown scene.</summary>
    public bool Load(string scene, string? title = null)
    {
        if (Current != null && !Current.IsDone) return true;
        var op = Scenes.LoadAsync(scene);
        if (op is null) return false;
        Current = op;
        SceneObject.SetActive(true);
        if (Title != null) Title.Value = "Loading " + (title ?? op.Scene.Name);
        Show(0f);
        // The routine runs on an object that stays active: this one, now shown.
        StartRoutine(Follow(op));
        return true;
    }

    private IEnumerator Follow(SceneLoad op)
    {
        while (!op.IsDone)
        {
            Show(op.Progress);
            yield return null;
        }
        if (op.Failed) SceneObject.SetActive(false);
    }

    private void Show(float progress)
    {
        if (Bar != null) Bar.FillAmount = progress;
        int percent = (int)(progress * 100f);
        if (Percent == null || percent == _percentShown) return;
        _percentShown = percent;
        Percent.SetNumber(percent, 0);
    }
}
