using System.Collections;
using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// The player's camera. It follows one car with the active <see cref="CameraPreset"/> by placing a
/// rig of nested nodes after every frame: the rig root (this object) on the car, a yaw pivot, a pitch
/// pivot, the view node that sits where the preset puts the camera, the shake node and the camera.
/// The change-view command (<see cref="SetNextCamera"/>) cycles the presets with a soft move and
/// stores the choice under "CameraIndex" followed by the player number.
/// </summary>
public partial class CameraController : InitializePlayer
{
    public const string CameraIndexKey = "CameraIndex";

    /// <summary>The presets, in cycling order.</summary>
    public List<CameraPreset> CameraPresets = new();

    /// <summary>Yaw pivot.</summary>
    public Transform? HorizontalRotation;

    /// <summary>Pitch pivot.</summary>
    public Transform? VerticalRotation;

    /// <summary>View node: where the camera sits relative to the pivots.</summary>
    public Transform? CameraViewTransform;

    /// <summary>Shake node.</summary>
    public Transform? CameraShakeTransform;

    /// <summary>The camera whose field of view is driven.</summary>
    public Camera? MainCamera;

    /// <summary>
    /// Name of the car's child that anchors first-person views, used when the car's own
    /// <see cref="VehicleController.FirstPersonCameraPos"/> is not set.
    /// </summary>
    public string FirstPersonAnchorName = "FirstPersonCameraPos";

    /// <summary>Rate of the soft move between presets (fraction per second).</summary>
    public float ChangeCameraSpeed = 5f;

    /// <summary>Seconds a manual look-around is held after the last manual input.</summary>
    public float DellayAfterMouseMove = 5f;

    /// <summary>Layers whose colliders block the view.</summary>
    public LayerMask ObstacleMask;

    /// <summary>Clearance kept between the camera and a blocking surface (m).</summary>
    public float DistanceToObstacle = 0.1f;

    // ----- wind sound -----

    /// <summary>Looping wind, louder and higher with speed; none: no wind sound.</summary>
    [Foldout("Wind Sound", true)]
    public AudioSource? SpeedWindSource;

    /// <summary>Speed (m/s) at which the wind starts.</summary>
    public float WindSoundStartSpeed = 20f;

    /// <summary>Speed (m/s) of full wind volume.</summary>
    public float WindSoundMaxSpeed = 100f;

    public float WindSoundStartPitch = 0.4f;
    public float WindSoundMaxPitch = 1.5f;

    // ----- run-time state -----

    [NonSerialized] public int ActivePresetIndex = -1;
    [NonSerialized] public int CurrentFrame = -1;
    private Vector3 _TargetPoint;
    [NonSerialized] public float TimerAfterMouseMove;
    [NonSerialized] public float TargetHorizontalRotation;
    [NonSerialized] public float LimitedHorizontalRotation;
    [NonSerialized] public float TargetVerticalRotation;
    [NonSerialized] public float CarSpeedDelta;
    [NonSerialized] public float PrevCarSpeed;

    /// <summary>Player number in the storage key; always 0 in this game.</summary>
    [NonSerialized] public int PlayerIndex;

    [NonSerialized] public Vector3 LocalCameraPos;
    [NonSerialized] public Vector3 TargetShakeCameraPos;
    [NonSerialized] public float RayDistance;
    [NonSerialized] public RaycastHit RayHit;

    /// <summary>Manual look-around flag of the last frame.</summary>
    [NonSerialized] public bool ManualRotation;

    private Routine? _SoftMoveRoutine;
    private Transform? _FirstPersonAnchor;
    private VehicleController? _ResetSource;
    private int _SkippedPresets;
    private string? _StoreKey;
    private int _StoreKeyIndex = -1;

    /// <summary>The preset at <see cref="ActivePresetIndex"/>; none while the list is empty.</summary>
    public CameraPreset? ActivePreset { get; private set; }

    /// <summary>A soft move between presets is running.</summary>
    public bool InSoftMove => _SoftMoveRoutine is { IsDone: false };

    /// <summary>Wind sound volume for the current speed, [0, 1].</summary>
    public float WindVolume { get; private set; }

    /// <summary>Wind sound pitch for the current speed.</summary>
    public float WindPitch { get; private set; }

    /// <summary>The first-person anchor of the bound car, or none.</summary>
    public Transform? FirstPersonAnchor => _FirstPersonAnchor;

    /// <summary>The store key of the preset index: "CameraIndex" and the player number.</summary>
    public string StoreKey
    {
        get
        {
            if (_StoreKey is null || _StoreKeyIndex != PlayerIndex)
            {
                _StoreKey = CameraIndexKey + PlayerIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _StoreKeyIndex = PlayerIndex;
            }
            return _StoreKey;
        }
    }

