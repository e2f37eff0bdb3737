using System.Numerics;

namespace Platform;

public sealed partial class RenderWorld
{
    private Frustum[] _frustums = new Frustum[4];
    private Vector3[] _eyes = new Vector3[4];

    // Renderers that may move, looked at every pass; the static ones sit in the grid and are looked at
    // again only after something told the world they changed (a setting, their transform, an enable).
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<MeshRenderer> _static = new();
    private readonly List<MeshRenderer> _staticLod = new();
    private readonly List<MeshRenderer> _gridMembers = new();
    private readonly StaticGrid _grid = new();
    private bool _renderersChanged = true;
    private int _gridVersion = -1;

    // The static renderers' meshes as the grid was built: a changed mesh is found here, not by its renderers.
    private readonly HashSet<Mesh> _meshSet = new();
    private readonly List<Mesh> _meshes = new();
    private readonly List<int> _meshVersions = new();
    private readonly List<Vector3[]> _meshVertices = new();

    // Moving renderers whose pose held for a while (props at rest): only frustum-tested, until their
    // transform tells the world it moved, the carrying bodies may have changed, or they stop qualifying.
    private readonly List<MeshRenderer> _resting = new();
    private bool _restingMoved;
    private int _restingStructure;
    // Some resting renderer was kept near its pose after its transform changed: its transform stays
    // waiting to be computed and tells nothing more, so every pass looks at the resting ones.
    private bool _restingNear;

    /// <summary>Passes in a row a moving renderer's pose must hold before it rests.</summary>
    internal const int RestAfterPasses = 8;

    // The static renderers seen by the last pass, so the next one can unmark just those.
    private readonly List<MeshRenderer> _staticVisible = new();

    // The last body whose drawn pose the pass took: the parts of one car follow each other in the list.
    private RigidBody? _carryBody;
    private Matrix4x4 _carry;
    private bool _carryMoves;

    // The last body whose drawn place a renderer compared against the place its pose was taken at.
    private RigidBody? _drawnBody;
    private Vector3 _drawnPosition;
    private Quaternion _drawnRotation;

    /// <summary>How many passes looked at every static renderer again (a test hook: a still scene does not).</summary>
    internal int FullPasses { get; private set; }

    /// <summary>The next visibility pass looks at every renderer, not just those that may move.</summary>
    internal void RenderersChanged() => _renderersChanged = true;

    /// <summary>A transform with resting renderers on it moved: the next pass looks at which.</summary>
    internal void RestingMoved() => _restingMoved = true;

    /// <summary>Renderers resting now (a test hook).</summary>
    internal int RestingCount => _resting.Count;

    internal void Enable(MeshRenderer r)
    {
        Renderers.Add(r);
        if (r.Static)
        {
            _renderersChanged = true;
            StaticSetChanged();
        }
        else
        {
            _dynamic.Add(r);
            // Either list may come to hold every moving renderer: room now, so that resting and waking never grow them.
            int moving = _dynamic.Count + _resting.Count;
            _dynamic.EnsureCapacity(moving);
            _resting.EnsureCapacity(moving);
        }
    }

    internal void Disable(MeshRenderer r)
    {
        Renderers.Remove(r);
        if (r.Resting)
        {
            r.Resting = false;
            _resting.Remove(r);
        }
        else if (!_dynamic.Remove(r)) _renderersChanged = true;
        if (r.WasStatic && r.Transform.PoseWatcher == this) r.Transform.PoseWatcher = null;
        if (r.Static) StaticSetChanged();
    }

    /// <summary>
    /// Sets every enabled renderer's draw pose and <see cref="MeshRenderer.IsVisible"/> from the
    /// frustums of the enabled cameras, cut at the quality level's draw distance. The frame loop runs
    /// it after the after-frame hooks and before drawing, headless too; it allocates nothing unless the
    /// static set changed.
    /// </summary>
    internal void UpdateVisibility(in QualityLevel quality, float aspect, FrameStats stats)
    {
        int cameraCount = Cameras.Count;
        if (_frustums.Length < cameraCount)
        {
            _frustums = new Frustum[cameraCount * 2];
            _eyes = new Vector3[cameraCount * 2];
        }
        for (int i = 0; i < cameraCount; i++)
        {
            CameraMath.ForCamera(Cameras[i], aspect, quality.DrawDistance, out var view, out var projection);
            _frustums[i] = new Frustum(view * projection);
            _eyes[i] = Cameras[i].Transform.Position;
        }

        _carryBody = null; // bodies moved since the last pass
        _drawnBody = null;
        if (_renderersChanged || StaticMeshChanged()) LookAtEveryRenderer();

        int visible = CullResting(cameraCount);
        bool staticChanged = false;
        int kept = 0;
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var r = _dynamic[i];
            staticChanged |= r.UpdateDrawPose();
            bool seen = cameraCount == 0;
            var b = r.DrawBounds;
            if (!seen && r.Mesh != null)
            {
                for (int c = 0; c < cameraCount && !seen; c++)
                    seen = _frustums[c].Intersects(b.Center, b.Extents) && (!r.InsideOnly || r.SeesInside(_eyes[c]));
            }
            r.IsVisible = seen && r.Mesh != null;
            r.ChooseDetail(r.LodMesh != null ? NearestEyeDistanceSq(r.DrawMatrix.Translation, cameraCount) : 0f);
            if (r.IsVisible) visible++;
            if (r.KeptPasses >= RestAfterPasses && !r.WasStatic && r.CanRest())
            {
                r.Resting = true;
                r.Transform.RestWatcher = this;
                _resting.Add(r);
                _restingNear |= r.KeptNearPose;
            }
            else _dynamic[kept++] = r;
        }
        _dynamic.RemoveRange(kept, _dynamic.Count - kept);
        if (staticChanged) StaticSetChanged();

