using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>
/// The rigid-body world of an engine: one single-threaded, deterministic Jitter2 world stepped at the
/// engine's fixed step, in the stages <see cref="Engine.RunFrame"/> lists: <see cref="BeginStep"/> (pending
/// shape changes, transforms moved by code), the wheel colliders, <see cref="Step"/> (joint springs,
/// accumulated forces, the Jitter2 step, transforms written back, contacts gathered), then
/// <see cref="DeliverContacts"/> (the contact, trigger and joint-break hooks and <see cref="AfterStep"/>);
/// after the frame's steps, <see cref="PublishPoses"/> (the poses to draw). What it keeps per body and
/// collider from step to step lives here, in <see cref="BodyStates"/> and <see cref="ColliderStates"/>.
/// The engine owns it (<see cref="Engine.Physics"/>); the Jitter2 world itself lives while the scene has
/// physics objects. Its parts: this file (settings, layers), Step, Build (registration), Shapes (shapes
/// and mass), Contacts, Joints, Poses, Queries, Probes and Overlap.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Longest substep: Jitter2 is stable at or below this.</summary>
    private const float MaxSubstep = 0.01f;

    private readonly Engine _engine;
    private World? _world;
    private readonly List<PhysicsJoint> _joints = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<RigidBody> _dirtyBodies = new();
    private readonly List<RigidBody> _refilledBodies = new();
    private readonly List<PhysicsJoint> _dirtyJoints = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly uint[] _layerIgnore = new uint[32];
    private readonly World.WorldStep _onPostSubStep;
    private bool _dirty;
    private bool _staticMoved = true;
    private int _seenMeshChanges = -1, _seenTerrainChanges = -1;
    private bool _flushing;
    private int _nextBodyOrder;
    private int _nextColliderId;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _stepDelta = 0.02f;

    /// <summary>Per-step state of the registered bodies, by <see cref="RigidBody.Handle"/>; walked in registration order.</summary>
    internal readonly SlotTable<BodyState> BodyStates = new();

    /// <summary>Last seen poses of the registered colliders, by <see cref="Collider.Handle"/>; walked in registration order.</summary>
    internal readonly SlotTable<ColliderState> ColliderStates = new();

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _onPostSubStep = OnPostSubStep;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _allPre = AllPre;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
        _contact = new Contact();
    }

    /// <summary>The engine's physics world: the same as <see cref="Engine.Physics"/>.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Physics;
    }

    /// <summary>Raised at the end of each physics step, after the contact and trigger hooks.</summary>
    public event Action<float>? AfterStep;

    /// <summary>Gravity in m/s² (default (0, -9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    /// <summary>Substeps Jitter2 takes per physics step (the step split into pieces of at most 0.01 s).</summary>
    public int SubstepCount { get; private set; } = 2;

    /// <summary>Bodies with continuous collision are swept only above this speed (m/s).</summary>
    internal const float SweptSpeed = 20f;

    /// <summary>Figures of the steps (off until turned on: the benchmark reads them).</summary>
    public PhysicsProfile Profile { get; } = new();

    /// <summary>The current physics step (s).</summary>
    internal float StepDelta => _stepDelta;

    /// <summary>Bodies in the world (for tests and the debug overlay).</summary>
    public int BodyCount => BodyStates.Count;

    /// <summary>The Jitter2 world, while the scene has physics objects (tests look at its islands and pair table).</summary>
    internal World? JitterWorld => _world;

    // ----- layers -----

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _layerIgnore[a] |= 1u << b;
            _layerIgnore[b] |= 1u << a;
        }
        else
        {
            _layerIgnore[a] &= ~(1u << b);
            _layerIgnore[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return LayersIgnore(a, b);
    }

    internal bool LayersIgnore(int a, int b) => (_layerIgnore[a & 31] & (1u << (b & 31))) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
    }

}
