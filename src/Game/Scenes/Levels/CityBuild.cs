using System.Numerics;
using Game.Data;
using Platform;
using Ruvex;

namespace Game.Scenes.Levels;

/// <summary>
/// Builds the City in steps (see <see cref="CityLevel.Steps"/>), sharing what one step makes with the
/// next: the materials, the blocks and the loose props to put to sleep. This part: the light, the
/// ground, the start grid and the fixed cameras.
/// </summary>
public sealed partial class CityBuild
{
    private readonly LevelBuilder _level = new(new Material("City", Color.White), Light(), new Color(0.55f, 0.7f, 0.88f), farClip: 3000f);
    private readonly List<CityLayout.Block> _blocks = CityLayout.Blocks();
    private readonly Random _random = new(20261225);

    /// <summary>The City's own sun and sky: a bright late morning from the south-east, or the dusk of the chosen time.</summary>
    private static DaylightSetting Light() => DaylightSetting.Current == TimeOfDay.Dusk
        ? DaylightSetting.Dusk with { SunAngles = new Vector3(5f, 290f, 0f), Ambient = 0.3f, Sky = new Color(0.17f, 0.15f, 0.25f) }
        : DaylightSetting.Day with { SunAngles = new Vector3(50f, 325f, 0f), Sky = new Color(0.55f, 0.7f, 0.88f) };

    private bool Dusk => DaylightSetting.Current == TimeOfDay.Dusk;

    public void Ground()
    {
        _level.Sun(Grounds.Asphalt());
        CityGround.Build();
    }

    public void StartPositions()
    {
        LevelBuilder.StartGrid(CityLayout.StartCount, CityLayout.StartPose);
        // Empty markers where a car can wait off the loop, facing it.
        var spots = new SceneObject("Waiting spots");
        for (int i = 0; i < CityLayout.WaitingSpots.Length; i++)
        {
            var (p, heading) = CityLayout.WaitingSpots[i];
            var spot = new SceneObject($"Waiting spot {i + 1}", spots);
            spot.Transform.SetPositionAndRotation(new Vector3(p.X, CityLayout.StartHeight, p.Y), Euler.ToQuaternion(0f, heading, 0f));
        }
    }

    public void Views()
    {
        _level.View(CityLevel.OverviewCamera, new Vector3(-330f, 210f, -420f), new Vector3(60f, 0f, 20f), 55f, main: true);
        var (pole, facing) = CityLayout.StartPose(0);
        var ahead = Vector3.Transform(Vector3.UnitZ, facing);
        _level.View("Grid camera", pole + ahead * 14f + new Vector3(3f, 1.5f, 0f), pole + Vector3.UnitY * 0.3f, 55f);
        _level.View("Roundabout camera", new Vector3(-30f, 22f, -40f), new Vector3(0f, 0f, 0f), 60f);
        _level.View("Old quarter camera", new Vector3(150f, 22f, 160f), new Vector3(205f, 2f, 245f), 60f);
        _level.View("Car park camera", new Vector3(-90f, 20f, -110f), new Vector3(-160f, 2f, -50f), 60f);
        _level.View("Garage camera", GarageAt + new Vector3(-14f, 2.4f, 3f), GarageAt + new Vector3(-1f, 1.3f, 0f), 55f);
        _level.View("Platform camera", (PlatformFrom + PlatformTo) * 0.5f + new Vector3(-4f, 7f, -18f), (PlatformFrom + PlatformTo) * 0.5f, 55f);
        _level.View("Avenue camera", new Vector3(6f, 6f, -260f), new Vector3(0f, 3f, -100f), 55f);
    }

    // ----- helpers shared by the steps -----

    /// <summary>True when a thing of <paramref name="radius"/> at (x, z) keeps clear of the loop's drivable outline by <paramref name="margin"/>.</summary>
    private static bool ClearOfLoop(Vector2 at, float radius, float margin = 1f) =>
        CityLayout.Path.Nearest(at, out _) >= CityLayout.HalfWidth + radius + margin;

    /// <summary>True when (x, z) lies within <paramref name="reach"/> of a roundabout's centre.</summary>
    private static bool NearRoundabout(Vector2 at, float reach)
    {
        foreach (var r in CityLayout.Roundabouts)
            if (Vector2.Distance(at, r) < reach) return true;
        return false;
    }
}
