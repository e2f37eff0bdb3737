/*
 * Turns a Song into a finished stereo clip in one pass over its sections, bars and steps. Render
 * first splits and checks the patterns, so one of the wrong length throws before any sound is
 * made. It then calls Instruments for the notes that start at each step, with the lead in a buffer
 * of its own so that only the lead is echoed. The two buffers are joined, saturated and normalised
 * at the end. Random values come from the song's seed, so a song renders the same each time.
 */
using Platform;

namespace Game.Data.Sounds;

/// <summary>
/// Plays a <see cref="Song"/>'s patterns into a stereo clip: drums, bass, chords, arpeggio and a lead
/// with a ping-pong echo. The mix wraps round, so the clip loops without a seam.
/// </summary>
public static class MusicSequencer
{
    public static AudioClip Render(Song song)
    {
        int bars = song.Bars;
        int frames = FrameOf(song, bars * Song.StepsPerBar);
        var dry = new StereoBuffer(frames);
        var lead = new StereoBuffer(frames);
        var noise = new Noise(song.Seed);
        string[] bass = Tokens(song.Bass, "bass");
        string[] arp = Tokens(song.Arp, "arpeggio");
        var melody = new string[song.Melody.Length][];
        for (int m = 0; m < melody.Length; m++) melody[m] = Tokens(song.Melody[m], "melody");
        Check(song.Kick, "kick");
        Check(song.Snare, "snare");
        Check(song.Hat, "hat");

        int bar = 0;
        foreach (var section in song.Sections)
        {
            for (int b = 0; b < section.Bars; b++, bar++)
            {
                // The bar count runs through the whole song and doesn't restart with a section, so
                // a section's length shifts the chords and melody lines of those after it.
                int chord = song.Chords[bar % song.Chords.Length];
                int barStep = bar * Song.StepsPerBar;
                // Every other scale degree makes a triad within the key: chord 5 in A minor takes
                // degrees 5, 7 and 9, which are notes 65, 69 and 72.
                int[] chordNotes = [song.Note(chord), song.Note(chord + 2), song.Note(chord + 4)];
                if (section.Parts.HasFlag(SongParts.Pad))
                    Instruments.Pad(dry, FrameOf(song, barStep), chordNotes, (float)(Song.StepsPerBar * song.StepSeconds), 0.5f, song.Brightness);
                for (int step = 0; step < Song.StepsPerBar; step++)
                {
                    int at = FrameOf(song, barStep + step);
                    // Steps stay below 97, so each bar and step gets its own seed and repeated
                    // drum hits differ slightly in their noise.
                    int seed = song.Seed * 7919 + bar * 97 + step;
                    if (section.Parts.HasFlag(SongParts.Kick) && song.Kick[step] != '.') Instruments.Kick(dry, at, Velocity(song.Kick[step]));
                    if (section.Parts.HasFlag(SongParts.Snare) && song.Snare[step] != '.') Instruments.Snare(dry, at, 0.8f * Velocity(song.Snare[step]), seed);
                    if (section.Parts.HasFlag(SongParts.Hat) && song.Hat[step] != '.')
                        Instruments.Hat(dry, at, (song.Hat[step] == 'o' ? 0.15f : 0.3f) * (0.9f + 0.2f * noise.Next01()), song.Hat[step] == 'O', seed + 1);
                    if (section.Parts.HasFlag(SongParts.Bass) && Starts(bass, step, out int bassDegree, out int bassSteps))
                        Instruments.Bass(dry, at, song.Note(chord + bassDegree) - 24, (float)(bassSteps * song.StepSeconds), 0.55f, song.Brightness);
                    // Tones from 3 up reuse the chord an octave higher: tone 4 is the middle note
                    // raised by 24 semitones. Tones must not be negative, as the remainder would
                    // then index below the array.
                    if (section.Parts.HasFlag(SongParts.Arp) && Starts(arp, step, out int tone, out _))
                        Instruments.Pluck(dry, at, chordNotes[tone % 3] + 12 * (1 + tone / 3), 0.22f, step % 2 == 0 ? -0.5f : 0.5f);
                    if (section.Parts.HasFlag(SongParts.Lead) && Starts(melody[bar % melody.Length], step, out int degree, out int steps))
                        Instruments.Lead(lead, at, song.Note(degree) + 12, (float)(steps * song.StepSeconds), 0.3f, song.Brightness, 0.15f);
                }
            }
        }

        dry.AddFrom(lead, 1f);
        // A dotted-eighth echo: three steps behind, ping-ponging between the sides.
        dry.AddEcho(lead, FrameOf(song, 3), 0.4f, 0.5f);
        // Saturation follows the summing, so it acts on the voices together and rounds off their
        // joint peaks.
        for (int i = 0; i < dry.Samples.Length; i++) dry.Samples[i] = Synth.Saturate(dry.Samples[i] * 1.2f);
        return new AudioClip(song.Name, Synth.Normalise(dry.Samples, 0.9f), 2, Synth.SampleRate);
    }

    /// <summary>
    /// Rounding from the song's start, not from the step before, keeps the error within half a
    /// frame however long the song is.
    /// </summary>
    private static int FrameOf(Song song, int step) => (int)Math.Round(step * song.StepSeconds * Synth.SampleRate);

    /// <summary>
    /// Callers filter out '.' first; whatever else isn't 'o' counts as a full hit.
    /// </summary>
    private static float Velocity(char hit) => hit == 'o' ? 0.5f : 1f;

    /// <summary>True when a note starts at <paramref name="step"/>; gives its value and its length in steps, holds counted.</summary>
    private static bool Starts(string[] tokens, int step, out int value, out int steps)
    {
        value = 0;
        steps = 0;
        string token = tokens[step];
        if (token == "." || token == "-") return false;
        // Only a lone "-" is a hold, so "-1" gets here as a negative degree. Other text throws,
        // but not until a section plays the part.
        value = int.Parse(token, System.Globalization.CultureInfo.InvariantCulture);
        // Holds are counted to the end of the bar only: "4 - - ." gives 3 steps, and a "-" opening
        // the next bar extends nothing.
        steps = 1;
        while (step + steps < tokens.Length && tokens[step + steps] == "-") steps++;
        return true;
    }

    private static string[] Tokens(string pattern, string part)
    {
        string[] tokens = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length != Song.StepsPerBar) throw new ArgumentException($"the {part} pattern has {tokens.Length} steps, not {Song.StepsPerBar}: {pattern}");
        return tokens;
    }

    private static void Check(string pattern, string part)
    {
        if (pattern.Length != Song.StepsPerBar) throw new ArgumentException($"the {part} pattern has {pattern.Length} steps, not {Song.StepsPerBar}: {pattern}");
    }
}
