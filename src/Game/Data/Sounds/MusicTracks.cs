/*
 * Holds the soundtrack as data: each Song is built once, when the class is initialised, and
 * MusicSequencer.Render turns it into sound. Patterns must fill exactly 16 steps, which is checked
 * at rendering and not here. Every section lasts a multiple of four bars, and each song has four
 * chords and four melody lines, so each section opens on the first chord and line. A section of
 * six bars would put the ones after it out of step.
 */
namespace Game.Data.Sounds;

/// <summary>The soundtrack's three songs: a driving synth track, a slow moody one and a bright fast one.</summary>
public static class MusicTracks
{
    /// <summary>
    /// Semitones above the root. Song.Note divides degrees by 7, so a scale needs exactly seven
    /// entries: degree 9 is one octave plus entry 2, or 12 + 3 = 15 semitones up. Static
    /// initialisers run in textual order, so both scales must stay above the songs, or Scale would
    /// be set to null.
    /// </summary>
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    /// <summary>
    /// Differs from Minor in entries 2, 5 and 6, each a semitone higher, so the chord on degree 0
    /// spans 0, 4, 7 where Minor gives 0, 3, 7.
    /// </summary>
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>128 bpm in A minor, four on the floor, a pumping bass: 36 bars, 67.5 s.</summary>
    public static Song Overdrive { get; } = new()
    {
        Name = "Overdrive",
        Bpm = 128f,
        Root = 57,
        Scale = Minor,
        Chords = [0, 5, 2, 6],
        Kick = "x...x...x...x...",
        Snare = "....x.......x...",
        Hat = "o.x.o.x.o.x.o.xO",
        Bass = "0 . 0 0 . 0 0 . 0 . 0 0 . 7 5 .",
        Arp = "0 1 2 1 3 1 2 1 0 1 2 1 3 2 1 2",
        Melody =
        [
            "4 - - . 4 . 5 . 4 - 2 - . . . .",
            "5 - - . 5 . 7 . 5 - 4 - . . 2 .",
            "2 - - . 2 . 4 . 6 - 4 - 2 - . .",
            "1 - - . 1 . 2 . 4 - - - . . . .",
        ],
        Brightness = 0.6f,
        Sections =
        [
            new(4, SongParts.Pad | SongParts.Hat),
            new(4, SongParts.Pad | SongParts.Hat | SongParts.Kick | SongParts.Bass),
            new(8, SongParts.Drums | SongParts.Bass | SongParts.Pad | SongParts.Arp),
            new(8, SongParts.All),
            new(4, SongParts.Pad | SongParts.Lead | SongParts.Arp),
            new(8, SongParts.All),
        ],
        Seed = 11,
    };

    /// <summary>84 bpm in D minor, half-time drums, long bass notes and a sparse dark lead: 24 bars, 68.6 s.</summary>
    public static Song NightRain { get; } = new()
    {
        Name = "NightRain",
        Bpm = 84f,
        Root = 50,
        Scale = Minor,
        Chords = [0, 5, 3, 4],
        Kick = "x.........x.....",
        Snare = "........x.......",
        Hat = "o.o.o.o.o.o.o.oo",
        Bass = "0 - - - - - - . 0 - - . 4 - - .",
        Melody =
        [
            "7 - - - - - 6 - 4 - - - . . . .",
            "5 - - - 4 - 2 - 4 - - - - - . .",
            "3 - - - 4 - 5 - 6 - - - 5 - 4 -",
            "4 - - - - - - - . . . . . . . .",
        ],
        Brightness = 0.25f,
        Sections =
        [
            new(4, SongParts.Pad),
            new(8, SongParts.Pad | SongParts.Drums | SongParts.Bass),
            new(8, SongParts.Pad | SongParts.Drums | SongParts.Bass | SongParts.Lead),
            new(4, SongParts.Pad | SongParts.Lead),
        ],
        Seed = 23,
    };

    /// <summary>150 bpm in G major, bouncing octave bass, running arpeggio and a bright lead: 40 bars, 64 s.</summary>
    public static Song SunriseSprint { get; } = new()
    {
        Name = "SunriseSprint",
        Bpm = 150f,
        Root = 55,
        Scale = Major,
        Chords = [0, 4, 5, 3],
        Kick = "x...x...x...x.x.",
        Snare = "....x.......x..o",
        Hat = "xoxoxoxoxoxoxoxO",
        Bass = "0 . 7 . 0 . 7 . 0 . 7 . 0 7 0 7",
        Arp = "0 1 2 3 2 1 0 1 2 3 4 3 2 1 2 3",
        Melody =
        [
            "7 - 9 - 11 - 9 . 7 - 4 - 7 - . .",
            "8 - 9 - 8 - 6 - 4 - - - . . 5 -",
            "9 - 11 - 12 - 11 . 9 - 7 - 9 - . .",
            "10 - 9 - 7 - 5 - 7 - - - - - . .",
        ],
        Brightness = 0.85f,
        Sections =
        [
            new(4, SongParts.Arp | SongParts.Hat),
            new(8, SongParts.Drums | SongParts.Bass | SongParts.Pad | SongParts.Arp),
            new(8, SongParts.All),
            new(4, SongParts.Pad | SongParts.Arp | SongParts.Lead),
            new(16, SongParts.All),
        ],
        Seed = 37,
    };

    /// <summary>
    /// Must stay below the three songs: initialised earlier, it would capture nulls. It holds the
    /// same instances as the properties, and a new song has to be added here by hand to be listed.
    /// </summary>
    public static IReadOnlyList<Song> All { get; } = [Overdrive, NightRain, SunriseSprint];
}
