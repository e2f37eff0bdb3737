namespace Game.Tests.Support;

/// <summary>
/// Tests that make engines in this process: one engine is current at a time, so they run one
/// after another (the other tests here run the game as a child process and may run alongside).
/// </summary>
[CollectionDefinition(Name)]
public sealed class EngineCollection
{
    public const string Name = "Engines in this process";
}
