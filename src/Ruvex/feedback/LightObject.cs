using Platform;

namespace Ruvex;

/// <summary>
/// One lamp of a car: a breakable glass that can carry a light source, an on-material and an
/// animator. A hard lamp swaps its glass slot between the on-material and the glass's own material;
/// a soft lamp always shows the on-material and fades its glow instead. A broken lamp never lights.
/// </summary>
public class LightObject : GlassDO
{
    public CarLightType CarLightType;

    /// <summary>The light source switched with the lamp (a spot for a headlight), optional.</summary>
    public SceneObject? LightGO;

    /// <summary>The material of the lit lamp; a soft lamp glows in its emission colour.</summary>
    public Material? OnLightMaterial;

    [Foldout("Soft Switch settings", true)]
    public bool IsSoftSwitch;

    /// <summary>Fade speeds (per second): with 10 a lamp lights in 0.1 s, with 2 it goes dark in 0.5 s.</summary>
    public float OnSwitchSpeed = 10f;
    public float OffSwitchSpeed = 2f;

    /// <summary>Glow of the lit lamp, times the on-material's emission colour.</summary>
    public float Intensity = 2f;

    [Foldout("Main settings", true)]
    public bool EnableOnStart;

    [NonSerialized] public Material? MaterialForSoftSwitch;
    [NonSerialized] public Animator? LightsAnimator;
    [NonSerialized] public int AnimatorLightIsOnID;
    [NonSerialized] public int AnimatorIsBrokenID;

    /// <summary>True while a soft lamp's glow is still moving toward its target.</summary>
    [NonSerialized] public bool IsFading;

    [NonSerialized] private bool _lightIsOn, _switched;
    [NonSerialized] private Color _fadeFrom, _fadeTo;
    [NonSerialized] private float _fadeTimer, _fadeSpeed;

    public bool LightIsOn => _lightIsOn;

    public override void InitDamageObject()
    {
        if (IsInited) return;
        base.InitDamageObject();
        LightsAnimator = GetComponent<Animator>();
        AnimatorLightIsOnID = Animator.ParameterId("LightIsOn");
        AnimatorIsBrokenID = Animator.ParameterId("IsBroken");
    }

    /// <summary>For a soft lamp: puts the on-material into the glass slot for good; only the glow changes from then on.</summary>
    public void TryInitSoftSwitch()
    {
        if (!IsSoftSwitch) return;
        InitDamageObject();
        var renderer = Renderer;
        if (renderer == null || IsDead) return;
        Materials[Slot] = OnLightMaterial;
        renderer.Materials = Materials;
        MaterialForSoftSwitch = OnLightMaterial;
    }

    protected override void OnStart()
    {
        base.OnStart();
        TryInitSoftSwitch();
        // A lamp its lighting already switched keeps that state.
        if (_switched) return;
        _lightIsOn = !EnableOnStart;
        Switch(EnableOnStart, true);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!IsFading) return;
        var renderer = Renderer;
        if (renderer == null || IsDead)
        {
            IsFading = false;
            return;
        }
        if (_fadeTimer < 1f)
        {
            renderer.SetEmission(Color.Lerp(_fadeFrom, _fadeTo, _fadeTimer));
            _fadeTimer += _fadeSpeed * Time.DeltaTime;
            return;
        }
        renderer.SetEmission(_fadeTo);
        IsFading = false;
    }

    /// <summary>Toggles the lamp at once.</summary>
    public void Switch() => Switch(!_lightIsOn, true);

    /// <summary>Lights or darkens the lamp; <paramref name="forceSwitch"/> skips a soft lamp's fade.</summary>
    public void Switch(bool value, bool forceSwitch)
    {
        bool v = value && !IsDead;
        if (v == _lightIsOn) return;
        _lightIsOn = v;
        _switched = true;
        var renderer = Renderer;
        if (renderer != null)
        {
            if (IsSoftSwitch)
            {
                IsFading = false;
                if (MaterialForSoftSwitch != null) SoftSwitch(v, forceSwitch);
            }
            else if (!IsDead) HardSwitch(v);
        }
        if (LightGO != null) LightGO.SetActive(v);
        if (LightsAnimator != null && !IsDead) LightsAnimator.SetBool(AnimatorLightIsOnID, v);
    }

    public override void DoDeath()
    {
        IsFading = false;
        base.DoDeath();
        var renderer = Renderer;
        // A broken soft lamp keeps no glow of its own.
        if (renderer != null && IsSoftSwitch) renderer.SetEmission(Color.Black);
        if (LightsAnimator != null) LightsAnimator.SetBool(AnimatorIsBrokenID, true);
        if (LightGO != null) LightGO.SetActive(false);
        _lightIsOn = false;
    }

    private int Slot => Math.Max(GlassMaterialIndex, 0);

    private void HardSwitch(bool on)
    {
        Materials[Slot] = on ? OnLightMaterial : DefaultGlassMaterial;
        Renderer!.Materials = Materials;
    }

    // The fade runs from the glow the lamp shows now, so a lamp switched again mid-fade does not jump.
    private void SoftSwitch(bool on, bool forceSwitch)
    {
        var renderer = Renderer!;
        var lit = MaterialForSoftSwitch != null ? MaterialForSoftSwitch.EmissionColor : Color.White;
        _fadeTo = on ? new Color(lit.R * Intensity, lit.G * Intensity, lit.B * Intensity, 1f) : Color.Black;
        if (forceSwitch)
        {
            renderer.SetEmission(_fadeTo);
            return;
        }
        _fadeFrom = renderer.GetSurface(Slot).EmissionColor;
        _fadeSpeed = on ? OnSwitchSpeed : OffSwitchSpeed;
        _fadeTimer = 0f;
        IsFading = true;
    }
}
