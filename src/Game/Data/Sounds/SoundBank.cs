using Platform;

namespace Game.Data.Sounds;

/// <summary>
/// Every sound of the game except the music (which <see cref="Soundtrack"/> makes): some 65 ms of one
/// core in a Release build once compiled, about twice that on the first make, when the sample loops are
/// compiled (fully optimised at once, as each runs only a few times). <see cref="Start"/> makes the
/// game's one bank on a worker thread, so a caller that starts it early in the run and takes it when the
/// level is built does not hold up the first frame.
/// </summary>
public sealed class SoundBank
{
    private static readonly Lazy<Task<SoundBank>> Shared = new(() => Task.Run(Make));

    private SoundBank()
    {
        SportsCarEngine = EngineSounds.Make(EngineDescription.SportsSix);
        SportsBikeEngine = EngineSounds.Make(EngineDescription.SportsBikeFour);
        HatchbackEngine = EngineSounds.Make(EngineDescription.HatchbackFour);
        MuscleCarEngine = EngineSounds.Make(EngineDescription.MuscleV8);
        PickupEngine = EngineSounds.Make(EngineDescription.PickupSix);
        PoliceCarEngine = EngineSounds.Make(EngineDescription.PoliceSix);
        TurboWhistle = TurboSounds.Whistle();
        TurboBlowOff = TurboSounds.BlowOff();
        Backfires = BackfireSounds.Pops();
        NitrousHiss = NitrousSounds.Hiss();
        TyreAsphalt = TyreSounds.Asphalt();
        TyreGravel = TyreSounds.Gravel();
        TyreGrass = TyreSounds.Grass();
        TyreSand = TyreSounds.Sand();
        TyreSqueal = TyreSounds.Squeal();
        SuspensionLow = SuspensionSounds.Low();
        SuspensionMedium = SuspensionSounds.Medium();
        SuspensionHigh = SuspensionSounds.High();
        ImpactLight = ImpactSounds.Light();
        ImpactMedium = ImpactSounds.Medium();
        ImpactHeavy = ImpactSounds.Heavy();
        Scrape = ScrapeSounds.Scrape();
        GlassShatter = GlassSounds.Shatter();
        Wind = WindSounds.Wind();
        ButtonClick = UiSounds.Click();
    }

    /// <summary>A new bank, made on this thread.</summary>
    public static SoundBank Make() => new();

    /// <summary>The game's bank: the first call starts making it in the background, every call returns the same task.</summary>
    public static Task<SoundBank> Start() => Shared.Value;

    public EngineSoundSet SportsCarEngine { get; }
    public EngineSoundSet SportsBikeEngine { get; }
    public EngineSoundSet HatchbackEngine { get; }
    public EngineSoundSet MuscleCarEngine { get; }
    public EngineSoundSet PickupEngine { get; }
    public EngineSoundSet PoliceCarEngine { get; }
    public AudioClip TurboWhistle { get; }
    public AudioClip TurboBlowOff { get; }
    public AudioClip[] Backfires { get; }
    public AudioClip NitrousHiss { get; }
    public AudioClip TyreAsphalt { get; }
    public AudioClip TyreGravel { get; }
    public AudioClip TyreGrass { get; }
    public AudioClip TyreSand { get; }
    public AudioClip TyreSqueal { get; }
    public AudioClip SuspensionLow { get; }
    public AudioClip SuspensionMedium { get; }
    public AudioClip SuspensionHigh { get; }
    public AudioClip ImpactLight { get; }
    public AudioClip ImpactMedium { get; }
    public AudioClip ImpactHeavy { get; }
    public AudioClip Scrape { get; }
    public AudioClip GlassShatter { get; }
    public AudioClip Wind { get; }
    public AudioClip ButtonClick { get; }

    /// <summary>The rolling loop for a ground, by its caption (see <see cref="Grounds"/>); asphalt for any other.</summary>
    public AudioClip TyreRolling(string groundCaption) => groundCaption switch
    {
        Grounds.GravelCaption or Grounds.DirtCaption => TyreGravel,
        Grounds.GrassCaption => TyreGrass,
        Grounds.SandCaption => TyreSand,
        _ => TyreAsphalt,
    };

    /// <summary>The clips made to loop: engine layers, turbo, nitrous, tyres, scraping and wind.</summary>
    public IEnumerable<AudioClip> Loops()
    {
        foreach (var engine in new[] { SportsCarEngine, HatchbackEngine, MuscleCarEngine, PickupEngine, PoliceCarEngine, SportsBikeEngine })
            foreach (var clip in engine.Clips()) yield return clip;
        yield return TurboWhistle;
        yield return NitrousHiss;
        yield return TyreAsphalt;
        yield return TyreGravel;
        yield return TyreGrass;
        yield return TyreSand;
        yield return TyreSqueal;
        yield return Scrape;
        yield return Wind;
    }

    /// <summary>The clips played once: blow-off, backfires, knocks, impacts, glass and the click.</summary>
    public IEnumerable<AudioClip> OneShots()
    {
        yield return TurboBlowOff;
        foreach (var clip in Backfires) yield return clip;
        yield return SuspensionLow;
        yield return SuspensionMedium;
        yield return SuspensionHigh;
        yield return ImpactLight;
        yield return ImpactMedium;
        yield return ImpactHeavy;
        yield return GlassShatter;
        yield return ButtonClick;
    }
}
