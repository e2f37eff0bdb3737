using System.Numerics;
using Platform;
using Ruvex;
using Ruvex.GameBalance;

namespace Game.Scenes.Levels;

/// <summary>
/// The Circuit with chasers instead of a race: the player's car on pole and three pursuit cars
/// parked beside the road (in the paddock, by the start-finish straight and past Turn 1), each
/// waiting until it notices the player's car and then chasing it for good.
/// </summary>
public static class CircuitPursuit
{
    /// <summary>Set by the game before the level loads (--pursuit).</summary>
    public static bool Enabled;

    /// <summary>Where the chasers wait: ground position (x, z) and heading, each facing the road.</summary>
    public static readonly (Vector2 At, float Heading)[] Posts =
    {
        (new Vector2(30f, -205f), -90f),
        (new Vector2(-22f, 250f), 90f),
        (new Vector2(215f, 800f), 180f),
    };

    /// <summary>Tuning of the chasers: lead points a fraction of a second ahead of the target rather than seconds, and firm pedals.</summary>
    public static PursuitAIConfigAsset Tuning() => new()
    {
        AIConfig = new BaseAIConfig
        {
            MaxSpeed = 70f,
            OffsetToTargetPoint = 0.4f,
            SpeedFactorToTargetPoint = 0.2f,
            OffsetTurnPrediction = 1.2f,
            SpeedFactorToTurnPrediction = 0.3f,
            LookAngleSppedFactor = 90f,
            PedalGain = 6f,
            SetSteerAngleMultiplayer = 1.6f,
        },
        PursuitAIConfig = new PursuitAIConfig(),
    };

    public static void Build(IReadOnlyList<CarController> templates, Func<CarController, int, CarController> place)
    {
        var player = place(templates[0], 0);
        var field = CircuitRace.DriversCars(templates, racingMakeOnly: true);
        player.SceneObject.SetLayerRecursively(RaceAIConfig.VehicleLayer);
        var tuning = Tuning();
        for (int i = 0; i < Posts.Length; i++)
        {
            var (at, heading) = Posts[i];
            var template = field[i % field.Count];
            var ground = new Vector3(at.X, CircuitLayout.RoadHeight(at.X, at.Y) + CircuitLayout.StartHeight + 0.3f, at.Y);
            var car = EngineObject.Instantiate(template, ground, Euler.ToQuaternion(0f, heading, 0f));
            car.SceneObject.Name = $"Pursuer {i + 1}";
            car.SceneObject.SetLayerRecursively(RaceAIConfig.VehicleLayer);
            car.SceneObject.AddComponent<PursuitAIControl>().AIConfigAsset = tuning;
        }
    }
}
