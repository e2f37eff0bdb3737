using Platform;

namespace Ruvex;

/// <summary>
/// The sound of a car: the vehicle sounds, and the engine as up to three looping layers (low, medium,
/// high) cross-faded by engine speed and pitched alike, a turbo whistle with its blow-off, a boost loop
/// and the backfires.
/// </summary>
public class CarSFX : VehicleSFX
{
    /// <summary>Template of the engine layers; may itself hold one of the engine clips.</summary>
    [Foldout("CarSFX", true)]
    public AudioSource? EngineSourceRef;
    public AudioClip? LowEngineClip;
    public AudioClip? MediumEngineClip;
    public AudioClip? HighEngineClip;

    /// <summary>Pitch of every engine layer at the engine's MinRPM.</summary>
    public float MinEnginePitch = 0.5f;

    /// <summary>Pitch of every engine layer at MaxRPM.</summary>
    public float MaxEnginePitch = 1.5f;

    [Foldout("Additional settings", true)]
    public AudioSource? TurboSource;
    public AudioClip? TurboBlowOffClip;
    public float MaxBlowOffVolume = 0.5f;

    /// <summary>Real seconds between two blow-offs at least.</summary>
    public float MinTimeBetweenBlowOffSounds = 1f;
    public float MaxTurboVolume = 0.5f;
    public float MinTurboPith = 0.5f;
    public float MaxTurboPith = 1.5f;
    public AudioSource? BoostSource;
    public List<AudioClip>? BackFireClips;

    // ----- run-time state -----

    [NonSerialized] public CarController? Car;

    /// <summary>Real time of the last blow-off.</summary>
    [NonSerialized] public float LastBlowOffTime = float.NegativeInfinity;

    /// <summary>Upper bound of each engine layer on the 0..1 engine-speed scale.</summary>
    [NonSerialized] public float[] EngineSourcesRanges = { 1f };

    /// <summary>The engine layers, low to high.</summary>
    [NonSerialized] public List<AudioSource> EngineSources = new();

    private bool _backFireSubscribed;

    protected override bool StartUp()
    {
        if (!base.StartUp()) return false;
        var car = Vehicle as CarController;
        if (car == null)
        {
            Log.ErrorFormat("[{0}] CarSFX without CarController in parent", Name);
            Enabled = false;
            return false;
        }
        Car = car;
        if (!car.Engine.EnableBoost && BoostSource != null) BoostSource.Stop();
        if (!car.Engine.EnableTurbo && TurboSource != null) TurboSource.Stop();
        car.BackFireAction += OnBackFire;
        _backFireSubscribed = true;

        Span<int> present = stackalloc int[3];
        var clips = new AudioClip?[] { LowEngineClip, MediumEngineClip, HighEngineClip };
        int count = 0;
        for (int i = 0; i < clips.Length; i++)
            if (clips[i] != null) present[count++] = i;
        if (count == 3) EngineSourcesRanges = new[] { 0.3f, 0.6f, 1f };
        else if (count == 2) EngineSourcesRanges = new[] { 0.3f, 1f };
        if (count == 0) return true;

        var template = EngineSourceRef;
        if (template == null)
        {
            Log.Error("Engine source is NULL");
            return true;
        }
        bool templateUsed = false;
        for (int i = 0; i < count; i++)
        {
            var clip = clips[present[i]]!;
            AudioSource layer;
            if (ReferenceEquals(template.Clip, clip))
            {
                layer = template;
                templateUsed = true;
                var parent = template.Transform.Parent;
                template.Transform.SiblingIndex = parent != null ? parent.ChildCount : 0;
            }
            else
            {
                var copy = EngineObject.Instantiate(template.SceneObject, template.Transform.Parent);
                layer = copy.GetComponent<AudioSource>()!;
                layer.Clip = clip;
                layer.Play();
            }
            layer.SceneObject.Name = string.Format("Engine source ({0})", i);
            EngineSources.Add(layer);
        }
        if (!templateUsed) Destroy(template);
        return true;
    }

