using System.Numerics;
using Platform;

namespace Ruvex;

public partial class CameraController
{
    /// <summary>
    /// One camera view: first person from the car's anchor, or a chase view whose pose is blended
    /// between two marker poses by the size of the followed vehicle; with its rotation, field-of-view
    /// and shake settings.
    /// </summary>
    [Serializable]
    public class CameraPreset
    {
        /// <summary>Label in editors; nothing reads it.</summary>
        public string? PresetName;

        [Foldout("Dependence on the size of the car", true)]
        public bool IsFirstPerson;

        /// <summary>First person: largest head yaw when looking around or back (degrees).</summary>
        [ShowInInspectorIf("IsFirstPerson")] public float LookingBackLimitAngle = 170f;

        /// <summary>First person: sideways head shift at the yaw limit (m).</summary>
        [ShowInInspectorIf("IsFirstPerson")] public float LookingBackXOffset = 0.15f;

        /// <summary>Chase: marker whose local pose is the view pose for the smallest vehicle.</summary>
        [HideInInspectorIf("IsFirstPerson", true)] public Transform? MinCameraLocalPosition;

        /// <summary>Chase: marker whose local pose is the view pose for the largest vehicle.</summary>
        [HideInInspectorIf("IsFirstPerson", true)] public Transform? MaxCameraLocalPosition;

        /// <summary>Chase: vehicle size (m) that gets the min pose.</summary>
        [HideInInspectorIf("IsFirstPerson", true)] public float MinTargetVehicleSize = 5f;

        /// <summary>Chase: vehicle size (m) that gets the max pose.</summary>
        [HideInInspectorIf("IsFirstPerson", true)] public float MaxTargetVehicleSize = 40f;

        /// <summary>Forward lead of the rig at full speed factor (m); 0 disables it.</summary>
        [Foldout("Move Settings", true)]
        public float VelocityMultiplier;

        public bool EnableGForceOffset;

        /// <summary>View offset (m) per m/s of smoothed positive speed change per step.</summary>
        [ShowInInspectorIf("EnableGForceOffset")] public float AccelerationGForceMultiplier = 20f;

        /// <summary>View offset (m) per m/s of smoothed negative speed change per step.</summary>
        [ShowInInspectorIf("EnableGForceOffset")] public float BrakeGForceMultiplier = 10f;

        /// <summary>Smoothing fraction of the speed change per physics step, [0, 1].</summary>
        [ShowInInspectorIf("EnableGForceOffset")] public float GForceLerp = 0.01f;

        /// <summary>The rig turns with the car and the player may look around.</summary>
        [Foldout("Rotation Settings", true)]
        public bool EnableRotation;

        [ShowInInspectorIf("EnableRotation")] public bool OnlyYRotation;

        /// <summary>Lowest manual pitch (degrees).</summary>
        [ShowInInspectorIf("EnableRotation")] public float MinVerticalAngle = -15f;

        /// <summary>Highest manual pitch (degrees).</summary>
        [ShowInInspectorIf("EnableRotation")] public float MaxVerticalAngle = 40f;

        /// <summary>Rotation smoothing rate (fraction per second).</summary>
        [ShowInInspectorIf("EnableRotation")] public float SetRotationSpeed = 5f;

        /// <summary>Share of the drift angle by which the chase yaw pivot turns.</summary>
        public float AdditionalRotationMultiplier = 0.5f;

        /// <summary>Vertical field of view at rest (degrees).</summary>
        [Foldout("FOV Settings", true)]
        public float StandardFOV = 60f;

        /// <summary>Field of view at full throttle under boost (degrees).</summary>
        public float BoostFOV = 75f;

        /// <summary>Field of view added at full speed factor (degrees).</summary>
        public float SpeedFOVOffset = 30f;

        /// <summary>Field-of-view smoothing rate (fraction per second).</summary>
        public float ChangeFovSpeed = 5f;

        /// <summary>Kept for split-screen layouts; nothing reads it.</summary>
        public float SplitScreenFOVMultiplayer = 0.66f;

        [Foldout("Shake Settings", true)]
        public bool EnableShake = true;

        /// <summary>Largest shake offset along x and y (m).</summary>
        [ShowInInspectorIf("EnableShake")] public Vector2 ShakeCameraRadius = new(0.08f, 0.08f);

        /// <summary>Speed of the shake node at full shake (m/s).</summary>
        [ShowInInspectorIf("EnableShake")] public float ShakeSpeed = 1f;

        /// <summary>Speed at which shaking starts (m/s).</summary>
        [ShowInInspectorIf("EnableShake")] public float MinSpeedForStartShake = 15f;

        /// <summary>Speed of full shake (m/s).</summary>
        [ShowInInspectorIf("EnableShake")] public float MaxSpeedForMaxShake = 60f;

        // ----- captured from the markers by Init -----

        [NonSerialized] public Vector3 GetMinLocalPosition;
        [NonSerialized] public Quaternion GetMinLocalRotation = Quaternion.Identity;
        [NonSerialized] public Vector3 GetMaxLocalPosition;
        [NonSerialized] public Quaternion GetMaxLocalRotation = Quaternion.Identity;

        /// <summary>Captures the marker poses and removes the markers, which only exist to be read.</summary>
        public void Init()
        {
            if (IsFirstPerson)
            {
                DestroyMarker(MinCameraLocalPosition);
                DestroyMarker(MaxCameraLocalPosition);
                return;
            }
            if (MinCameraLocalPosition != null)
            {
                GetMinLocalPosition = MinCameraLocalPosition.LocalPosition;
                GetMinLocalRotation = MinCameraLocalPosition.LocalRotation;
                DestroyMarker(MinCameraLocalPosition);
            }
            if (MaxCameraLocalPosition == null)
            {
                GetMaxLocalPosition = GetMinLocalPosition;
                GetMaxLocalRotation = GetMinLocalRotation;
            }
            else
            {
                GetMaxLocalPosition = MaxCameraLocalPosition.LocalPosition;
                GetMaxLocalRotation = MaxCameraLocalPosition.LocalRotation;
                DestroyMarker(MaxCameraLocalPosition);
            }
        }

        public Vector3 GetLocalPosition(float targetSize) =>
            IsFirstPerson ? Vector3.Zero : GetMinLocalPosition + (GetMaxLocalPosition - GetMinLocalPosition) * SizeFactor(targetSize);

        public Quaternion GetLocalRotation(float targetSize) =>
            IsFirstPerson ? Quaternion.Identity : Approx.MoveToward(GetMinLocalRotation, GetMaxLocalRotation, SizeFactor(targetSize));

        /// <summary>Where <paramref name="targetSize"/> lies between the min and max vehicle sizes, [0, 1].</summary>
        public float SizeFactor(float targetSize)
        {
            float min = MinTargetVehicleSize, max = MaxTargetVehicleSize;
            if (!(max > min)) return 0f;
            return ((targetSize.Clamp(min, max) - min) / (max - min)).Clamp();
        }

        private static void DestroyMarker(Transform? marker)
        {
            if (marker != null) EngineObject.Destroy(marker.SceneObject);
        }
    }
}
