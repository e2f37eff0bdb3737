using System.Numerics;
using Platform;

/// <summary>
/// The showcase camera: circles the displayed thing at a distance that suits it (20 m round a bus,
/// 8 m round a car, 5 m round nothing) and glides to a new distance when what is displayed changes.
/// </summary>
public class AutoRotateCamera : Behaviour
{
    public const string PlayerTag = "Player";
    public const string BusTag = "bus";

    public Transform? targetObject;
    public float playerRotationSpeed = 5f;
    public float busRotationSpeed = 2f;
    public float startRotationDistance;
    public float targetRotationDistance;
    public float distanceChangeSpeed = 2f;

    /// <summary>Height of the camera over the target (m); the look stays on the target.</summary>
    public float height = 1.6f;

    protected override void OnStart()
    {
        base.OnStart();
        startRotationDistance = targetRotationDistance = DisplayDistance(out _);
    }

    protected override void OnAfterFrame()
    {
        base.OnAfterFrame();
        targetRotationDistance = DisplayDistance(out bool bus);
        startRotationDistance += (targetRotationDistance - startRotationDistance) * Math.Clamp(Time.DeltaTime * distanceChangeSpeed, 0f, 1f);
        if (targetObject == null) return;
        float angle = Time.GameTime * (bus ? busRotationSpeed : playerRotationSpeed) * (MathF.PI / 180f);
        var offset = Vector3.Transform(new Vector3(0f, 0f, -startRotationDistance), Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
        var target = targetObject.Position;
        Transform.Position = target + offset + new Vector3(0f, height, 0f);
        Transform.LookAt(target, Vector3.UnitY);
    }

    /// <summary>The distance for what is on show: the object tagged "Player", and whether a child of it is tagged "bus".</summary>
    public static float DisplayDistance(out bool bus)
    {
        bus = false;
        var player = Find.WithTag(PlayerTag);
        if (player == null) return 5f;
        var t = player.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.CompareTag(BusTag))
            {
                bus = true;
                return 20f;
            }
        return 8f;
    }
}
