/*
 * Checks which copy a Singleton keeps as Instance when several exist. The first live copy holds
 * the place, a later one skips AwakeSingleton and is gone after the next frame, and a new copy
 * takes over when the holder is destroyed or about to be. Scenes built through RegisterScene
 * append their copies to _made, so the tests tell old from new by index.
 */
using Platform;

namespace Ruvex.Tests.Foundation;

public class SingletonTests
{
    private sealed class Solo : Singleton<Solo>
    {
        /// <summary>
        /// 1 for a copy that was accepted, 0 for one that was turned away.
        /// </summary>
        public int Awakened;

        protected override void AwakeSingleton() => Awakened++;
    }

    // Scenes add their singletons here in creation order.
    private readonly List<Solo> _made = new();

    private void RegisterScene(Engine engine, string name, int copies, bool keep = false)
    {
        // The builder runs on each load of the scene, so loading the same name twice adds further
        // copies to the list.
        engine.Scenes.Register(name, () =>
        {
            for (int i = 0; i < copies; i++)
            {
                var c = new SceneObject($"{name}{i}").AddComponent<Solo>();
                // Set after AddComponent has returned; the object must still be marked as
                // surviving by the time Load returns.
                c.dontDestroyOnLoad = keep;
                _made.Add(c);
            }
        });
    }

    [Fact]
    public void ASecondCopyInTheSceneRemovesItselfAndInstanceStaysOnTheFirst()
    {
        using var engine = TestEngine.Create();
        RegisterScene(engine, "Level", copies: 2);
        engine.Scenes.Load("Level");
        var (first, second) = (_made[0], _made[1]);

        Assert.Same(first, Solo.Instance);
        Assert.Equal(1, first.Awakened);
        Assert.Equal(0, second.Awakened);

        // Removal is deferred, so a frame has to run before the second copy can be expected to be
        // gone.
        engine.RunFrame(1f / 60f);
        var secondObject = second.SceneObject;
        // The variable still holds a reference; the engine's own equality reports a destroyed
        // object as null.
        Assert.True(second == null);
        Assert.True(secondObject != null);   // only the component goes
        Assert.True(first != null);
        Assert.Same(first, Solo.Instance);
    }

    [Fact]
    public void ACopyAddedLaterRemovesItselfToo()
    {
        using var engine = TestEngine.Create();
        var first = new SceneObject("a").AddComponent<Solo>();
        var late = new SceneObject("b").AddComponent<Solo>();

        Assert.Equal(0, late.Awakened);
        engine.RunFrame(1f / 60f);
        Assert.True(late == null);
        Assert.Same(first, Solo.Instance);
    }

    [Fact]
    public void AfterAReloadInstanceIsTheNewScenesCopy()
    {
        using var engine = TestEngine.Create();
        RegisterScene(engine, "Level", copies: 1);
        engine.Scenes.Load("Level");
        var old = _made[0];
        engine.RunFrame(1f / 60f);

        engine.Scenes.Load("Level");
        var fresh = _made[1];

        // The old copy must not be awakened a second time by the reload.
        Assert.Equal(1, old.Awakened);
        Assert.Equal(1, fresh.Awakened);
        Assert.True(old == null);
        Assert.True(fresh != null);
        Assert.Same(fresh, Solo.Instance);
    }

    [Fact]
    public void AKeptCopySurvivesTheLoadAndTheNewScenesCopyRemovesItself()
    {
        using var engine = TestEngine.Create();
        RegisterScene(engine, "A", copies: 1, keep: true);
        RegisterScene(engine, "B", copies: 1);
        engine.Scenes.Load("A");
        var kept = _made[0];
        Assert.True(kept.SceneObject.SurvivesLoads);

        // Loading B would normally clear A's objects; the kept one stays, so B's copy arrives
        // second and loses.
        engine.Scenes.Load("B");
        var arrived = _made[1];
        engine.RunFrame(1f / 60f);

        Assert.Equal(1, kept.Awakened);
        Assert.Equal(0, arrived.Awakened);
        Assert.True(kept != null);
        Assert.Same(kept, Solo.Instance);
        Assert.True(arrived == null);
    }

    [Fact]
    public void ACopyMadeWhileTheInstanceIsOnItsWayOutTakesOver()
    {
        using var engine = TestEngine.Create();
        var owner = new SceneObject("owner");
        // The singleton sits on a child, so the object passed to Destroy is its parent. The
        // takeover works only if a pending destruction is also noticed on ancestors.
        var old = new SceneObject("ui", owner).AddComponent<Solo>();

        EngineObject.Destroy(owner); // the instance's parent goes at the end of the frame
        var fresh = new SceneObject("ui").AddComponent<Solo>();

        // The new copy is in charge before the frame ends.
        Assert.Same(fresh, Solo.Instance);
        Assert.Equal(1, fresh.Awakened);
        engine.RunFrame(1f / 60f);
        Assert.True(old == null);
        Assert.True(fresh != null);
        // The old copy's teardown has run by now and must not have cleared the new Instance.
        Assert.Same(fresh, Solo.Instance);
    }

    [Fact]
    public void WithoutTheFlagTheObjectIsNotKept()
    {
        using var engine = TestEngine.Create();
        var c = new SceneObject("a").AddComponent<Solo>();
        Assert.False(c.SceneObject.SurvivesLoads);
    }
}
