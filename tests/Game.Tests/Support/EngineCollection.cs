namespace Game.Tests.Support;

/// <summary>
/// Tests that run an engine in this process: one engine is current at a time, so they run one after
/// another, never beside each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "In-process engine";
}
