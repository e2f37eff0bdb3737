using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>Keeps this object's forward axis aimed at a target every frame, with a chosen world axis as up.</summary>
public class LookAtComponent : Behaviour
{
    public Transform? LookAtTransform;

    /// <summary>The world axis used as the up hint.</summary>
    public Direction UpWorld = Direction.up;

    public Dictionary<Direction, Vector3> Directions = new()
    {
        [Direction.up] = Vector3.UnitY,
        [Direction.down] = -Vector3.UnitY,
        [Direction.left] = -Vector3.UnitX,
        [Direction.right] = Vector3.UnitX,
        [Direction.forward] = Vector3.UnitZ,
        [Direction.back] = -Vector3.UnitZ,
    };

    protected override void OnFrame()
    {
        base.OnFrame();
        // Without a target the object keeps its rotation.
        if (LookAtTransform == null) return;
        var up = Directions.TryGetValue(UpWorld, out var axis) ? axis : Vector3.UnitY;
        Transform.LookAt(LookAtTransform.Position, up);
    }
}
