/*
 * Checks that a wall behind the car keeps the camera on the car's side, and that only walls on a
 * layer in the obstacle mask do so. The car stands near the origin facing +Z, and the walls at z =
 * -3 cut the line to a chase pose 6 or 10 m back. The tests create the car and camera, place a
 * wall, step the scene and compare the eye with the wall's near face.
 */
using System.Numerics;
using Platform;
using Ruvex.Tests.Vehicle;

namespace Ruvex.Tests.Camera;

public class CameraObstacleTests
{
    private static SceneObject Wall(float z, int layer)
    {
        var wall = new SceneObject("Wall") { Layer = layer };
        wall.Transform.Position = new Vector3(0f, 2.5f, z);
        // The box is 0.2 m thick, so a wall at z = -3 has its face towards the car at z = -2.9.
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 5f, 0.2f);
        return wall;
    }

    [Fact]
    public void A_wall_between_car_and_camera_pulls_the_view_in_front_of_it_and_that_frame_has_no_g_force_offset()
    {
        using var s = new KitScene();
        // The car's own body is on the obstacle layer too: it must never count as an obstacle.
        var (car, _) = CameraRig.Car(s, beforeCreation: root => root.SetLayerRecursively(CameraRig.ObstacleLayer));
        var preset = CameraRig.Chase(new Vector3(0f, 2f, -6f));
        preset.EnableGForceOffset = true;
        var camera = CameraRig.Create(car, preset);
        s.Steps(30);
        var free = CameraRig.Eye(camera);
        Assert.True(free.Z < -5.5f, $"unblocked view at {free}");

        var wall = Wall(-3f, CameraRig.ObstacleLayer);
        // A speed change would normally push the view back; the exact 0.1 m gap below shows that
        // no such offset is added while the wall blocks it.
        camera.CarSpeedDelta = 0.05f;
        s.Steps(1);
        var eye = CameraRig.Eye(camera);
        Assert.Same(wall.GetComponent<BoxCollider>(), camera.RayHit.Collider);
        Assert.Equal(-2.9f, camera.RayHit.Point.Z, 3);
        Assert.Equal(0.1f, Vector3.Distance(eye, camera.RayHit.Point), 3);
        Assert.True(eye.Z > -2.9f, $"the camera stays on the car's side of the wall: {eye}");

        EngineObject.Destroy(wall);
        s.Steps(2);
        var offset = camera.CameraViewTransform!.LocalPosition.Z - camera.LocalCameraPos.Z;
        // With the way clear, the offset is the speed change times the multiplier, negative
        // because it points backwards.
        Assert.Equal(-camera.CarSpeedDelta * preset.AccelerationGForceMultiplier, offset, 4);
        Assert.True(offset < -0.5f, $"without the wall the view falls back with the speed change: {offset}");
    }

    [Fact]
    public void A_wall_on_a_layer_outside_the_mask_does_not_move_the_view()
    {
        using var s = new KitScene();
        var (car, _) = CameraRig.Car(s);
        var camera = CameraRig.Create(car, CameraRig.Chase(new Vector3(0f, 2f, -6f)));
        s.Steps(30);
        // The same wall position as in the blocked case, so only the layer makes the difference.
        Wall(-3f, layer: 0);
        s.Steps(1);
        Assert.True(CameraRig.Eye(camera).Z < -5.5f);
    }

    [Fact]
    public void Turning_toward_a_wall_the_drawn_view_never_ends_behind_it()
    {
        using var s = new KitScene();
        var (car, _) = CameraRig.Car(s, beforeCreation: root => root.SetLayerRecursively(CameraRig.ObstacleLayer));
        var camera = CameraRig.Create(car, CameraRig.Chase(new Vector3(0f, 2f, -6f)), CameraRig.Chase(new Vector3(0f, 3f, -10f)));
        Wall(-3f, CameraRig.ObstacleLayer);
        var drawn = new EyeAtDraw(camera);
        // The eye is captured while the frame is drawn, so a view behind the wall cannot go
        // unnoticed by being corrected later in the step.
        s.Engine.Drawer = drawn;
        s.Steps(5);
        // The second pose is 10 m back, so the glide towards it pulls the view at the wall in each
        // frame.
        camera.SetNextCamera();
        for (int i = 0; i < 200; i++)
        {
            s.Steps(1);
            Assert.True(drawn.Eye.Z > -2.9f, $"frame {i}: eye {drawn.Eye} behind the wall");
        }
        // Shows that the 200 steps covered the whole glide.
        Assert.False(camera.InSoftMove);
    }

    /// <summary>Where the camera is when the frame is drawn.</summary>
    private sealed class EyeAtDraw(CameraController camera) : IFrameDrawer
    {
        /// <summary>
        /// Holds the last drawn frame only; each draw overwrites it.
        /// </summary>
        public Vector3 Eye;

        public void DrawFrame(Engine engine) => Eye = CameraRig.Eye(camera);
    }
}
