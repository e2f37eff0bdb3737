using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// A body panel that collisions knock loose: attached at first, then hanging on one of its
/// <see cref="Joints"/> (drawn at random) with a body of its own, swinging with the car, and at last
/// broken off as a free body. While it hangs, its own contacts count as the car's; the damageable parts
/// mounted on it die in its first loose frame. Attached, loose, detached: never back.
/// </summary>
public class DetachableObject : Behaviour, ISimulationState
{
    /// <summary>Mass once loose (kg); taken off the car's body.</summary>
    public float Mass = 0.1f;
    public float Drag;
    public float AngularDrag = 0.05f;

    /// <summary>Damage force needed to come loose; 0: loose from the start.</summary>
    public float LooseForce = 1f;

    /// <summary>Force (N) at which the hinge breaks.</summary>
    public float BreakForce = 25f;

    public PartJoint[] Joints = Array.Empty<PartJoint>();

    /// <summary>Points in the part's own space at which hits are sensed.</summary>
    public Vector3[] DamageCheckPoints = { Vector3.Zero };

    /// <summary>Add up the forces of all hits (true), or come loose only from one hit of <see cref="LooseForce"/>.</summary>
    public bool UseLoseHealth = true;

    [NonSerialized] public bool ChildsIsDestroyed;
    [NonSerialized] public DamageableObject[] DestroyableChilds = Array.Empty<DamageableObject>();
    [NonSerialized] public Collider[] Colliders = Array.Empty<Collider>();
    [NonSerialized] public Transform? TR;
    [NonSerialized] public RigidBody? RB;
    [NonSerialized] public RigidBody? ParentBody;
    [NonSerialized] public VehicleDamageController? VehicleDamageController;
    [NonSerialized] public VehicleController? Vehicle;
    [NonSerialized] public Vector3 OnStartJointPos;
    [NonSerialized] public float LooseHealth;
    [NonSerialized] public PartJoint? chosenJoint;
    [NonSerialized] public float DetachTimer;

    private RandomSource? _random;

    public bool IsLoose { get; private set; }
    public bool IsDetached { get; private set; }
    public HingeJoint? Hinge { get; private set; }
    public Vector3 InitialPos { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        TR = Transform;
        DestroyableChilds = GetComponentsInChildren<DamageableObject>(includeInactive: true).ToArray();
        Colliders = GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        ParentBody = TR.GetTopmostParentComponent<RigidBody>();
        VehicleDamageController = GetComponentInParent<VehicleDamageController>();
        if (VehicleDamageController != null) Vehicle = VehicleDamageController.GetComponent<VehicleController>();
        InitialPos = TR.LocalPosition;
        LooseHealth = LooseForce;
        // The hinge drawn depends on the part's name only, so a crash plays out the same every run.
        _random = new RandomSource(StableHash(Name));
        if (LooseForce == 0f) SetAsLoose();
    }

    /// <summary>A loosening force from a hit that reached one of the <see cref="DamageCheckPoints"/>.</summary>
    public void SetDamageForce(float force)
    {
        if (IsLoose || LooseForce <= 0f) return;
        if (UseLoseHealth)
        {
            LooseHealth -= force;
            if (LooseHealth <= 0f) SetAsLoose();
        }
        else if (force >= LooseForce) SetAsLoose();
    }

