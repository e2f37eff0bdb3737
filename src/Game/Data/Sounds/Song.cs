namespace Game.Data.Sounds;

/// <summary>The parts of a song that a section of it plays.</summary>
[Flags]
public enum SongParts
{
    None = 0,
    Kick = 1,
    Snare = 2,
    Hat = 4,
    Bass = 8,
    Pad = 16,
    Lead = 32,
    Arp = 64,
    Drums = Kick | Snare | Hat,
    All = Drums | Bass | Pad | Lead | Arp,
}

/// <summary>A run of bars and the parts that play in them.</summary>
public readonly record struct SongSection(int Bars, SongParts Parts);

/// <summary>
/// A song written as one-bar patterns of 16 steps (sixteenth notes). Drum patterns are one character a
/// step: 'x' a hit, 'o' a soft hit, 'O' an open hat, '.' nothing. Tonal patterns are 16 tokens apart by
/// spaces: a scale degree starts a note, '-' holds the one before, '.' is silence. Bass degrees count
/// from the bar's chord, the melody's from the key, the arpeggio's pick chord tones (0 the root).
/// </summary>
public sealed record Song
{
    public const int StepsPerBar = 16;

    public required string Name { get; init; }
    public required float Bpm { get; init; }

    /// <summary>Key note, as a MIDI note number, of the chords' octave.</summary>
    public required int Root { get; init; }

    /// <summary>Semitones of the seven degrees of the scale.</summary>
    public required int[] Scale { get; init; }

    /// <summary>Scale degree of each bar's chord, repeated over the song.</summary>
    public required int[] Chords { get; init; }

    public required string Kick { get; init; }
    public required string Snare { get; init; }
    public required string Hat { get; init; }
    public required string Bass { get; init; }

    /// <summary>One pattern per bar, repeated over the song.</summary>
    public required string[] Melody { get; init; }

    public string Arp { get; init; } = ". . . . . . . . . . . . . . . .";

    /// <summary>0 dull to 1 bright: how far the synthesisers' filters open.</summary>
    public float Brightness { get; init; } = 0.5f;

    public required SongSection[] Sections { get; init; }

    public int Seed { get; init; } = 1;

    public int Bars
    {
        get
        {
            int bars = 0;
            foreach (var section in Sections) bars += section.Bars;
            return bars;
        }
    }

    /// <summary>Seconds of one sixteenth step.</summary>
    public double StepSeconds => 60.0 / Bpm / 4.0;

    /// <summary>The song's length: its loop.</summary>
    public double Seconds => Bars * StepsPerBar * StepSeconds;

    /// <summary>MIDI note of a scale degree counted from the root; degrees past 6 climb octaves, negative ones fall.</summary>
    public int Note(int degree)
    {
        int octave = (int)Math.Floor(degree / 7.0);
        return Root + 12 * octave + Scale[degree - octave * 7];
    }
}
