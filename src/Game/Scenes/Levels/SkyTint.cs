using Platform;

namespace Game.Scenes.Levels;

/// <summary>
/// Gives every camera of the scene the level's sky colour, the player's camera rig included, which
/// comes later and carries the daytime sky of its template.
/// </summary>
public sealed class SkyTint : Behaviour
{
    public Color Sky = Color.Black;

    protected override void OnFrame()
    {
        var cameras = SceneObject.Engine!.Rendering.AllCameras;
        for (int i = 0; i < cameras.Count; i++) cameras[i].ClearColor = Sky;
    }
}
