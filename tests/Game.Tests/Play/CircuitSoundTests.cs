/*
 * Checks what the running Circuit plays by driving the game through CircuitDrive and reading the
 * state of its live audio sources. Each test builds its own drive and disposes it on leaving. The
 * first goes from standstill to speed, so its checks for silence have to come before the throttle
 * is held; the second waits for the music and then works its keys one step at a time.
 */
using System.Diagnostics;
using Game.Data;
using Game.Play;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Play;

/// <summary>The Circuit's sound as the game starts it: every car's sound, the listener on the player's car, the wind and the music with its keys.</summary>
[Collection(EngineCollection.Name)]
public class CircuitSoundTests
{
    [Fact]
    public void Every_car_sounds_heard_from_the_players_car_and_the_wind_rises_with_speed()
    {
        using var d = new CircuitDrive();
        var cars = Find.All<CarController>();
        Assert.Equal(6, cars.Count);
        foreach (var car in cars)
        {
            var sfx = car.GetComponentInChildren<CarSFX>();
            Assert.NotNull(sfx);
            Assert.True(sfx!.Enabled);
            Assert.Equal(3, sfx.EngineSources.Count);
            Assert.Contains(sfx.EngineSources, s => s.IsPlaying);
        }
        Assert.Same(d.Car.SceneObject, AudioListener.Current!.SceneObject);

        // Standing on the grid the tyres are silent.
        d.RunSeconds(1f);
        var playerSfx = d.Car.GetComponentInChildren<CarSFX>()!;
        Assert.All(playerSfx.WheelSounds.Values, w => Assert.False(w.Source!.IsPlaying));

        var wind = d.Rig.SpeedWindSource!;
        Assert.NotNull(wind.Clip);
        Assert.False(wind.IsPlaying);
        d.Host.Input.Hold(Key.W);
        // Speed is in metres per second, so this waits for 108 km/h, for a limited time.
        d.Host.RunUntil(() => d.Car.CurrentSpeed > 30f, 1500);
        Assert.True(wind.IsPlaying);
        Assert.Equal(d.Rig.WindVolume, wind.Volume, 4);
        // The fixed range keeps the comparison above from passing with both volumes at zero.
        Assert.InRange(wind.Volume, 0.1f, 0.5f);
        Assert.Equal(d.Rig.WindPitch, wind.Pitch, 4);
        // The ears go with the car.
        Assert.Equal(d.Car.Transform.Position, AudioListener.Current!.Transform.Position);
        Assert.True(d.Engine.Audio.LastPeak > 0.05f, $"the mix peaks at {d.Engine.Audio.LastPeak:F3}");
        // Every piece of road owns its asphalt record; they sound alike, so they share one source, rolling now.
        int pieces = Find.All<ObjectGroundEntity>().Count(e => e.GroundConfig.Caption == Grounds.AsphaltCaption);
        // With a single piece the shared-source check below would prove nothing.
        Assert.True(pieces > 1, $"{pieces} asphalt pieces");
        // Matched by caption, since each piece has its own record; a source per record would leave
        // several entries here and fail Assert.Single.
        var asphalt = playerSfx.WheelSounds.Where(e => e.Key.Caption == Grounds.AsphaltCaption).ToList();
        var rolling = Assert.Single(asphalt).Value.Source!;
        Assert.True(rolling.IsPlaying && rolling.Volume > 0.5f, $"rolling at {rolling.Volume:F2}");
        Assert.Same(GameSounds.Bank.TyreAsphalt, rolling.Clip);
    }

    [Fact]
    public void The_music_starts_once_the_songs_are_made_and_M_and_the_brackets_mute_and_set_its_volume()
    {
        using var d = new CircuitDrive();
        var so = Find.ByName("Soundtrack")!;
        var music = so.GetComponent<AudioSource>()!;
        var player = so.GetComponent<OtoSoundtrackSC>()!;
        // The limit is real time, not game time, however many frames run meanwhile.
        var clock = Stopwatch.StartNew();
        while (!music.IsPlaying && clock.Elapsed < TimeSpan.FromSeconds(120)) d.Host.RunFrames(1);
        Assert.True(music.IsPlaying, "no music after two minutes");
        Assert.Equal(3, player.audioClips.Count);
        Assert.Equal(AudioBus.Music, music.Bus);
        Assert.Equal(0.5f, music.Volume);

        d.Tap(MusicKeys.MuteKey);
        // Muting leaves the source playing, so the song runs on silently.
        Assert.True(music.Mute && music.IsPlaying);
        d.Tap(MusicKeys.MuteKey);
        Assert.False(music.Mute);
        d.Tap(MusicKeys.LouderKey);
        Assert.Equal(0.6f, music.Volume, 4);
        // From 0.6, eight steps of 0.1 would end at -0.2; the volume stops at 0, and one louder
        // step then gives 0.1, so the overshoot is not remembered.
        for (int i = 0; i < 8; i++) d.Tap(MusicKeys.QuieterKey);
        Assert.Equal(0f, music.Volume);
        d.Tap(MusicKeys.LouderKey);
        Assert.Equal(0.1f, music.Volume, 4);
        // Nothing of it is stored.
        Assert.False(d.Engine.Store!.HasKey(AudioMixer.MusicVolumeKey));
    }
}
