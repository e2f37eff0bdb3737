using System.Numerics;
using Platform;
using Ruvex.GameBalance;

namespace Ruvex;

/// <summary>
/// Base of every vehicle: owns the rigid body, measures the vehicle once at creation, keeps the
/// per-step motion summary (speed, drift angle, direction of travel, grounded), answers cheaply
/// whether the vehicle is on screen, holds it back by air and rolling resistance, resets it upright
/// and republishes its contacts as events.
/// </summary>
public partial class VehicleController : Behaviour
{
    private const float VisibilityCheckInterval = 0.5f;

    /// <summary>Draws the measured box in editors (no effect at run time).</summary>
    public bool ShowBoundsGizmo;

    /// <summary>The name the game controller matches against the list of available vehicles.</summary>
    public string VehicleName = string.Empty;

    public Wheel[] Wheels = Array.Empty<Wheel>();

    /// <summary>Marker whose local position becomes the body's centre of mass.</summary>
    public Transform? COM;

    /// <summary>Renderers whose visibility decides <see cref="VehicleIsVisible"/>; the largest one when left empty.</summary>
    public MeshRenderer[] BaseViews = Array.Empty<MeshRenderer>();

    /// <summary>Anchor of the first-person camera.</summary>
    public Transform? FirstPersonCameraPos;

    public event Action<VehicleController, Contact>? CollisionAction;
    public event Action<VehicleController, Contact>? CollisionStayAction;
    public event Action? ResetVehicleAction;

    public float LastCheckVisibleTime;
    private bool _VehicleIsVisible;
    private bool _visibilityChecked;

    public RigidBody RB { get; private set; } = null!;

    /// <summary>Measured box: centre in the vehicle's local space, extents in metres.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>The largest dimension of <see cref="Bounds"/> (m).</summary>
    public float Size { get; private set; }

    public bool VehicleIsGrounded { get; private set; }

    /// <summary>Speed of the body (m/s).</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>Drift angle in degrees, [-180, 180]: positive when the car moves toward its right.</summary>
    public float VelocityAngle { get; private set; }

    public float PrevVelocityAngle { get; private set; }

    /// <summary>Speed in the unit the player sees: km/h or mph.</summary>
    public float SpeedInHour =>
        B.GameSettings.EnumMeasurementSystem == MeasurementSystem.KM ? CurrentSpeed * C.KPHMult : CurrentSpeed * C.MPHMult;

    /// <summary>1 moving forward, -1 backward, 0 below 1 m/s.</summary>
    public int VehicleDirection => CurrentSpeed < 1f ? 0 : VelocityAngle.Abs() < 90f ? 1 : -1;

    /// <summary>On screen of some camera; refreshed at most every 0.5 s of game time.</summary>
    public bool VehicleIsVisible
    {
        get
        {
            float now = Time.GameTime;
            // The first read always looks; later ones only after the interval.
            if (!_visibilityChecked || now - LastCheckVisibleTime > VisibilityCheckInterval)
            {
                _visibilityChecked = true;
                _VehicleIsVisible = false;
                foreach (var view in BaseViews)
                {
                    if (view != null && view.IsVisible)
                    {
                        _VehicleIsVisible = true;
                        break;
                    }
                }
                LastCheckVisibleTime = now;
            }
            return _VehicleIsVisible;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        var rb = GetComponent<RigidBody>();
        if (rb == null)
        {
            Log.Error($"[{Name}] VehicleController without RigidBody: the vehicle is switched off");
            Enabled = false;
            return;
        }
        RB = rb;
        if (COM != null) RB.CenterOfMass = COM.LocalPosition;
        else Log.Warning($"[{Name}] VehicleController without COM: the body's own centre of mass is used");
        Measure();
    }

    /// <summary>Box and size along the vehicle's own axes, measured with the vehicle turned straight.</summary>
    private void Measure()
    {
        var rotation = Transform.Rotation;
        Transform.Rotation = Quaternion.Identity;
        bool viewsSet = BaseViews.Length > 0;

        var renderers = GetComponentsInChildren<MeshRenderer>();
        renderers.RemoveAll(static r => !r.Enabled);
        MeshRenderer? largest = null;
        float largestSize = -1f;
        Bounds box = default;
        for (int i = 0; i < renderers.Count; i++)
        {
            var b = renderers[i].WorldBounds;
            if (i == 0) box = b;
            else box.Encapsulate(b);
            float s = b.Size.LengthSquared();
            if (!viewsSet && s > largestSize)
            {
                largest = renderers[i];
                largestSize = s;
            }
        }

        if (renderers.Count == 0)
        {
            Log.Warning($"[{Name}] VehicleController without an active mesh renderer: its size is 0 and it never counts as visible");
            Bounds = default;
            Size = 0f;
        }
        else
        {
            Bounds = new Bounds { Center = Transform.InverseTransformPoint(box.Center), Extents = box.Extents };
            var size = box.Size;
            Size = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            if (!viewsSet && largest != null) BaseViews = new[] { largest };
        }
        Transform.Rotation = rotation;
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        if (RB == null) return;
        var velocity = RB.Velocity;
        CurrentSpeed = velocity.Length();
        PrevVelocityAngle = VelocityAngle;
        VelocityAngle = -SignedAngle(velocity.ZeroHeight(), Transform.Forward.ZeroHeight(), Vector3.UnitY);
        bool grounded = false;
        foreach (var wheel in Wheels)
        {
            if (wheel != null && wheel.IsGrounded)
            {
                grounded = true;
                break;
            }
        }
        VehicleIsGrounded = grounded;
        ApplyResistance();
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>; 0 for a zero vector; the sign of 0 counts as positive.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        double denominator = Math.Sqrt((double)from.LengthSquared() * to.LengthSquared());
        float angle = denominator < 1e-15 ? 0f : (float)(Math.Acos(Math.Clamp(Vector3.Dot(from, to) / denominator, -1.0, 1.0)) * (180.0 / Math.PI));
        float sign = Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -1f : 1f;
        return angle * sign;
    }

    /// <summary>Stops the vehicle and puts it upright 2 m higher, facing the same way.</summary>
    public virtual void ResetVehicle()
    {
        if (RB == null) return;
        RB.Velocity = Vector3.Zero;
        RB.AngularVelocity = Vector3.Zero;
        float heading = Transform.EulerAngles.Y;
        RB.Position += new Vector3(0f, 2f, 0f);
        RB.Rotation = Euler.ToQuaternion(0f, heading, 0f);
        ResetVehicleAction.SafeInvoke();
    }

    protected override void OnContactBegin(Contact contact)
    {
        base.OnContactBegin(contact);
        CollisionAction.SafeInvoke(this, contact);
    }

    protected override void OnContactStay(Contact contact)
    {
        base.OnContactStay(contact);
        CollisionStayAction.SafeInvoke(this, contact);
    }

    /// <summary>A contact of a loose panel still hanging on the car: it sounds and sparks like the car's own.</summary>
    public void OnBodyPartContact(Contact contact) => CollisionAction.SafeInvoke(this, contact);
}