    /// <summary>
    /// The point the rig root follows: the first-person anchor for a first-person preset, else the
    /// centre of the car's bounds; taken from the car's drawn (interpolated) pose so the view does not
    /// judder when frames and physics steps do not line up. Computed once per frame; the rig root's own
    /// position while no car is bound.
    /// </summary>
    public Vector3 TargetPoint
    {
        get
        {
            int frame = Time.FrameCount;
            bool inStep = Time.InFixedStep;
            if (!inStep && CurrentFrame == frame) return _TargetPoint;
            var car = Car;
            if (car == null || car.RB == null) return Transform.Position;
            Vector3 point;
            if (ActivePreset is { IsFirstPerson: true } && _FirstPersonAnchor != null)
            {
                PhysicsWorld.GetRenderPose(_FirstPersonAnchor, out point, out _);
            }
            else
            {
                PhysicsWorld.GetRenderPose(car.Transform, out var position, out var rotation);
                point = position + Vector3.Transform(car.Bounds.Center * car.Transform.LossyScale, rotation);
            }
            // Inside a physics step the car is still moving this frame: do not keep the value.
            if (!inStep)
            {
                CurrentFrame = frame;
                _TargetPoint = point;
            }
            return point;
        }
    }

    // ----- lifecycle -----

    protected override void OnCreate()
    {
        base.OnCreate();
        if (HorizontalRotation == null || VerticalRotation == null || CameraViewTransform == null || CameraShakeTransform == null)
        {
            Log.Error($"[{Name}] CameraController needs HorizontalRotation, VerticalRotation, CameraViewTransform and CameraShakeTransform: the camera is switched off");
            Enabled = false;
            return;
        }
        if (CameraPresets.Count == 0)
        {
            Log.Error($"[{Name}] CameraController without CameraPresets: the camera is switched off");
            Enabled = false;
            return;
        }
        for (int i = 0; i < CameraPresets.Count; i++) CameraPresets[i].Init();
        ActivePresetIndex = 0;
        UpdateActiveCamera(true);
    }

    // Replaces the base start-up: the camera binds in its own routine, which also waits for the driver.
    protected override void OnStart() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        if (TargetVehicle != null && !IsInitialized) Initialize(TargetVehicle);
        while (Car == null) yield return null;

        var car = Car;
        Transform.Position = TargetPoint;
        TargetHorizontalRotation = 0f;
        HorizontalRotation!.Rotation = Quaternion.Identity;
        VerticalRotation!.LocalRotation = Quaternion.Identity;
        PhysicsWorld.GetRenderPose(car.Transform, out _, out var carRotation);
        Transform.Rotation = carRotation;
        SubscribeReset(car);

        while (Car != null && !EngineObject.IsPresent(Car.CarControl)) yield return null;
        if (Car == null) yield break;

        BindDriver(Car.CarControl!);

