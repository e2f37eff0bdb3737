/*
 * Builds the Circuit's bare level once for day and once for dusk and inspects the lamps it finds
 * in the scene by name. Where the lamps stand is checked for both times; after that the day case
 * expects dark heads and no lights and returns, while the dusk case goes on to each light's
 * direction, range and priority.
 */
using System.Numerics;
using Game.Data;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Levels;

/// <summary>The Circuit's light masts and street lamps by day and at dusk.</summary>
[Collection(EngineCollection.Name)]
public class StreetLightsTests
{
    [Theory]
    [InlineData(TimeOfDay.Day)]
    [InlineData(TimeOfDay.Dusk)]
    public void The_lamps_stand_off_the_road_and_only_at_dusk_glow_and_shine_down_on_it_ranked_below_every_cars_beams(TimeOfDay time)
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        GameData.Register(engine);
        engine.Scenes.Register(CircuitScene.BareLevel, CircuitLevel.Build);
        // The time of day has to be set before the level is loaded, since building it depends on
        // the setting. It is static, so the finally puts it back to day for other tests even when
        // loading fails.
        DaylightSetting.Current = time;
        try { Assert.True(engine.Scenes.Load(CircuitScene.BareLevel)); }
        finally { DaylightSetting.Current = TimeOfDay.Day; }
        new HeadlessHost(engine, 0.02f).RunFrames(1);

        var renderers = new List<MeshRenderer>();
        engine.FindAll(renderers);
        var heads = renderers.Where(r => r.SceneObject.Name == "Lamp head").ToList();
        // The parent of a head is the lamp itself, and its position is used as the foot of the
        // mast.
        var lamps = heads.Select(h => h.Transform.Parent!).ToList();
        // Down the start-finish straight, round the grid, on the back and south straights and in the paddock.
        Assert.True(lamps.Count >= 40, $"{lamps.Count} lamps");
        Assert.True(lamps.Count(l => l.Position.X is > 38f and < 100f && l.Position.Z is > -220f and < 60f) >= 5, "no lamps in the paddock");
        foreach (var name in new[] { "Back straight", "South straight" })
        {
            var piece = CircuitLayout.Path.Pieces.Single(p => p.Name == name);
            int on = lamps.Count(l =>
            {
                // Nearest returns the distance from the centre line and hands back how far along
                // the loop that point lies, which tells whether the lamp belongs to this piece.
                float off = CircuitLayout.Path.Nearest(new Vector2(l.Position.X, l.Position.Z), out float along);
                return off < 20f && along >= piece.Start && along <= piece.End;
            });
            Assert.True(on >= 5, $"{on} lamps along the {name}");
        }
        foreach (var lamp in lamps)
        {
            float off = CircuitLayout.Path.Nearest(new Vector2(lamp.Position.X, lamp.Position.Z), out _);
            Assert.True(off > CircuitLayout.HalfWidth + 1.5f, $"a lamp at {lamp.Position} stands {off:0.0} m from the road's centre");
        }

        var lights = engine.Rendering.AllLights.Where(l => l.SceneObject.Name == StreetLights.LightName).ToList();
        if (time == TimeOfDay.Day)
        {
            Assert.Empty(lights);
            Assert.All(heads, h => Assert.Equal(Color.Black, h.Material!.EmissionColor));
            return;
        }
        // One light for each lamp, neither missing nor doubled.
        Assert.Equal(lamps.Count, lights.Count);
        Assert.All(heads, h => Assert.True(h.Material!.EmissionColor.R > 0.5f, "a dark lamp head at dusk"));
        foreach (var light in lights)
        {
            Assert.Equal(LightKind.Spot, light.Kind);
            // A forward Y below -0.99 is within about 8 degrees of straight down.
            Assert.True(light.Transform.Forward.Y < -0.99f, $"a lamp shines toward {light.Transform.Forward}");
            Assert.True(light.Priority < CarLighting.BeamPriority);
            // It reaches the ground under it with strength to spare.
            float height = light.Transform.Position.Y - light.Transform.Parent!.Position.Y;
            // A lamp 10 m up, for example, has to reach more than 18 m.
            Assert.True(light.Range > 1.8f * height, $"a lamp {height:0.0} m up reaches {light.Range:0.0} m");
        }
    }
}
