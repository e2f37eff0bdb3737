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
        // Low, a few car lengths up the road from the pole, looking back at the front of the grid.
        var (pole, facing) = CircuitLayout.StartPose(0);
        var ahead = Vector3.Transform(Vector3.UnitZ, facing);
        var right = Vector3.Transform(Vector3.UnitX, facing);
        View("Grid front camera", pole + ahead * 13f + right * 2.5f + Vector3.UnitY * 1.2f, pole + ahead * 2f + Vector3.UnitY * 0.2f, 55f);
        View("Stands camera", new Vector3(12f, 6f, -140f), new Vector3(-22f, 3f, -30f), 60f);
        View("Paddock camera", new Vector3(115f, 16f, -235f), new Vector3(45f, 0f, -110f), 60f);
        View("Turn 1 camera", new Vector3(-50f, 14f, 590f), new Vector3(70f, 0f, 720f), 60f);
        View("Sweeper camera", new Vector3(392f, 9f, 672f), new Vector3(480f, 4f, 585f), 60f);
        View("Hairpin camera", new Vector3(205f, 18f, 20f), new Vector3(262f, 2f, 72f), 60f);
        View("Turn 5 camera", new Vector3(350f, 30f, 150f), new Vector3(425f, 0f, 30f), 60f);
        View("Jump camera", new Vector3(236f, 7f, -318f), new Vector3(224f, 2.5f, -222f), 60f);
    }

    private static void View(string name, Vector3 position, Vector3 target, float fieldOfView, bool main = false)
    {
        var so = new SceneObject(name);
        var cam = so.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.ClearColor = Sky;
        cam.FarClip = 3000f;
        // A near plane well out keeps depth precise far away, so the ground a few centimetres under
        // the road does not flicker through it; the higher the view, the farther it looks.
        cam.NearClip = Math.Clamp(position.Y / 40f, 0.3f, 3f);
        so.Transform.Position = position;
        so.Transform.LookAt(target, Vector3.UnitY);
        if (main) so.Tag = Camera.MainCameraTag;
        else cam.Enabled = false;
    }
}
