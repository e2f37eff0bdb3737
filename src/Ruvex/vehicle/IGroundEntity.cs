using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>A scene object's answer to "which ground is at this point of your surface?".</summary>
public abstract class IGroundEntity : Behaviour
{
    public abstract GroundConfig GetGroundConfig(Vector3 position);
}
