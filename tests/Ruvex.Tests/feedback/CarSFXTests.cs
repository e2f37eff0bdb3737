/*
 * Checks the vehicle sounds: how engine layers fade with engine speed, how one template source
 * becomes several layers, and how clips are chosen for impacts, scrapes and grounds. Layer volumes
 * and clip choices are tested by calling the methods directly, without a frame. The engine tests
 * use Parked, which lets a car set up its sounds, then switch the car off, set its RPM by hand and
 * step one frame before reading the sources. Clips are told apart by reference, not by content.
 */
using System.Numerics;
using Platform;
using Ruvex.Tests.Vehicle;

namespace Ruvex.Tests.Feedback;

public class CarSFXTests
{
    /// <summary>
    /// 4410 silent samples; the tests compare the clip object, so what it holds plays no part.
    /// </summary>
    private static AudioClip Tone(string name) => new(name, new float[4410]);

    /// <summary>The test car with its sound object added before it is created, parked for a second.</summary>
    private static (CarController Car, TestDriver Driver) Parked(KitScene scene, Action<SceneObject> addSounds)
    {
        // addSounds runs on the car's root before creation, so the sound component already sits
        // below the car when it starts.
        var car = TestCar.Create(new Vector3(0f, 0.5f, 0f), Quaternion.Identity, beforeCreation: addSounds);
        var driver = new TestDriver();
        car.CarControl = driver;
        scene.Steps(50);
        return (car, driver);
    }

