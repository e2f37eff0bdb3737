using Platform;

namespace Ruvex;

/// <summary>
/// Switches a car's lamps: headlights by the player, brake lights by the brake, reversing lights by
/// the gear, turn signals and hazard lights as blinking groups. Every command is passed on to
/// <see cref="AdditionalLighting"/> too (a hitched trailer), so its lamps follow the car's.
/// </summary>
public class CarLighting : Behaviour
{
    /// <summary>Lamp priorities of the headlight beams: any car's, and the player's car's.</summary>
    public const int BeamPriority = 1, PlayerBeamPriority = 2;

    /// <summary>Seconds on and seconds off of one blink.</summary>
    public float TurnsSwitchHalfRepeatTime = 0.5f;

    /// <summary>The headlights come on at start-up (a level at dusk).</summary>
    public bool MainLightsOnStart;

    [NonSerialized] public List<LightObject> MainLights = new();
    [NonSerialized] public List<LightObject> LeftTurnLights = new();
    [NonSerialized] public List<LightObject> RightTurnLights = new();
    [NonSerialized] public List<LightObject> BrakeLights = new();
    [NonSerialized] public List<LightObject> ReverseLights = new();

    [NonSerialized] public bool InBrake;
    [NonSerialized] public bool MainLightsIsOn;

    /// <summary>The lamps blinking now (both sides for the hazard lights).</summary>
    [NonSerialized] public List<LightObject> ActiveTurns = new();
    [NonSerialized] public TurnsStates CurrentTurnsState = TurnsStates.Off;

    /// <summary>Raised when a group is switched, with its type and whether it is now on.</summary>
    public event Action<CarLightType, bool>? OnSetActiveLight;

    [NonSerialized] private CarController? _Car;
    [NonSerialized] private CarLighting? _AdditionalLighting;
    [NonSerialized] private bool _blinking, _blinkLit, _driversCar;
    [NonSerialized] private float _blinkTimer;
    [NonSerialized] private readonly Action<int> _onChangeGear;
    [NonSerialized] private readonly Action<CarController, LightCommand> _onCommand;

    public CarLighting()
    {
        _onChangeGear = OnChangeGear;
        _onCommand = OnLightCommand;
    }

    /// <summary>The car whose brake and gear the lamps follow.</summary>
    public CarController? Car
    {
        get => _Car;
        set
        {
            if (_Car != null) _Car.OnChangeGearAction -= _onChangeGear;
            SetActiveReverse(false);
            _Car = value;
            if (value != null) value.OnChangeGearAction += _onChangeGear;
        }
    }

    /// <summary>A second lighting (a trailer's) that receives every command too.</summary>
    public CarLighting? AdditionalLighting
    {
        get => _AdditionalLighting;
        set => _AdditionalLighting = value == this ? null : value;
    }

    protected override void OnStart()
    {
        base.OnStart();
        MainLights.Clear();
        LeftTurnLights.Clear();
        RightTurnLights.Clear();
        BrakeLights.Clear();
        ReverseLights.Clear();
        foreach (var lamp in GetComponentsInChildren<LightObject>(includeInactive: true))
        {
            var list = lamp.CarLightType switch
            {
                CarLightType.Main => MainLights,
                CarLightType.Brake => BrakeLights,
                CarLightType.TurnLeft => LeftTurnLights,
                CarLightType.TurnRight => RightTurnLights,
                _ => ReverseLights,
            };
            list.Add(lamp);
        }
        Car = GetComponent<CarController>();
        InitSoftSwitches(MainLights);
        InitSoftSwitches(ReverseLights);
        InitSoftSwitches(BrakeLights);
        InitSoftSwitches(LeftTurnLights);
        InitSoftSwitches(RightTurnLights);
        UserInput.LightCommandAction += _onCommand;
        if (MainLightsOnStart && !MainLightsIsOn) SwitchMainLights();
    }

    protected override void OnDestroyed()
    {
        UserInput.LightCommandAction -= _onCommand;
        if (_Car != null) _Car.OnChangeGearAction -= _onChangeGear;
        base.OnDestroyed();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        var car = _Car;
        bool driversCar = car != null && car.CarControl is UserInput;
        if (driversCar != _driversCar)
        {
            _driversCar = driversCar;
            SetBeamPriority(driversCar ? PlayerBeamPriority : BeamPriority);
        }
        bool braking = car != null && car.CurrentBrake > 0f;
        if (braking != InBrake)
        {
            InBrake = braking;
            SetActiveBrake(braking);
        }
        if (!_blinking) return;
        _blinkTimer += Time.DeltaTime;
        float half = Math.Max(TurnsSwitchHalfRepeatTime, 0.01f);
        // a long frame may pass several half periods; each one flips the lamps
        while (_blinkTimer >= half)
        {
            _blinkTimer -= half;
            _blinkLit = !_blinkLit;
            SwitchAll(ActiveTurns, _blinkLit);
        }
    }

