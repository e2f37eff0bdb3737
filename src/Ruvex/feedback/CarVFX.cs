using Platform;

namespace Ruvex;

/// <summary>
/// The effects of a car: the vehicle effects, and exhaust under engine load, boost flames, backfire
/// flashes and the engine's smoke and fire, which grow in three stages as its health falls.
/// </summary>
public class CarVFX : VehicleVFX
{
    [Foldout("CarVFX", true)]
    public List<ParticleSystem> ExhaustParticles = new();
    public List<ParticleSystem> BackFireParticles = new();
    public List<ParticleSystem> BoostParticles = new();

    /// <summary>Each on its own object, switched on while the engine's health is in its stage.</summary>
    [Foldout("Car engine", true)]
    public ParticleSystem? EngineHealth75Particles;
    public ParticleSystem? EngineHealth50Particles;
    public ParticleSystem? EngineHealth25Particles;

    // ----- run-time state -----

    [NonSerialized] public CarController? Car;

    private DamageableObject? _engine;
    private bool _backFireSubscribed;

    protected override bool StartUp()
    {
        if (!base.StartUp()) return false;
        var car = Vehicle as CarController;
        if (car == null)
        {
            Log.ErrorFormat("[{0}] VehicleVFX without VehicleController in parent", Name);
            Enabled = false;
            return false;
        }
        Car = car;
        foreach (var p in ExhaustParticles) Prime(p);
        foreach (var p in BoostParticles) Prime(p);
        foreach (var p in BackFireParticles) Prime(p);
        Prime(EngineHealth75Particles);
        Prime(EngineHealth50Particles);
        Prime(EngineHealth25Particles);
        SetStage(EngineHealth75Particles, false);
        SetStage(EngineHealth50Particles, false);
        SetStage(EngineHealth25Particles, false);
        FollowEnginePart();
        car.BackFireAction += OnBackFire;
        _backFireSubscribed = true;
        return true;
    }

    protected override void UpdateEffects()
    {
        base.UpdateEffects();
        var car = Car;
        if (car == null) return;
        if (!ReferenceEquals(car.EngineDamageableObject, _engine)) FollowEnginePart();
        if (ExhaustParticles.Count > 0 && car.EngineLoad >= 0.1f)
            foreach (var p in ExhaustParticles) p.Emit(1);
        if (car.InBoost && car.CurrentAcceleration > 0f)
            foreach (var p in BoostParticles) p.Emit(1);
    }

    /// <summary>Listens to the car's engine part; one given to the car later (by its damage set-up) is taken up then, with its health as it is.</summary>
    private void FollowEnginePart()
    {
        if (_engine != null) _engine.OnChangeHealthAction -= OnChangeHealthEngine;
        _engine = Car!.EngineDamageableObject;
        if (_engine == null) return;
        _engine.OnChangeHealthAction += OnChangeHealthEngine;
        if (_engine.HealthPercent < 1f) OnChangeHealthEngine(0f);
    }

    /// <summary>Shows the smoke and fire that go with the engine's health now.</summary>
    public void OnChangeHealthEngine(float changeValue)
    {
        if (_engine == null) return;
        float h = _engine.HealthPercent;
        SetStage(EngineHealth75Particles, h > 0.5f && h <= 0.75f);
        SetStage(EngineHealth50Particles, h <= 0.5f);
        SetStage(EngineHealth25Particles, h <= 0.25f);
    }

    public void OnBackFire()
    {
        foreach (var p in BackFireParticles) p.Emit(1);
    }

    private static void SetStage(ParticleSystem? particles, bool active)
    {
        if (particles != null && particles.SceneObject.ActiveSelf != active) particles.SceneObject.SetActive(active);
    }

    protected override void OnDestroyed()
    {
        if (_engine != null) _engine.OnChangeHealthAction -= OnChangeHealthEngine;
        _engine = null;
        if (_backFireSubscribed && Car != null) Car.BackFireAction -= OnBackFire;
        _backFireSubscribed = false;
        base.OnDestroyed();
    }
}
