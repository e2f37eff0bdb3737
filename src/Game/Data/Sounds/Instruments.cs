/*
 * Renders single notes by adding samples to the caller's StereoBuffer from frame at onwards, so
 * overlapping notes sum. Each call sets up its own oscillators, filters and noise, so nothing
 * carries over between notes and the same arguments give the same sound. The pitched voices get
 * their frequency from Hz, and Envelope shapes the level of every voice. No method checks at + i
 * against the mix's length, so the tail of a note near the song's end is handed over at positions
 * past it.
 */
namespace Game.Data.Sounds;

/// <summary>The soundtrack's synthesisers and drums; each renders one note into a mix.</summary>
public static class Instruments
{
    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: note 57 is twelve semitones lower and gives 440
    /// * 2^-1 = 220.
    /// </summary>
    public static float Hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    public static void Kick(StereoBuffer mix, int at, float velocity)
    {
        int frames = Synth.Frames(0.4f);
        float phase = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Synth.SampleRate;
            // The pitch starts at 158 Hz and sinks towards 48 Hz with a 35 ms time constant.
            // Summing the frequency step by step keeps the sine continuous through the sweep.
            phase += (48f + 110f * MathF.Exp(-t / 0.035f)) / Synth.SampleRate;
            // The second term is a bare envelope with no oscillator, which puts a click of a few
            // milliseconds on the front of the drum.
            float s = MathF.Sin(Synth.Tau * phase) * Envelope.Hit(t, 0.001f, 0.16f) + Envelope.Hit(t, 0.0002f, 0.002f) * 0.3f;
            mix.Add(at + i, Synth.Saturate(s * 1.5f) * velocity, 0f);
        }
    }

    public static void Snare(StereoBuffer mix, int at, float velocity, int seed)
    {
        int frames = Synth.Frames(0.3f);
        var noise = new Noise(seed);
        var snap = Biquad.BandPass(2200f, 0.7f);
        var body = new Phasor(190f / Synth.SampleRate);
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float s = snap.Process(noise.Next()) * Envelope.Hit(t, 0.001f, 0.09f) * 1.6f + body.Next() * Envelope.Hit(t, 0.001f, 0.04f) * 0.6f;
            mix.Add(at + i, s * velocity, 0.1f);
        }
    }

    /// <summary>A hi-hat: closed (short) or open (long).</summary>
    public static void Hat(StereoBuffer mix, int at, float velocity, bool open, int seed)
    {
        float decay = open ? 0.12f : 0.025f;
        // Six time constants leave about 0.25% of the level at the cut: 0.15 s for a closed hat,
        // 0.72 s for an open one.
        int frames = Synth.Frames(decay * 6f);
        var noise = new Noise(seed);
        var air = Biquad.HighPass(7500f, 0.8f);
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Synth.SampleRate;
            mix.Add(at + i, air.Process(noise.Next()) * Envelope.Hit(t, 0.0005f, decay) * velocity, -0.35f);
        }
    }

    /// <summary>A sawtooth bass through a low-pass that opens on the attack.</summary>
    public static void Bass(StereoBuffer mix, int at, int note, float seconds, float velocity, float brightness)
    {
        // The extra 0.05 s matches the gate's release, so the note holds its full written length
        // and fades after it.
        int frames = Synth.Frames(seconds + 0.05f);
        float hz = Hz(note), phase = 0f;
        var filter = new Biquad();
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Synth.SampleRate;
            // The cutoff is refreshed every 16 samples to spare the coefficient maths. Sample 0 is
            // included, so the empty filter is set before its first use. At brightness 0.6 it
            // falls from 6.3 to 1.5 times the note's frequency.
            if ((i & 15) == 0) filter.SetLowPass(hz * (1.5f + brightness * 8f * MathF.Exp(-t / 0.08f)), 1.2f);
            phase += hz / Synth.SampleRate;
            phase -= MathF.Floor(phase);
            float saw = 2f * phase - 1f;
            mix.Add(at + i, filter.Process(saw) * Envelope.Gate(t, seconds + 0.05f, 0.003f, 0.05f) * velocity, 0f);
        }
    }

    /// <summary>A soft chord: two detuned saws per note, one each side, swelling in and out.</summary>
    public static void Pad(StereoBuffer mix, int at, int[] notes, float seconds, float velocity, float brightness)
    {
        float release = 0.4f;
        int frames = Synth.Frames(seconds + release);
        foreach (int note in notes)
        {
            // Start phases come from the note number, so a chord's saws don't all jump together,
            // yet each render repeats: note 57 starts at about 0.09 on the left and 0.47 on the
            // right.
            float hz = Hz(note), left = 0.37f * note % 1f, right = 0.71f * note % 1f;
            var filterLeft = Biquad.LowPass(600f + 2400f * brightness, 0.7f);
            var filterRight = Biquad.LowPass(600f + 2400f * brightness, 0.7f);
            for (int i = 0; i < frames; i++)
            {
                float t = i / (float)Synth.SampleRate;
                left += hz * 0.997f / Synth.SampleRate; left -= MathF.Floor(left);
                right += hz * 1.003f / Synth.SampleRate; right -= MathF.Floor(right);
                // Dividing by the number of notes keeps a chord's level from growing with its
                // size. The release lies beyond seconds, so back-to-back chords overlap for 0.4 s.
                float env = Envelope.Gate(t, seconds + release, 0.25f, release) * velocity / notes.Length;
                mix.AddStereo(at + i, filterLeft.Process(2f * left - 1f) * env, filterRight.Process(2f * right - 1f) * env);
            }
        }
    }

    /// <summary>A lead voice: a pulse wave with a delayed vibrato.</summary>
    public static void Lead(StereoBuffer mix, int at, int note, float seconds, float velocity, float brightness, float pan)
    {
        int frames = Synth.Frames(seconds + 0.15f);
        float hz = Hz(note), phase = 0f;
        var filter = Biquad.LowPass(hz * (3f + 6f * brightness), 0.9f);
        var vibrato = new Phasor(5.5f / Synth.SampleRate);
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Synth.SampleRate;
            // Vibrato grows from nothing to 0.6% of the pitch, about a tenth of a semitone, over
            // 0.3 s, so short notes stay nearly straight.
            float depth = 0.006f * MathF.Min(1f, t / 0.3f);
            phase += hz * (1f + depth * vibrato.Next()) / Synth.SampleRate;
            phase -= MathF.Floor(phase);
            float pulse = phase < 0.35f ? 1f : -1f;
            mix.Add(at + i, filter.Process(pulse) * Envelope.Gate(t, seconds + 0.15f, 0.006f, 0.15f) * velocity, pan);
        }
    }

    /// <summary>A short plucked note for arpeggios.</summary>
    public static void Pluck(StereoBuffer mix, int at, int note, float velocity, float pan)
    {
        int frames = Synth.Frames(0.35f);
        float hz = Hz(note), phase = 0f;
        var filter = new Biquad();
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Synth.SampleRate;
            // The cutoff drops from 11 times the note's frequency towards the frequency itself,
            // dulling the saw as it dies away.
            if ((i & 15) == 0) filter.SetLowPass(hz * (1f + 10f * MathF.Exp(-t / 0.05f)), 0.9f);
            phase += hz / Synth.SampleRate;
            phase -= MathF.Floor(phase);
            mix.Add(at + i, filter.Process(2f * phase - 1f) * Envelope.Hit(t, 0.002f, 0.09f) * velocity, pan);
        }
    }
}
