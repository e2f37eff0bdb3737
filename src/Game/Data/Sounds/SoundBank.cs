using Platform;

namespace Game.Data.Sounds;

/// <summary>
/// Every sound of the game except the music, made once at start-up (a few tens of milliseconds); the
/// music is made in the background by <see cref="Soundtrack"/>.
/// </summary>
public sealed class SoundBank
{
    private SoundBank()
    {
        SportsCarEngine = EngineSounds.Make(EngineDescription.SportsSix);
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

    public static SoundBank Make() => new();

    public EngineSoundSet SportsCarEngine { get; }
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
        Grounds.GravelCaption => TyreGravel,
        Grounds.GrassCaption => TyreGrass,
        Grounds.SandCaption => TyreSand,
        _ => TyreAsphalt,
    };

    /// <summary>The clips made to loop: engine layers, turbo, nitrous, tyres, scraping and wind.</summary>
    public IEnumerable<AudioClip> Loops()
    {
        foreach (var clip in SportsCarEngine.Clips()) yield return clip;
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
