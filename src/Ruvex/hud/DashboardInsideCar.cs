using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// The needles of a car's own dashboard: speed and engine speed, each a turn about its pivot's
/// forward axis between a rest angle and a full-deflection angle. The dashboard is a damageable part:
/// once dead its needles stay where they were; switched off, they fall back to rest.
/// </summary>
public class DashboardInsideCar : DamageableObject
{
    public Transform? SpeedArrow;

    /// <summary>The speed at full deflection, in the unit of <see cref="VehicleController.CurrentSpeed"/> (m/s).</summary>
    public float MaxSpeed = 280f;
    public float MinSpeedAngle = 30f;
    public float MaxSpeedAngle = 240f;

    public Transform? RPMArrow;
    public float MinRPMAngle = 30f;
    public float MaxRPMAngle = 240f;

    private CarController? _car;

    public CarController? Car => _car;

    protected override void OnStart()
    {
        base.OnStart();
        _car = GetComponentInParent<CarController>();
        if (_car == null)
        {
            Log.Error("Car in parent not found");
            Destroy(SceneObject);
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (IsDead || _car == null) return;
        float s = MaxSpeed == 0f ? 0f : Math.Clamp(_car.CurrentSpeed / MaxSpeed, 0f, 1f);
        Turn(SpeedArrow, MinSpeedAngle + (MaxSpeedAngle - MinSpeedAngle) * s);
        float maxRpm = _car.Engine.MaxRPM;
        float r = maxRpm == 0f ? 0f : Math.Clamp(_car.EngineRPM / maxRpm, 0f, 1f);
        Turn(RPMArrow, MinRPMAngle + (MaxRPMAngle - MinRPMAngle) * r);
    }

    protected override void OnDisable()
    {
        Turn(SpeedArrow, MinSpeedAngle);
        Turn(RPMArrow, MinRPMAngle);
        base.OnDisable();
    }

    private static void Turn(Transform? arrow, float degrees)
    {
        if (arrow == null) return;
        arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
    }
}
