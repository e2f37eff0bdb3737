using Platform;

namespace Game.Scenes.Levels;

/// <summary>
/// Keeps a sign's words (a canvas in the world, drawn over the scene) from showing through what stands
/// between them and the camera: a building, a stand, another board. The ray runs from the words toward
/// the camera and stops short of it by <see cref="CameraClearance"/>, so the player's own car, under a
/// chase camera, never hides them.
/// </summary>
public sealed class SignSight : Behaviour
{
    public const float CameraClearance = 10f;

    private Canvas? _canvas;

    /// <summary>Whether the words were clear of everything at the last look.</summary>
    public bool InSight { get; private set; } = true;

    protected override void OnStart()
    {
        base.OnStart();
        _canvas = GetComponent<Canvas>();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        var camera = Camera.Main;
        if (_canvas == null || camera == null) return;
        var from = Transform.Position;
        var toCamera = camera.Transform.Position - from;
        float distance = toCamera.Length();
        InSight = distance <= CameraClearance || distance > _canvas.WorldRange
            || !Physics.Raycast(from, toCamera / distance, out _, distance - CameraClearance);
        if (_canvas.Enabled != InSight) _canvas.Enabled = InSight;
    }
}
