using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>
/// Circles a target at a steady rate, looking at a point on it: a turntable for showing a car.
/// Angles in degrees about the target's up axis; 0 looks at the target's front from straight ahead,
/// positive angles move round toward its right.
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    public Transform? Target;

    /// <summary>The point looked at, in the target's space (m).</summary>
    public Vector3 Focus;

    public float Distance = 8f;
    public float Height = 2f;
    public float StartAngle;
    public float DegreesPerSecond = 20f;

    protected override void OnAfterFrame()
    {
        if (Target == null) return;
        float angle = (StartAngle + DegreesPerSecond * Time.TimeSinceSceneLoad) * MathF.PI / 180f;
        var focus = Target.TransformPoint(Focus);
        var offset = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * Distance;
        var around = Vector3.Transform(offset, Target.Rotation);
        Transform.Position = focus + new Vector3(around.X, Height, around.Z);
        Transform.LookAt(focus, Vector3.UnitY);
    }
}
