using Ruvex;

namespace Game.Data.Cars;

/// <summary>
/// The gearbox and steering every car of the garage shares in form, with the numbers that set one
/// car apart passed in: an automatic gearbox with a reverse; speed-limited steering with the drift
/// assists (counter-steer, handbrake swing, slide resistance), ABS and traction control.
/// </summary>
public static class CarTuning
{
    /// <summary>An automatic gearbox with <paramref name="ratios"/> through a <paramref name="finalDrive"/>, a reverse of <paramref name="reverse"/>, and its shift times (s).</summary>
    public static GearboxConfig Gearbox(float[] ratios, float finalDrive, float reverse, float upSeconds, float downSeconds) => new()
    {
        ChangeUpGearTime = upSeconds,
        ChangeDownGearTime = downSeconds,
        AutomaticGearBox = true,
        GearsRatio = ratios,
        MainRatio = finalDrive,
        HasRGear = true,
        ReversGearRatio = reverse,
    };

    /// <summary>
    /// Steering to <paramref name="maxAngle"/> degrees of lock. <paramref name="limit"/>: the share of
    /// full lock allowed at 8, 16, 25, 40 and 70 m/s (all of it at a standstill). <paramref name="toDrift"/>
    /// and <paramref name="fromDrift"/>: the steering rate (degrees/s) toward and away from the drift
    /// angle at 0, 10 and 40 m/s. <paramref name="helpUpTo"/>: the largest drift (degrees) the counter-steer
    /// meets, leaving <paramref name="deadBand"/> degrees of it to the driver. <paramref name="handbrake"/>:
    /// the handbrake's extra yaw rate per step (rad/s) at a yaw rate of -1.5, 0 and from 1 rad/s on
    /// (none at -3). <paramref name="slideResistance"/>: the yaw-rate correction per step at 1 and 3 rad/s
    /// of a widening slide. <paramref name="tcs"/>: how much wheel spin the traction control takes away (1 all).
    /// </summary>
    public static SteerConfig Steering(float maxAngle, (float At8, float At16, float At25, float At40, float At70) limit,
        (float At0, float At10, float At40) toDrift, (float At0, float At10, float At40) fromDrift,
        float helpUpTo, float deadBand, (float AtMinus1_5, float At0, float From1) handbrake,
        (float At1, float At3) slideResistance, float tcs = 1f) => new()
    {
        MaxSteerAngle = maxAngle,
        EnableSteerLimit = true,
        SteerLimitCurve = SmoothCurve.Through((0f, 1f), (8f, limit.At8), (16f, limit.At16), (25f, limit.At25), (40f, limit.At40), (70f, limit.At70)),
        SteerChangeSpeedToVelocity = SmoothCurve.Through((0f, toDrift.At0), (10f, toDrift.At10), (40f, toDrift.At40)),
        SteerChangeSpeedFromVelocity = SmoothCurve.Through((0f, fromDrift.At0), (10f, fromDrift.At10), (40f, fromDrift.At40)),
        MaxVelocityAngleForHelp = helpUpTo,
        MinSpeedForHelp = 1.5f,
        HelpDriftIntensity = 1f,
        DriftAngleDeadBand = deadBand,
        HandBrakeAngularHelpCurve = SmoothCurve.Through((-3f, 0f), (-1.5f, handbrake.AtMinus1_5), (0f, handbrake.At0), (1f, handbrake.From1), (3f, handbrake.From1)),
        DriftResistanceCurve = SmoothCurve.Through((-1f, 0f), (0f, 0f), (1f, slideResistance.At1), (3f, slideResistance.At3)),
        MaxSpeedForMaxAngularHelp = 20f,
        ABS = 1f,
        TCS = tcs,
    };
}
