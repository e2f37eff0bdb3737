using System.Numerics;

namespace Game.Modelling;

/// <summary>A principal axis, for shapes built along one (cylinders, cones, capsules, lathes).</summary>
public enum Axis
{
    X,
    Y,
    Z,
}

internal static class AxisRotation
{
    /// <summary>The rotation that turns +Y onto the axis (shapes are built along +Y first).</summary>
    public static Matrix4x4 FromY(Axis axis) => axis switch
    {
        Axis.X => Matrix4x4.CreateRotationZ(-MathF.PI / 2f),
        Axis.Z => Matrix4x4.CreateRotationX(MathF.PI / 2f),
        _ => Matrix4x4.Identity,
    };
}
