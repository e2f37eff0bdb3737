namespace Platform;

public sealed partial class Engine
{
    // A behaviour enabled since the last start pass waits for its start before any per-step hook.
    private static readonly Action<Behaviour> FixedHook = static b => { if (b.Started) Call(b, static x => x.OnFixedStep(), "physics step"); };
    private static readonly Action<Behaviour> FrameHook = static b => { if (b.Started) Call(b, static x => x.OnFrame(), "frame"); };
    private static readonly Action<Behaviour> AfterFrameHook = static b => { if (b.Started) Call(b, static x => x.OnAfterFrame(), "after-frame"); };

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDeltaTime"/> real seconds:
    /// input; as many physics steps as scaled time asks (each: start hooks due, physics hooks, the
    /// physics stages); start hooks due; frame hooks; routines; after-frame hooks; visibility of the
    /// renderers from the cameras; drawing;
    /// end-of-frame routines; destructions; then scene loads asked for during the frame.
    /// </summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Engine));
        _current = this;
        InFrame = true;
        try
        {
            Stats.MarkAllocation();
            Clock.BeginFrame(unscaledDeltaTime);
            Input.BeginFrame(Clock.UnscaledDeltaTime);

            while (Clock.TakeFixedStep())
            {
                try
                {
                    RunPendingStarts();
                    _fixedHooks.Walk(FixedHook);
                    float dt = Clock.FixedDeltaTime;
                    for (int i = 0; i < _stages.Count; i++) _stages[i].FixedStep(dt);
                }
                finally
                {
                    Clock.EndFixedStep();
                }
                Routines.StepAfterFixedStep();
            }

            RunPendingStarts();
            _frameHooks.Walk(FrameHook);
            Routines.StepFrame();
            _afterFrameHooks.Walk(AfterFrameHook);

            int height = Device.ScreenHeight;
            Rendering.UpdateVisibility(Quality.Current, height > 0 ? (float)Device.ScreenWidth / height : 1f, Stats);
            Drawer?.DrawFrame(this);

            Routines.StepEndOfFrame();
            ProcessDestroys();
        }
        finally
        {
            InFrame = false;
        }
        Scenes.AfterFrame();
        if (Store is { IsDirty: true }) Store.Save();
    }
}