    /// <summary>Comes loose: a body of its own, hanging on a hinge drawn from <see cref="Joints"/>.</summary>
    public void SetAsLoose()
    {
        if (IsLoose) return;
        IsLoose = true;
        if (TR == null) TR = Transform;
        var body = SceneObject.AddComponent<RigidBody>();
        body.Mass = Mass;
        body.Drag = Drag;
        body.AngularDrag = AngularDrag;
        RB = body;
        foreach (var c in Colliders)
            if (c != null) c.Enabled = true;
        if (ParentBody == null)
        {
            TR.SetParent(null, keepWorldPose: true);
            return;
        }
        ParentBody.Mass = MathF.Max(ParentBody.Mass - Mass, 1f);
        body.Velocity = ParentBody.GetPointVelocity(TR.Position);
        body.AngularVelocity = ParentBody.AngularVelocity;
        if (Joints.Length == 0) return;
        _random ??= new RandomSource(StableHash(Name));
        var joint = Joints[_random.Range(0, Joints.Length)];
        chosenJoint = joint;
        var hinge = SceneObject.AddComponent<HingeJoint>();
        hinge.AutoConfigureConnectedAnchor = false;
        hinge.ConnectedBody = ParentBody;
        hinge.Anchor = joint.hingeAnchor;
        hinge.Axis = joint.hingeAxis;
        hinge.ConnectedAnchor = InitialPos + joint.hingeAnchor;
        hinge.EnableCollision = false;
        hinge.UseLimits = joint.useLimits;
        hinge.MinAngle = joint.minLimit;
        hinge.MaxAngle = joint.maxLimit;
        hinge.LimitBounciness = joint.bounciness;
        hinge.UseSpring = joint.useSpring;
        hinge.Spring = joint.springForce;
        hinge.Damper = joint.springDamper;
        hinge.TargetAngle = joint.springTargetPosition;
        hinge.BreakForce = BreakForce;
        hinge.BreakTorque = float.PositiveInfinity;
        Hinge = hinge;
        if (TR.Parent != null) OnStartJointPos = TR.Parent.InverseTransformPoint(TR.TransformPoint(joint.hingeAnchor));
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!IsLoose || IsDetached) return;
        if (!ChildsIsDestroyed)
        {
            ChildsIsDestroyed = true;
            foreach (var child in DestroyableChilds)
                if (child != null) child.Kill();
        }

        var hinge = Hinge;
        bool broken;
        if (hinge == null) broken = true;
        else if (TR!.Parent != null)
            broken = Vector3.DistanceSquared(TR.Parent.TransformPoint(OnStartJointPos), TR.TransformPoint(hinge.Anchor)) > 0.25f;
        else broken = false;

        if (hinge != null && chosenJoint is { UseDetachSpeed: true } j && Vehicle != null)
        {
            float speed = Vehicle.CurrentSpeed;
            float k = j.maxDetachSpeed != 0f ? (speed / j.maxDetachSpeed).Clamp() : 0f;
            int dir = j.carDirection * Vehicle.VehicleDirection;
            hinge.Spring = j.springForce + k * (j.springForceMaxSpeed - j.springForce);
            hinge.TargetAngle = dir >= 0 ? j.springTargetPositionMaxSpeed : j.springTargetPosition;
            hinge.UseSpring = true;
            if (speed > j.maxDetachSpeed && dir >= 0)
            {
                DetachTimer += Time.DeltaTime;
                if (DetachTimer >= j.DetachTime) broken = true;
            }
            else DetachTimer = 0f;
        }
        if (broken) BreakOff();
    }

    protected override void OnJointBreak(float breakForce)
    {
        base.OnJointBreak(breakForce);
        if (IsLoose && !IsDetached) BreakOff();
    }

    private void BreakOff()
    {
        Enabled = false;
        IsDetached = true;
        var hinge = Hinge;
        if (hinge != null && !hinge.IsBroken)
        {
            EngineObject.Destroy(hinge);
            if (RB != null) RB.Velocity *= 0.5f;
        }
        Hinge = null;
        TR!.SetParent(null, keepWorldPose: true);
    }

    protected override void OnContactBegin(Contact contact)
    {
        base.OnContactBegin(contact);
        if (!IsLoose || IsDetached) return;
        if (VehicleDamageController == null) return;
        VehicleDamageController.OnCollision(contact, false);
        if (Vehicle != null) Vehicle.OnBodyPartContact(contact);
    }

    // How close the part is to coming loose or tearing off. Loose or not is no step state: a part that
    // comes loose adds bodies, which a snapshot of the world does not take back.
    public int StateSize => 2 * StateBuffer.FloatSize;

    public void SaveState(StateBuffer buffer)
    {
        buffer.Write(LooseHealth);
        buffer.Write(DetachTimer);
    }

    public void RestoreState(StateBuffer buffer)
    {
        LooseHealth = buffer.ReadFloat();
        DetachTimer = buffer.ReadFloat();
    }

    private static ulong StableHash(string text)
    {
        ulong h = 14695981039346656037ul;
        foreach (char ch in text) h = (h ^ ch) * 1099511628211ul;
        return h;
    }
}
