/*
 * Runs the game as a separate process with `--record-audio` and judges it by exit code, console
 * output and the WAV left behind. Each test passes its own temporary folder to `GameProcess.Run`
 * and keeps the recording path under it. The two successful runs check the exit code before
 * `AudioFile.Load`, so a failed run reports its output instead of a load error.
 */
using Game.Tests.Support;
using Platform;

namespace Game.Tests;

public class AudioRecordingTests
{
    [Fact]
    public void A_headless_run_records_as_much_sound_as_its_game_time()
    {
        using var home = new TempFolder();
        var wav = Path.Combine(home.Path, "run.wav");
        var r = GameProcess.Run(home.Path, window: false, "--scene", "Boxes", "--headless", "--seconds", "2", "--record-audio", wav);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var clip = AudioFile.Load(wav);
        // Headless length is exact: 2 s at 44100 frames per second gives 88200 frames, each
        // holding both channels.
        Assert.Equal((2, 44100, 88200), (clip.Channels, clip.Frequency, clip.FrameCount));
    }

    [Fact]
    public void A_recording_path_that_cannot_be_written_stops_the_run_at_once_with_one_line()
    {
        using var home = new TempFolder();
        // The parent folder is never created, so the file cannot be opened.
        var wav = Path.Combine(home.Path, "no-such-folder", "run.wav");
        var r = GameProcess.Run(home.Path, window: false, "--headless", "--record-audio", wav);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Game: cannot record the sound to '{wav}': ", line);
        Assert.DoesNotContain("loaded", r.Output);
    }

    [Fact]
    public void A_window_run_records_its_sound_by_the_wall_clock()
    {
        using var home = new TempFolder();
        var wav = Path.Combine(home.Path, "window.wav");
        var r = GameProcess.Run(home.Path, window: true, "--scene", "Boxes", "--frames", "90", "--quality", "0", "--record-audio", wav);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var clip = AudioFile.Load(wav);
        Assert.Equal((2, 44100), (clip.Channels, clip.Frequency));
        // The elapsed seconds come from the game's own closing line, which leaves process start-up
        // out of the comparison.
        var ended = System.Text.RegularExpressions.Regex.Match(r.Output, @"Desktop run ended after 90 frames in ([0-9.]+) s");
        Assert.True(ended.Success, r.Output);
        float wall = float.Parse(ended.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The run's wall time plus the 75 ms kept ahead (the clock starts with the sound device, a bit after the window).
        Assert.InRange(clip.Length, wall * 0.8f, wall + 0.3f);
    }
}