        var store = SceneObject.Engine!.Store;
        int index = store is not null ? store.GetInt(StoreKey, 0) : 0;
        ActivePresetIndex = index >= 0 && index < CameraPresets.Count ? index : 0;
        UpdateActiveCamera(true);
    }

    /// <summary>Binds to <paramref name="vehicle"/> and follows its trailer hitching with a soft move.</summary>
    public override bool Initialize(VehicleController? vehicle)
    {
        if (Car != null) Car.OnConnectTrailer -= SoftMoveCamera;
        bool ok = base.Initialize(vehicle);
        _FirstPersonAnchor = ok ? FindFirstPersonAnchor(vehicle!) : null;
        if (ok && Car != null)
        {
            Car.OnConnectTrailer += SoftMoveCamera;
            // Once started, the reset handler moves with the binding so it never stays on an old car.
            if (_ResetSource != null) SubscribeReset(Car);
        }
        return ok;
    }

    private Transform? FindFirstPersonAnchor(VehicleController vehicle)
    {
        if (vehicle.FirstPersonCameraPos != null) return vehicle.FirstPersonCameraPos;
        return string.IsNullOrEmpty(FirstPersonAnchorName) ? null : FindDescendant(vehicle.Transform, FirstPersonAnchorName);
    }

    private static Transform? FindDescendant(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Name == name) return child;
            var found = FindDescendant(child, name);
            if (found != null) return found;
        }
        return null;
    }

    private void SubscribeReset(VehicleController vehicle)
    {
        if (_ResetSource != null) _ResetSource.ResetVehicleAction -= OnResetCar;
        _ResetSource = vehicle;
        vehicle.ResetVehicleAction += OnResetCar;
    }

    protected override void OnDestroyed()
    {
        UnbindDriver();
        if (Car != null) Car.OnConnectTrailer -= SoftMoveCamera;
        if (_ResetSource != null) _ResetSource.ResetVehicleAction -= OnResetCar;
        _ResetSource = null;
        base.OnDestroyed();
    }

    // ----- presets -----

    /// <summary>The change-view command: the next preset (after the last comes the first), stored, reached by a soft move.</summary>
    public void SetNextCamera()
    {
        if (CameraPresets.Count == 0 || !Enabled) return;
        ActivePresetIndex = (ActivePresetIndex + 1).Repeat(0, CameraPresets.Count - 1);
        LimitedHorizontalRotation = 0f;
        if (HorizontalRotation != null) HorizontalRotation.LocalPosition = Vector3.Zero;
        SceneObject.Engine?.Store?.SetInt(StoreKey, ActivePresetIndex);
        SoftMoveCamera();
    }

    /// <summary>Carries the view node to the active preset's pose over several frames.</summary>
    public void SoftMoveCamera()
    {
        if (!UpdateActiveCamera(false)) return;
        if (_SoftMoveRoutine != null) StopRoutine(_SoftMoveRoutine);
        _SoftMoveRoutine = null;
        var routine = StartRoutine(DoSoftMoveCamera());
        if (!routine.IsDone) _SoftMoveRoutine = routine;
    }

    /// <summary>
    /// Makes the preset at <see cref="ActivePresetIndex"/> active; with <paramref name="fastCameraRotation"/>
    /// its pose is applied at once. A first-person preset on a car without an anchor is skipped to the
    /// next one. Returns false when the preset was skipped (the skip has done the work) or none can serve.
    /// </summary>
    public bool UpdateActiveCamera(bool fastCameraRotation)
    {
        if (CameraPresets.Count == 0) return false;
        ActivePresetIndex = ActivePresetIndex.Repeat(0, CameraPresets.Count - 1);
        var p = CameraPresets[ActivePresetIndex];
        ActivePreset = p;

        if (p.IsFirstPerson && Car != null && _FirstPersonAnchor == null)
        {
            // Every preset skipped in a row means the list has nothing this car can show.
            if (++_SkippedPresets > CameraPresets.Count)
            {
                _SkippedPresets = 0;
                Log.Error($"[{Name}] CameraController has no chase preset and the car has no first-person anchor: the view stays as it is");
                return false;
            }
            SetNextCamera();
            _SkippedPresets = 0;
            return false;
        }
        if (!fastCameraRotation) return true;

        if (p.EnableRotation)
        {
            TargetHorizontalRotation = 0f;
            HorizontalRotation!.LocalRotation = Quaternion.Identity;
            TargetVerticalRotation = 0f;
            VerticalRotation!.LocalRotation = Quaternion.Identity;
        }
        var view = CameraViewTransform!;
        if (p.IsFirstPerson)
        {
            view.SetLocalPose(Vector3.Zero, Quaternion.Identity);
            LocalCameraPos = Vector3.Zero;
            RayDistance = 0f;
        }
        else
        {
            float size = TargetSize();
            view.SetLocalPose(p.GetLocalPosition(size), p.GetLocalRotation(size));
            LocalCameraPos = view.LocalPosition;
            RayDistance = LocalCameraPos.Length();
        }
        return true;
    }

    /// <summary>The car's size plus the size of the trailer in tow; 0 without a car.</summary>
    private float TargetSize()
    {
        var car = Car;
        if (car == null) return 0f;
        float size = car.Size;
        var trailer = car.ConnectedTrailer;
        if (trailer != null) size += trailer.Size;
        return size;
    }

    private IEnumerator DoSoftMoveCamera()
    {
        var view = CameraViewTransform!;
        var p = ActivePreset!;
        float size = TargetSize();
        var targetPos = p.GetLocalPosition(size);
        var targetRot = p.GetLocalRotation(size);
        var camPos = view.LocalPosition;
        var camRot = view.LocalRotation;
        while (true)
        {
            // q and -q are the same turn, so either sign counts as arrived.
            if ((camPos - targetPos).LengthSquared() < 9.99999944e-11f && MathF.Abs(Quaternion.Dot(camRot, targetRot)) > 0.999999f)
            {
                _SoftMoveRoutine = null;
                // The preset's pose, not the view node: an obstacle may have pulled the node in, and a
                // ray that short would let the camera slip behind that obstacle.
                RayDistance = LocalCameraPos.Length() + DistanceToObstacle;
                yield break;
            }
            float f = (Time.DeltaTime * ChangeCameraSpeed).Clamp();
            camPos += (targetPos - camPos) * f;
            camRot = Approx.MoveToward(camRot, targetRot, f);
            view.SetLocalPose(camPos, camRot);
            LocalCameraPos = view.LocalPosition;
            RayDistance = LocalCameraPos.Length() + DistanceToObstacle;
            // The follow step tests for obstacles after placing the rig, before the frame is drawn.
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>After a vehicle reset: back on the car, and the preset's pose again unless the player is looking around.</summary>
    public void OnResetCar()
    {
        // The car has just jumped: a point kept from earlier in this frame is stale.
        CurrentFrame = -1;
        Transform.Position = TargetPoint;
        if (ActivePreset is { EnableRotation: true } && !(TimerAfterMouseMove > 0f)) UpdateActiveCamera(true);
    }
}
