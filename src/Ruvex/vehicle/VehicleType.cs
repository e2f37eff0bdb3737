namespace Ruvex;

/// <summary>The kit's classification of vehicles; nothing in the vehicle code branches on it.</summary>
public enum VehicleType
{
    None = 0,
    Car = 1,
    CarWithTrailer = 2,
    Truck = 3,
    Trailer = 4,
    TruckWithTrailer = 5,
}
