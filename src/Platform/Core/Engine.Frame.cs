namespace Platform;

public sealed partial class Engine
{
    // A behaviour enabled since the last start pass waits for its start before any per-step hook.
    private static readonly Action<Behaviour> FixedHook = static b => { if (b.Started) Call(b, static x => x.OnFixedStep(), "physics step"); };
    private static readonly Action<Behaviour> FrameHook = static b => { if (b.Started) Call(b, static x => x.OnFrame(), "frame"); };
    private static readonly Action<Behaviour> AfterFrameHook = static b => { if (b.Started) Call(b, static x => x.OnAfterFrame(), "after-frame"); };

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDeltaTime"/> real seconds. This is the whole frame, stage by
    /// stage, in order; each stage's time goes to <see cref="FrameStats.Stages"/> under its
    /// <see cref="FrameStage"/>. A new stage (sound mixing, particles, drivers) is one more line here.
    /// </summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Engine));
        _current = this;
        var times = Stats.Stages;
        times.BeginFrame();
        InFrame = true;
        try
        {
            Stats.MarkAllocation();
            Clock.BeginFrame(unscaledDeltaTime);
            Input.BeginFrame();                                 times.Lap(FrameStage.Input);
            Axes.Update(Clock.UnscaledDeltaTime);               times.Lap(FrameStage.Axes);
            Ui.DeliverPointerEvents();                          times.Lap(FrameStage.UiPointers);

            while (Clock.TakeFixedStep())
            {
                try
                {
                    RunPendingStarts();                         times.Lap(FrameStage.Starts);
                    _fixedHooks.Walk(FixedHook);                times.Lap(FrameStage.PhysicsHooks);
                    float dt = Clock.FixedDeltaTime;
                    bool bodies = Physics.BeginStep(dt);        times.Lap(FrameStage.Physics);
                    if (bodies)
                    {
                        Wheels.Step(dt);                        times.Lap(FrameStage.Wheels);
                        Physics.Step(dt);                       times.Lap(FrameStage.Physics);
                        Physics.DeliverContacts(dt);            times.Lap(FrameStage.ContactHooks);
                    }
                }
                finally
                {
                    Clock.EndFixedStep();
                }
                Routines.StepAfterFixedStep();                  times.Lap(FrameStage.StepRoutines);
            }
            // The poses to draw, once per frame for every reader; a paused frame keeps the last ones.
            if (Physics.PublishPoses())                         times.Lap(FrameStage.Physics);

            RunPendingStarts();                                 times.Lap(FrameStage.Starts);
            _frameHooks.Walk(FrameHook);                        times.Lap(FrameStage.FrameHooks);
            Routines.StepFrame();                               times.Lap(FrameStage.Routines);
            _afterFrameHooks.Walk(AfterFrameHook);              times.Lap(FrameStage.AfterFrameHooks);
            Effects.Update(Clock.DeltaTime, Clock.Time);        times.Lap(FrameStage.Effects);
            Audio.Update(Clock.UnscaledDeltaTime);              times.Lap(FrameStage.Audio);

            UpdateVisibility();                                 times.Lap(FrameStage.Visibility);
            Drawer?.DrawFrame(this);                            times.Lap(FrameStage.Drawing);

            Routines.StepEndOfFrame();                          times.Lap(FrameStage.EndOfFrameRoutines);
            ProcessDestroys();                                  times.Lap(FrameStage.Destructions);
        }
        finally
        {
            InFrame = false;
        }
        Scenes.AfterFrame();                                    times.Lap(FrameStage.SceneLoads);
        if (Store is { IsDirty: true }) Store.Save();           times.Lap(FrameStage.StoreSave);
        times.EndFrame();
    }

    /// <summary>Marks the renderers the cameras see, at the screen's aspect.</summary>
    private void UpdateVisibility()
    {
        int height = Device.ScreenHeight;
        Rendering.UpdateVisibility(Quality.Current, height > 0 ? (float)Device.ScreenWidth / height : 1f, Stats);
    }
}
