using System.Numerics;
using Platform;

namespace Game.Scenes.Levels;

/// <summary>
/// Fixed cameras over the Circuit. The overview is the main camera until a player's camera comes;
/// the others stand switched off, ready for a look at one place (the game's --camera switch picks one).
/// </summary>
public static class CircuitViews
{
    private static readonly Color Sky = new(0.5f, 0.68f, 0.9f);

    public static void Build()
    {
        View(CircuitLevel.OverviewCamera, new Vector3(-170f, 120f, -640f), new Vector3(170f, 0f, 40f), 55f, main: true);
        View("Grid camera", new Vector3(-9f, 4.5f, -478f), new Vector3(2f, 0f, -380f), 60f);
        View("Stands camera", new Vector3(-40f, 14f, -120f), new Vector3(0f, 0f, 40f), 60f);
        View("Hairpin camera", new Vector3(205f, 18f, 20f), new Vector3(262f, 2f, 72f), 60f);
        View("Jump camera", new Vector3(170f, 12f, -300f), new Vector3(225f, 2f, -220f), 60f);
        View("Sweeper camera", new Vector3(200f, 30f, 560f), new Vector3(440f, 4f, 640f), 60f);
    }

    private static void View(string name, Vector3 position, Vector3 target, float fieldOfView, bool main = false)
    {
        var so = new SceneObject(name);
        var cam = so.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.ClearColor = Sky;
        cam.FarClip = 3000f;
        // A near plane a metre out keeps depth precise enough a kilometre away that the ground does not flicker through the road.
        cam.NearClip = 1f;
        so.Transform.Position = position;
        so.Transform.LookAt(target, Vector3.UnitY);
        if (main) so.Tag = Camera.MainCameraTag;
        else cam.Enabled = false;
    }
}
