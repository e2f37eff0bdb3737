using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// A vehicle without engine or driver that a car hitches and tows. Connected, a hitch joint holds it
/// to the car, the slack is taken up softly, the support leg rises and the trailer brakes with the
/// car; disconnected (by the car's button or when the joint breaks) the joint goes, the leg lowers
/// and the trailer parks with full brakes.
/// </summary>
public class TrailerController : VehicleController
{
    // A hair of motor torque keeps the towed wheels rolling freely instead of parking.
    private const float RollingTorque = 1e-7f;

    /// <summary>Hitch point of the trailer.</summary>
    [Foldout("TrailerController", true)]
    public Transform? TrailerConnectorPosition;

    /// <summary>Support leg that rests on the ground while parked.</summary>
    public SceneObject? TrailerSupportObject;

    /// <summary>Local position of the support leg while towed (raised).</summary>
    public Vector3 ConnectedSupportPosition;

    /// <summary>Local position of the support leg while parked (lowered).</summary>
    public Vector3 DisconnectedSupportPosition;

    /// <summary>Rate (per second) at which the hitch slack is taken up after connecting.</summary>
    public float ConnectSpeed = 2f;

    public ConfigurableJointConfig JointConfig = new();

    /// <summary>The towing car, or none.</summary>
    public CarController? ConnectedToCar;

    /// <summary>The trailer's own lamps, driven by the towing car's lighting while hitched.</summary>
    public CarLighting? CarLighting;

    /// <summary>The hitch joint while connected.</summary>
    public HitchJoint? ConfigurableJoint;