    protected override void UpdateSounds()
    {
        base.UpdateSounds();
        if (Car == null) return;
        UpdateEngine();
        UpdateTurbo();
        UpdateBoost();
    }

    private void UpdateEngine()
    {
        var car = Car!;
        float r = (car.EngineRPM - car.MinRPM) / (car.MaxRPM - car.MinRPM);
        if (EngineSources.Count == 0)
        {
            if (EngineSourceRef != null) EngineSourceRef.Pitch = Lerp(MinEnginePitch, MaxEnginePitch, r);
            return;
        }
        // A single layer follows the engine speed too (pitch only: its volume stays full).
        float t = r.Clamp();
        float pitch = Lerp(MinEnginePitch, MaxEnginePitch, t);
        var ranges = EngineSourcesRanges;
        for (int i = 0; i < EngineSources.Count; i++)
        {
            var layer = EngineSources[i];
            if (layer == null) continue;
            layer.Pitch = pitch;
            float volume = LayerVolume(ranges, i, t);
            layer.Volume = volume;
            if (IsZero(volume))
            {
                if (layer.IsPlaying) layer.Stop();
            }
            else if (!layer.IsPlaying) layer.Play();
        }
    }

    /// <summary>
    /// A layer's volume at engine speed <paramref name="t"/> (0..1): rising over the 0.2 below the previous
    /// layer's bound, full up to its own bound, falling over the 0.3 above it. The fall ends before the
    /// layer two above starts to rise, so only two neighbouring layers ever sound together (with the
    /// bounds 0.3, 0.6, 1 the low layer falls from 0.3 to 0.4, where the high one begins).
    /// </summary>
    public static float LayerVolume(float[] ranges, int layer, float t)
    {
        if (layer > 0 && t < ranges[layer - 1]) return ((t - (ranges[layer - 1] - 0.2f)) / 0.2f).Clamp();
        if (t > ranges[layer])
        {
            float fall = 0.3f;
            if (layer + 2 < ranges.Length) fall = MathF.Min(fall, MathF.Max(ranges[layer + 1] - 0.2f - ranges[layer], 0.01f));
            return ((ranges[layer] + fall - t) / fall).Clamp();
        }
        return 1f;
    }

    private void UpdateTurbo()
    {
        var car = Car!;
        var turbo = TurboSource;
        if (!car.Engine.EnableTurbo || turbo == null) return;
        float amount = car.CurrentTurbo;
        turbo.Volume = amount.Clamp() * MaxTurboVolume;
        turbo.Pitch = Lerp(MinTurboPith, MaxTurboPith, amount);
        float now = Time.RealTimeSinceStartup;
        if (amount > 0.2f && (car.CurrentAcceleration < 0.2f || car.InChangeGear) && now - LastBlowOffTime > MinTimeBetweenBlowOffSounds)
        {
            if (TurboBlowOffClip != null && OtherEffectsSource != null) OtherEffectsSource.PlayOneShot(TurboBlowOffClip, MaxBlowOffVolume * amount);
            LastBlowOffTime = now;
        }
    }

    private void UpdateBoost()
    {
        var car = Car!;
        var boost = BoostSource;
        if (!car.Engine.EnableBoost || boost == null) return;
        if (car.InBoost)
        {
            if (!boost.IsPlaying) boost.Play();
        }
        else if (boost.IsPlaying) boost.Stop();
    }

    private void OnBackFire()
    {
        var clips = BackFireClips;
        if (clips == null || clips.Count == 0 || OtherEffectsSource == null) return;
        int index = Rand.Shared.Range(0, clips.Count);
        var clip = clips[index];
        if (clip != null) OtherEffectsSource.PlayOneShot(clip, 1f);
    }

    protected override void OnDestroyed()
    {
        if (_backFireSubscribed && Car != null) Car.BackFireAction -= OnBackFire;
        _backFireSubscribed = false;
        base.OnDestroyed();
    }
}
