using Platform;
using Ruvex;

namespace Game.Play;

/// <summary>Hitches the car's trailer the first time one is within reach of its tow ball, then switches itself off: a scene that shows a car towing.</summary>
public sealed class HitchWhenInReach : Behaviour
{
    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        var car = GetComponent<CarController>();
        if (car == null || car.ConnectedTrailer != null)
        {
            Enabled = false;
            return;
        }
        if (car.NearestTrailer == null) return;
        car.TryConnectDisconnectTrailer();
        Enabled = false;
    }
}
