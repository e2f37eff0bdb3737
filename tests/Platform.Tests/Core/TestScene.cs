using Platform;

namespace Platform.Tests.Core;

/// <summary>Shared builders for core tests: a fresh engine with a headless host and a hook recorder.</summary>
internal sealed class TestScene : IDisposable
{
    public TestScene()
    {
        Log.ConsoleEnabled = false;
        Engine = new Engine();
        Recorder.Sink = Calls;
        Host = new HeadlessHost(Engine);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public List<string> Calls { get; } = new();

    public void Dispose() => Engine.Dispose();
}

/// <summary>Writes every hook it receives into the current test's list as "name:hook" (copies too).</summary>
internal class Recorder : Behaviour
{
    public static List<string>? Sink;

    protected List<string>? Calls => Sink;

    private void Note(string hook) => Sink?.Add($"{Name}:{hook}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFixedStep() => Note("fixed");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnAfterFrame() => Note("after");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroyed() => Note("destroyed");
}