        for (int i = 0; i < _staticVisible.Count; i++) _staticVisible[i].IsVisible = false;
        _staticVisible.Clear();
        _grid.Cull(_frustums.AsSpan(0, cameraCount), _eyes.AsSpan(0, cameraCount), _staticVisible);
        for (int i = 0; i < _staticVisible.Count; i++) _staticVisible[i].IsVisible = true;
        for (int i = 0; i < _staticLod.Count; i++)
        {
            var r = _staticLod[i];
            r.ChooseDetail(NearestEyeDistanceSq(r.DrawMatrix.Translation, cameraCount));
        }

        stats.Renderers = Renderers.Count;
        stats.VisibleRenderers = visible + _staticVisible.Count;
    }

    /// <summary>
    /// Tests the resting renderers against the frustums at the bounds they rest at (and picks their
    /// detail by the distance to the nearest camera), after sending back
    /// to the moving list those that moved (only looked for when a transform said so or objects were
    /// re-parented) or stopped qualifying. Returns how many are in view.
    /// </summary>
    private int CullResting(int cameraCount)
    {
        bool look = _restingMoved || _restingNear || _restingStructure != Transform.StructureChanges;
        _restingMoved = false;
        _restingNear = false;
        _restingStructure = Transform.StructureChanges;
        int visible = 0, kept = 0;
        for (int i = 0; i < _resting.Count; i++)
        {
            var r = _resting[i];
            bool moved = look && r.PoseSourceMoved();
            if (moved || !r.CanRest())
            {
                // Back among the moving: its pose is taken in this pass. A moved transform stops telling
                // (everything resting on it moved with it, so none is left to tell for).
                r.Resting = false;
                if (moved) r.Transform.RestWatcher = null;
                _dynamic.Add(r);
                continue;
            }
            _resting[kept++] = r;
            if (look) _restingNear |= r.KeptNearPose;
            bool seen = cameraCount == 0;
            var b = r.DrawBounds;
            for (int c = 0; c < cameraCount && !seen; c++) seen = _frustums[c].Intersects(b.Center, b.Extents);
            r.IsVisible = seen;
            if (seen) visible++;
            if (r.LodMesh != null) r.ChooseDetail(NearestEyeDistanceSq(r.DrawMatrix.Translation, cameraCount));
        }
        _resting.RemoveRange(kept, _resting.Count - kept);
        return visible;
    }

    /// <summary>Whether a static renderer's mesh was edited since the grid was built (its bounds may have moved).</summary>
    private bool StaticMeshChanged()
    {
        for (int i = 0; i < _meshes.Count; i++)
        {
            var mesh = _meshes[i];
            if (mesh.Version != _meshVersions[i] || !ReferenceEquals(mesh.Vertices, _meshVertices[i])) return true;
        }
        return false;
    }

    /// <summary>
    /// Takes every renderer's pose, sorts them into the moving and the static, and builds the grid again
    /// when the static set changed.
    /// </summary>
    private void LookAtEveryRenderer()
    {
        _renderersChanged = false;
        FullPasses++;
        bool staticChanged = false, staticAltered = false;
        _dynamic.Clear();
        _static.Clear();
        // Every moving renderer is looked at again below; the resting ones start over from there.
        for (int i = 0; i < _resting.Count; i++)
        {
            _resting[i].Resting = false;
            _resting[i].Transform.RestWatcher = null;
        }
        _resting.Clear();
        for (int i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            // A moving renderer takes its pose in the pass below; one that just stopped being static says so here.
            // One that left tells only that; a static one that joined, moved or changed look tells more.
            if (r.Static) staticAltered |= r.UpdateDrawPose();
            else if (r.WasStatic) staticChanged |= r.UpdateDrawPose();
            if (r.Static) _static.Add(r);
            else
            {
                _dynamic.Add(r);
                if (r.Transform.PoseWatcher == this) r.Transform.PoseWatcher = null;
            }
        }
        _resting.EnsureCapacity(_dynamic.Count);
        // After the moving ones let go: an object may carry both kinds.
        _staticLod.Clear();
        for (int i = 0; i < _static.Count; i++)
        {
            var r = _static[i];
            r.Transform.PoseWatcher = this;
            if (r.LodMesh != null && r.Mesh != null) _staticLod.Add(r);
            else r.ChooseDetail(0f);
        }
        if (staticChanged | staticAltered) StaticSetChanged();
        if (StaticVersion == _gridVersion) return;
        if (!staticAltered && ShrinkGrid())
        {
            _gridVersion = StaticVersion;
            return;
        }
        _gridVersion = StaticVersion;

        for (int i = 0; i < _staticVisible.Count; i++) _staticVisible[i].IsVisible = false;
        _staticVisible.Clear();
        _gridMembers.Clear();
        _meshSet.Clear();
        _meshes.Clear();
        _meshVersions.Clear();
        _meshVertices.Clear();
        for (int i = 0; i < _static.Count; i++)
        {
            var r = _static[i];
            r.IsVisible = false;
            var mesh = r.Mesh;
            if (mesh == null) continue;
            _gridMembers.Add(r);
            if (_meshSet.Add(mesh))
            {
                _meshes.Add(mesh);
                _meshVersions.Add(mesh.Version);
                _meshVertices.Add(mesh.Vertices);
            }
        }
        _grid.Build(_gridMembers);
        _staticVisible.EnsureCapacity(_gridMembers.Count); // room for all in view: the cull never grows the list
    }

    /// <summary>
    /// When the static renderers with a mesh are the grid's members less some that left (no longer static, or
    /// disabled), takes those out of the grid where they are instead of building it again. False, with
    /// nothing changed, when the set changed in any other way.
    /// </summary>
    private bool ShrinkGrid()
    {
        int j = 0, gone = 0;
        for (int i = 0; i < _static.Count; i++)
        {
            var r = _static[i];
            if (r.Mesh == null) continue;
            while (j < _gridMembers.Count && !ReferenceEquals(_gridMembers[j], r))
            {
                if (!LeftGrid(_gridMembers[j++])) return false;
                gone++;
            }
            if (j == _gridMembers.Count) return false;
            j++;
        }
        for (; j < _gridMembers.Count; j++)
        {
            if (!LeftGrid(_gridMembers[j])) return false;
            gone++;
        }
        if (gone == 0) return false;
        int kept = 0;
        for (int k = 0; k < _gridMembers.Count; k++)
        {
            var r = _gridMembers[k];
            if (LeftGrid(r))
            {
                _grid.Remove(r);
                // the cull's next pass must not unmark it: it is drawn on its own now, or not at all
                if (_staticVisible.Remove(r)) r.IsVisible = false;
                continue;
            }
            _gridMembers[kept++] = r;
        }
        _gridMembers.RemoveRange(kept, _gridMembers.Count - kept);
        return true;
    }

    private static bool LeftGrid(MeshRenderer r) => r == null || !r.Static || !r.IsActiveAndEnabled;

    /// <summary>Where <paramref name="body"/> is drawn in this pass, read once for the renderers on it (they follow each other).</summary>
    internal void DrawnPose(RigidBody body, out Vector3 position, out Quaternion rotation)
    {
        if (!ReferenceEquals(body, _drawnBody))
        {
            _drawnBody = body;
            MeshRenderer.DrawnPoseNow(body, out _drawnPosition, out _drawnRotation);
        }
        position = _drawnPosition;
        rotation = _drawnRotation;
    }

    /// <summary>The matrix to draw <paramref name="transform"/> with, carried by the registered <paramref name="body"/>'s drawn pose.</summary>
    internal void CarriedMatrix(Transform transform, RigidBody body, out Matrix4x4 matrix)
    {
        if (!ReferenceEquals(body, _carryBody))
        {
            _carryBody = body;
            _carryMoves = PhysicsWorld.GetCarryMatrix(body, out _carry);
        }
        matrix = transform.LocalToWorld;
        if (_carryMoves) matrix *= _carry;
    }

    /// <summary>Squared metres from <paramref name="point"/> to the nearest camera (zero without one: full detail).</summary>
    private float NearestEyeDistanceSq(Vector3 point, int cameraCount)
    {
        if (cameraCount == 0) return 0f;
        float best = float.PositiveInfinity;
        for (int c = 0; c < cameraCount; c++) best = MathF.Min(best, Vector3.DistanceSquared(point, _eyes[c]));
        return best;
    }
}
