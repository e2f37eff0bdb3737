using System.Runtime.CompilerServices;
using Platform;

namespace Ruvex;

/// <summary>
/// The sound of a vehicle: rolling or skidding per ground type under the wheels, suspension knocks,
/// one impact one-shot per new contact and a scraping loop while the body rubs along something. It
/// only listens: the vehicle's contact events and, each frame, the vehicle's and wheels' state.
/// </summary>
public partial class VehicleSFX : Behaviour
{
    [Foldout("VehicleSFX: suspension sounds", true)]
    public float LowSuspensionForce = 0.2f;
    public AudioClip? LowSuspensionClip;
    public float MediumSuspensionForce = 0.4f;
    public AudioClip? MediumSuspensionClip;
    public float HighSuspensionForce = 0.6f;
    public AudioClip? HighSuspensionClip;
    public float MinTimeBetweenSuspensionSounds = 0.2f;

    /// <summary>Template of the per-ground wheel sources; itself kept silent.</summary>
    [Foldout("Ground effects", true)]
    public AudioSource? WheelsEffectSourceRef;

    [Foldout("Collisions", true)]
    public float MinTimeBetweenCollisions = 0.1f;

    /// <summary>Impact speed (m/s) that gives full volume when no event sets one.</summary>
    public float DefaultMagnitudeDivider = 20f;
    public AudioClip? DefaultCollisionClip;

    /// <summary>Impact clips by layer and speed band; the first match wins.</summary>
    public List<ColissionEvent> CollisionEvents = new();

    /// <summary>Template and first source of the scraping sounds.</summary>
    [Foldout("Frictions", true)]
    public AudioSource? FrictionEffectSourceRef;

    /// <summary>Seconds a scraping sound lasts after its last contact.</summary>
    public float PlayFrictionTime = 0.5f;
    public AudioClip? DefaultFrictionClip;
    public List<ColissionEvent> FrictionEvents = new();

    /// <summary>Plays every one-shot: impacts, suspension knocks (and a car's blow-off and backfires).</summary>
    [Foldout("Other settings", true)]
    public AudioSource? OtherEffectsSource;

    // ----- run-time state -----

    /// <summary>One source per ground sound met so far. Grounds that sound alike share one: every road piece owns its own copy of the asphalt record.</summary>
    public readonly Dictionary<GroundConfig, WheelSoundData> WheelSounds = new(8, SameGroundSound.Instance);

    /// <summary>One source per scraping clip used so far.</summary>
    public readonly Dictionary<AudioClip, FrictionSoundData> FrictionSounds = new(4, ReferenceEqualityComparer.Instance);

    [NonSerialized] public VehicleController? Vehicle;
    [NonSerialized] public AudioClip? CurrentFrictionClip;

    /// <summary>Game time of the last impact sound.</summary>
    [NonSerialized] public float LastCollisionTime = float.NegativeInfinity;

    /// <summary>Time since the level loaded at which each suspension clip last played.</summary>
    public readonly Dictionary<AudioClip, float> LastPlaySoundTime = new(4, ReferenceEqualityComparer.Instance);

    private bool _subscribed;

    protected override void OnStart()
    {
        base.OnStart();
        StartUp();
    }

    /// <summary>Finds the vehicle and its events, silences the templates. False when there is no vehicle (the component is then off).</summary>
    protected virtual bool StartUp()
    {
        var vehicle = GetComponentInParent<VehicleController>();
        if (vehicle == null)
        {
            Log.ErrorFormat("[{0}] VehicleSFX without VehicleController in parent", Name);
            Enabled = false;
            return false;
        }
        Vehicle = vehicle;
        vehicle.CollisionAction += PlayCollisionSound;
        vehicle.CollisionStayAction += PlayCollisionStayAction;
        _subscribed = true;

        if (WheelsEffectSourceRef != null) WheelsEffectSourceRef.Volume = 0f;
        var friction = FrictionEffectSourceRef;
        if (friction != null)
        {
            friction.Volume = 0f;
            if (friction.Clip != null)
                FrictionSounds[friction.Clip] = new FrictionSoundData { Source = friction, LastFrictionTime = Time.GameTime };
            friction.Stop();
        }
        return true;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        UpdateSounds();
    }

    protected virtual void UpdateSounds()
    {
        if (Vehicle == null) return;
        UpdateWheels();
        UpdateFrictions();
        UpdateSuspension();
    }

