/*
 * Checks what Instantiate produces from a component or an object tree. Holder carries fields of
 * several kinds that a copy treats differently: references inside the tree and out of it, plain
 * records, private state, a dictionary and an event. The first test builds a detached template,
 * fills it, copies it and compares both sides; the second copies a live object and looks at hooks,
 * parent, pose and active state.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Core;

public class CloneTests
{
    /// <summary>
    /// A plain class rather than an engine object, so a copy gets its own instance, down to the
    /// curve and the list inside it.
    /// </summary>
    [Serializable]
    public sealed class EngineRecord
    {
        public float MaxTorque = 300f;
        public Curve Torque = Curve.Linear(1000, 100, 7000, 300);
        public List<float> Ratios = new() { 3.5f, 2.1f };
    }

    public sealed class Shared : Asset
    {
    }

    private sealed class Holder : Behaviour
    {
        public Holder? Partner;
        public Transform? ChildPart;
        public Shared? Asset;
        public SceneObject? Outside;
        public EngineRecord Engine = new();
        public List<EngineRecord> Records = new();
        public Holder[] Group = Array.Empty<Holder>();
        public int Count;
        [Serialized] private float _kept;
        /// <summary>
        /// Carries no Serialized mark, so a copy keeps this initial 1 whatever the source holds:
        /// the test sets 5 and still expects 1.
        /// </summary>
        private float _runtime = 1f;
        public Dictionary<string, int> Cache = new();
        public event Action? Changed;

        public void SetPrivate(float kept, float runtime)
        {
            _kept = kept;
            _runtime = runtime;
        }

        public (float Kept, float Runtime) Private => (_kept, _runtime);
        public bool HasSubscribers => Changed is not null;
        public void Subscribe(Action a) => Changed += a;
    }

    [Fact]
    public void A_copy_remaps_references_inside_the_tree_shares_assets_and_copies_records()
    {
        using var t = new TestScene();
        var asset = new Shared();
        var outside = new SceneObject("Outside");

        var template = SceneObject.CreateDetached("Car");
        var body = template.AddComponent<Holder>();
        var child = new SceneObject("Door", template);
        var door = child.AddComponent<Holder>();
        body.Partner = door;
        door.Partner = body;
        body.ChildPart = child.Transform;
        body.Asset = asset;
        body.Outside = outside;
        body.Records.Add(body.Engine); // the same record twice stays one record in the copy
        body.Group = new[] { body, door };
        body.Count = 7;
        body.SetPrivate(kept: 2f, runtime: 5f);
        body.Cache["x"] = 1;
        body.Subscribe(() => { });
        door.Enabled = false;

        // Instantiating a component copies the whole object tree it sits on and returns the
        // matching component, which is why the door can be reached through the copy.
        var copy = EngineObject.Instantiate(body);
        var copyDoor = copy.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Holder>()!;

        Assert.NotSame(body, copy);
        Assert.Same(copyDoor, copy.Partner);
        Assert.Same(copy, copyDoor.Partner);
        Assert.Same(copyDoor.Transform, copy.ChildPart);
        Assert.Same(asset, copy.Asset);
        Assert.Same(outside, copy.Outside);
        Assert.Equal(new[] { copy, copyDoor }, copy.Group);
        Assert.Equal(7, copy.Count);
        Assert.Equal((2f, 1f), copy.Private); // marked fields copied, runtime state from the constructor
        Assert.Empty(copy.Cache);
        Assert.False(copy.HasSubscribers);
        Assert.False(copyDoor.Enabled);

        Assert.NotSame(body.Engine, copy.Engine);
        Assert.NotSame(body.Engine.Torque, copy.Engine.Torque);
        Assert.Same(copy.Engine, copy.Records[0]);
        // Writes go to the copy alone, then the source is read: a shared list would give 9 instead
        // of 3.5, and a shared curve 1 instead of 100 at 1000.
        copy.Engine.Ratios[0] = 9f;
        copy.Engine.Torque.Keys[0] = new Keyframe(1000, 1);
        Assert.Equal(3.5f, body.Engine.Ratios[0]);
        Assert.Equal(100f, body.Engine.Torque.Evaluate(1000));
        Assert.Equal(300f, copy.Engine.Torque.Evaluate(7000));

        Assert.True(copy.SceneObject.IsLive);
        Assert.False(template.IsLive);
    }

    [Fact]
    public void A_copy_of_a_live_object_runs_its_own_hooks_and_keeps_the_world_pose_or_takes_the_given_one()
    {
        using var t = new TestScene();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var original = new SceneObject("Thing", parent);
        original.Transform.LocalPosition = new Vector3(0, 1, 0);
        original.AddComponent<Recorder>();
        // Drops the original's own create and enable entries, so that the list below holds just
        // those of the copy.
        t.Calls.Clear();

        var copy = EngineObject.Instantiate(original);
        Assert.Equal(new[] { "Thing:create", "Thing:enable" }, t.Calls);
        // The copy leaves the parent but not its place: parent (10, 0, 0) plus local (0, 1, 0)
        // gives the world position (10, 1, 0).
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(new Vector3(10, 1, 0), copy.Transform.Position);

        var placed = EngineObject.Instantiate(original, new Vector3(0, 2, 3), Quaternion.Identity);
        Assert.Equal(new Vector3(0, 2, 3), placed.Transform.Position);

        var inactive = SceneObject.CreateDetached("T");
        new SceneObject("Off", inactive).SetActive(false);
        var c2 = EngineObject.Instantiate(inactive);
        Assert.False(c2.Transform.GetChild(0).SceneObject.ActiveSelf);
    }
}
