namespace Platform;

public sealed partial class RenderWorld
{
    private Frustum[] _frustums = new Frustum[4];

    /// <summary>
    /// Sets every enabled renderer's draw pose and <see cref="MeshRenderer.IsVisible"/> from the
    /// frustums of the enabled cameras, cut at the quality level's draw distance. The frame loop runs
    /// it after the after-frame hooks and before drawing, headless too; it allocates nothing.
    /// </summary>
    internal void UpdateVisibility(in QualityLevel quality, float aspect, FrameStats stats)
    {
        int cameraCount = Cameras.Count;
        if (_frustums.Length < cameraCount) _frustums = new Frustum[cameraCount * 2];
        for (int i = 0; i < cameraCount; i++)
        {
            CameraMath.ForCamera(Cameras[i], aspect, quality.DrawDistance, out var view, out var projection);
            _frustums[i] = new Frustum(view * projection);
        }

        int visible = 0;
        for (int i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            r.UpdateDrawPose();
            bool seen = cameraCount == 0;
            if (!seen && r.Mesh != null)
            {
                var b = r.DrawBounds;
                for (int c = 0; c < cameraCount && !seen; c++) seen = _frustums[c].Intersects(b.Center, b.Extents);
            }
            r.IsVisible = seen && r.Mesh != null;
            if (r.IsVisible) visible++;
        }
        stats.Renderers = Renderers.Count;
        stats.VisibleRenderers = visible;
    }
}