    private void UpdateWheels()
    {
        var vehicle = Vehicle!;
        var template = WheelsEffectSourceRef;
        foreach (var wheel in vehicle.Wheels)
        {
            if (wheel == null || wheel.IsDead) continue;
            var ground = wheel.CurrentGroundConfig;
            if (ground == null) continue;
            if (!WheelSounds.TryGetValue(ground, out var data))
            {
                if (template == null) continue;
                var source = template.SceneObject.AddComponent<AudioSource>();
                CopySourceSettings(template, source);
                source.Clip = ground.IdleAudioClip;
                source.Stop();
                source.Volume = 0f;
                data = new WheelSoundData { Source = source };
                WheelSounds.Add(ground, data);
            }
            data.WheelsCount++;
            if (wheel.SlipNormalized > data.Slip) data.Slip = wheel.SlipNormalized;
        }

        float speed = vehicle.CurrentSpeed;
        float s = (speed / 30f).Clamp();
        float rate = Time.DeltaTime * 10f;
        foreach (var (ground, d) in WheelSounds)
        {
            var source = d.Source;
            AudioClip? clip;
            float target;
            if (d.Slip >= 0.9f)
            {
                clip = ground.SlipAudioClip;
                target = (d.Slip - 0.5f).Clamp();
            }
            else
            {
                clip = ground.IdleAudioClip;
                target = s;
            }
            if (source == null)
            {
                d.Slip = 0f;
                d.WheelsCount = 0;
                continue;
            }
            if (clip != null && !ReferenceEquals(clip, source.Clip)) source.Clip = clip;
            if (IsZero(s) || d.WheelsCount == 0 || clip == null) target = 0f;
            float volume = Lerp(source.Volume, target, rate);
            // A car at rest still creeps at a few mm/s: below -60 dB the rolling sound counts as silence.
            if (volume < Inaudible) volume = 0f;
            source.Volume = volume;
            source.Pitch = Lerp(0.7f, 1.2f, volume);
            d.Slip = 0f;
            d.WheelsCount = 0;
            if (IsZero(volume))
            {
                if (source.IsPlaying) source.Stop();
            }
            else if (!source.IsPlaying) source.Play();
        }
    }

    private void UpdateFrictions()
    {
        float s = (Vehicle!.CurrentSpeed / 30f).Clamp();
        float pitch = Lerp(0.4f, 1.2f, s);
        float now = Time.GameTime;
        foreach (var data in FrictionSounds.Values)
        {
            var source = data.Source;
            if (source == null || !source.IsPlaying) continue;
            float elapsed = now - data.LastFrictionTime;
            if (elapsed > PlayFrictionTime)
            {
                source.Pitch = 0f;
                source.Volume = 0f;
                source.Stop();
            }
            else
            {
                source.Pitch = pitch;
                source.Volume = s * (1f - elapsed / PlayFrictionTime);
            }
        }
    }

    private void UpdateSuspension()
    {
        float now = Time.TimeSinceSceneLoad;
        if (now < 0.5f) return;
        if (HighSuspensionClip == null && MediumSuspensionClip == null && LowSuspensionClip == null) return;
        var wheels = Vehicle!.Wheels;
        Wheel? hardest = null;
        foreach (var wheel in wheels)
        {
            if (wheel == null) continue;
            if (hardest == null || wheel.SuspensionPosDiff > hardest.SuspensionPosDiff) hardest = wheel;
        }
        if (hardest == null) return;
        float travel = hardest.WheelCollider != null ? hardest.WheelCollider.SuspensionDistance : 0f;
        float force = hardest.SuspensionPosDiff * travel * 10f;

        AudioClip? clip;
        if (force >= HighSuspensionForce && HighSuspensionClip != null) clip = HighSuspensionClip;
        else if (force >= MediumSuspensionForce && MediumSuspensionClip != null) clip = MediumSuspensionClip;
        else if (force >= LowSuspensionForce && LowSuspensionClip != null) clip = LowSuspensionClip;
        else return;

        if (LastPlaySoundTime.TryGetValue(clip, out float last) && last >= now - MinTimeBetweenSuspensionSounds) return;
        if (OtherEffectsSource != null) OtherEffectsSource.PlayOneShot(clip, (force + 0.4f).Clamp());
        LastPlaySoundTime[clip] = now;
    }

    /// <summary>An impact: one one-shot per new contact while the vehicle is on screen, at most one per <see cref="MinTimeBetweenCollisions"/>.</summary>
    public void PlayCollisionSound(VehicleController vehicle, Contact collision)
    {
        if (collision == null || vehicle == null || !vehicle.VehicleIsVisible) return;
        int layer = collision.SceneObject != null ? collision.SceneObject.Layer : collision.Layer;
        float now = Time.GameTime;
        if (now - LastCollisionTime < MinTimeBetweenCollisions) return;
        LastCollisionTime = now;

        var other = collision.Body;
        float magnitude = other != null && Vehicle != null && Vehicle.RB != null
            ? (Vehicle.RB.Velocity - other.Velocity).Length()
            : collision.RelativeVelocity.Length();
        var clip = GetClipForCollision(layer, magnitude, out float divider);
        if (clip == null || OtherEffectsSource == null) return;
        OtherEffectsSource.PlayOneShot(clip, (magnitude / divider.Clamp(0f, 40f)).Clamp());
    }

