/*
 * Builds a fixed scene in code from primitive shapes: Build creates the sun, the ground, four
 * boxes through AddBox and then the camera that looks at them. Nothing is kept in fields, so each
 * call to Build creates another full set of objects.
 */
using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Scenes;

/// <summary>A small test yard: a ground plane, a few coloured boxes, a camera and the sun.</summary>
public static class BoxesScene
{
    public const string Name = "Boxes";

    public static void Build()
    {
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;
        light.Shadows = true;
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);

        var ground = new SceneObject("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = Shapes.Plane(80f, 40, Color.White, "Ground");
        groundRenderer.Material = new Material("Grass", new Color(0.36f, 0.55f, 0.3f));

        // Each centre height is half the box's height, so the undersides lie at y = 0: 0.75 for
        // 1.5, 0.5 for 1, and 1 for the crate and the wall, both 2 high.
        AddBox("Red box", new Vector3(3f, 0.75f, 8f), new Vector3(1.5f), new Color(0.85f, 0.15f, 0.12f), 20f);
        AddBox("Blue box", new Vector3(-3f, 0.5f, 7f), new Vector3(1f), new Color(0.15f, 0.3f, 0.85f), -15f);
        AddBox("Yellow crate", new Vector3(0.5f, 1f, 13f), new Vector3(2f), new Color(0.95f, 0.75f, 0.15f), 40f);
        AddBox("Grey wall", new Vector3(-1f, 1f, 20f), new Vector3(10f, 2f, 0.6f), new Color(0.6f, 0.6f, 0.62f), 0f);

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.ClearColor = new Color(0.55f, 0.7f, 0.9f);
        camera.Transform.Position = new Vector3(0f, 3.5f, -4f);
        // Aimed after the position is set, since the direction to the target depends on where the
        // camera stands.
        camera.Transform.LookAt(new Vector3(0f, 0.8f, 10f), Vector3.UnitY);
    }

    private static void AddBox(string name, Vector3 position, Vector3 size, Color color, float yaw)
    {
        var box = new SceneObject(name);
        var r = box.AddComponent<MeshRenderer>();
        // The mesh is built at full size in white, leaving the transform's scale alone; the colour
        // comes from the box's own material.
        r.Mesh = Shapes.Box(size, Color.White, name);
        r.Material = new Material(name, color);
        box.Transform.SetPositionAndRotation(position, Euler.ToQuaternion(0f, yaw, 0f));
    }
}
