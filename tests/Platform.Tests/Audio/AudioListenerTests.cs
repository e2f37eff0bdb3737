/*
 * Follows AudioListener.Current while two listeners in one scene are enabled, disabled, destroyed
 * and deactivated in turn, down to null when none is left.
 */
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Audio;

public class AudioListenerTests
{
    [Fact]
    public void The_scene_is_heard_from_the_listener_enabled_last_and_falls_back_when_it_goes()
    {
        using var scene = new TestScene();
        Assert.Null(AudioListener.Current);
        var camera = new SceneObject("Camera").AddComponent<AudioListener>();
        var car = new SceneObject("Car").AddComponent<AudioListener>();
        Assert.Same(car, AudioListener.Current);

        car.Enabled = false;
        Assert.Same(camera, AudioListener.Current);
        car.Enabled = true;
        Assert.Same(car, AudioListener.Current);

        EngineObject.Destroy(car.SceneObject);
        scene.Host.RunFrames(1);
        Assert.Same(camera, AudioListener.Current);
        // Deactivating the object counts like disabling the component: with the car gone, Current
        // must become null and not keep the camera.
        camera.SceneObject.SetActive(false);
        Assert.Null(AudioListener.Current);
    }
}
