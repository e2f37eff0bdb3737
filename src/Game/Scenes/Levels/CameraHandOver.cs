using Platform;

namespace Game.Scenes.Levels;

/// <summary>
/// Switches a scene's fixed camera off as the scene goes live, so the camera the player brings is the
/// one drawn. Scene code cannot look the camera up while it builds; this runs once every object is in.
/// The camera stays in the scene, and a --camera run can still pick it afterwards.
/// </summary>
public sealed class CameraHandOver : Behaviour
{
    public string CameraName = string.Empty;

    protected override void OnCreate()
    {
        base.OnCreate();
        var view = Find.ByName(CameraName);
        var camera = view != null ? view.GetComponent<Camera>() : null;
        if (camera == null)
        {
            Log.Warning($"[{Name}] No camera '{CameraName}' to hand over");
            return;
        }
        view!.Tag = SceneObject.Untagged;
        camera.Enabled = false;
    }
}
