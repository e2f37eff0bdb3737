/*
 * Checks how a `PlayerController` passes a vehicle on to the parts in its `InitializeObjects`
 * list, and how a part with a preset target binds itself. `Player` builds a controller from part
 * names, and each `Part` writes its binding to a shared list that the tests compare with the
 * expected calls. The remaining cases use the real `UserInput` to cover a vehicle that is not a
 * car and binding without a controller.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests.Game;

public class PlayerControllerTests
{
    /// <summary>A part that records what it was bound to.</summary>
    private sealed class Part : InitializePlayer
    {
        /// <summary>
        /// Static because `Instantiate` copies the parts, so a test holds no reference to the live
        /// ones. Tests share the list, so those that read it clear it first.
        /// </summary>
        public static readonly List<(string Part, VehicleController? Vehicle)> Calls = new();

        public override bool Initialize(VehicleController? vehicle)
        {
            // The call is recorded after the base has run and whatever it returned, so a refused
            // binding would show up too.
            bool ok = base.Initialize(vehicle);
            Calls.Add((Name, vehicle));
            return ok;
        }
    }

    /// <summary>An input driver with its editor target set by the test.</summary>
    private sealed class HandPlacedInput : UserInput
    {
        /// <summary>
        /// Lets a test set the target on a template, before the live copy exists.
        /// </summary>
        public VehicleController? Target
        {
            set => TargetVehicle = value;
        }
    }

    /// <summary>
    /// Repeated names reuse one component: "Camera", "Panel", "Camera" gives two child objects but
    /// three list entries, the first and third being the same part.
    /// </summary>
    private static PlayerController Player(params string[] parts)
    {
        var root = SceneObject.CreateDetached("Player");
        var player = root.AddComponent<PlayerController>();
        var made = new Dictionary<string, Part>();
        foreach (var name in parts)
        {
            if (!made.TryGetValue(name, out var part))
                made[name] = part = new SceneObject(name, root).AddComponent<Part>();
            player.InitializeObjects.Add(part);
        }
        return EngineObject.Instantiate(player);
    }

    [Fact]
    public void Binding_a_player_binds_its_parts_in_list_order_a_part_listed_twice_twice()
    {
        using var scene = new PlayScene();
        Part.Calls.Clear();
        var car = PlayScene.Car("Car", new Vector3(0f, 0.1f, 0f));
        var player = Player("Camera", "Panel", "Camera");

        Assert.True(player.Initialize(car));
        Assert.Equal(new (string, VehicleController?)[] { ("Camera", car), ("Panel", car), ("Camera", car) }, Part.Calls);
        Assert.Same(car, player.Car);
    }

    [Fact]
    public void Binding_to_no_vehicle_logs_once_skips_the_parts_and_removes_the_player_at_the_end_of_the_frame()
    {
        using var scene = new PlayScene();
        using var log = Log.Capture();
        Part.Calls.Clear();
        var player = Player("Camera");

        Assert.False(player.Initialize(null));
        Assert.False(player.IsInitialized);
        Assert.Empty(Part.Calls);
        Assert.Single(log.Messages(LogLevel.Error), "Error initialize player: Car is null");
        // The variable is never reassigned, so the two null checks test the engine's own equality:
        // the object counts as alive until the frame ends, then compares equal to null.
        Assert.True(player != null);
        scene.Frames(1);
        Assert.True(player == null);
    }

    [Fact]
    public void A_vehicle_that_is_not_a_car_binds_without_a_car_and_the_input_leaves_it_alone()
    {
        using var scene = new PlayScene();
        var template = PlayScene.CarTemplate("Trailer", "Trailer");
        var body = template.SceneObject;
        // Removed immediately, not at the end of a frame, so that the copy made on the next line
        // has a plain `VehicleController` and no `CarController` beside it.
        EngineObject.DestroyImmediate(template);
        var trailer = EngineObject.Instantiate(body.AddComponent<VehicleController>());
        var player = EngineObject.Instantiate(PlayScene.PlayerTemplate(mobile: false));

        Assert.True(player.Initialize(trailer));
        var input = Assert.IsType<UserInput>(player.InitializeObjects[0]);
        Assert.True(input.IsInitialized);
        Assert.Same(trailer, input.Vehicle);
        Assert.Null(input.Car);
    }

    [Fact]
    public void A_part_with_a_target_vehicle_binds_itself_at_start()
    {
        using var scene = new PlayScene();
        var car = PlayScene.Car("Car", new Vector3(0f, 0.1f, 0f));
        var template = SceneObject.CreateDetached("Hand placed").AddComponent<HandPlacedInput>();
        template.Target = car;
        var input = EngineObject.Instantiate(template);
        // Creating the copy does not bind it yet; the first frame does, with no call to
        // `Initialize` from the test.
        Assert.False(input.IsInitialized);

        scene.Frames(1);
        Assert.True(input.IsInitialized);
        // Binding works in both directions: the input knows its vehicle and the car takes the
        // input as its control.
        Assert.Same(input, car.CarControl);
    }
}