    private void OnLightCommand(CarController car, LightCommand command)
    {
        if (car != _Car) return;
        if (command == LightCommand.SwitchMainLights) SwitchMainLights();
        else TurnsEnable((TurnsStates)(int)command);
    }

    public void OnChangeGear(int gear) => SetActiveReverse(gear < 0);

    public void SwithOffAllLights()
    {
        SetActiveMainLights(false);
        SetActiveBrake(false);
        SetActiveReverse(false);
        TurnsEnable(TurnsStates.Off);
    }

    /// <summary>Toggles the headlights; a car without them ignores it.</summary>
    public void SwitchMainLights()
    {
        if (MainLights.Count == 0) return;
        MainLightsIsOn = !MainLightsIsOn;
        SetActiveMainLights(MainLightsIsOn);
    }

    public void SetActiveMainLights(bool value)
    {
        SwitchAll(MainLights, value);
        OnSetActiveLight.SafeInvoke(CarLightType.Main, value);
        if (_AdditionalLighting != null) _AdditionalLighting.SetActiveMainLights(value);
    }

    public void SetActiveBrake(bool value)
    {
        SwitchAll(BrakeLights, value);
        OnSetActiveLight.SafeInvoke(CarLightType.Brake, value);
        if (_AdditionalLighting != null) _AdditionalLighting.SetActiveBrake(value);
    }

    public void SetActiveReverse(bool value)
    {
        SwitchAll(ReverseLights, value);
        OnSetActiveLight.SafeInvoke(CarLightType.Reverse, value);
        if (_AdditionalLighting != null) _AdditionalLighting.SetActiveReverse(value);
    }

    /// <summary>
    /// Starts blinking <paramref name="state"/>'s lamps; asking for the state that is already on
    /// stops it, asking for another replaces it.
    /// </summary>
    public void TurnsEnable(TurnsStates state)
    {
        TurnsDisable();
        if (CurrentTurnsState == state)
        {
            if (state != TurnsStates.Off)
                OnSetActiveLight.SafeInvoke(state == TurnsStates.Left ? CarLightType.TurnLeft : CarLightType.TurnRight, false);
            CurrentTurnsState = TurnsStates.Off;
        }
        else
        {
            CurrentTurnsState = state;
            DoTurnsEnable(state);
        }
        if (_AdditionalLighting != null) _AdditionalLighting.TurnsEnable(state);
    }

    // The renderer lights a few lamps only: headlights go before street lamps, the player's first.
    private void SetBeamPriority(int priority)
    {
        for (int i = 0; i < MainLights.Count; i++)
        {
            var beam = MainLights[i] != null ? MainLights[i].LightGO : null;
            var light = beam != null ? beam.GetComponent<Light>() : null;
            if (light != null) light.Priority = priority;
        }
    }

    private static void InitSoftSwitches(List<LightObject> lights)
    {
        for (int i = 0; i < lights.Count; i++) lights[i].TryInitSoftSwitch();
    }

    private static void SwitchAll(List<LightObject> lights, bool value)
    {
        for (int i = 0; i < lights.Count; i++)
            if (lights[i] != null) lights[i].Switch(value, false);
    }

    private void TurnsDisable()
    {
        _blinking = false;
        SwitchAll(ActiveTurns, false);
    }

    // The blink starts lit; the frame update flips it every half period.
    private void DoTurnsEnable(TurnsStates state)
    {
        ActiveTurns.Clear();
        switch (state)
        {
            case TurnsStates.Left:
                ActiveTurns.AddRange(LeftTurnLights);
                OnSetActiveLight.SafeInvoke(CarLightType.TurnLeft, true);
                break;
            case TurnsStates.Right:
                ActiveTurns.AddRange(RightTurnLights);
                OnSetActiveLight.SafeInvoke(CarLightType.TurnRight, true);
                break;
            case TurnsStates.Alarm:
                ActiveTurns.AddRange(LeftTurnLights);
                ActiveTurns.AddRange(RightTurnLights);
                OnSetActiveLight.SafeInvoke(CarLightType.TurnRight, true);
                break;
        }
        if (state == TurnsStates.Off) return;
        _blinking = true;
        _blinkLit = true;
        _blinkTimer = 0f;
        SwitchAll(ActiveTurns, true);
    }
}
