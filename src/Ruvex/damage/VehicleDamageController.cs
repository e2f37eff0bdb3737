using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// Turns the contacts of a vehicle's body into damage. Each strong enough contact takes up to
/// <see cref="MaxContactPoints"/> points; around each it dents the meshes (inward, falling off with
/// distance), pushes movable parts, collects damage for the damageable parts in reach and hands a
/// loosening force to the detachable parts. After the points it writes the dented meshes back once
/// (drawn mesh and collision shape) and deals each part the largest damage it collected, once.
/// </summary>
public sealed partial class VehicleDamageController : Behaviour
{
    /// <summary>Overall strength of damage and dents (0 to 5).</summary>
    public float DamageFactor = 1f;

    /// <summary>Cap of the force vector's length; also the force that gives the full deformation radius.</summary>
    public float MaxCollisionMagnitude = 50f;

    /// <summary>Cap of the scaled contact impulse.</summary>
    public float MaxImpulseMagnitude = 35f;

    /// <summary>Deformation radius at full force (m).</summary>
    public float MaxDeformRadiusInMaxMag = 3f;

    /// <summary>Strength of vertex dents and part pushes.</summary>
    public float DeformMultiplier = 0.3f;

    public int MaxContactPoints = 2;

    /// <summary>Minimum game time between two processed collisions (s).</summary>
    public float MinTimeBetweenCollisions = 0.1f;

    /// <summary>Falloff over the squared distance divided by the squared radius (0 to 1).</summary>
    public Curve DamageDistanceCurve = new(new Keyframe(0f, 1f, 0f, -2f), new Keyframe(1f, 0f, 0f, 0f));

    public bool UseNoise = true;
    public int NoiseSize = 10;
    public bool CalculateNormals = true;

    /// <summary>
    /// The furthest a vertex may ever move from where it started (m), over all hits together. A vertex
    /// also never moves more than half its distance to the body's centre, so no dent turns a panel
    /// inside out.
    /// </summary>
    public float MaxDentDepth = 0.3f;

    public List<MeshRenderer> IgnoreDeformMeshes = new();
    public List<MeshCollider> IgnoreDeformColliders = new();
    public List<Transform> IgnoreFindInChildsMeshesAndColliders = new();

    /// <summary>Log each collision's strength and keep the last contacts in <see cref="GizmosData"/>.</summary>
    public bool EnableLogAndGizmo;

    [NonSerialized] public Transform? TR;
    [NonSerialized] public RigidBody? RB;
    [NonSerialized] public DamageMeshData[] DamageableMeshes = Array.Empty<DamageMeshData>();
    [NonSerialized] public DetachableObject[] DetachableObjects = Array.Empty<DetachableObject>();
    [NonSerialized] public DamageableObjectData[] DamageableObjects = Array.Empty<DamageableObjectData>();
    [NonSerialized] public MoveableDO[] MoveObjects = Array.Empty<MoveableDO>();
    [NonSerialized] public float LastHitTime = float.NegativeInfinity;
    [NonSerialized] public Vector3 LocalCenterPoint;
    [NonSerialized] public int CurrentGizmoIndex;
    [NonSerialized] public GizmoData[] GizmosData = new GizmoData[20];

    /// <summary>Raised with every processed contact point as received (force not capped).</summary>
    public event Action<DamageData>? OnDamageAction;

    private bool _started;

    /// <summary>The last contacts, kept for display while <see cref="EnableLogAndGizmo"/> is on.</summary>
    public struct GizmoData
    {
        public Vector3 ContactPoint;
        public Vector3 Normal;
        public Vector3 Force;
    }

    public Vector3 CenterPoint => TR != null ? TR.TransformPoint(LocalCenterPoint) : LocalCenterPoint;

    protected override void OnStart()
    {
        base.OnStart();
        Setup();
    }

