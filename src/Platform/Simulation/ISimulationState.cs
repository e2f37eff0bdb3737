namespace Platform;

/// <summary>
/// Run-time state a component carries from one physics step to the next (spin, timers, gear, ...), which a
/// <see cref="SimulationSnapshot"/> saves and puts back so that a run continues exactly as it did.
/// Settings and references made at creation are not part of it.
/// </summary>
public interface ISimulationState
{
    /// <summary>Bytes <see cref="SaveState"/> writes; the same for the component's whole life.</summary>
    int StateSize { get; }

    void SaveState(StateBuffer buffer);

    /// <summary>Reads back, in the same order, what <see cref="SaveState"/> wrote.</summary>
    void RestoreState(StateBuffer buffer);
}
