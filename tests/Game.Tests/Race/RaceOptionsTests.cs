/*
 * Checks how GameOptions.Parse turns command-line switches into options: a bad value gives null
 * and an exact error message, a good line gives options and an empty error.
 */
namespace Game.Tests.Race;

public sealed class RaceOptionsTests
{
    /// <summary>
    /// The cases sit on both sides of the limits: 0 and 11 opponents pass, -1 and 12 fail.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--opponents", "0" }, true, "")]
    [InlineData(new[] { "--opponents", "11", "--laps", "10" }, true, "")]
    [InlineData(new[] { "--opponents", "12" }, false, "--opponents needs a whole number from 0 to 11, not '12'")]
    [InlineData(new[] { "--opponents", "-1" }, false, "--opponents needs a whole number from 0 to 11, not '-1'")]
    [InlineData(new[] { "--laps", "0" }, false, "--laps needs a whole number from 1 to 99, not '0'")]
    [InlineData(new[] { "--laps" }, false, "--laps needs a value")]
    [InlineData(new[] { "--mixed-field", "--opponents", "4" }, true, "")]
    public void Race_switches_take_their_ranges(string[] args, bool ok, string error)
    {
        var o = GameOptions.Parse(args, out string e);
        Assert.Equal(ok, o is not null);
        Assert.Equal(error, e);
        if (o is not null) Assert.Equal(args.Contains("--mixed-field"), o.MixedField);
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--drive" }, true)]
    [InlineData(new[] { "--autodrive" }, true)]
    [InlineData(new[] { "--paddock-run" }, true)]
    [InlineData(new[] { "--handbrake-turn" }, true)]
    public void A_scripted_drive_runs_without_the_race(string[] args, bool scripted)
    {
        var o = GameOptions.Parse(args, out _)!;
        Assert.Equal(scripted, o.ScriptedDrive);
        // Null means no opponent count was given, which differs from an explicit 0; the empty
        // command line gives null too.
        Assert.Null(o.Opponents);
    }
}
