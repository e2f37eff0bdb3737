using System.Numerics;
using Game.Data.Cars;
using Game.Play;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// The Circuit as a race: the player's car on pole and the computer drivers' cars behind it on the
/// grid, each in its own colour and under its driver's name, with the racing path they follow, the
/// race itself (countdown, laps, running order) and its panel. Every car of the race is tagged
/// "Player", so N moves the player's view through the field; a computer driver keeps its car.
/// </summary>
public static class CircuitRace
{
    public const int MaxOpponents = 11;
    public const int DefaultOpponents = 7;
    public const int DefaultLaps = 3;
    public const int MaxLaps = 99;

    /// <summary>Set by the game before the level loads: the Circuit is a race. Off, it is the free drive with every car template on the grid.</summary>
    public static bool Enabled;

    public static int Opponents = DefaultOpponents;

    /// <summary>
    /// The computer drivers take every make that races in turn (--mixed-field), each on its own
    /// speed limits; off, the game's first car's make only. Not yet the default: seven of four
    /// makes still meet at Turn 1 on the first lap, where a police car that catches the sports cars
    /// on the straight goes into the bend beside one.
    /// </summary>
    public static bool MixedField;
    public static int Laps = DefaultLaps;

    private static readonly string[] DriverNames =
    {
        "Alba", "Bruno", "Chiara", "Dario", "Elin", "Femi", "Greta", "Hugo", "Ines", "Jonas", "Kaia",
    };

    private static readonly Color[] Paints =
    {
        new(0.06f, 0.22f, 0.62f), new(0.95f, 0.62f, 0.05f), new(0.08f, 0.5f, 0.2f), new(0.92f, 0.92f, 0.9f),
        new(0.45f, 0.1f, 0.55f), new(0.05f, 0.6f, 0.7f), new(0.95f, 0.85f, 0.1f), new(0.1f, 0.1f, 0.12f),
        new(0.95f, 0.4f, 0.6f), new(0.55f, 0.32f, 0.15f), new(0.6f, 0.65f, 0.7f),
    };

    /// <summary>The race with <see cref="Opponents"/> computer drivers on cars made from <paramref name="templates"/> in turn.</summary>
    public static Race Build(IReadOnlyList<CarController> templates, Func<CarController, int, CarController> place)
    {
        CircuitRacingPath.Build();
        var race = new SceneObject("Race").AddComponent<Race>();
        race.Road = CircuitLevel.Road;
        race.Laps = Math.Clamp(Laps, 1, MaxLaps);
        int opponents = Math.Clamp(Opponents, 0, Math.Min(MaxOpponents, CircuitLayout.StartCount - 1));

        var player = place(templates[0], 0);
        var field = DriversCars(templates, racingMakeOnly: !MixedField);
        player.SceneObject.SetLayerRecursively(RaceAIConfig.VehicleLayer);
        race.Entries.Add(new RaceEntry("You", PaintVariant.ModelOf(templates[0].VehicleName), player, null, race.Laps));
        // The quicker makes ahead on the grid, so the field does not start by queueing behind the slowest.
        var grid = new List<(CarController Template, string Model, AISpeedProfile Profile, float Pace)>(opponents);
        for (int i = 0; i < opponents; i++)
        {
            var template = field[i % field.Count];
            string model = PaintVariant.ModelOf(template.VehicleName);
            var profile = CircuitRacingPath.SpeedProfile(CarHandling.Of(model));
            grid.Add((template, model, profile, GridPace(CarHandling.Of(model))));
        }
        var order = Enumerable.Range(0, grid.Count).OrderBy(i => grid[i].Pace).ThenBy(i => i).ToList();
        for (int slot = 0; slot < order.Count; slot++)
        {
            int i = order[slot];
            var (template, model, profile, _) = grid[i];
            var car = place(template, slot + 1);
            string name = DriverNames[i];
            car.SceneObject.Name = name;
            car.SceneObject.SetLayerRecursively(RaceAIConfig.VehicleLayer);
            Repaint(car, Paints[i]);
            var driver = car.SceneObject.AddComponent<RaceAIControl>();
            driver.Hold = true;
            driver.SpeedProfile = profile;
            race.Entries.Add(new RaceEntry(name, model, car, driver, race.Laps));
        }
        RacePanel.Build(race);
        return race;
    }

    /// <summary>
    /// What a make's place on the grid goes by (seconds, the lower the further forward): a lap at its
    /// limits through the bends and brakes plus
    /// its sprint to 100 km/h (so a slow starter does not hold up the cars behind it off the line).
    /// </summary>
    internal static float GridPace(CarHandling handling) =>
        CircuitRacingPath.SpeedProfile(handling).LapShare() * CircuitLayout.Path.Length + handling.ZeroTo100Seconds;

    /// <summary>
    /// The templates a computer driver takes, in turn: every car after the player's, then the
    /// player's, of the makes that race (<see cref="CarHandling.Races"/>; a bike rides no race); each
    /// race driver takes the bends at its own car's speeds.
    /// <paramref name="racingMakeOnly"/> keeps to the game's first car's make and its colour variants
    /// (the pursuers, whose tuning is set for it; a race without a mixed field). With none, the player's own.
    /// </summary>
    internal static List<CarController> DriversCars(IReadOnlyList<CarController> templates, bool racingMakeOnly = false)
    {
        string make = PaintVariant.ModelOf(RacingModel(templates));
        var field = new List<CarController>();
        for (int i = 1; i <= templates.Count; i++)
        {
            var template = templates[i % templates.Count];
            if (template is BikeController) continue;
            string model = PaintVariant.ModelOf(template.VehicleName);
            if (racingMakeOnly ? model == make : CarHandling.Of(model).Races) field.Add(template);
        }
        if (field.Count == 0) field.Add(templates[0]);
        return field;
    }

    private static string RacingModel(IReadOnlyList<CarController> templates)
    {
        foreach (var vehicle in B.GameSettings.AvailableVehicles)
            if (vehicle is CarController car and not BikeController) return car.VehicleName;
        return templates[0].VehicleName;
    }

    /// <summary>Gives this car's painted panels a paint of their own (the template's material is shared by every copy).</summary>
    private static void Repaint(CarController car, Color paint)
    {
        Material? own = null;
        foreach (var renderer in car.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var material = renderer.Material;
            if (material == null || material.Name != PaintVariant.PaintMaterialName) continue;
            if (own == null)
            {
                own = material.Copy();
                own.MainColor = paint;
            }
            renderer.Material = own;
        }
    }
}
