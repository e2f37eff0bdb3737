using System.Numerics;
using Game.Data;
using Game.Tests.Support;
using Platform;
using Xunit.Abstractions;
using Ruvex;

namespace Game.Tests.Sounds;

/// <summary>The sports car's sound, heard from the car and recorded, while a scripted driver drives it on the flat test ground.</summary>
[Collection(EngineCollection.Name)]
public class CarSoundTests
{
    private const float Step = 0.02f;
    private readonly ITestOutputHelper _output;

    public CarSoundTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void At_full_throttle_the_engine_note_follows_the_rpm_up_through_the_gears_and_drops_at_each_upshift()
    {
        using var run = new CarSoundRun(Grounds.Asphalt());
        run.Place(Vector3.Zero);
        // The engine's note: the layers, over the tyres and wind, without the backfire pops and knocks.
        run.Sfx.OtherEffectsSource!.Mute = true;
        run.Driver.Acceleration = 1f;
        var rpm = new List<float>();
        var gear = new List<int>();
        int mostLayers = 0;
        bool layersApart = false;
        for (int i = 0; i < 1250; i++)
        {
            run.Step();
            rpm.Add(run.Car.EngineRPM);
            gear.Add(run.Car.CurrentGear);
            var layers = run.Sfx.EngineSources;
            int first = -1, last = -1, heard = 0;
            for (int l = 0; l < layers.Count; l++)
            {
                if (!layers[l].IsPlaying || layers[l].Volume <= 0f) continue;
                heard++;
                if (first < 0) first = l;
                last = l;
            }
            mostLayers = Math.Max(mostLayers, heard);
            if (heard == 2 && last - first != 1) layersApart = true;
        }
        Assert.Equal(3, run.Sfx.EngineSources.Count);
        Assert.True(mostLayers is 1 or 2, $"{mostLayers} layers sounded at once");
        Assert.False(layersApart, "two layers that are not neighbours sounded together");

        var mono = run.Recording();
        // Six cylinders fire three times a turn: rpm / 20 pulses a second, 45 Hz at 900 rpm, 360 Hz at 7200.
        var heardHz = new List<double>();
        var firingHz = new List<double>();
        for (int i = 10; i < rpm.Count - 10; i += 5)
        {
            long centre = run.MixedAt[i] + (long)(Step * AudioMixer.SampleRate / 2);
            heardHz.Add(CarSoundRun.DominantHz(mono, centre, 30, 480));
            firingHz.Add(rpm[i] / 20.0);
        }
        double correlation = Correlation(heardHz, firingHz);
        _output.WriteLine($"engine note against rpm / 20 over {heardHz.Count} windows: r = {correlation:F4}");
        Assert.True(correlation > 0.95, $"dominant frequency against rpm / 20: r = {correlation:F3}");

        int upshifts = 0;
        for (int i = 20; i < gear.Count - 40; i++)
        {
            if (gear[i] <= gear[i - 1] || gear[i - 1] < 1) continue;
            upshifts++;
            // Compare the note just before the change with the note once the clutch is in again.
            long before = run.MixedAt[i - 8], after = run.MixedAt[i + 18];
            double hzBefore = CarSoundRun.DominantHz(mono, before, 30, 480), hzAfter = CarSoundRun.DominantHz(mono, after, 30, 480);
            _output.WriteLine($"upshift to {gear[i]} at {i * Step:F2} s: {hzBefore:F0} -> {hzAfter:F0} Hz");
            Assert.True(hzAfter < hzBefore * 0.9, $"upshift to {gear[i]} at {i * Step:F2} s: {hzBefore:F0} Hz before, {hzAfter:F0} Hz after (rpm {rpm[i - 8]:F0} -> {rpm[i + 18]:F0})");
        }
        Assert.True(upshifts >= 3, $"{upshifts} upshifts");
    }

    internal static double Correlation(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        double ma = a.Average(), mb = b.Average(), sab = 0, saa = 0, sbb = 0;
        for (int i = 0; i < a.Count; i++)
        {
            sab += (a[i] - ma) * (b[i] - mb);
            saa += (a[i] - ma) * (a[i] - ma);
            sbb += (b[i] - mb) * (b[i] - mb);
        }
        return sab / Math.Sqrt(saa * sbb);
    }
}
