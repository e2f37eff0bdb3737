using System.Numerics;

namespace Platform;

/// <summary>
/// A ribbon behind its object: a point is laid each time the object has moved
/// <see cref="MinVertexDistance"/> from the last one, and points older than <see cref="Time"/>
/// seconds are dropped, fading from <see cref="StartColor"/> to <see cref="EndColor"/> on the way.
/// The ribbon faces the camera, or with <see cref="AlignToGround"/> lies flat on the ground under
/// each point (skid marks), lifted by <see cref="GroundLift"/> and drawn with a depth offset so the
/// road never shows through it. Turning <see cref="Emitting"/> off and on again starts a new piece:
/// the gap between is left open. The point pool holds <see cref="Capacity"/> points, made once.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    private struct TrailPoint
    {
        public Vector3 Position;
        public Vector3 Normal;
        public float Time;
        public bool StartsPiece;
    }

    /// <summary>Seconds a point lives.</summary>
    public float Time = 5f;

    /// <summary>Width at the newest point and at the oldest.</summary>
    public float StartWidth = 0.3f;
    public float EndWidth = 0.3f;

    public float MinVertexDistance = 0.1f;

    public Color StartColor = Color.White;

    /// <summary>Colour of a point at the end of its life (alpha 0: the ribbon fades out).</summary>
    public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>New points are laid while true.</summary>
    public bool Emitting = true;

    /// <summary>Lay the ribbon flat on the ground along <see cref="GroundNormal"/> instead of facing the camera.</summary>
    public bool AlignToGround;

    /// <summary>The ground's normal under the object; each new point keeps the value it had then.</summary>
    public Vector3 GroundNormal = Vector3.UnitY;

    /// <summary>Metres a ground ribbon is lifted along the normal.</summary>
    public const float DefaultGroundLift = 0.01f;
    public float GroundLift = DefaultGroundLift;

    public EffectBlend Blend = EffectBlend.Alpha;

    /// <summary>Points the pool holds (the oldest go first when full). Changing it remakes the pool (and clears it).</summary>
    public int Capacity = 256;

    private TrailPoint[] _points = Array.Empty<TrailPoint>();
    private int _first, _count;
    private bool _wasEmitting;
    private float _now;
    private Vector3 _headPosition;
    private float _headTime;
    private Bounds _bounds;

    /// <summary>Points in the ribbon (the object's live position, drawn as its head, not counted).</summary>
    public int PointCount => _count;

    /// <summary>World bounds of the points after the last update.</summary>
    public Bounds WorldBounds => _bounds;

    /// <summary>Quads the ribbon is drawn with at most: the pool's size.</summary>
    public int MaxQuads => Math.Max(Capacity, 1);

    /// <summary>Point <paramref name="index"/> from the oldest (0) to the newest.</summary>
    public Vector3 GetPoint(int index) => _points[(_first + index) % _points.Length].Position;

    /// <summary>Drops every point; the next update starts a new piece at the object.</summary>
    public void Clear()
    {
        _count = 0;
        _first = 0;
        _wasEmitting = false;
    }

    /// <summary>
    /// Drops points older than <see cref="Time"/> at game time <paramref name="now"/> and lays a new
    /// one when the object has moved far enough. The engine calls it once per frame.
    /// </summary>
    public void UpdateTrail(float now)
    {
        EnsurePool();
        _now = now;
        while (_count > 0 && now - _points[_first].Time >= Time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (_count > 0) _points[_first].StartsPiece = true;

        if (Emitting)
        {
            var position = Transform.Position;
            // the head ages from when the object last moved: a mark left standing fades out whole
            if (position != _headPosition || !_wasEmitting)
            {
                _headPosition = position;
                _headTime = now;
            }
            bool fresh = !_wasEmitting || _count == 0;
            if (fresh || Vector3.DistanceSquared(position, Newest.Position) >= MinVertexDistance * MinVertexDistance)
                Add(position, now, fresh);
        }
        _wasEmitting = Emitting;
        UpdateBounds();
    }

    private ref TrailPoint Newest => ref _points[(_first + _count - 1) % _points.Length];

    private void Add(Vector3 position, float now, bool startsPiece)
    {
        if (_count == _points.Length)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        ref var p = ref _points[(_first + _count) % _points.Length];
        _count++;
        p.Position = position;
        p.Normal = GroundNormal.LengthSquared() > 1e-12f ? Vector3.Normalize(GroundNormal) : Vector3.UnitY;
        p.Time = now;
        p.StartsPiece = startsPiece;
    }

    private void EnsurePool()
    {
        int cap = MaxQuads;
        if (_points.Length == cap) return;
        _points = new TrailPoint[cap];
        Clear();
    }

    /// <summary>
    /// Writes the ribbon as quads (four corners each, in order: old left, old right, new right, new
    /// left) for a camera at <paramref name="viewPosition"/>: one quad per pair of neighbouring points
    /// of a piece, and one from the newest point to the object while emitting. Corners carry the
    /// colour by age and a texture coordinate across (x, 0 to 1) and along (y, in metres). Returns
    /// the quads written, at most <see cref="MaxQuads"/> (the buffers need four times that).
    /// </summary>
    public int BuildQuads(Vector3 viewPosition, Span<Vector3> corners, Span<Color> colors, Span<Vector2> uvs)
    {
        if (_count == 0 || _points.Length == 0) return 0;
        var head = Transform.Position;
        bool withHead = Emitting && _wasEmitting && Vector3.DistanceSquared(head, Newest.Position) > 1e-8f;
        int n = _count + (withHead ? 1 : 0);
        int quads = 0;
        float along = 0f;
        int limit = Math.Min(MaxQuads, corners.Length / 4);
        for (int i = 0; i + 1 < n && quads < limit; i++)
        {
            if (StartsPiece(i + 1, n)) { along = 0f; continue; }
            Corner(i, n, head, withHead, out var a, out var na, out float ta);
            Corner(i + 1, n, head, withHead, out var b, out var nb, out float tb);
            float length = Vector3.Distance(a, b);
            if (length < 1e-6f) continue;
            // each point's side comes from its neighbours, so neighbouring quads share their edge
            var sideA = Side(Direction(i, n, head, withHead), a, na, viewPosition);
            var sideB = Side(Direction(i + 1, n, head, withHead), b, nb, viewPosition);
            float wa = WidthAt(ta) * 0.5f, wb = WidthAt(tb) * 0.5f;
            var liftA = AlignToGround ? na * GroundLift : Vector3.Zero;
            var liftB = AlignToGround ? nb * GroundLift : Vector3.Zero;
            int v = quads * 4;
            corners[v] = a - sideA * wa + liftA;
            corners[v + 1] = a + sideA * wa + liftA;
            corners[v + 2] = b + sideB * wb + liftB;
            corners[v + 3] = b - sideB * wb + liftB;
            var ca = ColorAt(ta);
            var cb = ColorAt(tb);
            colors[v] = colors[v + 1] = ca;
            colors[v + 2] = colors[v + 3] = cb;
            uvs[v] = new Vector2(0f, along);
            uvs[v + 1] = new Vector2(1f, along);
            along += length;
            uvs[v + 2] = new Vector2(1f, along);
            uvs[v + 3] = new Vector2(0f, along);
            quads++;
        }
        return quads;
    }

    // The head (index _count) continues the newest piece.
    private bool StartsPiece(int i, int n) => i < _count && _points[(_first + i) % _points.Length].StartsPiece;

    /// <summary>The way the ribbon runs at point <paramref name="i"/>: from its neighbour before to its neighbour after, within its piece.</summary>
    private Vector3 Direction(int i, int n, Vector3 head, bool withHead)
    {
        int before = i > 0 && !StartsPiece(i, n) ? i - 1 : i;
        int after = i + 1 < n && !StartsPiece(i + 1, n) ? i + 1 : i;
        Corner(before, n, head, withHead, out var p0, out _, out _);
        Corner(after, n, head, withHead, out var p1, out _, out _);
        var d = p1 - p0;
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.Zero;
    }

    private void Corner(int i, int n, Vector3 head, bool withHead, out Vector3 position, out Vector3 normal, out float time)
    {
        if (withHead && i == n - 1)
        {
            position = head;
            normal = Newest.Normal;
            time = _headTime;
            return;
        }
        ref readonly var p = ref _points[(_first + i) % _points.Length];
        position = p.Position;
        normal = p.Normal;
        time = p.Time;
    }

    private Vector3 Side(Vector3 forward, Vector3 at, Vector3 normal, Vector3 viewPosition)
    {
        var side = AlignToGround ? Vector3.Cross(normal, forward) : Vector3.Cross(forward, viewPosition - at);
        float len = side.Length();
        return len > 1e-6f ? side / len : Vector3.Zero;
    }

    private float Age01(float time) => Time > 0f ? Math.Clamp((_now - time) / Time, 0f, 1f) : 1f;

    private float WidthAt(float time) => StartWidth + (EndWidth - StartWidth) * Age01(time);

    private Color ColorAt(float time) => Color.Lerp(StartColor, EndColor, Age01(time));

    private void UpdateBounds()
    {
        if (_count == 0)
        {
            _bounds = new Bounds(Transform.Position, Vector3.Zero);
            return;
        }
        var min = Transform.Position;
        var max = min;
        for (int i = 0; i < _count; i++)
        {
            var p = _points[(_first + i) % _points.Length].Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var grow = new Vector3(MathF.Max(StartWidth, EndWidth) * 0.5f + GroundLift);
        _bounds = Bounds.FromMinMax(min - grow, max + grow);
    }

    protected internal override void OnEnable()
    {
        SceneObject.Engine!.Effects.Trails.Add(this);
        Clear();
    }

    protected internal override void OnDisable() => SceneObject.Engine!.Effects.Trails.Remove(this);
}