    /// <summary>Where the support leg is moving to (local position).</summary>
    public Vector3 SupportTargetPos;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (TrailerSupportObject == null) Log.ErrorFormat("[{0}] trailer without TrailerSupportObject", Name);
        SupportTargetPos = DisconnectedSupportPosition;
        if (CarLighting == null) CarLighting = GetComponent<CarLighting>();
    }

    /// <summary>Hitches the trailer to <paramref name="car"/>, or unhitches it when given none.</summary>
    public void ConnectVehicle(CarController? car)
    {
        var previous = ConnectedToCar;
        if (previous != null)
        {
            var previousLighting = previous.GetComponent<CarLighting>();
            if (previousLighting != null && previousLighting.AdditionalLighting == CarLighting) previousLighting.AdditionalLighting = null;
            if (CarLighting != null) CarLighting.SwithOffAllLights();
        }
        ConnectedToCar = car;
        if (car != null)
        {
            CreateJoint();
            var lighting = car.GetComponent<CarLighting>();
            if (lighting != null) lighting.AdditionalLighting = CarLighting;
        }
        SupportTargetPos = car != null ? ConnectedSupportPosition : DisconnectedSupportPosition;
    }

    /// <summary>
    /// Builds the hitch joint to <see cref="ConnectedToCar"/>: the two hitch points held together by a
    /// linear limit that starts at their present distance (the slack is taken up in the fixed step).
    /// </summary>
    public void CreateJoint()
    {
        var car = ConnectedToCar;
        if (car == null || car.RB == null || RB == null) return;
        // Connecting to another car while still hitched must not leave the old joint behind.
        RemoveJoint();

        var carPoint = car.TrailerConnectorPosition != null ? car.TrailerConnectorPosition.Position : car.Transform.Position;
        var ownPoint = TrailerConnectorPosition != null ? TrailerConnectorPosition.Position : Transform.Position;
        if (car.TrailerConnectorPosition == null) Log.ErrorFormat("[{0}] car without TrailerConnectorPosition: its origin is the hitch", car.Name);
        if (TrailerConnectorPosition == null) Log.ErrorFormat("[{0}] trailer without TrailerConnectorPosition: its origin is the hitch", Name);

        var joint = SceneObject.AddComponent<HitchJoint>();
        joint.ConnectedBody = car.RB;
        joint.ConnectedAnchor = car.Transform.InverseTransformPoint(carPoint);
        joint.Anchor = Transform.InverseTransformPoint(ownPoint);
        ApplyConfig(joint, JointConfig);
        joint.LinearLimit = Vector3.Distance(carPoint, ownPoint);
        // A limit spring of 10^7 N/m, stepped as a force once per physics step, throws a trailer of a few
        // hundred kilograms off the hitch within a second; the solver's own hard stop is as stiff and stable.
        joint.LinearLimitSpring = 0f;
        joint.LinearLimitDamper = 0f;
        joint.BreakForce = JointConfig.BrakeForce;
        joint.BreakTorque = JointConfig.BreakTorque;
        joint.EnableCollision = false;
        ConfigurableJoint = joint;
    }

    /// <summary>
    /// The platform's hitch joint works along the trailer's own axes, with its asymmetric rotation
    /// limit about X. The config names its axes from <see cref="ConfigurableJointConfig.Axis"/> (its
    /// X) onwards in turn, so each config axis is placed on the trailer axis nearest to it.
    /// </summary>
    private static void ApplyConfig(HitchJoint joint, in ConfigurableJointConfig config)
    {
        var a = config.Axis;
        float x = MathF.Abs(a.X), y = MathF.Abs(a.Y), z = MathF.Abs(a.Z);
        int primary = x >= y && x >= z ? 0 : y >= z ? 1 : 2;
        Span<JointMotion> linear = stackalloc JointMotion[3];
        Span<JointMotion> angular = stackalloc JointMotion[3];
        Span<float> low = stackalloc float[3];
        Span<float> high = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            int trailerAxis = (primary + i) % 3;
            linear[trailerAxis] = i == 0 ? config.XMotion : i == 1 ? config.YMotion : config.ZMotion;
            angular[trailerAxis] = i == 0 ? config.AngularXMotion : i == 1 ? config.AngularYMotion : config.AngularZMotion;
            float l = i == 0 ? config.LowAngularXLimit : i == 1 ? -config.AngularYLimit : -config.AngularZLimit;
            float h = i == 0 ? config.HighAngularXLimit : i == 1 ? config.AngularYLimit : config.AngularZLimit;
            low[trailerAxis] = l;
            high[trailerAxis] = h;
        }
        joint.XMotion = linear[0];
        joint.YMotion = linear[1];
        joint.ZMotion = linear[2];
        joint.AngularXMotion = angular[0];
        joint.AngularYMotion = angular[1];
        joint.AngularZMotion = angular[2];
        joint.LowAngularXLimit = low[0];
        joint.HighAngularXLimit = high[0];
        joint.AngularYLimit = MathF.Max(MathF.Abs(low[1]), MathF.Abs(high[1]));
        joint.AngularZLimit = MathF.Max(MathF.Abs(low[2]), MathF.Abs(high[2]));
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        if (RB == null) return;
        float dt = Time.DeltaTime;
        MoveSupportLeg(dt);

        // The towing car was destroyed: park as after a disconnect (the presence test reads it as none).
        if (ConnectedToCar is not null && ConnectedToCar == null) ConnectVehicle(null);
        var car = ConnectedToCar;
        // A joint that broke this frame is still there until the frame ends, but holds nothing.
        if (ConfigurableJoint != null && ConfigurableJoint.IsBroken) ConfigurableJoint = null;
        if (ConfigurableJoint == null && car != null)
        {
            // The engine broke the joint under load: disconnect cleanly through the car.
            if (car.ConnectedTrailer == this) car.TryConnectDisconnectTrailer();
            else ConnectVehicle(null);
            car = ConnectedToCar;
        }
        if (ConfigurableJoint != null && car == null) RemoveJoint();

        float motor, brake;
        var joint = ConfigurableJoint;
        if (joint != null && joint.LinearLimit > 0f)
        {
            float limit = joint.LinearLimit;
            joint.LinearLimit = limit < 0.01f ? 0f : Approx.MoveToward(limit, 0f, dt * ConnectSpeed);
            motor = RollingTorque;
            brake = 0f;
        }
        else if (car != null)
        {
            motor = car.CurrentGear == 0 ? 0f : RollingTorque;
            brake = car.CurrentBrake;
        }
        else
        {
            motor = 0f;
            brake = 1f;
        }

        foreach (var wheel in Wheels)
        {
            if (wheel == null) continue;
            wheel.SetMotorTorque(motor, true);
            wheel.SetBrakeTorque(brake);
        }
    }

    /// <summary>Takes the joint out of the physics at once; the component goes at the end of the frame.</summary>
    private void RemoveJoint()
    {
        var joint = ConfigurableJoint;
        ConfigurableJoint = null;
        if (joint == null) return;
        joint.Enabled = false;
        Destroy(joint);
    }

    /// <summary>The leg moves toward its target at 1 m/s.</summary>
    private void MoveSupportLeg(float dt)
    {
        if (TrailerSupportObject == null) return;
        var leg = TrailerSupportObject.Transform;
        var position = leg.LocalPosition;
        var gap = SupportTargetPos - position;
        float distance = gap.Length();
        if (distance * distance < 1e-10f) return;
        // Lands exactly on the target rather than a rounding error short of it.
        leg.LocalPosition = distance <= dt + 1e-5f ? SupportTargetPos : position + gap / distance * dt;
    }
}
