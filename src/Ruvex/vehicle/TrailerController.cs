using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// A vehicle without engine or driver that a car hitches and tows. Connected, a hitch joint holds it
/// to the car, the slack is taken up softly, the support leg rises and the trailer brakes with the
/// car; disconnected, the leg lowers and the trailer parks with full brakes.
/// </summary>
public class TrailerController : VehicleController
{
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

    /// <summary>The hitch joint while connected.</summary>
    public HitchJoint? ConfigurableJoint;

    /// <summary>Where the support leg is moving to (local position).</summary>
    public Vector3 SupportTargetPos;

    /// <summary>Hitches the trailer to <paramref name="car"/>, or unhitches it when given none.</summary>
    public void ConnectVehicle(CarController? car)
    {
        ConnectedToCar = car;
    }
}
