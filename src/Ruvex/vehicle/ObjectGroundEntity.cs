using System.Numerics;

namespace Ruvex;

/// <summary>An object that is one ground type all over.</summary>
public class ObjectGroundEntity : IGroundEntity
{
    public GroundConfig GroundConfig = new();

    public override GroundConfig GetGroundConfig(Vector3 position) => GroundConfig;
}
