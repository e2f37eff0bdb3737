using System.Numerics;

namespace Bench.Vehicles;

/// <summary>One vehicle in the vehicle benchmark, as its driver sees it.</summary>
public interface IBenchVehicle
{
    /// <summary>Called every physics step, before the wheels and bodies step: set steering and throttle here.</summary>
    void Drive();

    /// <summary>Where the vehicle is now (to check that it stayed on the road).</summary>
    Vector3 Position { get; }

    /// <summary>Speed along its heading (m/s).</summary>
    float ForwardSpeed { get; }
}

/// <summary>
/// Builds one vehicle in the scene being built, standing at a point on the road's surface with the
/// given heading, and returns its driver. A car with a full drive train plugs in here.
/// </summary>
public delegate IBenchVehicle VehicleFactory(Vector3 position, Quaternion rotation);