    /// <summary>Finds what can be dented and damaged below the body; runs once, at start.</summary>
    public void Setup()
    {
        if (_started) return;
        _started = true;
        TR = Transform;
        RB = GetComponent<RigidBody>();

        var meshes = new List<DamageMeshData>();
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Mesh == null || IgnoreDeformMeshes.Contains(renderer) || IsIgnored(renderer.Transform)) continue;
            var own = CopyOf(renderer.Mesh);
            renderer.Mesh = own;
            MeshCollider? collider = renderer.GetComponent<MeshCollider>();
            if (collider != null && !IgnoreDeformColliders.Contains(collider)) collider.Mesh = own;
            else collider = null;
            meshes.Add(Record(renderer.Transform, own, renderer, collider));
        }
        if (meshes.Count == 0) Log.Error($"[{Name}] DeformMeshes not found (Maybe the 'Read/Write Enabled' checkbox is disabled)");
        foreach (var collider in GetComponentsInChildren<MeshCollider>(includeInactive: true))
        {
            if (collider.Mesh == null || IgnoreDeformColliders.Contains(collider) || IsIgnored(collider.Transform) || Recorded(meshes, collider)) continue;
            var own = CopyOf(collider.Mesh);
            collider.Mesh = own;
            meshes.Add(Record(collider.Transform, own, null, collider));
        }
        DamageableMeshes = meshes.ToArray();
        DetachableObjects = GetComponentsInChildren<DetachableObject>(includeInactive: true).ToArray();
        MoveObjects = GetComponentsInChildren<MoveableDO>(includeInactive: true).ToArray();
        var parts = GetComponentsInChildren<DamageableObject>(includeInactive: true);
        DamageableObjects = new DamageableObjectData[parts.Count];
        for (int i = 0; i < parts.Count; i++) DamageableObjects[i] = new DamageableObjectData(parts[i]);

        LocalCenterPoint = MeanVertex();
        foreach (var m in DamageableMeshes)
        {
            SetReach(m);
            // The noise is a fixed pattern over the panel where it was made, sampled once: it roughens
            // each dent the same way every run without costing a noise lookup per vertex and hit.
            for (int i = 0; i < m.Original.Length; i++) m.Noise[i] = PerlinNoise.Sample(NoiseSize * m.Original[i].X, NoiseSize * m.Original[i].Y) + 0.5f;
        }
    }

    private bool IsIgnored(Transform t)
    {
        foreach (var ignored in IgnoreFindInChildsMeshesAndColliders)
            if (ignored != null && (t == ignored || t.CheckParent(ignored))) return true;
        return false;
    }

    private static bool Recorded(List<DamageMeshData> meshes, MeshCollider collider)
    {
        foreach (var m in meshes)
            if (ReferenceEquals(m.MeshCollider, collider)) return true;
        return false;
    }

    private static DamageMeshData Record(Transform t, Mesh mesh, MeshRenderer? renderer, MeshCollider? collider) => new()
    {
        Transform = t,
        MeshFilter = renderer,
        MeshCollider = collider,
        Mesh = mesh,
        Verts = (Vector3[])mesh.Vertices.Clone(),
        Original = (Vector3[])mesh.Vertices.Clone(),
        Reach = new float[mesh.Vertices.Length],
        Noise = new float[mesh.Vertices.Length],
    };

    /// <summary>The car's own copy of a mesh that may be shared with other cars of the same model.</summary>
    private static Mesh CopyOf(Mesh source) => new(source.Name)
    {
        Vertices = (Vector3[])source.Vertices.Clone(),
        Normals = (Vector3[])source.Normals.Clone(),
        Uvs = source.Uvs,
        Colors = source.Colors,
        Triangles = source.Triangles,
        SubMeshes = source.SubMeshes,
    };

    // The mean of every dentable vertex in the body's space: the point dents are aimed at and never cross.
    private Vector3 MeanVertex()
    {
        var sum = Vector3.Zero;
        long count = 0;
        foreach (var m in DamageableMeshes)
        {
            var toBody = ToBody(m.Transform);
            foreach (var v in m.Original) sum += Vector3.Transform(v, toBody);
            count += m.Original.Length;
        }
        // Without any dentable vertex the body's centre of mass stands in.
        if (count == 0) return RB != null ? RB.CenterOfMass : Vector3.Zero;
        return sum / count;
    }

    private Matrix4x4 ToBody(Transform t) => t.LocalToWorld * TR!.WorldToLocal;

    private void SetReach(DamageMeshData m)
    {
        Matrix4x4.Invert(ToBody(m.Transform), out var toMesh);
        var centre = Vector3.Transform(LocalCenterPoint, toMesh);
        for (int i = 0; i < m.Original.Length; i++)
            m.Reach[i] = MathF.Min(MaxDentDepth, 0.5f * Vector3.Distance(m.Original[i], centre));
    }

    protected override void OnContactBegin(Contact contact)
    {
        base.OnContactBegin(contact);
        OnCollision(contact, false);
    }

    protected override void OnContactStay(Contact contact)
    {
        base.OnContactStay(contact);
        OnCollision(contact, true);
    }

    /// <summary>Processes one contact of the body (or of a loose part hanging on it).</summary>
    public void OnCollision(Contact col, bool fromStayCollistion)
    {
        if (!_started) Setup();
        float now = Time.GameTime;
        if (now - LastHitTime < MinTimeBetweenCollisions) return;
        int n = Math.Min(col.PointCount, MaxContactPoints);
        float imp = (col.Impulse.Length() * 0.001f).Clamp(0f, MaxImpulseMagnitude);
        // The other side's motion relative to this body: it points into the car at the contact.
        var rv = -col.RelativeVelocity;
        float rvm = rv.Length();

        float m = 1f;
        var other = col.Body;
        if (other != null && !other.IsKinematic && RB != null && RB.Mass > 0f)
        {
            float r = (other.Mass / RB.Mass).Clamp();
            m = r <= 0.1f ? MathF.Sqrt(r) : 1f;
        }

        float s = MathF.Max(rvm, fromStayCollistion ? imp : 0f);
        if (s * DamageFactor <= 1f) return;

        Vector3 f0 = Vector3.Zero, n0 = Vector3.Zero;
        if (fromStayCollistion && imp > rvm)
        {
            f0 = CapLength(col.Impulse * 0.001f, MaxImpulseMagnitude);
            n0 = Direction(col.Impulse);
        }
        var centre = CenterPoint;
        // The engine lists a contact's points in no useful order: of more points than are used, take
        // ones spread over the contact, so a square hit on a wall dents both corners, not one twice.
        Span<int> picked = stackalloc int[Math.Max(n, 1)];
        PickSpread(col, picked[..n]);
        for (int i = 0; i < n; i++)
        {
            var point = col.GetPoint(picked[i]);
            Vector3 force, normal;
            if (!fromStayCollistion)
            {
                force = rv;
                normal = point.Normal;
            }
            else
            {
                if (rvm > imp)
                {
                    f0 = rv;
                    n0 = point.Normal;
                }
                bool outward = Vector3.Dot(f0, point.Point - centre) > 0f;
                force = outward ? -f0 : f0;
                normal = outward ? -n0 : n0;
            }
            SetDamage(new DamageData { DamagePoint = point.Point, DamageForce = force, SurfaceNormal = normal, MassFactor = m });
            if (EnableLogAndGizmo)
            {
                CurrentGizmoIndex = (CurrentGizmoIndex + 1).Repeat(0, GizmosData.Length);
                GizmosData[CurrentGizmoIndex] = new GizmoData { ContactPoint = point.Point, Normal = normal, Force = force };
            }
        }
        if (EnableLogAndGizmo)
        {
            if (fromStayCollistion && imp >= rvm) Log.Info($"impuls {imp}");
            else Log.Info($"relativeVelocity {rvm}");
        }
        FinalizeDamage();
        LastHitTime = now;
    }

    private static void PickSpread(Contact col, Span<int> picked)
    {
        int count = col.PointCount;
        for (int k = 0; k < picked.Length; k++)
        {
            if (k == 0 || count <= picked.Length)
            {
                picked[k] = k;
                continue;
            }
            int best = 0;
            float bestDistance = -1f;
            for (int i = 0; i < count; i++)
            {
                // The point furthest from those already taken.
                float nearest = float.MaxValue;
                for (int j = 0; j < k; j++)
                    nearest = MathF.Min(nearest, Vector3.DistanceSquared(col.GetPoint(i).Point, col.GetPoint(picked[j]).Point));
                if (nearest > bestDistance)
                {
                    bestDistance = nearest;
                    best = i;
                }
            }
            picked[k] = best;
        }
    }

    /// <summary>Processes one contact point: dents, pushes, collected damage and loosening forces around it.</summary>
    public void SetDamage(DamageData data)
    {
        if (!_started) Setup();
        var force = CapLength(data.DamageForce, MaxCollisionMagnitude);
        float f = force.Length();
        var d = f > 1e-5f ? force / f : Vector3.Zero;
        float a = Vector3.Dot(data.SurfaceNormal, d).Clamp();
        var c = Direction(CenterPoint - data.DamagePoint);
        float k = 0.3f * a * (Vector3.Dot(d, c) + 1f);
        if (k <= 0.02f) return;

        float energy = f * DamageFactor * data.MassFactor;
        float radius = MaxDeformRadiusInMaxMag * energy / MaxCollisionMagnitude;
        float r2 = radius * radius;
        if (r2 <= 0f) return;
        float dent = DamageFactor * k * 0.01f;

        foreach (var mesh in DamageableMeshes) Dent(mesh, data.DamagePoint, force, radius, dent);

        foreach (var entry in DamageableObjects)
        {
            var part = entry.DamageableObject;
            if (part == null || part.Health <= 0f) continue;
            var centre = part.Transform.TransformPoint(part.LocalCenterPoint);
            float dist2 = Vector3.DistanceSquared(centre, data.DamagePoint);
            if (dist2 < r2) entry.TrySetMaxDamage(energy * Falloff(dist2 / r2) * k);
        }

        foreach (var part in MoveObjects)
        {
            if (part == null || part.Health <= 0f) continue;
            var centre = part.Transform.TransformPoint(part.LocalCenterPoint);
            float dist2 = Vector3.DistanceSquared(centre, data.DamagePoint);
            if (dist2 >= r2) continue;
            var local = part.Transform.InverseTransformVector(force);
            part.MoveObject(local * (dent * Falloff(dist2 / r2) * DeformMultiplier));
        }

        foreach (var part in DetachableObjects)
        {
            if (part == null) continue;
            var p = part.Transform.InverseTransformPoint(data.DamagePoint);
            var checkPoints = part.DamageCheckPoints;
            for (int i = 0; i < checkPoints.Length; i++)
            {
                // Distances in the part's space; its panels are not scaled.
                float dist2 = Vector3.DistanceSquared(checkPoints[i], p);
                if (dist2 < r2) part.SetDamageForce(energy * k * Falloff(dist2 / r2));
            }
        }

        OnDamageAction.SafeInvoke(data);
    }

    private void Dent(DamageMeshData mesh, Vector3 worldPoint, Vector3 worldForce, float radius, float dent)
    {
        var t = mesh.Transform;
        if (t == null) return;
        var p = t.InverseTransformPoint(worldPoint);
        var bounds = mesh.Mesh.Bounds;
        var outside = Vector3.Max(bounds.Min - p, p - bounds.Max);
        float half = radius * 0.5f;
        if (outside.X > half || outside.Y > half || outside.Z > half) return;
        var localForce = t.InverseTransformVector(worldForce);
        var push = localForce * (dent * DeformMultiplier);
        float r2 = radius * radius;
        var verts = mesh.Verts;
        var original = mesh.Original;
        var reach = mesh.Reach;
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            float dist2 = Vector3.DistanceSquared(v, p);
            if (dist2 >= r2) continue;
            float noise = UseNoise ? mesh.Noise[i] : 1f;
            var moved = v + push * (Falloff(dist2 / r2) * noise);
            // However many hits, a vertex stays within its reach of where it started.
            var offset = moved - original[i];
            float limit = reach[i];
            float len2 = offset.LengthSquared();
            if (len2 > limit * limit) moved = original[i] + offset * (limit / MathF.Sqrt(len2));
            verts[i] = moved;
            mesh.Damaged = true;
        }
    }

    /// <summary>Writes the dented meshes back (drawn mesh and collision shape) and deals the collected damage.</summary>
    public void FinalizeDamage()
    {
        foreach (var mesh in DamageableMeshes) WriteBack(mesh);
        foreach (var entry in DamageableObjects) entry.ApplyDamage();
    }

    private void WriteBack(DamageMeshData mesh)
    {
        if (!mesh.Damaged) return;
        // The coarse far-away copy knows nothing of the dents: a dented panel is drawn in full detail.
        if (mesh.MeshFilter != null && mesh.MeshFilter.LodMesh != null) mesh.MeshFilter.LodMesh = null;
        Array.Copy(mesh.Verts, mesh.Mesh.Vertices, mesh.Verts.Length);
        if (CalculateNormals) mesh.Mesh.RecalculateNormals();
        // A new version: the renderer uploads the mesh again.
        mesh.Mesh.MarkChanged();
        mesh.Mesh.RecalculateBounds();
        if (mesh.MeshCollider != null)
        {
            // Setting the mesh again rebuilds the collision shape from the dented vertices.
            mesh.MeshCollider.Mesh = null;
            mesh.MeshCollider.Mesh = mesh.Mesh;
        }
        mesh.Damaged = false;
    }

    /// <summary>Takes the strength settings of another controller (not its lists).</summary>
    public void CopySettings(VehicleDamageController other)
    {
        DamageFactor = other.DamageFactor;
        MaxCollisionMagnitude = other.MaxCollisionMagnitude;
        MaxImpulseMagnitude = other.MaxImpulseMagnitude;
        MaxDeformRadiusInMaxMag = other.MaxDeformRadiusInMaxMag;
        DeformMultiplier = other.DeformMultiplier;
        MaxContactPoints = other.MaxContactPoints;
        MinTimeBetweenCollisions = other.MinTimeBetweenCollisions;
        DamageDistanceCurve = other.DamageDistanceCurve.Clone();
        UseNoise = other.UseNoise;
        NoiseSize = other.NoiseSize;
        CalculateNormals = other.CalculateNormals;
    }

    /// <summary>The deepest dent so far: the furthest any vertex has moved from where it started (m).</summary>
    public float DeepestDent()
    {
        float deepest = 0f;
        foreach (var mesh in DamageableMeshes)
            for (int i = 0; i < mesh.Verts.Length; i++)
                deepest = MathF.Max(deepest, Vector3.Distance(mesh.Verts[i], mesh.Original[i]));
        return deepest;
    }

    private float Falloff(float x) => DamageDistanceCurve.Evaluate(x);

    private static Vector3 CapLength(Vector3 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0f ? v * (max / len) : v;
    }

    private static Vector3 Direction(Vector3 v)
    {
        float len = v.Length();
        return len < 1e-5f ? Vector3.Zero : v / len;
    }
}
