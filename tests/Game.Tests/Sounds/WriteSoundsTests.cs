using Game.Data.Sounds;
using Platform;
using Xunit.Abstractions;

namespace Game.Tests.Sounds;

/// <summary>
/// Writes every clip the game makes as a WAV file under the test output (bin/.../sounds), to listen to or
/// open in an editor; prints each clip's length, peak and level.
/// </summary>
public class WriteSoundsTests(ITestOutputHelper output, SoundtrackFixture soundtrack) : IClassFixture<SoundtrackFixture>
{
    [Fact]
    public void EveryClipIsWrittenAsWav()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "sounds");
        Directory.CreateDirectory(folder);
        var bank = SoundBank.Make();
        var clips = bank.Loops().Concat(bank.OneShots())
            .Concat(EngineSounds.Make(EngineDescription.HatchbackFour).Clips())
            .Concat(EngineSounds.Make(EngineDescription.MuscleV8).Clips())
            .Concat(soundtrack.Clips);
        foreach (var clip in clips)
        {
            string path = Path.Combine(folder, clip.Name + ".wav");
            WavFile.Write(clip, path);
            Assert.Equal(44 + clip.Samples.Length * 2, new FileInfo(path).Length);
            output.WriteLine($"{clip.Name,-24} {clip.Length,6:F2} s  {clip.Channels} ch  peak {ClipChecks.Peak(clip):F2}  rms {ClipChecks.Rms(clip):F3}");
        }
        output.WriteLine($"written to {folder}");
    }
}
