using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>Settings of a trailer's hitch joint.</summary>
[Serializable]
public struct ConfigurableJointConfig
{
    /// <summary>Primary joint axis in the trailer's local space.</summary>
    public Vector3 Axis;
    public JointMotion XMotion;
    public JointMotion YMotion;
    public JointMotion ZMotion;
    public JointMotion AngularXMotion;
    public JointMotion AngularYMotion;
    public JointMotion AngularZMotion;

    /// <summary>Rotation limits (degrees).</summary>
    public float HighAngularXLimit;
    public float LowAngularXLimit;
    public float AngularYLimit;
    public float AngularZLimit;

    /// <summary>Force (N) at which the joint breaks.</summary>
    public float BrakeForce;

    /// <summary>Torque (N m) at which the joint breaks.</summary>
    public float BreakTorque;

    public ConfigurableJointConfig()
    {
        Axis = new Vector3(0f, 1f, 0f);
        XMotion = JointMotion.Locked;
        YMotion = JointMotion.Limited;
        ZMotion = JointMotion.Locked;
        AngularXMotion = JointMotion.Limited;
        AngularYMotion = JointMotion.Limited;
        AngularZMotion = JointMotion.Limited;
        HighAngularXLimit = 100f;
        LowAngularXLimit = -100f;
        AngularYLimit = 20f;
        AngularZLimit = 13f;
        BrakeForce = 5000000f;
        BreakTorque = 5000000f;
    }
}
