using System.Numerics;

namespace Platform;

public sealed partial class RenderWorld
{
    private Frustum[] _frustums = new Frustum[4];
    private Vector3[] _eyes = new Vector3[4];

    /// <summary>
    /// Sets every enabled renderer's draw pose and <see cref="MeshRenderer.IsVisible"/> from the
    /// frustums of the enabled cameras, cut at the quality level's draw distance. The frame loop runs
    /// it after the after-frame hooks and before drawing, headless too; it allocates nothing.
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

        int visible = 0;
        bool staticChanged = false;
        for (int i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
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
        }
        if (staticChanged) StaticSetChanged();
        stats.Renderers = Renderers.Count;
        stats.VisibleRenderers = visible;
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
