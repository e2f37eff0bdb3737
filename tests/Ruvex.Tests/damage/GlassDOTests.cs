/*
 * Checks what a glass pane does when it dies: it plays a one-shot sound, swaps or hides its glass
 * and starts its shards. Each test runs one frame before breaking the pane, so that the component
 * has started and taken note of its default material. The sound is a separate object found by
 * name, which is how the tests count it, place it and see it removed.
 */
using System.Numerics;
using Platform;
using Ruvex.Tests.Foundation;

namespace Ruvex.Tests.Damage;

public class GlassDOTests
{
    [Fact]
    public void A_pane_that_dies_plays_its_breaking_sound_once_where_it_was_and_takes_the_broken_material()
    {
        using var engine = TestEngine.Create();
        var host = new HeadlessHost(engine, 0.02f);
        // Set up as a template, so the pane starts with its settings in place.
        var template = SceneObject.CreateDetached("Windshield");
        var templateRenderer = template.AddComponent<MeshRenderer>();
        Material body = new("Body"), glass = new("Glass"), broken = new("Broken");
        templateRenderer.Materials = new Material?[] { body, glass };
        var templateShards = new SceneObject("Shards", template).AddComponent<MeshRenderer>();
        var settings = template.AddComponent<GlassDO>();
        // Slot 1 is the glass; slot 0 must still hold the body material after the break.
        settings.GlassMaterialIndex = 1;
        settings.BrokenGlassMaterial = broken;
        settings.ShardsParticles = templateShards;
        settings.DestroyClip = new AudioClip("Shatter", new float[22050]);
        var pane = EngineObject.Instantiate(template, new Vector3(3f, 1f, -2f), Quaternion.Identity);
        var window = pane.GetComponent<GlassDO>()!;
        var renderer = pane.GetComponent<MeshRenderer>()!;
        var shards = pane.Transform.Find("Shards")!.SceneObject;
        host.RunFrames(1);
        Assert.Same(glass, window.DefaultGlassMaterial);
        // The first frame hides the shards, which the pane shows only when it breaks.
        Assert.False(shards.ActiveSelf);
        Assert.Null(Find.ByName("One shot audio"));

        // The first 60 leaves the pane alive and silent. The second brings the damage to 120 and
        // kills it, and the third meets a dead pane and must not start another sound.
        window.SetDamage(60f);
        Assert.Null(Find.ByName("One shot audio"));
        window.SetDamage(60f);
        window.SetDamage(60f);
        var sounds = Find.All<AudioSource>().Where(s => s.SceneObject.Name == "One shot audio").ToList();
        var shot = Assert.Single(sounds);
        // This pane has no mesh to take a middle from, so the sound sits at its origin.
        Assert.Equal(pane.Transform.Position, shot.Transform.Position);
        Assert.True(shot.IsPlaying);
        Assert.Equal(1f, shot.SpatialBlend);
        Assert.Equal(new Material?[] { body, broken }, renderer.Materials);
        Assert.True(shards.ActiveSelf);

        // The sound's object goes when the clip has ended.
        host.RunFrames(40);
        Assert.Null(Find.ByName("One shot audio"));
    }

    [Fact]
    public void A_pane_without_a_broken_material_disappears()
    {
        using var engine = TestEngine.Create();
        var host = new HeadlessHost(engine, 0.02f);
        var pane = new SceneObject("Side window");
        var renderer = pane.AddComponent<MeshRenderer>();
        var window = pane.AddComponent<GlassDO>();
        host.RunFrames(1);
        // BrokenGlassMaterial was left unset, so there is nothing to swap in and the renderer is
        // switched off instead.
        window.Kill();
        Assert.False(renderer.Enabled);
    }

    [Fact]
    public void A_pane_modelled_in_its_cars_space_sounds_at_its_own_middle_and_starts_shards_that_do_not_start_themselves()
    {
        using var engine = TestEngine.Create();
        var host = new HeadlessHost(engine, 0.02f);
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(10f, 0f, 0f);
        // The pane's object sits at the car's origin; its glass is 1 m up and 0.5 m ahead.
        var pane = new SceneObject("Windshield", car);
        var renderer = pane.AddComponent<MeshRenderer>();
        // The vertices average to (0, 1, 0.5): the heights 1, 1, 1.2 and 0.8 have the mean 1. With
        // the car at X = 10 the sound belongs at (10, 1, 0.5), not at the pane's origin.
        renderer.Mesh = new Mesh { Vertices = new[] { new Vector3(-0.5f, 1f, 0.5f), new Vector3(0.5f, 1f, 0.5f), new Vector3(0f, 1.2f, 0.5f), new Vector3(0f, 0.8f, 0.5f) } };
        var shards = new SceneObject("Shards", pane).AddComponent<ParticleSystem>();
        // With no start on enable and no steady rate, the 12 particles of the burst can appear
        // only if the pane itself starts the system.
        shards.PlayOnEnable = false;
        shards.Looping = false;
        shards.RateOverTime = 0f;
        shards.Bursts.Add(new ParticleBurst(0f, 12));
        var window = pane.AddComponent<GlassDO>();
        window.ShardsParticles = shards;
        window.DestroyClip = new AudioClip("Shatter", new float[22050]);
        host.RunFrames(1);

        window.Kill();
        // The burst is emitted as the system advances, so a frame must pass before the particles
        // are counted.
        host.RunFrames(1);
        var shot = Find.All<AudioSource>().Single(s => s.SceneObject.Name == "One shot audio");
        Assert.Equal(new Vector3(10f, 1f, 0.5f), shot.Transform.Position);
        Assert.True(shards.IsPlaying);
        Assert.Equal(12, shards.ParticleCount);
    }
}