    /// <summary>
    /// At 0.35 the low layer is halfway through its fall from 0.3 to 0.4, giving 0.5. At 0.45 the
    /// high layer has risen 0.05 of the 0.2 between 0.4 and 0.6, giving 0.25. In none of the rows
    /// do all three layers sound.
    /// </summary>
    [Theory]
    // Three layers, bounds 0.3, 0.6, 1: low full to 0.3 and gone by 0.4, where the high one starts rising.
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.2f, 1f, 0.5f, 0f)]
    [InlineData(0.35f, 0.5f, 1f, 0f)]
    [InlineData(0.45f, 0f, 1f, 0.25f)]
    [InlineData(0.6f, 0f, 1f, 1f)]
    [InlineData(0.75f, 0f, 0.5f, 1f)]
    [InlineData(1f, 0f, 0f, 1f)]
    public void Three_layers_cross_fade_two_neighbours_at_a_time(float t, float low, float medium, float high)
    {
        // Upper bounds of the layers in ascending order; the index passed with them picks the
        // layer, and results are compared to four decimals.
        float[] ranges = { 0.3f, 0.6f, 1f };
        Assert.Equal(low, CarSFX.LayerVolume(ranges, 0, t), 4);
        Assert.Equal(medium, CarSFX.LayerVolume(ranges, 1, t), 4);
        Assert.Equal(high, CarSFX.LayerVolume(ranges, 2, t), 4);
    }

    /// <summary>
    /// With two layers the low one falls over the whole stretch from 0.3 to 0.6, so 0.45 gives 0.5.
    /// With three layers and the same first bound it is already silent at 0.45.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 0.5f)]
    [InlineData(0.45f, 0.5f, 1f)]
    [InlineData(0.6f, 0f, 1f)]
    public void Two_layers_keep_the_full_fade_out(float t, float low, float high)
    {
        float[] ranges = { 0.3f, 1f };
        Assert.Equal(low, CarSFX.LayerVolume(ranges, 0, t), 4);
        Assert.Equal(high, CarSFX.LayerVolume(ranges, 1, t), 4);
    }

    [Fact]
    public void A_template_holding_the_medium_clip_becomes_layer_one_and_at_idle_only_the_low_layer_sounds()
    {
        using var scene = new KitScene();
        scene.Ground();
        AudioClip low = Tone("low"), medium = Tone("medium"), high = Tone("high");
        var (car, _) = Parked(scene, root =>
        {
            var sounds = new SceneObject("Sounds", root);
            // A sibling made before the engine template, used below to check where the template
            // ends up.
            new SceneObject("Other", sounds);
            var sfx = sounds.AddComponent<CarSFX>();
            var template = new SceneObject("Engine", sounds).AddComponent<AudioSource>();
            // Holding the medium clip is what puts the template in layer 1; the other two layers
            // get cloned sources.
            template.Clip = medium;
            template.Loop = true;
            sfx.EngineSourceRef = template;
            sfx.LowEngineClip = low;
            sfx.MediumEngineClip = medium;
            sfx.HighEngineClip = high;
        });
        var sfx = car.GetComponentInChildren<CarSFX>()!;
        Assert.Equal(new[] { 0.3f, 0.6f, 1f }, sfx.EngineSourcesRanges);
        // The template is renamed along with its clones, so the names follow the layer order.
        Assert.Equal(new[] { "Engine source (0)", "Engine source (1)", "Engine source (2)" }, sfx.EngineSources.Select(s => s.SceneObject.Name));
        Assert.Equal(new[] { low, medium, high }, sfx.EngineSources.Select(s => s.Clip));
        Assert.Same(sfx.EngineSourceRef, sfx.EngineSources[1]);
        // Moved behind its siblings, the clones made before it included.
        var parent = sfx.EngineSources[1].Transform.Parent!;
        Assert.True(sfx.EngineSources[1].Transform.SiblingIndex > parent.Find("Other")!.SiblingIndex);

        // The engine held still, so the frame sees the speed set here.
        car.Enabled = false;
        // Minimum RPM is the low end of the range: the low layer alone, at full volume, with pitch
        // 0.5.
        car.EngineRPM = car.MinRPM;
        scene.Steps(1);
        // A layer at zero volume is not left playing silently, though its pitch is still set, as
        // the check on all sources shows.
        Assert.Equal(new[] { true, false, false }, sfx.EngineSources.Select(s => s.IsPlaying));
        Assert.Equal(new[] { 1f, 0f, 0f }, sfx.EngineSources.Select(s => s.Volume));
        Assert.All(sfx.EngineSources, s => Assert.Equal(0.5f, s.Pitch, 4));

        // Twice the maximum is held to the top of the range, so the pitch stops at 1.5 and only
        // the high layer sounds.
        car.EngineRPM = car.MaxRPM * 2f;
        scene.Steps(1);
        Assert.Equal(new[] { false, false, true }, sfx.EngineSources.Select(s => s.IsPlaying));
        Assert.All(sfx.EngineSources, s => Assert.Equal(1.5f, s.Pitch, 4));
    }

    [Fact]
    public void Without_engine_clips_the_template_keeps_its_clip_and_volume_and_only_its_pitch_follows_the_rpm()
    {
        using var scene = new KitScene();
        scene.Ground();
        var own = Tone("own");
        var (car, driver) = Parked(scene, root =>
        {
            var sounds = new SceneObject("Sounds", root);
            var sfx = sounds.AddComponent<CarSFX>();
            var template = new SceneObject("Engine", sounds).AddComponent<AudioSource>();
            template.Clip = own;
            template.Volume = 0.7f;
            sfx.EngineSourceRef = template;
        });
        var sfx = car.GetComponentInChildren<CarSFX>()!;
        var source = sfx.EngineSourceRef!;
        // No layers are made without engine clips: the single bound of 1 covers the whole range,
        // and the template is driven directly.
        Assert.Empty(sfx.EngineSources);
        Assert.Equal(new[] { 1f }, sfx.EngineSourcesRanges);
        car.Enabled = false;
        // A share of 0.25 gives pitch 0.75 and 0.8 gives 1.3; 1.5 lies above the maximum RPM and
        // is capped, giving 1.5.
        foreach (float share in new[] { 0.25f, 0.8f, 1.5f })
        {
            car.EngineRPM = car.MinRPM + share * (car.MaxRPM - car.MinRPM);
            scene.Steps(1);
            Assert.Equal(0.5f + MathF.Min(share, 1f), source.Pitch, 4);
        }
        Assert.Same(own, source.Clip);
        Assert.Equal(0.7f, source.Volume);
    }

    [Fact]
    public void Sound_components_without_their_vehicle_say_so_and_switch_off()
    {
        using var scene = new KitScene();
        using var log = Log.Capture();
        // The two cases differ: this component has no vehicle above it, while the next one sits
        // under a vehicle that is not a CarController, which is not enough for CarSFX.
        var loose = new SceneObject("Loose").AddComponent<VehicleSFX>();
        var plain = KitScene.Car(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var onVehicle = new SceneObject("NotACar", plain.SceneObject).AddComponent<CarSFX>();
        scene.Steps(1);
        Assert.False(loose.Enabled);
        Assert.False(onVehicle.Enabled);
        // Each message starts with the name of the object holding the component, which tells the
        // two errors apart.
        var errors = log.Messages(LogLevel.Error).ToList();
        Assert.Contains("[Loose] VehicleSFX without VehicleController in parent", errors);
        Assert.Contains("[NotACar] CarSFX without CarController in parent", errors);
    }

    [Fact]
    public void Impact_and_scrape_clips_come_from_the_first_event_whose_layer_and_speed_band_match()
    {
        using var scene = new KitScene();
        AudioClip soft = Tone("soft"), hard = Tone("hard"), fallback = Tone("default"), scrape = Tone("scrape");
        var sfx = new SceneObject("Sfx").AddComponent<VehicleSFX>();
        sfx.DefaultCollisionClip = fallback;
        sfx.DefaultFrictionClip = fallback;
        var walls = LayerMask.Of(3);
        // List order matters: on layer 3 at speed 7 both this event and the later one for all
        // layers match, and the earlier one wins.
        sfx.CollisionEvents.Add(new VehicleSFX.ColissionEvent { AudioClip = soft, CollisionMask = walls, MinMagnitudeCollision = 5f, MaxMagnitudeCollision = 10f });
        sfx.CollisionEvents.Add(new VehicleSFX.ColissionEvent { AudioClip = hard, CollisionMask = walls, MinMagnitudeCollision = 10f, MaxMagnitudeCollision = float.PositiveInfinity });
        sfx.CollisionEvents.Add(new VehicleSFX.ColissionEvent { AudioClip = scrape, CollisionMask = LayerMask.Everything, MinMagnitudeCollision = 5f, MaxMagnitudeCollision = 100f });
        sfx.FrictionEvents.Add(new VehicleSFX.ColissionEvent { AudioClip = scrape, CollisionMask = walls, MinMagnitudeCollision = 0f, MaxMagnitudeCollision = 50f });

        // A band includes its minimum but not its maximum. The divider is the maximum of the
        // matched band, 10 for the soft clip; with an infinite maximum or no match it is 20.
        var cases = new (int Layer, float Speed, AudioClip Clip, float Divider)[]
        {
            (3, 7f, soft, 10f),
            (3, 10f, hard, 20f),       // 10 is past the first band's open top; an open band divides by the default
            (3, 4f, fallback, 20f),
            (0, 10f, scrape, 100f),    // another layer: only the third event has it
            (0, 100f, fallback, 20f),
        };
        foreach (var c in cases)
        {
            Assert.Same(c.Clip, sfx.GetClipForCollision(c.Layer, c.Speed, out float divider));
            Assert.Equal(c.Divider, divider);
        }
        // Scrapes use their own list by the same rule: 49 is inside the band, 50 is its open top,
        // and layer 0 is outside the mask.
        Assert.Same(scrape, sfx.GetClipForFriction(3, 49f));
        Assert.Same(fallback, sfx.GetClipForFriction(3, 50f));
        Assert.Same(fallback, sfx.GetClipForFriction(0, 1f));
    }

    [Fact]
    public void Grounds_with_the_same_rolling_and_skid_clips_share_one_wheel_source()
    {
        using var scene = new KitScene();
        AudioClip roll = Tone("roll"), skid = Tone("skid");
        var sfx = new SceneObject("Sfx").AddComponent<VehicleSFX>();
        var road = new GroundConfig { Caption = "Asphalt", IdleAudioClip = roll, SlipAudioClip = skid };
        // A separate object with the same two clips; it must be found under the first one's key,
        // so the lookup cannot go by reference.
        var nextPiece = new GroundConfig { Caption = "Asphalt", IdleAudioClip = roll, SlipAudioClip = skid };
        // Shares only the skid clip with the road, and one matching clip is not enough to share a
        // source.
        var gravel = new GroundConfig { Caption = "Gravel", IdleAudioClip = skid, SlipAudioClip = skid };
        sfx.WheelSounds.Add(road, new VehicleSFX.WheelSoundData());
        Assert.True(sfx.WheelSounds.ContainsKey(nextPiece));
        Assert.False(sfx.WheelSounds.ContainsKey(gravel));
    }
}
