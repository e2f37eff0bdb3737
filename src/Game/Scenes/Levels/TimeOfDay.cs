using System.Numerics;
using Platform;

namespace Game.Scenes.Levels;

public enum TimeOfDay { Day, Dusk }

/// <summary>
/// The light a level is built under: the sun's colour, height and strength, the sky's colour and
/// whether the cars start with their headlights on. Chosen before the level loads (--time).
/// </summary>
public sealed record DaylightSetting(Color SunColor, float SunIntensity, Vector3 SunAngles, float Ambient, Color? Sky, bool Headlights)
{
    /// <summary>The level's street lamps are lit (they glow and shine on the road).</summary>
    public bool StreetLamps { get; init; }

    /// <summary>The light of the next level load.</summary>
    public static TimeOfDay Current = TimeOfDay.Day;

    public static readonly string[] Names = { "day", "dusk" };

    /// <summary>Afternoon sun from the south-west, high enough for a bright sky, low enough for long shadows.</summary>
    public static readonly DaylightSetting Day = new(new Color(1f, 0.95f, 0.86f), 1.15f, new Vector3(42f, 35f, 0f), 1f, null, false);

    /// <summary>A low warm sun a few degrees over the horizon, a dim violet sky and the lights on.</summary>
    public static readonly DaylightSetting Dusk = new(new Color(1f, 0.55f, 0.3f), 0.55f, new Vector3(6f, 250f, 0f), 0.35f, new Color(0.2f, 0.17f, 0.26f), true) { StreetLamps = true };

    public static DaylightSetting Of(TimeOfDay time) => time == TimeOfDay.Dusk ? Dusk : Day;

    public static bool TryParse(string? name, out TimeOfDay time)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (string.Equals(name, Names[i], StringComparison.OrdinalIgnoreCase))
            {
                time = (TimeOfDay)i;
                return true;
            }
        }
        time = TimeOfDay.Day;
        return false;
    }
}
