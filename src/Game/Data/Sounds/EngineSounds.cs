using System.Runtime.CompilerServices;
using Platform;

namespace Game.Data.Sounds;

/// <summary>
/// Makes an engine's eight layers. Each is a tone at the firing frequency with its harmonics (from two
/// waveforms that every firing blends differently, at its own strength: no two firings alike), a pulse of
/// exhaust noise after each firing, intake roar, and off the throttle a duller tone with crackle. The
/// tone runs a whole number of firings per loop, so the loop's cross-fade joins it in phase.
/// </summary>
public static class EngineSounds
{
    public const float LoopSeconds = 1.5f;

    private const float FadeSeconds = 0.2f;
    private const int TableSize = 1024;
    private const int MaxHarmonics = 48;

    public static EngineSoundSet Make(EngineDescription engine, int seed = 1)
    {
        var onLoad = new AudioClip[4];
        var offLoad = new AudioClip[4];
        for (int band = 0; band < 4; band++)
        {
            onLoad[band] = MakeLayer(engine, (EngineBand)band, true, seed * 16 + band * 2);
            offLoad[band] = MakeLayer(engine, (EngineBand)band, false, seed * 16 + band * 2 + 1);
        }
        return new EngineSoundSet(engine, onLoad, offLoad);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip MakeLayer(EngineDescription engine, EngineBand band, bool onLoad, int seed)
    {
        var noise = new Noise(seed);
        int fadeFrames = Synth.Frames(FadeSeconds);
        float firing = engine.FiringFrequency(engine.ReferenceRpm);
        // Whole engine cycles per loop (every cylinder fires once in each): at the loop's end the tone is
        // back at its phase, and the next firing is the first cylinder's again.
        int firings = (int)MathF.Round(LoopSeconds * firing / engine.Cylinders) * engine.Cylinders;
        int loopFrames = (int)MathF.Round(firings * Synth.SampleRate / firing);
        double cyclesPerFrame = firings / (double)loopFrames;

        float height = (int)band / 3f;           // 0 at idle, 1 in the high band
        float load = onLoad ? 1f : 0f;
        float rough = engine.Roughness * (1f - 0.7f * height) * (onLoad ? 1f : 1.5f);
        // Harmonics fall as 1 / k^tilt: brighter engines, higher bands and load fall more slowly.
        float tilt = 2.1f - 0.9f * engine.Brightness - 0.5f * height - 0.4f * load;
        // The second waveform is a brighter cousin of the first, its phases moved a little: blending them
        // changes a firing's colour without cancelling harmonics.
        var phases = new float[MaxHarmonics + 1];
        for (int k = 1; k <= MaxHarmonics; k++) phases[k] = noise.Next01() * Synth.Tau;
        float[] waveA = Waveform(tilt, firing, phases);
        for (int k = 1; k <= MaxHarmonics; k++) phases[k] += noise.Next() * 0.8f;
        float[] waveB = Waveform(tilt - 0.35f, firing, phases);

        // No two cylinders quite alike: each has its own strength, which repeats every engine cycle and
        // gives the sound its lumpy undertone (the rougher the engine, the more).
        var cylinders = new float[engine.Cylinders];
        for (int c = 0; c < cylinders.Length; c++) cylinders[c] = 1f + noise.Next() * (0.04f + 0.12f * engine.Roughness);

        var exhaust = Biquad.LowPass(firing * (3f + 4f * engine.Brightness), 0.8f);
        var intake = Biquad.BandPass(700f + 1600f * height, 1.2f);
        var jitter = new OnePole(6f * 16f);
        var popFilter = Biquad.BandPass(900f, 0.7f);

        float exhaustLevel = engine.Rasp * (0.35f + 0.35f * load);
        float intakeLevel = engine.Intake * (0.05f + 0.45f * load) * (0.3f + 0.7f * height);
        // Crackle off the throttle, more often in the upper bands.
        float popsPerSecond = onLoad ? 0f : engine.Burble * (1f + 6f * height);
        float drive = onLoad ? 1.6f : 1.1f;
        // A layer is pitched up as far as the top of the band above it: keep it below what would then
        // pass half the sample rate, or a resampling player folds it back as noise.
        float topPitch = BandTopRpm(engine, band) / engine.ReferenceRpm;
        float bandLimit = MathF.Min(0.35f * Synth.SampleRate / MathF.Max(1f, topPitch), 16000f);
        // The tone's own low-pass (duller off the throttle) stays below that limit too, and one more
        // after the saturation catches what it adds.
        var tone = Biquad.LowPass(MathF.Min(firing * (onLoad ? 40f : 8f + 8f * engine.Brightness), bandLimit), 0.7f);
        var antiAlias = Biquad.LowPass(bandLimit, 0.7f);

        // Slow wander of the firing phase, periodic over the loop so it does not drift across the seam.
        var wanderA = new Phasor(16.0 / loopFrames, noise.Next01());
        var wanderB = new Phasor(48.0 / loopFrames, noise.Next01());
        float wanderSizeA = 0.04f * rough, wanderSizeB = 0.025f * rough;
        float pulseDecay = MathF.Exp(-5f * firing / Synth.SampleRate);

        var take = new float[loopFrames + fadeFrames];
        long lastCycle = -1;
        float strength = 1f, strengthTarget = 1f, blend = 0f, pulse = 1f, pop = 0f, drift = 0f, driftStep = 0f;
        for (int i = 0; i < take.Length; i++)
        {
            // The wander and jitter move far slower than the sample rate: work out where they will be in
            // 16 samples and glide there.
            if ((i & 15) == 0)
            {
                float target = wanderSizeA * wanderA.Next() + wanderSizeB * wanderB.Next() + jitter.LowPass(noise.Next() * 0.15f * rough);
                driftStep = (target - drift) / 16f;
            }
            drift += driftStep;
            double phase = i * cyclesPerFrame + drift;
            long cycle = (long)Math.Floor(phase);
            float inCycle = (float)(phase - cycle);
            if (cycle != lastCycle)
            {
                // A new firing: its own strength and timbre, and its exhaust pulse.
                lastCycle = cycle;
                float cylinder = cylinders[(int)((cycle % cylinders.Length + cylinders.Length) % cylinders.Length)];
                strengthTarget = cylinder * (1f + noise.Next() * 0.5f * rough);
                blend = Math.Clamp(0.5f + noise.Next() * rough * 1.5f, 0f, 1f);
                pulse = cylinder * (1f + noise.Next() * rough);
            }
            strength += (strengthTarget - strength) * 0.05f;
            pulse *= pulseDecay;

            float wave = Synth.Lerp(Table(waveA, inCycle), Table(waveB, inCycle), blend) * strength;
            // One noise sample feeds both: their bands hardly overlap.
            float air = noise.Next();
            float gas = exhaust.Process(air) * pulse * exhaustLevel * 2.5f;
            float roar = intake.Process(air) * (0.7f + 0.3f * Synth.Sine(inCycle + 0.25f)) * intakeLevel * 2f;
            if (popsPerSecond > 0f && noise.Next01() < popsPerSecond / Synth.SampleRate) pop = 1.2f + noise.Next01();
            float crackle = 0f;
            if (pop > 0.001f)
            {
                crackle = popFilter.Process(noise.Next()) * pop * 3f;
                pop *= 0.9985f;
            }

            take[i] = antiAlias.Process(Synth.Saturate(tone.Process(wave + gas + roar) * drive * 0.6f + crackle));
        }
        float[] loop = LoopMaker.Loop(take, loopFrames, fadeFrames, equalPower: false);
        string name = $"{engine.Name}{band}{(onLoad ? "OnLoad" : "OffLoad")}";
        return new AudioClip(name, Synth.Normalise(loop, onLoad ? 0.9f : 0.7f), 1, Synth.SampleRate);
    }

    /// <summary>
    /// The highest engine speed a layer may be heard at, its fade into the next band included: the
    /// bands split the range near 15, 40 and 70 %, and a layer can still sound one band higher.
    /// </summary>
    public static float BandTopRpm(EngineDescription engine, EngineBand band)
    {
        float share = band switch
        {
            EngineBand.Idle => 0.4f,
            EngineBand.Low => 0.7f,
            _ => 1f,
        };
        return engine.IdleRpm + share * (engine.MaxRpm - engine.IdleRpm);
    }

    /// <summary>One firing period: harmonics k = 1.. with amplitude 1 for the fundamental and 0.8 / k^tilt above it.</summary>
    private static float[] Waveform(float tilt, float firing, float[] phases)
    {
        var table = new double[TableSize];
        int harmonics = Math.Clamp((int)(9000f / firing), 1, MaxHarmonics);
        for (int k = 1; k <= harmonics; k++)
        {
            double amplitude = k == 1 ? 1.0 : 0.8 / Math.Pow(k, tilt);
            double step = 2 * Math.PI * k / TableSize;
            // Rotate one phasor around instead of calling sine for every point.
            double re = Math.Cos(phases[k]), im = Math.Sin(phases[k]), stepRe = Math.Cos(step), stepIm = Math.Sin(step);
            for (int n = 0; n < TableSize; n++)
            {
                table[n] += amplitude * im;
                (re, im) = (re * stepRe - im * stepIm, re * stepIm + im * stepRe);
            }
        }
        double peak = 0;
        foreach (double v in table) peak = Math.Max(peak, Math.Abs(v));
        var result = new float[TableSize];
        for (int n = 0; n < TableSize; n++) result[n] = (float)(table[n] / peak);
        return result;
    }

    private static float Table(float[] table, float phase)
    {
        float at = phase * TableSize;
        int index = (int)at;
        float frac = at - index;
        float a = table[index & (TableSize - 1)], b = table[(index + 1) & (TableSize - 1)];
        return a + (b - a) * frac;
    }
}
