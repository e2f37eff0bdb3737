using Platform;
using Ruvex;

namespace Game.Play;

/// <summary>
/// Damage set from the command line, for a look at what it does: the player's car starts with its
/// engine at a share of its health (--engine-health), and its windshield breaks at a set game time
/// (--break-windshield). Both go through the parts' own damage, so smoke, fire, shards, sound and the
/// panel follow as after a crash. A car made anew (reset, next car) gets the engine setting again.
/// </summary>
public sealed class PlayerCarDamage : Behaviour
{
    /// <summary>The engine part given to a car that has none.</summary>
    public const string EnginePartName = "Engine part";

    /// <summary>Share of full health the engine starts with, 0 to 1; null: left whole.</summary>
    public float? EngineShare;

    /// <summary>Game seconds after the start at which the windshield breaks; null: never.</summary>
    public float? WindshieldBreakTime;

    private CarController? _done;
    private bool _windshieldBroken;

    public static PlayerCarDamage Start(float? engineShare, float? windshieldBreakTime)
    {
        var so = new SceneObject("Player car damage");
        so.KeepAcrossLoads();
        var damage = so.AddComponent<PlayerCarDamage>();
        damage.EngineShare = engineShare;
        damage.WindshieldBreakTime = windshieldBreakTime;
        return damage;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        var controller = GameController.Instance;
        if (controller == null) return;
        var car = controller.PlayerCar1;
        if (car == null) return;
        if (!ReferenceEquals(car, _done))
        {
            _done = car;
            if (EngineShare is float share) SetEngineHealth(car, share);
        }
        if (!_windshieldBroken && WindshieldBreakTime is float at && Time.TimeSinceSceneLoad >= at)
        {
            _windshieldBroken = true;
            var pane = car.Transform.Find(Data.Cars.CarParts.Windshield);
            var glass = pane == null ? null : pane.SceneObject.GetComponent<GlassDO>();
            if (glass != null) glass.Kill();
        }
    }

    /// <summary>Takes the engine part of <paramref name="car"/> down to <paramref name="share"/> of its starting health.</summary>
    public static void SetEngineHealth(CarController car, float share)
    {
        var engine = car.EngineDamageableObject;
        if (engine == null)
        {
            engine = new SceneObject(EnginePartName, car.SceneObject).AddComponent<DamageableObject>();
            car.EngineDamageableObject = engine;
        }
        engine.InitDamageObject();
        float target = engine.InitHealth * Math.Clamp(share, 0f, 1f);
        if (target <= 0f) engine.Kill();
        else if (engine.Health > target) engine.SetDamage(engine.Health - target);
    }
}
