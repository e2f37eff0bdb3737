/*
 * Checks which lights LampPicker takes when more are present than the limit allows. The camera
 * stands at the origin looking along +Z, so a lamp's z is roughly its distance. Lamp builds a
 * light in the current engine, Pick gets the engine's whole light list with the camera position,
 * view frustum and limit, and the tests recognise the chosen lamps by the positions in the
 * returned set, whose order is the order of choice.
 */
using System.Numerics;
using Platform.Desktop.Rendering;

namespace Platform.Desktop.Tests;

public class LampPickerTests
{
    /// <summary>
    /// The far plane lies at 500 m, so the beams placed 200 m away are still in view and have to be
    /// ranked, not culled.
    /// </summary>
    private static readonly Frustum View = new(CameraMath.View(Vector3.Zero, Quaternion.Identity) *
                                               CameraMath.Perspective(60f * MathF.PI / 180f, 16f / 9f, 0.1f, 500f));

    private static Light Lamp(string name, Vector3 position, LightKind kind = LightKind.Point, float range = 5f)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        var light = so.AddComponent<Light>();
        light.Kind = kind;
        light.Range = range;
        return light;
    }

    [Fact]
    public void The_nearest_lamps_that_reach_into_the_view_are_taken_up_to_the_limit()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        new SceneObject("Sun").AddComponent<Light>(); // directional: never a lamp
        var far = Lamp("Far", new Vector3(0f, 0f, 60f));
        var near = Lamp("Near", new Vector3(1f, 0f, 8f), LightKind.Spot);
        var middle = Lamp("Middle", new Vector3(-2f, 0f, 25f));
        Lamp("Behind", new Vector3(0f, 0f, -30f));
        Lamp("Dark", new Vector3(0f, 0f, 5f)).Intensity = 0f;
        Lamp("Off", new Vector3(0f, 0f, 4f)).Enabled = false;
        // Its centre is 3 m behind the camera, but a range of 6 m carries it 3 m past. The lamp
        // called Behind ends 25 m short.
        var behindButReaching = Lamp("Reaching", new Vector3(0f, 0f, -3f), range: 6f);

        var picker = new LampPicker();
        var set = picker.Pick(engine.Rendering.AllLights, Vector3.Zero, View, 3);
        Assert.Equal(3, set.Count);
        // Nearest first: 3 m, about 8.1 m and about 25.1 m. The lamp at 60 m falls to the limit of
        // 3.
        Assert.Equal(new[] { behindButReaching.Transform.Position, near.Transform.Position, middle.Transform.Position },
                     new[] { Xyz(set.PositionRange[0]), Xyz(set.PositionRange[1]), Xyz(set.PositionRange[2]) });
        // The W of a colour also tells the kinds apart: -1 or more for a spot, less than -1 for a
        // point light.
        Assert.True(set.Color[1].W >= -1f, "a spot keeps its cone");
        Assert.True(set.Color[0].W < -1f, "a point light has none");

        set = picker.Pick(engine.Rendering.AllLights, Vector3.Zero, View, 8);
        // With room for eight, four remain: the directional, dark, disabled and out-of-reach
        // lights stay out even when slots are free.
        Assert.Equal(4, set.Count);
        Assert.Equal(far.Transform.Position, Xyz(set.PositionRange[3]));
        Assert.Equal(0, picker.Pick(engine.Rendering.AllLights, Vector3.Zero, View, 0).Count);
    }

    [Fact]
    public void Lamps_of_a_higher_priority_are_taken_before_nearer_ones()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        var street = Lamp("Street", new Vector3(0f, 0f, 6f));
        var headlight = Lamp("Headlight", new Vector3(0f, 0f, 40f), LightKind.Spot, range: 30f);
        headlight.Priority = 1;
        var player = Lamp("Player headlight", new Vector3(0f, 0f, 60f), LightKind.Spot, range: 30f);
        player.Priority = 2;

        var picker = new LampPicker();
        var set = picker.Pick(engine.Rendering.AllLights, Vector3.Zero, View, 2);
        // Priority 2 at 60 m comes before priority 1 at 40 m, and the street lamp at 6 m, left at
        // its default priority, gets a place only when the limit rises to 3.
        Assert.Equal(new[] { player.Transform.Position, headlight.Transform.Position }, new[] { Xyz(set.PositionRange[0]), Xyz(set.PositionRange[1]) });
        set = picker.Pick(engine.Rendering.AllLights, Vector3.Zero, View, 3);
        Assert.Equal(street.Transform.Position, Xyz(set.PositionRange[2]));
    }

    [Fact]
    public void Far_lamps_lose_their_priority_to_a_near_street_lamp_while_near_beams_keep_it()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        // Beams of cars left on a grid far behind along the view, and the player's beams just ahead.
        for (int i = 0; i < 4; i++) Lamp($"Far beam {i}", new Vector3(i, 0f, 200f + 3f * i), LightKind.Spot, range: 60f).Priority = 1;
        var player = Lamp("Player headlight", new Vector3(0f, 0f, 3f), LightKind.Spot, range: 60f);
        player.Priority = 2;
        var street = Lamp("Street", new Vector3(2f, 5f, 20f), LightKind.Spot, range: 15f);
        // At about 20.7 m this lamp has a lower priority than the far beams, -1 against 1, so
        // going by priority alone would leave it out.
        street.Priority = -1;

        var set = new LampPicker().Pick(engine.Rendering.AllLights, Vector3.Zero, View, 3);
        // The last slot goes to beam 0 at 200 m, since among the far beams distance decides and
        // the next one is more than 203 m away.
        Assert.Equal(new[] { player.Transform.Position, street.Transform.Position, new Vector3(0f, 0f, 200f) },
                     new[] { Xyz(set.PositionRange[0]), Xyz(set.PositionRange[1]), Xyz(set.PositionRange[2]) });
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
}
