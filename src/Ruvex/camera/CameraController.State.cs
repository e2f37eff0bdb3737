using Platform;

namespace Ruvex;

/// <summary>The camera shake between frames: it draws from the shared random source when it reaches its target, so a replay needs it too.</summary>
public partial class CameraController : ISimulationState
{
    public int StateSize => 2 * StateBuffer.Vector3Size;

    public void SaveState(StateBuffer buffer)
    {
        buffer.Write(TargetShakeCameraPos);
        buffer.Write(CameraShakeTransform != null ? CameraShakeTransform.LocalPosition : default);
    }

    public void RestoreState(StateBuffer buffer)
    {
        TargetShakeCameraPos = buffer.ReadVector3();
        var local = buffer.ReadVector3();
        if (CameraShakeTransform != null) CameraShakeTransform.LocalPosition = local;
    }
}
