using Platform;

namespace Ruvex;

/// <summary>
/// Gives each engine layer of the <see cref="CarSFX"/> on the same object an off-the-throttle twin and
/// cross-fades the two by the throttle: on the gas the engine sounds loaded, lifting off it sounds
/// duller. It runs after the frame's sound update and only shares out the volume that the layer got
/// (equal power, as the two clips are unrelated), so the layers' cross-fade by engine speed stays as it is.
/// </summary>
public class EngineLoadSFX : Behaviour
{
    /// <summary>Off-load clips for the low, medium and high layers, in the order of CarSFX's clips.</summary>
    public AudioClip? LowOffLoadClip;
    public AudioClip? MediumOffLoadClip;
    public AudioClip? HighOffLoadClip;

    /// <summary>How fast (per second) the blend follows the throttle, so a tap does not click between the two.</summary>
    public float LoadFollowRate = 8f;

    [NonSerialized] public CarSFX? Sfx;

    /// <summary>The twin of each engine layer, or null where the layer has no off-load clip.</summary>
    [NonSerialized] public AudioSource?[] OffLoadSources = Array.Empty<AudioSource?>();

    /// <summary>0 off the throttle, 1 at full throttle.</summary>
    [NonSerialized] public float Load = 1f;

    private bool _built;

    protected override void OnAfterFrame()
    {
        base.OnAfterFrame();
        var sfx = Sfx;
        if (sfx == null)
        {
            sfx = Sfx = GetComponent<CarSFX>();
            if (sfx == null)
            {
                Log.ErrorFormat("[{0}] EngineLoadSFX without CarSFX", Name);
                Enabled = false;
                return;
            }
        }
        var car = sfx.Car;
        if (car == null || sfx.EngineSources.Count == 0) return;
        if (!_built) Build(sfx);

        Load += (car.CurrentAcceleration.Clamp() - Load) * (Time.DeltaTime * LoadFollowRate).Clamp();
        float on = MathF.Sqrt(Load), off = MathF.Sqrt(1f - Load);
        var layers = sfx.EngineSources;
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (layer == null) continue;
            var twin = OffLoadSources[i];
            if (twin == null) continue;
            float volume = layer.IsPlaying ? layer.Volume : 0f;
            layer.Volume = volume * on;
            twin.Pitch = layer.Pitch;
            twin.Volume = volume * off;
            if (twin.Volume > 0f)
            {
                if (!twin.IsPlaying)
                {
                    twin.Play();
                    // In step with its layer, so the change of colour does not jump in the loop.
                    twin.Time = layer.Time;
                }
            }
            else if (twin.IsPlaying) twin.Stop();
        }
    }

    private void Build(CarSFX sfx)
    {
        _built = true;
        var layers = sfx.EngineSources;
        OffLoadSources = new AudioSource?[layers.Count];
        var clips = new[] { LowOffLoadClip, MediumOffLoadClip, HighOffLoadClip };
        // The layers are the set clips in low-medium-high order: match them up the same way.
        var onClips = new[] { sfx.LowEngineClip, sfx.MediumEngineClip, sfx.HighEngineClip };
        int layer = 0;
        for (int i = 0; i < 3 && layer < layers.Count; i++)
        {
            if (onClips[i] == null) continue;
            var source = layers[layer];
            if (source != null && clips[i] != null)
            {
                var copy = EngineObject.Instantiate(source.SceneObject, source.Transform.Parent);
                copy.Name = source.SceneObject.Name + " off load";
                var twin = copy.GetComponent<AudioSource>()!;
                twin.Stop();
                twin.Clip = clips[i];
                twin.Volume = 0f;
                OffLoadSources[layer] = twin;
            }
            layer++;
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var twin in OffLoadSources)
            if (twin != null) twin.Stop();
        base.OnDestroyed();
    }
}
