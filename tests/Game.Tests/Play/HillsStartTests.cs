/*
 * Checks the Hills' opening scene by finding its objects by name or component and watching them
 * while the game runs. Each test starts a fresh drive on the Hills, so game speed, sign and flag
 * begin from their starting state. The sign test moves the car itself and then hands it to the
 * line follower, the button test clicks without running frames, and the flag test relies on
 * reading the flag before any time has been run.
 */
using System.Numerics;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Play;

/// <summary>The Hills' start as the game starts it: the route sign that fades past the gate, the speed buttons, the flag and the three roadside props.</summary>
[Collection(EngineCollection.Name)]
public class HillsStartTests
{
    [Fact]
    public void The_route_sign_shows_until_the_car_drives_through_its_gate_and_then_fades_away()
    {
        using var d = new CircuitDrive(scene: HillsLevel.Name);
        var sign = Find.ByName("Route sign")!;
        Assert.Equal(HillsHud.SignText, sign.GetComponent<Text>()!.Value);
        d.Host.RunSeconds(2f);
        Assert.True(sign != null, "standing at the start leaves the sign");
        // Set down on the road 8 m short of the gate, clear of the grid, and driven on along it.
        var at = HillsLayout.SurfacePoint(HillsHud.SignGate - 8f, 0f, out float heading);
        d.Car.RB.Position = at + Vector3.UnitY * HillsLayout.StartHeight;
        d.Car.RB.Rotation = Euler.ToQuaternion(0f, heading, 0f);
        d.Host.RunSeconds(1f);
        Assert.True(sign != null, "set down short of the gate leaves the sign");
        Game.Play.LineFollower.TakeOver(HillsLevel.Road);
        float start = d.Engine.Clock.Time;
        // The local is never reassigned, so this turns true only through the type's own equality
        // operator, once the sign object is gone; a pattern test such as "is null" would not see
        // it. The limit of 1200 frames is 20 s at 60 frames a second.
        bool gone = d.Host.RunUntil(() => sign == null, 60 * 20);
        if (!gone)
        {
            var cp = d.Car.Transform.Position;
            // Only for the failure message: the car's ground position is projected onto the path
            // to tell how far it got.
            HillsLayout.Path.Nearest(new Vector2(cp.X, cp.Z), out float carAlong);
            Assert.Fail($"the sign is still there with the car at {carAlong:0.0} m along the road, {d.Kmh:0} km/h");
        }
        // Timed from the takeover, so it covers the drive to the gate as well as the fade: never
        // shorter than the fade, with 6 s to spare for the 8 m.
        Assert.InRange(d.Engine.Clock.Time - start, HillsHud.FadeTime, HillsHud.FadeTime + 6f);
    }

    [Fact]
    public void The_slow_motion_button_gives_way_to_the_normal_speed_button_and_back()
    {
        using var d = new CircuitDrive(scene: HillsLevel.Name);
        var slow = Find.ByName("Slow motion button")!;
        // This button starts inactive, so the search has to include inactive objects.
        var normal = Find.All<Button>(includeInactive: true).Select(b => b.SceneObject).FirstOrDefault(b => b.Name == "Normal speed button");
        Assert.Equal((1f, true), (Time.TimeScale, slow.ActiveSelf));
        Assert.False(normal!.ActiveSelf);
        Ruvex.MenuNavigator.Click(slow);
        // No frame runs after the click, so speed and both buttons must change within it.
        Assert.Equal((SpeedSc.SlowMotion, false, true), (Time.TimeScale, slow.ActiveSelf, normal.ActiveSelf));
        Ruvex.MenuNavigator.Click(normal);
        Assert.Equal((1f, true, false), (Time.TimeScale, slow.ActiveSelf, normal.ActiveSelf));
    }

    [Fact]
    public void Three_different_props_stand_beside_the_road_and_the_flag_goes_up_its_pole()
    {
        using var d = new CircuitDrive(scene: HillsLevel.Name);
        var spawner = Find.First<OptimizedRandomSpawner>()!;
        var placed = spawner.Placed.Select(p => p!).ToList();
        Assert.Equal(3, placed.Select(p => p.Name).Distinct().Count());
        for (int i = 0; i < placed.Count; i++)
        {
            var at = placed[i].Transform.Position;
            float off = HillsLayout.Path.Nearest(new Vector2(at.X, at.Z), out float along);
            Assert.InRange(off, HillsProps.PropsOut - 0.5f, HillsProps.PropsOut + 0.5f);
            // Props are paired with their planned distances by index, so the spawner's order
            // matters; precision 0 compares whole metres.
            Assert.Equal(HillsProps.PropsAt[i], along, 0);
            Assert.True(placed[i].ActiveSelf, "a prop by the start is switched off with the camera beside it");
        }
        var flag = Find.ByName("Flag")!.Transform;
        Assert.True(flag.LocalPosition.Y < HillsProps.FlagLow + 0.1f, $"the flag starts at {flag.LocalPosition.Y:0.00} m");
        // Half the hoist time must bring the flag midway, within 0.2 m, which an uneven hoist
        // could miss.
        d.Host.RunSeconds(HillsProps.HoistTime * 0.5f);
        Assert.InRange(flag.LocalPosition.Y, (HillsProps.FlagLow + HillsProps.FlagHigh) * 0.5f - 0.2f, (HillsProps.FlagLow + HillsProps.FlagHigh) * 0.5f + 0.2f);
        // The other half and 0.5 s more, so the flag must also stop at the top.
        d.Host.RunSeconds(HillsProps.HoistTime * 0.5f + 0.5f);
        Assert.Equal(HillsProps.FlagHigh, flag.LocalPosition.Y, 2);
    }
}
