using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// The particles and trails of a vehicle: from each wheel the ground's rolling or slipping particles,
/// a skid mark (taken from a pool) while a grounded wheel slips, and a burst at the contact points of
/// impacts and scrapes. It only listens: the vehicle's contact and reset events and, each frame, the
/// vehicle's and wheels' state.
/// </summary>
public partial class VehicleVFX : Behaviour
{
    /// <summary>Height above the ground contact (m) at which the skid mark's points are laid.</summary>
    public const float OffsetHitHeightForTrail = 0.01f;

    /// <summary>
    /// Trails made per wheel at start-up, and all there will be: a slide and the next ones while the
    /// first marks fade. When every one is in use the oldest fading mark is taken up again, so a long
    /// drive with many slides never makes trails (nor allocates) in the middle of play.
    /// </summary>
    public const int PreparedTrailsPerWheel = 8;

    /// <summary>
    /// Seconds a wheel's mark waits, broken off, for the slide to go on before it is let go: a slip
    /// that flickers about the grip peak (traction control at work) draws one broken mark, not a
    /// new trail from the pool at every flicker.
    /// </summary>
    public const float TrailJoinSeconds = 0.5f;

    /// <summary>Seconds a wheel particle lives at least.</summary>
    public const float MinParticleLifetime = 0.05f;

    [Foldout("VehicleVFX", true)]
    public float MinTimeBetweenCollisions = 0.1f;

    /// <summary>The burst used when no entry of <see cref="CollisionParticlesList"/> matches.</summary>
    public ParticleSystem? DefaultCollisionParticles;

    /// <summary>Bursts by layer and speed band; the first match wins.</summary>
    public List<CollissionParticles> CollisionParticlesList = new();

    /// <summary>Template of the skid marks; itself switched off.</summary>
    public TrailRenderer? TrailRef;

    // ----- run-time state -----

    [NonSerialized] public VehicleController? Vehicle;

    /// <summary>Holds every trail that is not drawing under a wheel, so a mark stays where it was laid.</summary>
    [NonSerialized] public Transform? ParentForEffects;

    /// <summary>Game time of the last collision burst.</summary>
    [NonSerialized] public float LastCollisionTime = float.NegativeInfinity;

    /// <summary>Idle trails, ready for reuse.</summary>
    public readonly Queue<TrailRenderer> FreeTrails = new();

    private readonly Dictionary<Wheel, TrailRenderer?> _activeTrails = new(ReferenceEqualityComparer.Instance);
    private readonly List<FadingTrail> _fading = new();
    private readonly Dictionary<Wheel, float> _brokenOff = new(ReferenceEqualityComparer.Instance);

    // Ground particle systems may be templates: each gets one live copy per vehicle, made when first needed.
    private readonly Dictionary<Component, ParticleSystem?> _groundSystems = new(ReferenceEqualityComparer.Instance);

    private readonly RandomSource _random = new(17);
    private bool _subscribed;

    /// <summary>The trail each wheel is drawing, or null; one entry per wheel.</summary>
    public IReadOnlyDictionary<Wheel, TrailRenderer?> ActiveTrails => _activeTrails;

    /// <summary>Trails released and still fading out before they go back to <see cref="FreeTrails"/>.</summary>
    public int FadingTrailCount => _fading.Count;

    protected override void OnStart()
    {
        base.OnStart();
        StartUp();
    }

    /// <summary>Finds the vehicle, hooks its events and makes the effects' holder. False when there is no vehicle (the component is then off).</summary>
    protected virtual bool StartUp()
    {
        if (TrailRef != null) TrailRef.SceneObject.SetActive(false);
        var vehicle = GetComponentInParent<VehicleController>();
        if (vehicle == null)
        {
            Log.ErrorFormat("[{0}] VehicleVFX without VehicleController in parent", Name);
            Enabled = false;
            return false;
        }
        Vehicle = vehicle;
        vehicle.ResetVehicleAction += ResetAllTrails;
        vehicle.CollisionAction += PlayCollisionParticles;
        vehicle.CollisionStayAction += CollisionStay;
        _subscribed = true;

        ParentForEffects = new SceneObject(string.Format("Effects for {0}", vehicle.Name)).Transform;
        foreach (var wheel in vehicle.Wheels)
        {
            if (wheel == null) continue;
            _activeTrails[wheel] = null;
            _brokenOff[wheel] = float.NegativeInfinity;
        }
        Prepare(vehicle);
        return true;
    }