    /// <summary>A contact going on: scraping, unless the other body moves along with this one.</summary>
    public void PlayCollisionStayAction(VehicleController vehicle, Contact collision)
    {
        if (Vehicle == null || Vehicle.CurrentSpeed < 1f || collision == null) return;
        var other = collision.Body;
        if (other != null && vehicle != null && vehicle.RB != null && (other.Velocity - vehicle.RB.Velocity).LengthSquared() <= 25f) return;
        PlayFrictionSound(collision, collision.RelativeVelocity.Length());
    }

    public void PlayFrictionSound(Contact collision, float magnitude)
    {
        if (Vehicle == null || Vehicle.CurrentSpeed < 1f) return;
        int layer = collision.Collider != null ? collision.Collider.SceneObject.Layer : collision.Layer;
        var clip = GetClipForFriction(layer, magnitude);
        CurrentFrictionClip = clip;
        if (clip == null) return;
        if (!FrictionSounds.TryGetValue(clip, out var data))
        {
            var template = FrictionEffectSourceRef;
            if (template == null) return;
            var source = template.SceneObject.AddComponent<AudioSource>();
            CopySourceSettings(template, source);
            source.Clip = clip;
            data = new FrictionSoundData { Source = source };
            FrictionSounds.Add(clip, data);
        }
        if (data.Source != null && !data.Source.IsPlaying) data.Source.Play();
        data.LastFrictionTime = Time.GameTime;
    }

    /// <summary>The first event for the layer whose band holds the speed, and the speed of full volume; the default clip when none does.</summary>
    public AudioClip? GetClipForCollision(int layer, float collisionMagnitude, out float magnitudeDivider)
    {
        foreach (var e in CollisionEvents)
        {
            if (!Matches(e, layer, collisionMagnitude)) continue;
            magnitudeDivider = float.IsPositiveInfinity(e.MaxMagnitudeCollision) ? DefaultMagnitudeDivider : e.MaxMagnitudeCollision;
            return e.AudioClip;
        }
        magnitudeDivider = DefaultMagnitudeDivider;
        return DefaultCollisionClip;
    }

    public AudioClip? GetClipForFriction(int layer, float collisionMagnitude)
    {
        foreach (var e in FrictionEvents)
            if (Matches(e, layer, collisionMagnitude)) return e.AudioClip;
        return DefaultFrictionClip;
    }

    private static bool Matches(in ColissionEvent e, int layer, float magnitude) =>
        e.AudioClip != null && e.CollisionMask.LayerInMask(layer)
        && e.MinMagnitudeCollision <= magnitude && magnitude < e.MaxMagnitudeCollision;

    protected override void OnDestroyed()
    {
        if (_subscribed && Vehicle != null)
        {
            Vehicle.CollisionAction -= PlayCollisionSound;
            Vehicle.CollisionStayAction -= PlayCollisionStayAction;
        }
        _subscribed = false;
        foreach (var data in WheelSounds.Values)
            if (data.Source != null) data.Source.Stop();
        foreach (var data in FrictionSounds.Values)
            if (data.Source != null) data.Source.Stop();
        base.OnDestroyed();
    }

    /// <summary>
    /// What a source made from a template keeps of it: looping (a ground or scraping loop that ended
    /// would restart with a gap), placement in the world and mixing.
    /// </summary>
    private static void CopySourceSettings(AudioSource template, AudioSource source)
    {
        source.PlayOnAwake = template.PlayOnAwake;
        source.SpatialBlend = template.SpatialBlend;
        source.Loop = template.Loop;
        source.MinDistance = template.MinDistance;
        source.MaxDistance = template.MaxDistance;
        source.Priority = template.Priority;
        source.Bus = template.Bus;
    }

    /// <summary>A wheel source's volume under which it stops.</summary>
    public const float Inaudible = 0.001f;

    /// <summary>a + (b − a) · clamp01(t).</summary>
    protected static float Lerp(float a, float b, float t) => a + (b - a) * t.Clamp();

    protected static bool IsZero(float value) => MathF.Abs(value) < 8f * float.Epsilon;

    /// <summary>Grounds are the same for the wheel sounds when they have the same rolling and skid clips.</summary>
    private sealed class SameGroundSound : IEqualityComparer<GroundConfig>
    {
        public static readonly SameGroundSound Instance = new();

        public bool Equals(GroundConfig? x, GroundConfig? y) =>
            ReferenceEquals(x, y) || (x is not null && y is not null
                && ReferenceEquals(x.IdleAudioClip, y.IdleAudioClip) && ReferenceEquals(x.SlipAudioClip, y.SlipAudioClip));

        public int GetHashCode(GroundConfig obj) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(obj.IdleAudioClip), RuntimeHelpers.GetHashCode(obj.SlipAudioClip));
    }
}
