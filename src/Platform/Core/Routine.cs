using System.Collections;

namespace Platform;

/// <summary>What a routine can wait for. <c>yield return null</c> waits one frame.</summary>
public static class Wait
{
    /// <summary>Resumes after the frame has been drawn, before destructions.</summary>
    public static readonly object EndOfFrame = new EndOfFrameMarker();

    /// <summary>Resumes after the next physics step.</summary>
    public static readonly object FixedStep = new FixedStepMarker();

    /// <summary>Resumes once this much scaled game time has passed.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realTime: false);

    /// <summary>Resumes once this much real (unscaled) time has passed.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, realTime: true);

    /// <summary>Resumes in the first frame in which the condition holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    private sealed class EndOfFrameMarker { }
    private sealed class FixedStepMarker { }
}

public sealed class WaitSeconds
{
    public WaitSeconds(float seconds, bool realTime)
    {
        Seconds = seconds;
        RealTime = realTime;
    }

    public float Seconds { get; }
    public bool RealTime { get; }
}

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>A running resumable routine; yield it from another routine to wait for it to end.</summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, Seconds, RealSeconds, Until, Other, EndOfFrame, FixedStep }

    private readonly IEnumerator _body;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    public Behaviour Owner { get; }

    /// <summary>True once it has ended or been stopped.</summary>
    public bool IsDone { get; private set; }

    internal WaitKind Kind;
    internal double ResumeAt;
    internal int YieldFrame;
    internal long YieldStep;
    internal Func<bool>? Condition;
    internal Routine? Other;

    public void Stop() => IsDone = true;

    /// <summary>Runs the body to its next yield; returns false when it has ended.</summary>
    internal bool Advance(GameClock clock, RoutineScheduler scheduler)
    {
        if (IsDone) return false;
        bool more;
        try
        {
            more = _body.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Error($"[{SafeName(Owner)}] routine failed: {ex}");
            IsDone = true;
            return false;
        }
        if (!more || IsDone)
        {
            IsDone = true;
            return false;
        }
        SetWait(_body.Current, clock, scheduler);
        return true;
    }

    private void SetWait(object? value, GameClock clock, RoutineScheduler scheduler)
    {
        YieldFrame = clock.FrameCount;
        YieldStep = clock.FixedStepCount;
        Condition = null;
        Other = null;
        switch (value)
        {
            case null:
                Kind = WaitKind.NextFrame;
                break;
            case WaitSeconds w:
                Kind = w.RealTime ? WaitKind.RealSeconds : WaitKind.Seconds;
                ResumeAt = (w.RealTime ? clock.RealTimeSinceStartup : clock.TimeAsDouble) + w.Seconds;
                break;
            case WaitUntil u:
                Kind = WaitKind.Until;
                Condition = u.Condition;
                break;
            case Routine r:
                Kind = WaitKind.Other;
                Other = r;
                break;
            case IEnumerator nested:
                Kind = WaitKind.Other;
                Other = scheduler.Start(Owner, nested);
                break;
            default:
                if (ReferenceEquals(value, Wait.EndOfFrame)) Kind = WaitKind.EndOfFrame;
                else if (ReferenceEquals(value, Wait.FixedStep)) Kind = WaitKind.FixedStep;
                else Kind = WaitKind.NextFrame; // anything else waits a frame, like null
                break;
        }
    }

    /// <summary>Whether the wait is over at the frame phase of the routine pass.</summary>
    internal bool ReadyInFrame(GameClock clock)
    {
        switch (Kind)
        {
            case WaitKind.NextFrame: return clock.FrameCount > YieldFrame;
            case WaitKind.Seconds: return clock.TimeAsDouble >= ResumeAt;
            case WaitKind.RealSeconds: return clock.RealTimeSinceStartup >= ResumeAt;
            case WaitKind.Until:
                try
                {
                    return Condition!();
                }
                catch (Exception ex)
                {
                    Log.Error($"[{SafeName(Owner)}] routine wait condition failed: {ex}");
                    IsDone = true;
                    return false;
                }
            case WaitKind.Other: return Other!.IsDone;
            case WaitKind.FixedStep: return clock.FixedStepCount > YieldStep;
            default: return false;
        }
    }

    private static string SafeName(Behaviour b) => b.IsDestroyed ? "destroyed" : b.Name;
}

/// <summary>Steps the routines once per frame and once more at the end of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly GameClock _clock;
    private readonly List<Routine> _routines = new();

    public RoutineScheduler(GameClock clock) => _clock = clock;

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _routines.Add(r);
        r.Advance(_clock, this);
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (ReferenceEquals(_routines[i].Owner, owner)) _routines[i].Stop();
    }

    public void StepFrame() => Step(Phase.Frame);

    public void StepEndOfFrame() => Step(Phase.EndOfFrame);

    public void StepAfterFixedStep() => Step(Phase.AfterFixedStep);

    private enum Phase { Frame, EndOfFrame, AfterFixedStep }

    private void Step(Phase phase)
    {
        // Routines started during this pass already ran to their first yield; they wait for the next.
        int n = _routines.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            bool ready = phase switch
            {
                Phase.EndOfFrame => r.Kind == Routine.WaitKind.EndOfFrame,
                Phase.AfterFixedStep => r.Kind == Routine.WaitKind.FixedStep && r.ReadyInFrame(_clock),
                _ => r.Kind is not (Routine.WaitKind.EndOfFrame or Routine.WaitKind.FixedStep) && r.ReadyInFrame(_clock),
            };
            if (ready) r.Advance(_clock, this);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    public void Clear() => _routines.Clear();
}