    /// <summary>
    /// Makes up front what the first slide and the first ground would otherwise make mid-drive: a
    /// few trails per wheel in the pool (and room for one under each wheel), the collision bursts' particles, and the live copy of every
    /// ground particle system in the scene.
    /// </summary>
    private void Prepare(VehicleController vehicle)
    {
        if (TrailRef != null)
        {
            foreach (var wheel in vehicle.Wheels)
            {
                if (wheel == null) continue;
                TrailRenderer? made = null;
                for (int i = 0; i < PreparedTrailsPerWheel; i++) FreeTrails.Enqueue(made = NewTrail(TrailRef));
                // A mark rides on its wheel while it is laid: a wheel with no children yet (its view
                // hung elsewhere, as on a bike's fork) gets its list of them now, not at its first slide.
                made!.Transform.SetParent(wheel.Transform);
                made.Transform.SetParent(ParentForEffects);
            }
            _fading.Capacity = FreeTrails.Count;
        }
        Prime(DefaultCollisionParticles);
        foreach (var band in CollisionParticlesList) Prime(band.Particles);
        var engine = SceneObject.Engine;
        if (engine == null) return;
        PrepareGround(GroundDetection.Instance != null ? GroundDetection.Instance.DefaultGroundConfig : null);
        var grounds = new List<IGroundEntity>();
        engine.FindAll(grounds);
        foreach (var g in grounds)
        {
            if (g is ObjectGroundEntity o) PrepareGround(o.GroundConfig);
            else if (g is TerrainGroundEntity t)
            {
                PrepareGround(t.DefaultConfig);
                foreach (var layer in t.GroundConfigs) PrepareGround(layer.GroundConfig);
            }
        }
    }

    private void PrepareGround(GroundConfig? ground)
    {
        if (ground is null) return;
        GroundSystem(ground.IdleParticles);
        GroundSystem(ground.SlipParticles);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        UpdateEffects();
    }

    protected virtual void UpdateEffects()
    {
        var vehicle = Vehicle;
        if (vehicle == null) return;
        FreeFadedTrails();
        float r = _random.Value;
        foreach (var wheel in vehicle.Wheels)
        {
            if (wheel == null) continue;
            var ground = wheel.CurrentGroundConfig;
            bool slipping = IsSliding(wheel);
            if (!wheel.IsDead && vehicle.VehicleIsVisible && ground is not null)
                EmitWheelParticle(wheel, ground, slipping, r);
            UpdateTrail(wheel, slipping && !wheel.IsDead && !wheel.StopEmitFX && wheel.IsGrounded);
        }
    }

    /// <summary>
    /// The tyre slides: its slip is past the grip peak of either friction curve, or past the point
    /// where the curve has flattened out. The latter alone is too late: a locked wheel's forward slip
    /// is exactly 1, which no asymptote at 1 is ever passed by, and a car slides well before it.
    /// </summary>
    public static bool IsSliding(Wheel wheel) => wheel.HasForwardSlip || wheel.HasSideSlip || wheel.SlipNormalized >= 1f;

    private void EmitWheelParticle(Wheel wheel, GroundConfig ground, bool slipping, float r)
    {
        var p = GroundSystem(slipping ? ground.SlipParticles : ground.IdleParticles);
        if (p == null) return;
        float t = ground.TemperatureDependent ? wheel.WheelTemperature : 1f;
        float s = 1f;
        if (ground.SpeedDependent)
        {
            float surfaceSpeed = wheel.Radius * MathF.PI * wheel.RPM / 30f;
            s = (MathF.Max(Vehicle!.CurrentSpeed, surfaceSpeed) / 30f).Clamp();
        }
        float k = r * t * s;
        var hit = wheel.Hit;
        var at = wheel.Position;
        var emit = new EmitOverrides
        {
            Position = new Vector3(at.X, hit.Point.Y, at.Z),
            Velocity = hit.SidewaysDir * hit.SidewaysSlip - hit.ForwardDir * hit.ForwardSlip + Vehicle!.RB.Velocity,
            // A weak puff is smaller, down to the system's own smallest size, never a dot.
            StartSize = MathF.Max(k * p.StartSize.Max, p.StartSize.Min),
            // a puff of no life would be gone before it is drawn
            Lifetime = MathF.Max(k * p.StartLifetime.Max, MinParticleLifetime),
        };
        p.Emit(emit, 1);
    }

