using Platform;

namespace Ruvex;

/// <summary>The dents and the time of the last processed hit between steps (dented hulls shape the physics).</summary>
public sealed partial class VehicleDamageController : ISimulationState
{
    public int StateSize
    {
        get
        {
            if (!_started) Setup();
            int size = StateBuffer.FloatSize;
            foreach (var m in DamageableMeshes) size += m.Verts.Length * 3 * StateBuffer.FloatSize;
            return size;
        }
    }

    public void SaveState(StateBuffer buffer)
    {
        buffer.Write(LastHitTime);
        foreach (var m in DamageableMeshes)
            foreach (var v in m.Verts) buffer.Write(v);
    }

    public void RestoreState(StateBuffer buffer)
    {
        LastHitTime = buffer.ReadFloat();
        foreach (var m in DamageableMeshes)
        {
            var verts = m.Verts;
            for (int i = 0; i < verts.Length; i++) verts[i] = buffer.ReadVector3();
            m.Damaged = true;
        }
        // Written back as after a hit: drawn meshes, normals and collision shapes follow the restored dents.
        foreach (var m in DamageableMeshes) WriteBack(m);
    }
}
