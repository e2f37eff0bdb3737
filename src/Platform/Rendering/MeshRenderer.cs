using System.Numerics;

namespace Platform;

/// <summary>
/// Draws a mesh with its materials at its object's transform (or, on a body that interpolates, at
/// the body's drawn pose). Sub-mesh i takes <see cref="Materials"/>[i] when set, else
/// <see cref="Material"/>. Colour and glow overrides change this renderer only, never the shared
/// material, so painting one car leaves the others as they were.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    [Serialized] private Mesh? _mesh;
    [Serialized] private Material? _material;
    [Serialized] private Material?[] _materials = Array.Empty<Material?>();
    [Serialized] private bool _castShadows = true;
    [Serialized] private Mesh? _lodMesh;
    [Serialized] private bool _static;

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; LookSet(); }
    }

    /// <summary>The material of every sub-mesh without its own entry in <see cref="Materials"/>.</summary>
    public Material? Material
    {
        get => _material;
        set { _material = value; LookSet(); }
    }

    /// <summary>Per sub-mesh materials; missing or null entries fall back to <see cref="Material"/>.</summary>
    public Material?[] Materials
    {
        get => _materials;
        set { _materials = value; LookSet(); }
    }

    public bool CastShadows
    {
        get => _castShadows;
        set { _castShadows = value; LookSet(); }
    }

    /// <summary>
    /// A coarser mesh drawn in place of <see cref="Mesh"/> when every camera is farther than
    /// <see cref="LodDistance"/> from the renderer's origin; null: always the full mesh. Its bounds
    /// should match the full mesh's: visibility is decided on those.
    /// </summary>
    public Mesh? LodMesh
    {
        get => _lodMesh;
        set { _lodMesh = value; LookSet(); }
    }

    /// <summary>Metres from the nearest camera to the renderer's origin beyond which <see cref="LodMesh"/> is drawn.</summary>
    public float LodDistance = 60f;

    /// <summary>
    /// Seen only by a camera inside <see cref="InsideArea"/> (grown by <see cref="InsideMargin"/>): a
    /// cabin behind opaque glass, which no camera outside the car can see.
    /// </summary>
    public bool InsideOnly;

    /// <summary>
    /// For <see cref="InsideOnly"/>: the box, in this renderer's local space, a camera must be in (the
    /// whole cabin for a steering wheel); with zero extents, the mesh's own bounds.
    /// </summary>
    public Bounds InsideArea;

    /// <summary>
    /// For <see cref="InsideOnly"/>: the transform <see cref="InsideArea"/> is given in, when not this
    /// renderer's own space: a part that turns inside the cabin (a needle on its pivot) keeps the
    /// cabin's box in the car's space, so the box does not swing with it.
    /// </summary>
    public Transform? InsideAreaSpace;

    /// <summary>Metres the bounds grow by for <see cref="InsideOnly"/>: a camera at the headliner still counts as inside.</summary>
    public const float InsideMargin = 0.25f;

    /// <summary>
    /// The object never moves while enabled (ground, roads, trees): the renderer merges static
    /// renderers of the same look into shared GPU meshes, so moving one afterwards does not show.
    /// </summary>
    public bool Static
    {
        get => _static;
        set { _static = value; LookSet(); }
    }

    [Serialized] private bool _hasColor;
    [Serialized] private Color _color;
    [Serialized] private bool _hasEmission;
    [Serialized] private Color _emission;

    private Matrix4x4 _drawMatrix = Matrix4x4.Identity;
    private Bounds _drawBounds;
    private Mesh? _drawnMesh;

    // What a static renderer's pose and bounds were taken from; they are computed again only when one of these changes.
    private bool _poseCached;
    private int _poseTransformVersion;
    private Mesh? _poseMesh;
    private int _poseMeshVersion;
    private Vector3[]? _poseVertices;

    // The look a static renderer went into the batches with: renderer-level changes show as a new stamp.
    private int _overrideVersion;
    private int _lookOverrideVersion;
    private bool _lookCastShadows;
    private Material? _lookMaterial;
    private Material?[]? _lookMaterials;
    private bool _wasStatic;

    // The nearest body up the chain, as of a count of structure changes.
    private RigidBody? _carrier;
    private bool _carrierKnown;
    private int _carrierStamp;

    // A renderer that may move keeps its pose too while nothing it is drawn from changed.
    private bool _movingPoseKept;
    private int _keptPasses;
    private RigidBody? _poseCarrier;

    // On a root body: the body's drawn pose and scale the pose was taken at, and the local versions of the
    // transforms between this renderer and the body. While those hold and the body is drawn within a hair
    // of that pose (a parked car's suspension settles by fractions of a micrometre every step) the pose is kept.
    private bool _poseOnBody;
    private Vector3 _poseBodyPosition;
    private Quaternion _poseBodyRotation;
    private Vector3 _poseBodyScale;
    private int _poseChainVersion;

    /// <summary>How far a body may be drawn from where its renderers' poses were taken before they are taken again (metres; about a micro-radian in a turn).</summary>
    internal const float PoseTolerance = 1e-5f;
    private const float TurnTolerance = 1e-6f;

    // The world this renderer is enabled in; the visibility pass keeps static renderers aside and looks at them again only when told.
    private RenderWorld? _world;

    /// <summary>
    /// Inside an enabled camera's view (within the quality level's draw distance) at the last frame's
    /// visibility pass; false while disabled or inactive. A renderer just enabled counts as visible
    /// until the next pass, and with no camera at all everything enabled does.
    /// </summary>
    public bool IsVisible { get; internal set; }

    /// <summary>World-space bounds of the mesh at the transform.</summary>
    public Bounds WorldBounds => Mesh != null ? Mesh.Bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, default);

    /// <summary>The local-to-world matrix drawn this frame (the interpolated body pose where there is one).</summary>
    public Matrix4x4 DrawMatrix => _drawMatrix;

    /// <summary>World bounds at <see cref="DrawMatrix"/>, as the visibility pass saw them.</summary>
    public Bounds DrawBounds => _drawBounds;

    /// <summary>The mesh the visibility pass chose to draw this frame: <see cref="Mesh"/> or, far from every camera, <see cref="LodMesh"/>.</summary>
    public Mesh? DrawnMesh => _drawnMesh ?? Mesh;

    /// <summary>How many times the draw pose and bounds were computed (a test hook: a renderer that does not move keeps its count).</summary>
    internal int PoseComputations { get; private set; }

    /// <summary>The material sub-mesh <paramref name="subMesh"/> draws with, or null.</summary>
    public Material? GetMaterial(int subMesh)
    {
        if ((uint)subMesh < (uint)Materials.Length)
        {
            var own = Materials[subMesh];
            if (own != null) return own;
        }
        return Material;
    }

    /// <summary>Tints this renderer in place of its materials' main colour (alpha included).</summary>
    public void SetColor(Color color)
    {
        _overrideVersion++;
        _hasColor = true;
        _color = color;
        LookSet();
    }

    /// <summary>Makes this renderer glow with <paramref name="emission"/> in place of its materials' emission.</summary>
    public void SetEmission(Color emission)
    {
        _overrideVersion++;
        _hasEmission = true;
        _emission = emission;
        LookSet();
    }

    public bool HasColorOverride => _hasColor;

    public bool HasEmissionOverride => _hasEmission;

    /// <summary>Back to the materials' own colour and glow.</summary>
    public void ClearOverrides()
    {
        _overrideVersion++;
        _hasColor = false;
        _hasEmission = false;
        LookSet();
    }

    /// <summary>
    /// Gives sub-mesh <paramref name="subMesh"/> a copy of its material that only this renderer uses
    /// (once; later calls return the same copy), for changes beyond colour and glow.
    /// </summary>
    public Material OwnMaterial(int subMesh = 0)
    {
        subMesh = Math.Max(subMesh, 0);
        var current = GetMaterial(subMesh);
        if (current != null && _owned != null && _owned.Contains(current)) return current;
        var copy = current != null ? current.Copy(current.Name + " (own)") : new Material("Material (own)");
        if (subMesh == 0 && Materials.Length == 0) Material = copy;
        else
        {
            if (_materials.Length <= subMesh) Array.Resize(ref _materials, subMesh + 1);
            _materials[subMesh] = copy;
        }
        (_owned ??= new List<Material>(1)).Add(copy);
        _overrideVersion++;
        LookSet();
        return copy;
    }

    private List<Material>? _owned;

    /// <summary>How sub-mesh <paramref name="subMesh"/> looks after the renderer's overrides.</summary>
    public Surface GetSurface(int subMesh)
    {
        var m = GetMaterial(subMesh);
        return new Surface(
            _hasColor ? _color : m != null ? m.MainColor : Color.White,
            _hasEmission ? _emission : m != null ? m.EmissionColor : Color.Black,
            m != null ? m.MainTexture : null,
            m != null ? m.TexturePath : null,
            m != null ? m.TextureScale : Vector2.One);
    }

    /// <summary>
    /// Takes the pose to draw this frame and the bounds there. A static renderer is drawn at its
    /// transform and keeps both until the transform (or an ancestor) moves or the mesh changes; it
    /// returns whether anything the static batches are built from changed (pose, mesh, shadow
    /// casting, materials, overrides), always false for a renderer that is not static.
    /// </summary>
    internal bool UpdateDrawPose()
    {
        bool turned = _wasStatic != Static; // joining or leaving the batches
        _wasStatic = Static;
        if (Static)
        {
            bool lookChanged = _lookOverrideVersion != _overrideVersion || _lookCastShadows != CastShadows
                || !ReferenceEquals(_lookMaterial, Material) || !ReferenceEquals(_lookMaterials, Materials);
            if (lookChanged)
            {
                _lookOverrideVersion = _overrideVersion;
                _lookCastShadows = CastShadows;
                _lookMaterial = Material;
                _lookMaterials = Materials;
            }
            return ComputePose() | lookChanged | turned;
        }
        ComputePose();
        return turned;
    }

    private bool ComputePose()
    {
        var mesh = Mesh;
        var transform = Transform;
        int meshVersion = mesh != null ? mesh.Version : 0;
        var vertices = mesh != null ? mesh.Vertices : null;
        bool sameMesh = ReferenceEquals(_poseMesh, mesh) && _poseMeshVersion == meshVersion && ReferenceEquals(_poseVertices, vertices);
        bool sameSource = _poseTransformVersion == transform.WorldVersion && sameMesh;
        if (Static)
        {
            _movingPoseKept = false;
            if (_poseCached && sameSource) return false;
            _drawMatrix = transform.LocalToWorld;
            _poseCached = true;
        }
        else
        {
            _poseCached = false;
            var body = Carrier();
            // Without a body, or on one that does not interpolate or rests between its last two steps,
            // the drawn pose follows the transform alone.
            bool still = body == null || (body.IsRegistered && DrawnWhereItRests(body));
            if ((still && _movingPoseKept && sameSource || sameMesh && NearWherePosed(body)) && ReferenceEquals(_poseCarrier, body))
            {
                if (_keptPasses < int.MaxValue) _keptPasses++;
                return false;
            }
            _keptPasses = 0;
            if (body == null) _drawMatrix = transform.LocalToWorld;
            else if (body.IsRegistered && _world != null) _world.CarriedMatrix(transform, body, out _drawMatrix);
            else PhysicsWorld.GetRenderMatrix(transform, out _drawMatrix); // a higher body may carry it
            _movingPoseKept = still;
            _poseCarrier = body;
            _poseOnBody = body != null && body.IsRegistered && body.Transform.Parent == null;
            if (_poseOnBody)
            {
                DrawnPose(body!, out _poseBodyPosition, out _poseBodyRotation);
                _poseBodyScale = body!.Transform.LocalScale;
                _poseChainVersion = ChainVersion(transform, body.Transform);
            }
        }
        _poseTransformVersion = transform.WorldVersion;
        _poseMesh = mesh;
        _poseMeshVersion = meshVersion;
        _poseVertices = vertices;
        _drawBounds = mesh != null ? mesh.Bounds.Transformed(_drawMatrix) : new Bounds(_drawMatrix.Translation, default);
        PoseComputations++;
        return true;
    }

    /// <summary>Visibility passes in a row that found this moving renderer's pose and bounds where they were.</summary>
    internal int KeptPasses => _keptPasses;

    /// <summary>In the render world's list of resting renderers (moving ones whose pose holds).</summary>
    internal bool Resting;

    /// <summary>
    /// Whether a resting renderer may stay so without its pose being taken again: it moves only
    /// through its transform (which tells the world) and has a mesh that was not changed since, with
    /// nothing that asks for more than a frustum test and a choice of detail (not the inside-only check).
    /// </summary>
    internal bool CanRest()
    {
        var mesh = Mesh;
        return mesh != null && !Static && !InsideOnly && ReferenceEquals(_poseMesh, mesh)
            && _poseMeshVersion == mesh.Version && ReferenceEquals(_poseVertices, mesh.Vertices);
    }

    /// <summary>Whether the transform moved (beyond a hair, on a body) or the carrying body changed since the pose was taken.</summary>
    internal bool PoseSourceMoved()
    {
        var body = Carrier();
        if (!ReferenceEquals(_poseCarrier, body)) return true;
        return _poseTransformVersion != Transform.WorldVersion && !NearWherePosed(body);
    }

    /// <summary>Kept though its transform changed since (its body moved by less than the tolerance): nothing will tell when it moves on.</summary>
    internal bool KeptNearPose => _poseTransformVersion != Transform.WorldVersion;

    /// <summary>Whether the pose was taken on <paramref name="body"/> and only the body moved since, by less than the tolerance.</summary>
    internal bool NearWherePosed(RigidBody? body)
    {
        if (!_poseOnBody || body == null || !ReferenceEquals(_poseCarrier, body) || !body.IsRegistered) return false;
        var bodyTransform = body.Transform;
        if (bodyTransform.Parent != null || bodyTransform.LocalScale != _poseBodyScale) return false;
        if (ChainVersion(Transform, bodyTransform) != _poseChainVersion) return false;
        DrawnPose(body, out var position, out var rotation);
        var turn = Vector4.Abs(new Vector4(rotation.X - _poseBodyRotation.X, rotation.Y - _poseBodyRotation.Y,
            rotation.Z - _poseBodyRotation.Z, rotation.W - _poseBodyRotation.W));
        return Vector3.DistanceSquared(position, _poseBodyPosition) <= PoseTolerance * PoseTolerance
            && MathF.Max(MathF.Max(turn.X, turn.Y), MathF.Max(turn.Z, turn.W)) <= TurnTolerance;
    }

    private void DrawnPose(RigidBody body, out Vector3 position, out Quaternion rotation)
    {
        if (_world != null) _world.DrawnPose(body, out position, out rotation);
        else DrawnPoseNow(body, out position, out rotation);
    }

    /// <summary>Where the body is drawn: its interpolated pose, or its transform's when it does not interpolate.</summary>
    internal static void DrawnPoseNow(RigidBody body, out Vector3 position, out Quaternion rotation)
    {
        if (body.Interpolate)
        {
            position = body.InterpolatedPosition;
            rotation = body.InterpolatedRotation;
        }
        else
        {
            var t = body.Transform;
            position = t.Position;
            rotation = t.Rotation;
        }
    }

    /// <summary>The local versions of the transforms from <paramref name="from"/> up to (not including) <paramref name="body"/>: it grows with any change among them.</summary>
    private static int ChainVersion(Transform from, Transform body)
    {
        int sum = 0;
        for (var t = from; t != null && !ReferenceEquals(t, body); t = t.Parent) sum += t.LocalVersion;
        return sum;
    }

    private static bool DrawnWhereItRests(RigidBody body) =>
        !body.Interpolate || body.KeptStill;

    /// <summary>The nearest body on this renderer's object or up its chain, looked up again only when some object's parent or components changed.</summary>
    private RigidBody? Carrier()
    {
        int stamp = Transform.StructureChanges;
        if (_carrierKnown && stamp == _carrierStamp) return _carrier;
        _carrier = null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<RigidBody>();
            if (body != null)
            {
                _carrier = body;
                break;
            }
        }
        _carrierStamp = stamp;
        _carrierKnown = true;
        return _carrier;
    }

    /// <summary>Whether a camera at <paramref name="eye"/> is inside the area this renderer is seen from (for <see cref="InsideOnly"/>).</summary>
    internal bool SeesInside(Vector3 eye)
    {
        Bounds area;
        if (InsideArea.Extents == Vector3.Zero) area = _drawBounds;
        else if (InsideAreaSpace != null)
        {
            // the area's space as this renderer's own sees it, then carried by the drawn pose
            Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
            area = InsideArea.Transformed(InsideAreaSpace.LocalToWorld * toLocal * _drawMatrix);
        }
        else area = InsideArea.Transformed(_drawMatrix);
        var d = Vector3.Abs(eye - area.Center) - area.Extents;
        return d.X <= InsideMargin && d.Y <= InsideMargin && d.Z <= InsideMargin;
    }

    /// <summary>Picks the full or the coarse mesh for a camera <paramref name="nearestCameraDistanceSq"/> (squared metres) away.</summary>
    internal void ChooseDetail(float nearestCameraDistanceSq) =>
        _drawnMesh = LodMesh != null && nearestCameraDistanceSq > LodDistance * LodDistance ? LodMesh : Mesh;

    /// <summary>Something the static batches or the static cull are built from was set: the next visibility pass looks at every renderer.</summary>
    private void LookSet()
    {
        if (_world != null && (_static || _wasStatic)) _world.RenderersChanged();
    }

    /// <summary>Whether the last visibility pass took this renderer as static.</summary>
    internal bool WasStatic => _wasStatic;

    protected internal override void OnEnable()
    {
        IsVisible = true;
        _poseCached = false;
        _movingPoseKept = false;
        _keptPasses = 0;
        _drawnMesh = null;
        _world = SceneObject.Engine!.Rendering;
        _world.Enable(this);
    }

    protected internal override void OnDisable()
    {
        IsVisible = false;
        SceneObject.Engine!.Rendering.Disable(this);
        _world = null;
    }
}

/// <summary>How one sub-mesh of a renderer looks this frame: material values after the renderer's overrides.</summary>
public readonly record struct Surface(Color MainColor, Color EmissionColor, Texture? Texture, string? TexturePath, Vector2 TextureScale);