    /// <summary>The live system for a ground's particles: the system itself when it is in the scene, else this vehicle's copy of the template.</summary>
    private ParticleSystem? GroundSystem(Component? particles)
    {
        if (particles == null) return null;
        if (_groundSystems.TryGetValue(particles, out var live) && live != null) return live;
        var system = particles as ParticleSystem;
        if (system == null) live = null;
        else if (system.SceneObject.Engine != null) live = system;
        else
        {
            live = Instantiate(system, ParentForEffects);
            live.SceneObject.SetActive(true);
            Prime(live);
        }
        _groundSystems[particles] = live;
        return live;
    }

    /// <summary>
    /// Makes a system's particle pool and random source, and those of the systems under it, by one
    /// particle emitted and cleared: the first slide, knock or backfire then allocates nothing.
    /// </summary>
    protected static void Prime(ParticleSystem? particles)
    {
        if (particles == null) return;
        foreach (var p in particles.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) p.Emit(1);
        // through the systems' shared family list, as a collision's play goes, so that list has grown now too
        particles.Clear(withChildren: true);
    }

    /// <summary>
    /// Starts, moves or ends the wheel's skid mark. A mark that ends is broken off at once and kept
    /// on the wheel for <see cref="TrailJoinSeconds"/>: slipping again within that time goes on in
    /// the same trail after a gap; otherwise the trail is let go to fade where it was laid.
    /// </summary>
    public void UpdateTrail(Wheel wheel, bool hasSlip)
    {
        _activeTrails.TryGetValue(wheel, out var trail);
        if (!hasSlip)
        {
            if (trail == null) return;
            float now = Time.GameTime;
            if (trail.Emitting)
            {
                trail.Emitting = false;
                _brokenOff[wheel] = now;
                return;
            }
            if (_brokenOff.TryGetValue(wheel, out float since) && now - since < TrailJoinSeconds) return;
            SetTrailAsFree(trail);
            _activeTrails[wheel] = null;
            return;
        }
        var view = wheel.WheelView != null ? wheel.WheelView : wheel.Transform;
        var point = view.Position + wheel.Transform.Up * (OffsetHitHeightForTrail - wheel.Radius);
        if (trail == null)
        {
            trail = GetTrail(point);
            if (trail == null) return;
            trail.Transform.SetParent(wheel.Transform);
            _activeTrails[wheel] = trail;
        }
        else
        {
            trail.Transform.Position = point;
            trail.Emitting = true;
        }
        trail.GroundNormal = wheel.IsGrounded ? wheel.Hit.Normal : wheel.Transform.Up;
    }

    /// <summary>
    /// A trail at <paramref name="startPos"/>, switched on and empty: a free one, else the oldest mark
    /// still fading, else (a vehicle set up without a pool) a new copy of <see cref="TrailRef"/>.
    /// </summary>
    public TrailRenderer? GetTrail(Vector3 startPos)
    {
        TrailRenderer? trail = null;
        while (FreeTrails.Count > 0 && trail == null) trail = FreeTrails.Dequeue();
        if (trail == null) trail = TakeOldestFading();
        if (trail == null)
        {
            if (TrailRef == null) return null;
            trail = NewTrail(TrailRef);
        }
        trail.Transform.Position = startPos;
        trail.Clear();
        trail.Emitting = true;
        return trail;
    }

    /// <summary>
    /// A pooled trail stays switched on, empty and not laying points while it is free: switching
    /// objects or components on and off walks the engine's lists each time, and a free trail costs
    /// nothing to step or draw. Its point pool is made here, not in the middle of the first slide.
    /// </summary>
    private TrailRenderer NewTrail(TrailRenderer template)
    {
        var trail = Instantiate(template, ParentForEffects);
        trail.Emitting = false;
        trail.SceneObject.SetActive(true);
        trail.UpdateTrail(Time.GameTime);
        return trail;
    }

    public void SetTrailAsFree(TrailRenderer trail) => WaitVisibleTrail(trail);

