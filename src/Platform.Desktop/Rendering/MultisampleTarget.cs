/*
 * Gives the scene an off-screen framebuffer with several samples per pixel and copies the averaged
 * colour to the window. Each frame SceneRenderer calls Prepare after BeginDrawing, and only when
 * that returns true calls Begin, draws the scene and calls Resolve; on false it draws straight to
 * the window. Prepare loads the GL entry points on first need and rebuilds the buffers when size
 * or sample count differ from those held. All of it needs the window's GL context to be current.
 */
namespace Platform.Desktop.Rendering;

/// <summary>
/// Anti-aliasing that does not depend on the window: the scene is drawn into a multisampled
/// framebuffer (colour and depth renderbuffers) and resolved into the window's back buffer with a
/// blit. rlgl has no multisampled storage, so the few GL 3.0 calls needed come from
/// <see cref="GlFunctions"/>. A level change takes effect on the next frame; when the driver refuses, it
/// logs once and the frame is drawn without.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const int GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlRenderbuffer = 0x8D41;
    private const int GlRgba8 = 0x8058, GlDepthComponent24 = 0x81A6, GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00;
    private const int GlColorBufferBit = 0x4000, GlNearest = 0x2600, GlFramebufferComplete = 0x8CD5, GlMaxSamples = 0x8D57;

    /// <summary>
    /// _loaded means the lookup was tried, not that it worked; _available holds the outcome. Both
    /// are static, as the pointers are, so every instance shares one lookup.
    /// </summary>
    private static bool _loaded, _available;
    private static delegate* unmanaged<int, uint*, void> _genFramebuffers, _genRenderbuffers, _deleteFramebuffers, _deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer, _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged<int, int> _checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;

    private uint _fbo, _color, _depth;
    /// <summary>
    /// Set by Fail and not cleared again, so one refusal turns this instance off for good.
    /// </summary>
    private bool _failed;

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>
    /// The count actually allocated, after the driver's limit: 8 asked with a limit of 4 gives 4.
    /// </summary>
    public int Samples { get; private set; }

    /// <summary>Makes the target fit the window and the asked sample count; false when it cannot be used this frame.</summary>
    public bool Prepare(int width, int height, int samples)
    {
        // A count of 0 or 1 asks for no multisampling, which is not a failure: nothing is logged
        // and a later call may still succeed.
        if (_failed || samples <= 1 || width <= 0 || height <= 0) return false;
        if (_fbo != 0 && width == Width && height == Height && samples == Samples) return true;
        // Comes before Load without harm: on a first call all ids are 0, so no delete pointer is
        // called while still null.
        Release();
        if (!Load())
        {
            Fail("the OpenGL framebuffer calls could not be loaded");
            return false;
        }
        // Starts at 0, so a query that writes nothing ends in the refusal below.
        int max = 0;
        _getIntegerv(GlMaxSamples, &max);
        int use = Math.Min(samples, Math.Max(max, 0));
        if (use <= 1)
        {
            Fail($"the driver offers {max} samples");
            return false;
        }
        uint id;
        _genFramebuffers(1, &id);
        _fbo = id;
        _genRenderbuffers(1, &id);
        _color = id;
        _genRenderbuffers(1, &id);
        _depth = id;
        // Storage goes to whichever renderbuffer is bound. Colour and depth must get the same
        // sample count, or the framebuffer is incomplete.
        _bindRenderbuffer(GlRenderbuffer, _color);
        _renderbufferStorageMultisample(GlRenderbuffer, use, GlRgba8, width, height);
        _bindRenderbuffer(GlRenderbuffer, _depth);
        _renderbufferStorageMultisample(GlRenderbuffer, use, GlDepthComponent24, width, height);
        _bindRenderbuffer(GlRenderbuffer, 0);
        _bindFramebuffer(GlFramebuffer, _fbo);
        _framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, _color);
        _framebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, _depth);
        int status = _checkFramebufferStatus(GlFramebuffer);
        // Unbound before the status is judged, so success and failure both leave the window's
        // framebuffer bound.
        _bindFramebuffer(GlFramebuffer, 0);
        if (status != GlFramebufferComplete)
        {
            Release();
            Fail($"the {use}x multisampled framebuffer is incomplete (status 0x{status:X})");
            return false;
        }
        Width = width;
        Height = height;
        Samples = use;
        return true;
    }

    /// <summary>Draws go into the multisampled buffers from here on.</summary>
    public void Begin() => _bindFramebuffer(GlFramebuffer, _fbo);

    /// <summary>Averages the samples into the window's back buffer and draws there again.</summary>
    public void Resolve()
    {
        // Pending batched draws must be flushed before this, or they would land in the window
        // instead. A multisample blit needs equal source and target sizes, hence the same
        // rectangle twice. Only colour is copied; the window's depth buffer gets nothing from the
        // scene.
        _bindFramebuffer(GlReadFramebuffer, _fbo);
        _bindFramebuffer(GlDrawFramebuffer, 0);
        _blitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit, GlNearest);
        // Binds reading as well as drawing to the window, so the overlay and a screen capture both
        // use the resolved picture.
        _bindFramebuffer(GlFramebuffer, 0);
    }

    private void Fail(string why)
    {
        // Prepare tests this flag first, which is what keeps the warning from repeating every
        // frame.
        _failed = true;
        Log.Warning($"RENDER: anti-aliasing is off: {why}");
    }

    private static bool Load()
    {
        if (_loaded) return _available;
        _loaded = true;
        static IntPtr Get(string name) => GlFunctions.Get(name);
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenFramebuffers");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteFramebuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers");
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)Get("glBindFramebuffer");
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Get("glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Get("glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Get("glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<int, int>)Get("glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Get("glBlitFramebuffer");
        _getIntegerv = (delegate* unmanaged<int, int*, void>)Get("glGetIntegerv");
        // All or nothing: one missing entry point makes the whole set unusable, so no caller has
        // to test single pointers.
        _available = _genFramebuffers != null && _genRenderbuffers != null && _deleteFramebuffers != null && _deleteRenderbuffers != null &&
                     _bindFramebuffer != null && _bindRenderbuffer != null && _renderbufferStorageMultisample != null &&
                     _framebufferRenderbuffer != null && _checkFramebufferStatus != null && _blitFramebuffer != null && _getIntegerv != null;
        return _available;
    }

    private void Release()
    {
        // The id is copied to a local because GL wants its address, and a field's address would
        // need pinning. Ids of 0 are skipped, so a half-built or already released target can be
        // passed through again.
        if (_fbo != 0) { uint id = _fbo; _deleteFramebuffers(1, &id); }
        if (_color != 0) { uint id = _color; _deleteRenderbuffers(1, &id); }
        if (_depth != 0) { uint id = _depth; _deleteRenderbuffers(1, &id); }
        _fbo = _color = _depth = 0;
        Width = Height = Samples = 0;
    }

    public void Dispose() => Release();
}
