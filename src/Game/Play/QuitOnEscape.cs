using Platform;
using Ruvex;

namespace Game.Play;

/// <summary>Escape ends the run, in a scene with no menu to answer it (the test yard, the showroom, ...).</summary>
public sealed class QuitOnEscape : Behaviour
{
    protected override void OnFrame()
    {
        base.OnFrame();
        if (Input.GetKeyDown(Key.Escape)) Engine.Require().Quit();
    }

    /// <summary>Adds one to the scene just loaded unless a menu or a panel of buttons is in it.</summary>
    public static void AddWhereNoMenu(Engine engine)
    {
        if (engine.FindFirst<Ruvex.Menu>(includeInactive: true) != null || engine.FindFirst<MenuNavigator>(includeInactive: true) != null) return;
        new SceneObject("Escape quits").AddComponent<QuitOnEscape>();
    }
}
