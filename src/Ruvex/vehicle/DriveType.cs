namespace Ruvex;

/// <summary>Drive layout label. The car does not branch on it: each wheel's <see cref="Wheel.DriveWheel"/> decides.</summary>
public enum DriveType
{
    FWD = 0,
    RWD = 1,
    AWD = 2,
}
