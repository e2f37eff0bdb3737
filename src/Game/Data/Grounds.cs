using Ruvex;

namespace Game.Data;

/// <summary>
/// The game's ground types. Each call makes a fresh record, since every ground entity owns its copy.
/// Stiffness scales both friction curves of a wheel: asphalt is the reference grip the car tyres
/// are tuned on. Measured with the sports car (see --car-report): gravel, grass and sand stretch its
/// 0-100 km/h from 6.5 s to about 9.5, 11.5 and 16 s and its stop from 100 km/h from 40 m to about
/// 57, 65 and 82 m.
/// </summary>
public static class Grounds
{
    public const string AsphaltCaption = "Asphalt";
    public const string GrassCaption = "Grass";
    public const string SandCaption = "Sand";
    public const string GravelCaption = "Gravel";
    public const string DirtCaption = "Dirt";
    public const string RockCaption = "Rock";

    public static GroundConfig Asphalt() => Make(AsphaltCaption, 1f);

    public static GroundConfig Grass() => Make(GrassCaption, 0.6f);

    public static GroundConfig Sand() => Make(SandCaption, 0.45f);

    public static GroundConfig Gravel() => Make(GravelCaption, 0.7f);

    /// <summary>Packed earth: a little less grip than gravel, dusty.</summary>
    public static GroundConfig Dirt() => Make(DirtCaption, 0.65f);

    /// <summary>Bare rock: nearly the grip of asphalt.</summary>
    public static GroundConfig Rock() => Make(RockCaption, 0.85f);

    /// <summary>
    /// Rolling sound by ground; a skid squeals on asphalt, while on loose grounds a sliding tyre sounds
    /// like the ground itself, only louder. A sliding tyre smokes on asphalt, throws dust on gravel and
    /// sand (which also dust a little under a rolling one) and turf on grass.
    /// </summary>
    private static GroundConfig Make(string caption, float stiffness)
    {
        var bank = GameSounds.Bank;
        return new GroundConfig
        {
            Caption = caption,
            WheelStiffness = stiffness,
            SpeedDependent = true,
            IdleAudioClip = bank.TyreRolling(caption),
            SlipAudioClip = caption == AsphaltCaption ? bank.TyreSqueal : bank.TyreRolling(caption),
            IdleParticles = caption switch
            {
                GravelCaption => GroundParticles.GravelRolling,
                SandCaption or DirtCaption => GroundParticles.SandRolling,
                _ => null,
            },
            SlipParticles = caption switch
            {
                AsphaltCaption or RockCaption => GroundParticles.TyreSmoke,
                GravelCaption => GroundParticles.GravelDust,
                SandCaption or DirtCaption => GroundParticles.SandDust,
                _ => GroundParticles.GrassBits,
            },
        };
    }
}
