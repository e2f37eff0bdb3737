/*
 * Checks how a camera controller picks, stores and restores its view preset, and how the view
 * travels between poses. A test takes a scene with its own store file from Scene, builds a car and
 * a rig through CameraRig, then steps the simulation before it reads the controller. The chosen
 * index passes from one camera to the next through the engine's store under the key CameraIndex0,
 * so a value written there before Create stands for an earlier choice. xUnit makes a new instance
 * of the class for each test case and disposes it afterwards, which keeps the store folders apart.
 */
using System.Numerics;
using Platform;
using Ruvex.Tests.Vehicle;

namespace Ruvex.Tests.Camera;

public class CameraPresetTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so no case can read an index that another
    /// one stored.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ruvex-camera-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only once Scene has run, and deleting a missing directory throws,
        // hence the check. The recursive delete takes the store file with it.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The caller owns the scene and disposes it. The store must be in place before a camera is
    /// created, because the camera takes its starting index from it.
    /// </summary>
    private KitScene Scene()
    {
        var s = new KitScene();
        Directory.CreateDirectory(_folder);
        s.Engine.Store = new PersistentStore(Path.Combine(_folder, "store.json"));
        return s;
    }

    /// <summary>
    /// Each call makes new markers, and CameraRig.Create moves them under the one rig it builds, so
    /// a second camera needs a second call and not the same array.
    /// </summary>
    private static CameraController.CameraPreset[] ThreeChaseViews() => new[]
    {
        CameraRig.Chase(new Vector3(0f, 2f, -6f), name: "Near"),
        CameraRig.Chase(new Vector3(0f, 3f, -10f), name: "Far"),
        CameraRig.Chase(new Vector3(0f, 1.2f, 1.5f), name: "Bonnet"),
    };

    [Fact]
    public void Change_view_cycles_stores_the_index_under_CameraIndex0_and_a_new_camera_starts_on_it()
    {
        using var s = Scene();
        var (car, _) = CameraRig.Car(s);
        var camera = CameraRig.Create(car, ThreeChaseViews());
        s.Steps(2);
        Assert.Equal(0, camera.ActivePresetIndex);

        var seen = new List<(int Index, int Stored)>();
        // From index 0, three changes give 1, 2 and then 0 again. The store must agree after each
        // of them; the default of -1 would expose a missing key.
        for (int i = 0; i < 3; i++)
        {
            camera.SetNextCamera();
            seen.Add((camera.ActivePresetIndex, s.Engine.Store!.GetInt("CameraIndex0", -1)));
        }
        Assert.Equal(new[] { (1, 1), (2, 2), (0, 0) }, seen);

        // Two more changes leave 2 in the store. That differs from the index a camera starts on
        // without a stored value, so the next camera can only get it by reading the store.
        camera.SetNextCamera();
        camera.SetNextCamera();
        EngineObject.Destroy(camera.SceneObject);
        s.Steps(1);

        var next = CameraRig.Create(car, ThreeChaseViews());
        s.Steps(2);
        Assert.Equal(2, next.ActivePresetIndex);
        Assert.Equal("Bonnet", next.ActivePreset!.PresetName);
        // Exact equality after two steps shows that a restored view is put in place at once; a
        // soft move would still be on its way.
        Assert.Equal(new Vector3(0f, 1.2f, 1.5f), next.CameraViewTransform!.LocalPosition);
    }

    /// <summary>
    /// The list has indices 0 to 2, so 7 lies past its end and -1 before its start.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_index_outside_the_list_starts_on_the_first_preset(int stored)
    {
        using var s = Scene();
        s.Engine.Store!.SetInt("CameraIndex0", stored);
        var (car, _) = CameraRig.Car(s);
        var camera = CameraRig.Create(car, ThreeChaseViews());
        s.Steps(2);
        Assert.Equal(0, camera.ActivePresetIndex);
    }

    [Fact]
    public void The_camera_waits_for_the_car_to_have_a_driver_before_it_restores_the_stored_view()
    {
        using var s = Scene();
        s.Engine.Store!.SetInt("CameraIndex0", 1);
        var (car, driver) = CameraRig.Car(s);
        // CameraRig.Car has already attached a driver. Taking it away before Create holds the
        // restore back, so index 0 is read for five steps although 1 is stored.
        car.CarControl = null;
        var camera = CameraRig.Create(car, ThreeChaseViews());
        s.Steps(5);
        Assert.Equal(0, camera.ActivePresetIndex);
        car.CarControl = driver;
        s.Steps(2);
        Assert.Equal(1, camera.ActivePresetIndex);
    }

    [Fact]
    public void A_first_person_view_is_skipped_on_a_car_without_an_anchor_and_the_skipped_to_index_is_stored()
    {
        using var s = Scene();
        var (car, _) = CameraRig.Car(s);
        // The first-person preset sits at index 1 and this car has no anchor, so one change from 0
        // has to pass over it and land on 2.
        var camera = CameraRig.Create(car, CameraRig.Chase(new Vector3(0f, 2f, -6f)), CameraRig.FirstPerson(), CameraRig.Chase(new Vector3(0f, 3f, -10f)));
        s.Steps(2);
        camera.SetNextCamera();
        Assert.Equal(2, camera.ActivePresetIndex);
        Assert.Equal(2, s.Engine.Store!.GetInt("CameraIndex0", -1));
    }

    [Fact]
    public void Only_first_person_views_on_a_car_without_an_anchor_log_an_error_instead_of_looping()
    {
        using var s = Scene();
        var (car, _) = CameraRig.Car(s);
        // The capture opens before the rig is built, so an error logged while the camera starts
        // counts as well as one logged by SetNextCamera.
        using var log = Log.Capture();
        var camera = CameraRig.Create(car, CameraRig.FirstPerson(), CameraRig.FirstPerson());
        s.Steps(5);
        camera.SetNextCamera();
        s.Steps(1);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("has no chase preset and the car has no first-person anchor"));
        Assert.True(camera.Enabled);
    }

    [Fact]
    public void The_first_person_view_takes_the_named_child_of_the_car_as_its_anchor_and_follows_it()
    {
        using var s = Scene();
        var anchorLocal = new Vector3(-0.35f, 1.1f, 0.2f);
        var (car, _) = CameraRig.Car(s, beforeCreation: root =>
        {
            // The wanted point is given in car space but the anchor hangs under BodyView. Taking
            // 0.4 off its height, 1.1 to 0.7, makes up for BodyView's own offset.
            var anchor = new SceneObject("FirstPersonCameraPos", root.Transform.Find("BodyView")!.SceneObject);
            anchor.Transform.LocalPosition = anchorLocal - new Vector3(0f, 0.4f, 0f);
        });
        var camera = CameraRig.Create(car, CameraRig.FirstPerson(), CameraRig.Chase(new Vector3(0f, 2f, -6f)));
        s.Steps(60);

        Assert.NotNull(camera.FirstPersonAnchor);
        Assert.Equal(0, camera.ActivePresetIndex);
        var expected = car.Transform.TransformPoint(anchorLocal);
        Assert.True(Vector3.Distance(expected, CameraRig.Eye(camera)) < 0.01f, $"eye {CameraRig.Eye(camera)}, anchor {expected}");
    }

    /// <summary>
    /// A seat at +0.35 gives a target of -180 degrees, held at -170, and a sideways shift of -0.15;
    /// a seat on the other side mirrors all three signs.
    /// </summary>
    [Theory]
    [InlineData(0.35f, -170f, -0.15f)]
    [InlineData(-0.35f, 170f, 0.15f)]
    public void Reversing_in_first_person_turns_the_head_to_its_limit_over_the_shoulder_away_from_the_seat(float seatX, float yaw, float shift)
    {
        using var s = Scene();
        var (car, _) = CameraRig.Car(s, beforeCreation: root =>
        {
            var anchor = new SceneObject("Seat", root);
            anchor.Transform.LocalPosition = new Vector3(seatX, 1.1f, 0f);
            root.GetComponent<CarController>()!.FirstPersonCameraPos = anchor.Transform;
        });
        var camera = CameraRig.Create(car, CameraRig.FirstPerson());
        s.Steps(50);
        car.CurrentGear = -1;
        // The velocity is written again before each step so that the car keeps reversing at 5
        // units per second, long enough for the head to reach its limit.
        for (int i = 0; i < 200; i++)
        {
            car.RB.Velocity = -car.Transform.Forward * 5f;
            s.Steps(1);
        }
        Assert.Equal(-MathF.Sign(seatX) * 180f, camera.TargetHorizontalRotation);
        Assert.Equal(yaw, camera.LimitedHorizontalRotation, 1);
        Assert.Equal(shift, camera.HorizontalRotation!.LocalPosition.X, 3);
    }

    [Fact]
    public void A_soft_move_carries_the_view_to_the_new_pose_and_ends()
    {
        using var s = Scene();
        var (car, _) = CameraRig.Car(s);
        var camera = CameraRig.Create(car, ThreeChaseViews());
        s.Steps(2);
        var view = camera.CameraViewTransform!;

        camera.SetNextCamera();
        Assert.True(camera.InSoftMove);
        s.Steps(10);
        // The move runs from z -6 to -10. A value strictly between them after ten steps proves
        // that the view neither jumped nor has arrived yet.
        float z = view.LocalPosition.Z;
        Assert.InRange(z, -9.9f, -6.1f);

        Assert.True(s.Host.RunUntil(() => !camera.InSoftMove, 400), "the soft move ends");
        Assert.True(Vector3.Distance(new Vector3(0f, 3f, -10f), view.LocalPosition) < 1e-4f, $"view at {view.LocalPosition}");
        // The obstacle ray must reach as far as the new view position plus the margin, so its
        // length has to grow along with the move.
        Assert.Equal(view.LocalPosition.Length() + camera.DistanceToObstacle, camera.RayDistance, 4);
    }

    [Fact]
    public void Connecting_a_trailer_moves_the_view_to_the_pose_for_the_longer_train()
    {
        using var s = Scene();
        var (car, _) = CameraRig.Car(s);
        var preset = CameraRig.Chase(new Vector3(0f, 2f, -6f));
        // Chase is used here just to get a registered marker; Create puts it under the rig with
        // the others, and the rest of this preset is dropped.
        var max = CameraRig.Chase(new Vector3(0f, 6f, -20f)).MinCameraLocalPosition;
        preset.MaxCameraLocalPosition = max;
        preset.MinTargetVehicleSize = 4f;
        preset.MaxTargetVehicleSize = 12f;
        var camera = CameraRig.Create(car, preset);
        s.Steps(2);
        var before = camera.CameraViewTransform!.LocalPosition;
        // The pose is interpolated by vehicle size. A size of 4.2 in the range 4 to 12 gives 0.2 /
        // 8 = 0.025, so the view starts at (0, 2.1, -6.35).
        Assert.Equal(new Vector3(0f, 2f, -6f) + (new Vector3(0f, 4f, -14f)) * ((4.2f - 4f) / 8f), before);

        // The length of 7.8 is chosen to bring the train to 4.2 + 7.8 = 12, the top of the size
        // range, where the pose equals the far marker.
        var trailer = Trailer(new Vector3(0f, 0.5f, -8f), length: 7.8f);
        // The hitch trigger is the car's business; here the trailer is simply within reach.
        typeof(CarController).GetProperty(nameof(CarController.NearestTrailer))!.SetValue(car, trailer);
        car.TryConnectDisconnectTrailer();
        Assert.True(camera.InSoftMove);
        Assert.True(s.Host.RunUntil(() => !camera.InSoftMove, 400), "the soft move ends");
        Assert.True(Vector3.Distance(new Vector3(0f, 6f, -20f), camera.CameraViewTransform!.LocalPosition) < 1e-4f,
            $"view at {camera.CameraViewTransform!.LocalPosition} for size {car.Size + trailer.Size}");
    }

    /// <summary>
    /// Assembles a detached template first and returns the instance made from it, so the components
    /// and sizes are complete before the trailer goes live. The mesh and the collider share one box
    /// size.
    /// </summary>
    private static TrailerController Trailer(Vector3 position, float length)
    {
        var root = SceneObject.CreateDetached("Trailer");
        root.Transform.Position = position;
        root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, length);
        root.AddComponent<RigidBody>().Mass = 500f;
        var trailer = root.AddComponent<TrailerController>();
        var view = new SceneObject("View", root);
        view.AddComponent<MeshRenderer>().Mesh = KitScene.BoxMesh(new Vector3(1.8f, 1f, length));
        return EngineObject.Instantiate(trailer);
    }
}
