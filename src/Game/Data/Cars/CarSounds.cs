using Game.Data.Sounds;
using Platform;
using Ruvex;

namespace Game.Data.Cars;

/// <summary>
/// Puts a car's sound on its template: a "Sounds" object with the <see cref="CarSFX"/> and its
/// sources (engine layers, tyres, scraping, one-shots, turbo, boost), all placed in the world, and the
/// <see cref="EngineLoadSFX"/> that blends each layer with its off-the-throttle twin.
/// </summary>
public static class CarSounds
{
    /// <summary>Impact speeds (m/s) between the light, medium and heavy knocks.</summary>
    public const float MediumImpactSpeed = 4f, HeavyImpactSpeed = 12f;

    public static CarSFX AddTo(CarController car, EngineSoundSet engine, SoundBank bank)
    {
        var root = new SceneObject("Sounds", car.SceneObject);
        var sfx = root.AddComponent<CarSFX>();

        // All three layers run at the clips' reference speed at pitch 1, so pitch = rpm / reference.
        sfx.EngineSourceRef = Source(root, "Engine source", engine.LowOnLoad, loop: true, minDistance: 6f);
        sfx.LowEngineClip = engine.LowOnLoad;
        sfx.MediumEngineClip = engine.MidOnLoad;
        sfx.HighEngineClip = engine.HighOnLoad;
        sfx.MinEnginePitch = engine.PitchFor(car.Engine.MinRPM);
        sfx.MaxEnginePitch = engine.PitchFor(car.Engine.MaxRPM);
        // Off the throttle each layer hands over to its duller twin.
        var load = root.AddComponent<EngineLoadSFX>();
        load.LowOffLoadClip = engine.LowOffLoad;
        load.MediumOffLoadClip = engine.MidOffLoad;
        load.HighOffLoadClip = engine.HighOffLoad;

        sfx.WheelsEffectSourceRef = Source(root, "Wheels source", null, loop: true, minDistance: 4f);
        sfx.FrictionEffectSourceRef = Source(root, "Friction source", bank.Scrape, loop: true, minDistance: 4f);
        sfx.DefaultFrictionClip = bank.Scrape;
        sfx.FrictionEvents.Add(Band(bank.Scrape, 0f, float.PositiveInfinity));
        sfx.OtherEffectsSource = Source(root, "Other effects source", null, loop: false, minDistance: 5f);

        sfx.DefaultCollisionClip = bank.ImpactMedium;
        sfx.CollisionEvents.Add(Band(bank.ImpactLight, 0f, MediumImpactSpeed));
        sfx.CollisionEvents.Add(Band(bank.ImpactMedium, MediumImpactSpeed, HeavyImpactSpeed));
        sfx.CollisionEvents.Add(Band(bank.ImpactHeavy, HeavyImpactSpeed, float.PositiveInfinity));

        sfx.LowSuspensionClip = bank.SuspensionLow;
        sfx.MediumSuspensionClip = bank.SuspensionMedium;
        sfx.HighSuspensionClip = bank.SuspensionHigh;

        sfx.TurboSource = Source(root, "Turbo source", bank.TurboWhistle, loop: true, minDistance: 4f);
        sfx.TurboSource.Volume = 0f;
        sfx.TurboSource.PlayOnAwake = true;
        sfx.TurboBlowOffClip = bank.TurboBlowOff;
        sfx.BoostSource = Source(root, "Boost source", bank.NitrousHiss, loop: true, minDistance: 4f);
        sfx.BackFireClips = new List<AudioClip>(bank.Backfires);
        return sfx;
    }

    // Any layer: every object of the levels is on the default layer; the speed tells the knocks apart.
    private static VehicleSFX.ColissionEvent Band(AudioClip clip, float min, float max) => new()
    {
        AudioClip = clip,
        CollisionMask = LayerMask.Everything,
        MinMagnitudeCollision = min,
        MaxMagnitudeCollision = max,
    };

    private static AudioSource Source(SceneObject parent, string name, AudioClip? clip, bool loop, float minDistance)
    {
        var source = new SceneObject(name, parent).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.SpatialBlend = 1f;
        source.MinDistance = minDistance;
        source.MaxDistance = 400f;
        return source;
    }
}
