/*
 * Checks that key taps and mouse drags reach the camera and change its preset or its rotation
 * targets. Setup ties a UserInput to the car before it creates the camera, then runs a few steps
 * so that the camera can find that driver. Each test alters the host's simulated input and then
 * steps the scene, because input takes effect only when a frame runs.
 */
using System.Numerics;
using Platform;
using Ruvex.Tests.Vehicle;

namespace Ruvex.Tests.Camera;

/// <summary>The camera driven by the player's real input driver: the change-view key and dragging with the mouse.</summary>
public class CameraLookAroundTests
{
    /// <summary>
    /// The scene is returned open, so the caller has to dispose it.
    /// </summary>
    private static (KitScene Scene, CarController Car, CameraController Camera) Setup(params CameraController.CameraPreset[] presets)
    {
        var s = new KitScene();
        var (car, _) = CameraRig.Car(s);
        var input = new SceneObject("UserInput").AddComponent<UserInput>();
        input.Initialize(car);
        var camera = CameraRig.Create(car, presets);
        s.Steps(3);
        // Stops here if the camera found another driver or none, before a test could fail on a
        // rotation that no input reached.
        Assert.Same(input, camera.UserControl);
        return (s, car, camera);
    }

    [Fact]
    public void The_change_view_key_moves_to_the_next_preset()
    {
        var (s, _, camera) = Setup(CameraRig.Chase(new Vector3(0f, 2f, -6f)), CameraRig.Chase(new Vector3(0f, 3f, -10f)));
        using (s)
        {
            s.Host.Input.Tap(Key.C);
            s.Steps(1);
            Assert.Equal(1, camera.ActivePresetIndex);
            // One step after the key the index has changed but the view is still gliding to the
            // new pose.
            Assert.True(camera.InSoftMove);
        }
    }

    [Fact]
    public void Dragging_turns_the_view_pitch_stays_in_its_range_and_the_view_is_held_then_returns()
    {
        var (s, _, camera) = Setup(CameraRig.Chase(new Vector3(0f, 2f, -6f)));
        using (s)
        {
            var mouse = s.Host.Input;
            mouse.MousePosition = new Vector2(500f, 500f);
            // One frame with the pointer at rest, so the drag is measured from (500, 500).
            s.Steps(1);
            mouse.SetMouseButton(MouseButton.Left, true);
            // 30 px right and 400 px down over four frames: yaw +30, pitch would be +400.
            for (int i = 1; i <= 4; i++)
            {
                // Y falls as the pointer moves down the screen. One pixel is worth one degree, and
                // the pitch stops at 40.
                mouse.MousePosition = new Vector2(500f + 7.5f * i, 500f - 100f * i);
                s.Steps(1);
            }
            Assert.Equal(30f, camera.TargetHorizontalRotation, 3);
            Assert.Equal(40f, camera.TargetVerticalRotation, 3);
            // A huge move up tests the other end of the range, -15; X stays at 530, so the yaw
            // keeps its 30.
            mouse.MousePosition = new Vector2(530f, 5000f);
            s.Steps(1);
            Assert.Equal(-15f, camera.TargetVerticalRotation, 3);

            mouse.SetMouseButton(MouseButton.Left, false);
            s.Host.RunSeconds(4.5f);
            Assert.Equal(30f, camera.TargetHorizontalRotation, 3);
            Assert.Equal(-15f, camera.TargetVerticalRotation, 3);
            Assert.True(camera.TimerAfterMouseMove > 0f);

            // The view is still held 4.5 s after release and is let go by 5.5 s.
            s.Host.RunSeconds(1f);
            Assert.Equal(0f, camera.TargetHorizontalRotation);
            Assert.Equal(0f, camera.TargetVerticalRotation);
            // The targets are already zero, but the pivot eases towards them and needs this extra
            // time.
            s.Host.RunSeconds(2f);
            Assert.True(Quaternion.Dot(Quaternion.Identity, camera.VerticalRotation!.LocalRotation) > 0.9999f, "the pitch pivot is back level");
        }
    }

    [Fact]
    public void Destroying_the_camera_takes_it_off_the_change_view_command()
    {
        var (s, _, camera) = Setup(CameraRig.Chase(new Vector3(0f, 2f, -6f)), CameraRig.Chase(new Vector3(0f, 3f, -10f)));
        using (s)
        {
            EngineObject.Destroy(camera.SceneObject);
            s.Steps(1);
            // Capture starts once the camera is gone, so only errors caused by the key tap count.
            using var log = Log.Capture();
            s.Host.Input.Tap(Key.C);
            s.Steps(2);
            Assert.Empty(log.Messages(LogLevel.Error));
        }
    }
}
