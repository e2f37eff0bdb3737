namespace Platform;

/// <summary>
/// The state of a running simulation in one buffer, sized when the snapshot is made: the clock, every
/// body of the physics world, each component of the scene with <see cref="ISimulationState"/> (wheel
/// colliders, the cars' engines and gearboxes, drivers) and the shared random source. <see cref="Save"/>
/// then <see cref="Restore"/>, any time later, puts the run back where it was; what follows a restore is
/// what followed the save, bit for bit. The objects must be the ones the snapshot was made with.
/// </summary>
public sealed class SimulationSnapshot
{
    private readonly Engine _engine;
    private readonly List<ISimulationState> _parts;
    private readonly StateBuffer _buffer;

    public SimulationSnapshot(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _parts = new List<ISimulationState>();
        engine.FindAll(_parts, false);
        int size = GameClock.StateSize + engine.Physics.StateSize + RandomSource.StateSize;
        for (int i = 0; i < _parts.Count; i++) size += _parts[i].StateSize;
        _buffer = new StateBuffer(size);
    }

    /// <summary>Bytes the snapshot holds.</summary>
    public int Size => _buffer.Capacity;

    public bool HasSaved { get; private set; }

    /// <summary>
    /// Takes the state now. The world is left as a restore leaves it (its contact cache dropped), so the run
    /// from here and the run from a later restore are the same.
    /// </summary>
    public void Save()
    {
        _buffer.BeginWrite();
        _engine.Clock.SaveState(_buffer);
        _engine.Physics.SaveState(_buffer);
        for (int i = 0; i < _parts.Count; i++) _parts[i].SaveState(_buffer);
        Rand.Shared.SaveState(_buffer);
        _buffer.EndWrite();
        HasSaved = true;
        Restore();
    }

    /// <summary>Puts back what <see cref="Save"/> took.</summary>
    public void Restore()
    {
        if (!HasSaved) throw new InvalidOperationException("nothing saved yet");
        for (int i = 0; i < _parts.Count; i++)
            if (_parts[i] is EngineObject o && o == null) throw new InvalidOperationException($"a saved {_parts[i].GetType().Name} is gone");
        _buffer.BeginRead();
        _engine.Clock.RestoreState(_buffer);
        _engine.Physics.RestoreState(_buffer);
        for (int i = 0; i < _parts.Count; i++) _parts[i].RestoreState(_buffer);
        Rand.Shared.RestoreState(_buffer);
        if (_buffer.Position != _buffer.Length) throw new InvalidOperationException($"read {_buffer.Position} of {_buffer.Length} saved bytes");
    }
}
