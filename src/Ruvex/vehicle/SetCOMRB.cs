using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>Sets the centre of mass of the rigid body on this object from a stored local point, once at start.</summary>
public class SetCOMRB : Behaviour
{
    /// <summary>Centre of mass in this object's local coordinates.</summary>
    public Vector3 ComPos;

    protected override void OnStart()
    {
        base.OnStart();
        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            body.CenterOfMass = ComPos;
            return;
        }
        Log.ErrorFormat("[{0}.SetCOMRB] Without Rigidbody", Name);
        Enabled = false;
        Destroy(this);
    }
}