    /// <summary>Leaves the mark where it was drawn and frees the trail once its points have faded.</summary>
    private void WaitVisibleTrail(TrailRenderer trail)
    {
        trail.Transform.SetParent(ParentForEffects);
        trail.Emitting = false;
        _fading.Add(new FadingTrail { Trail = trail, FreeAt = Time.GameTime + trail.Time });
    }

    /// <summary>The fading mark that would be freed first, taken out of the fading list; null when none fades.</summary>
    private TrailRenderer? TakeOldestFading()
    {
        int oldest = -1;
        for (int i = 0; i < _fading.Count; i++)
        {
            if (_fading[i].Trail == null) continue;
            if (oldest < 0 || _fading[i].FreeAt < _fading[oldest].FreeAt) oldest = i;
        }
        if (oldest < 0) return null;
        var trail = _fading[oldest].Trail;
        _fading.RemoveAt(oldest);
        return trail;
    }

    private void FreeFadedTrails()
    {
        float now = Time.GameTime;
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var f = _fading[i];
            if (now < f.FreeAt) continue;
            _fading.RemoveAt(i);
            var trail = f.Trail;
            if (trail == null) continue;
            trail.Clear();
            FreeTrails.Enqueue(trail);
        }
    }

    /// <summary>After a reset no mark is drawn across the jump: every drawing trail starts fading.</summary>
    private void ResetAllTrails()
    {
        var vehicle = Vehicle;
        if (vehicle == null) return;
        foreach (var wheel in vehicle.Wheels)
        {
            if (wheel == null || !_activeTrails.TryGetValue(wheel, out var trail) || trail == null) continue;
            WaitVisibleTrail(trail);
            _activeTrails[wheel] = null;
        }
    }

    /// <summary>A burst at the contact, by the speed along its normal, while the vehicle is on screen and at most once per <see cref="MinTimeBetweenCollisions"/>.</summary>
    public void PlayCollisionParticles(VehicleController vehicle, Contact collision)
    {
        if (vehicle == null || collision == null || !vehicle.VehicleIsVisible) return;
        float now = Time.GameTime;
        if (now - LastCollisionTime < MinTimeBetweenCollisions) return;
        LastCollisionTime = now;
        if (collision.PointCount == 0) return;

        var v = collision.RelativeVelocity;
        float speed = v.Length();
        float m = speed > 1e-6f ? speed * MathF.Abs(Vector3.Dot(v / speed, collision.GetPoint(0).Normal)) : 0f;
        int layer = collision.SceneObject != null ? collision.SceneObject.Layer : collision.Layer;
        var p = GetParticlesForCollision(layer, m);
        if (p == null) return;
        for (int i = 0; i < collision.PointCount; i++)
        {
            p.Transform.Position = collision.GetPoint(i).Point;
            p.Play(withChildren: true);
        }
    }

    /// <summary>The first entry for the layer whose band holds the magnitude; the default burst when none does.</summary>
    public ParticleSystem? GetParticlesForCollision(int layer, float collisionMagnitude)
    {
        foreach (var e in CollisionParticlesList)
        {
            if (e.CollisionLayer.LayerInMask(layer) && e.MinMagnitudeCollision <= collisionMagnitude && collisionMagnitude < e.MaxMagnitudeCollision)
                return e.Particles;
        }
        return DefaultCollisionParticles;
    }

    /// <summary>A contact going on gives sparks too, unless the vehicle is nearly still or the other body moves along with it.</summary>
    private void CollisionStay(VehicleController vehicle, Contact collision)
    {
        if (Vehicle == null || Vehicle.CurrentSpeed < 1f || collision == null) return;
        var other = collision.Body;
        if (other != null && vehicle != null && vehicle.RB != null && (other.Velocity - vehicle.RB.Velocity).LengthSquared() <= 25f) return;
        PlayCollisionParticles(vehicle!, collision);
    }

    protected override void OnDestroyed()
    {
        if (_subscribed && Vehicle != null)
        {
            Vehicle.ResetVehicleAction -= ResetAllTrails;
            Vehicle.CollisionAction -= PlayCollisionParticles;
            Vehicle.CollisionStayAction -= CollisionStay;
        }
        _subscribed = false;
        // The marks and smoke go with their vehicle.
        if (ParentForEffects != null) Destroy(ParentForEffects.SceneObject);
        base.OnDestroyed();
    }
}
