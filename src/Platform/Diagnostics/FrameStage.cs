namespace Platform;

/// <summary>
/// The stages of a frame, in the order <see cref="Engine.RunFrame"/> runs them; each indexes its time
/// in <see cref="StageTimes"/>. Stages inside a physics step add up over the frame's steps.
/// </summary>
public enum FrameStage
{
    /// <summary>The clock and the devices read.</summary>
    Input,

    /// <summary>Named axes and buttons.</summary>
    Axes,

    /// <summary>User-interface layout and pointer events.</summary>
    UiPointers,

    /// <summary>Start hooks due, before each physics step and before the frame hooks.</summary>
    Starts,

    /// <summary>The behaviours' physics-step hooks.</summary>
    PhysicsHooks,

    /// <summary>The wheel colliders: ground probes, suspension and tyre forces.</summary>
    Wheels,

    /// <summary>The rigid-body world: transforms picked up, joints, the Jitter2 step, poses written back, contacts gathered.</summary>
    Physics,

    /// <summary>Contact, trigger and joint-break hooks, then the world's after-step handlers.</summary>
    ContactHooks,

    /// <summary>Routines waiting for a physics step.</summary>
    StepRoutines,

    FrameHooks,
    Routines,
    AfterFrameHooks,

    /// <summary>Particle systems moved and emitting, trails laying and dropping points.</summary>
    Effects,

    /// <summary>The sources mixed into the frame's sound and handed to the output and the recorder.</summary>
    Audio,

    /// <summary>Which renderers the cameras see.</summary>
    Visibility,

    /// <summary>The window's drawing (nothing when headless).</summary>
    Drawing,

    EndOfFrameRoutines,
    Destructions,

    /// <summary>Scene loads asked for during the frame.</summary>
    SceneLoads,

    /// <summary>The settings store written when something changed.</summary>
    StoreSave,
}
