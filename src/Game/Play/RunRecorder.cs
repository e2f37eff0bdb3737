using System.Numerics;
using Platform;
using Ruvex;

namespace Game.Play;

/// <summary>
/// Keeps the figures a run ends with: the distance the player's car drove and how often it was reset
/// (put on its wheels with R, put back by the level's bounds, or replaced by a fresh copy with F2).
/// A switch to another car (N) is no reset. Jumps of a reset or a switch count no distance.
/// </summary>
public sealed class RunRecorder : Behaviour
{
    private readonly Action _onReset;
    private CarController? _car;
    private bool _bound;
    private bool _jumped;
    private Vector3 _last;

    public RunRecorder() => _onReset = OnReset;

    /// <summary>Metres the player's car has covered, summed step by step.</summary>
    public double Distance { get; private set; }

    public int Resets { get; private set; }

    /// <summary>A recorder on an object kept across scene loads, so a restart (F3) keeps the count.</summary>
    public static RunRecorder Start()
    {
        var so = new SceneObject("Run recorder");
        so.KeepAcrossLoads();
        return so.AddComponent<RunRecorder>();
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        Track();
    }

    protected override void OnDestroyed()
    {
        // Also from a car that is gone: the handler must not outlive the recorder.
        if (!ReferenceEquals(_car, null)) _car.ResetVehicleAction -= _onReset;
        base.OnDestroyed();
    }

    private void Track()
    {
        var controller = GameController.Instance;
        var car = controller != null ? controller.PlayerCar1 : null;
        if (!ReferenceEquals(car, _car))
        {
            // The car the player had is gone: it was replaced by a fresh copy (F2).
            if (_bound && _car == null) Resets++;
            if (!ReferenceEquals(_car, null)) _car.ResetVehicleAction -= _onReset;
            _car = car;
            _bound = car != null;
            if (car != null)
            {
                car.ResetVehicleAction += _onReset;
                _last = car.Transform.Position;
            }
            _jumped = false;
            return;
        }
        if (car == null) return;
        var position = car.Transform.Position;
        if (!_jumped) Distance += Vector3.Distance(_last, position);
        _jumped = false;
        _last = position;
    }

    private void OnReset()
    {
        Resets++;
        _jumped = true;
    }
}
