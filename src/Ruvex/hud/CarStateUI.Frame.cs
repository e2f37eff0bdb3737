/*
 * Each frame first brings the readouts up to date from the bound vehicle, then advances the colour
 * blend that a change of engine-speed state may just have started. The readings are polled, and
 * the last shown speed, gear and engine-speed state are kept in fields so that text is rewritten
 * and a blend started only on a difference. Binding through Initialize resets the speed and gear
 * memory together with the gear text, which keeps fields and display in step.
 */
using Platform;

namespace Ruvex;

// The per-frame refresh: speed, gear, tachometer and its colour state, turbo, boost and the warning icons.
public partial class CarStateUI
{
    /// <summary>Cached "0", "1", ... so the speed and gear texts never format a number per frame.</summary>
    private static readonly string[] Numbers = BuildNumbers(1000);

    private static string[] BuildNumbers(int count)
    {
        var table = new string[count];
        for (int i = 0; i < count; i++) table[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return table;
    }

    /// <summary>Text of a whole number from the cache (allocation-free beyond it too).</summary>
    private static void ShowNumber(Text text, int value)
    {
        // Each index holds its own number, so 0 to 999 come from the table; negatives and 1000
        // upward go through SetNumber.
        if (value >= 0 && value < Numbers.Length) text.Value = Numbers[value];
        else text.SetNumber(value, 0);
    }

    /// <summary>The engine-speed state for <paramref name="rpm"/> against the cut-off <paramref name="cutOffRpm"/>.</summary>
    public static RpmState GetRpmState(float rpm, float cutOffRpm) =>
        rpm > cutOffRpm - HighRpmMargin ? RpmState.High : rpm > cutOffRpm - MediumRpmMargin ? RpmState.Medium : RpmState.Low;

    protected override void OnFrame()
    {
        base.OnFrame();
        float dt = Time.DeltaTime;
        UpdateReadings(dt);
        // A blend under way runs to its end even when the car is gone.
        StepColorBlend(dt);
    }

    private void UpdateReadings(float dt)
    {
        if (!IsInitialized) return;
        var vehicle = Vehicle;
        if (vehicle == null) return;

        UpdateSpeed(vehicle, dt);

        // Speed needs only a vehicle; everything below reads members of the car, so without one
        // the panel refreshes speed alone.
        var car = Car;
        if (car == null) return;
        UpdateGear(car);
        UpdateTachometer(car);
        UpdateTurboAndBoost(car);

        // An icon fades from opaque in about 0.1 s: a 0.02 s frame takes off 0.2, so five frames
        // clear it.
        float step = dt * 10f;
        FadeIcon(HandbrakeIcon, car.InHandBrake, step);
        FadeIcon(ABSIcon, car.ABSIsActive, step);
        FadeIcon(TCSIcon, car.Steer.TCS > 0f && car.TCSMultiplayer < 1f, step);
    }

    private void UpdateSpeed(VehicleController vehicle, float dt)
    {
        // The frame that brings the timer to zero still returns; the refresh comes on the
        // following one.
        if (UpdateSpeedTimer > 0f)
        {
            UpdateSpeedTimer -= dt;
            return;
        }
        UpdateSpeedTimer = UpdateSpeedTime;
        if (CurrentSpeedText == null) return;
        int speed = vehicle.SpeedInHour.ToInt();
        // Binding sets the remembered speed to -1, so a standing car's 0 is still written.
        if (speed == _ShownSpeed) return;
        _ShownSpeed = speed;
        ShowNumber(CurrentSpeedText, speed);
    }

    private void UpdateGear(CarController car)
    {
        int gear;
        if (car.InChangeGear)
        {
            // A shift in progress reads as neutral, written once; the engaged gear returns when
            // the shift ends.
            if (CurrentGear == 0) return;
            gear = 0;
        }
        else
        {
            gear = car.CurrentGear;
            if (gear == CurrentGear) return;
        }
        CurrentGear = gear;
        if (CurrentGearText == null) return;
        if (gear < 0) CurrentGearText.Value = RearGear;
        else if (gear == 0) CurrentGearText.Value = NeutralGear;
        else ShowNumber(CurrentGearText, gear);
    }

    private void UpdateTachometer(CarController car)
    {
        float max = car.MaxRPM;
        // Without a positive maximum the needle and arc rest at their zero positions instead of
        // dividing by zero.
        float r = max > 0f ? (car.EngineRPM / max).Clamp() : 0f;
        if (ArrowRotateTransform != null)
            ArrowRotateTransform.LocalRotation = Turn(ZeroRpmArrowAngle + (MaxRpmArrowAnle - ZeroRpmArrowAngle) * r);
        if (FillTachometrImage != null) FillTachometrImage.FillAmount = ZeroRpmFill + r * (MaxRpmFill - ZeroRpmFill);

        var state = GetRpmState(car.EngineRPM, car.Engine.CutOffRPM);
        // Restarting the blend every frame would reset its progress and it would never finish.
        // With a cut-off of 7000, High begins above 6700 and Medium above 5500.
        if (state == CurrentRpmState) return;
        CurrentRpmState = state;
        StartColorBlend(state == RpmState.High ? HighRpmColor : state == RpmState.Medium ? MediumRpmColor : LowRpmColor);
    }

    private void UpdateTurboAndBoost(CarController car)
    {
        var engine = car.Engine;
        if (engine.EnableTurbo && TurboArrowTransform != null)
            TurboArrowTransform.LocalRotation = Turn(ZeroTurboAngle + (MaxTurboAngle - ZeroTurboAngle) * car.CurrentTurbo.Clamp());
        if (engine.EnableBoost && BoostFillImage != null)
        {
            float b = engine.BoostAmount > 0f ? (car.BoostAmount / engine.BoostAmount).Clamp() : 0f;
            BoostFillImage.FillAmount = ZeroBoostFillAmount + b * (MaxBoostFillAmount - ZeroBoostFillAmount);
        }
    }

    private static void FadeIcon(Image? icon, bool on, float step)
    {
        if (icon == null) return;
        var c = icon.Color;
        // Switching on is immediate; only switching off is gradual.
        float alpha = on ? 1f : c.A - step;
        // Sums of float steps miss 0 by a hair: a faded icon is exactly transparent.
        if (alpha < 1e-4f) alpha = 0f;
        if (alpha == c.A) return;
        c.A = alpha;
        icon.Color = c;
    }
}
