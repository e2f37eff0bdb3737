using Ruvex;

namespace Game.CarReport;

/// <summary>A driver whose pedals, steering and buttons the manoeuvres set step by step.</summary>
public sealed class ScriptedDriver : ICarControl
{
    public float Acceleration { get; set; }
    public float BrakeReverse { get; set; }
    public float Horizontal { get; set; }
    public float Pitch { get; set; }
    public bool HandBrake { get; set; }
    public bool Boost { get; set; }

    public void Release()
    {
        Acceleration = 0f;
        BrakeReverse = 0f;
        Horizontal = 0f;
        HandBrake = false;
        Boost = false;
    }
}
