namespace Platform;

/// <summary>
/// The engine's named axes and buttons ("Horizontal", "HandBrake", ...), updated once per frame right
/// after the devices are read, with the frame's unscaled duration, so ramps run at the same speed in
/// slow motion. Lookups by name cost a dictionary probe and allocate nothing; an unknown name logs one
/// warning (per name) and reads 0 or false. The engine starts with <see cref="DefaultBindings"/>.
/// </summary>
public sealed class InputAxes
{
    private readonly InputState _input;
    private readonly List<InputAxis> _axes = new();
    private readonly Dictionary<string, InputAxis> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public InputAxes(InputState input)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
    }

    public IReadOnlyList<InputAxis> All => _axes;

    /// <summary>A new axis under <paramref name="name"/>, replacing one of that name (its bindings and state).</summary>
    public InputAxis Define(string name)
    {
        var axis = new InputAxis(name);
        if (_byName.TryGetValue(name, out var old)) _axes[_axes.IndexOf(old)] = axis;
        else _axes.Add(axis);
        _byName[name] = axis;
        return axis;
    }

    public bool Remove(string name)
    {
        if (!_byName.Remove(name, out var axis)) return false;
        _axes.Remove(axis);
        return true;
    }

    public void Clear()
    {
        _axes.Clear();
        _byName.Clear();
    }

    public bool IsDefined(string name) => _byName.ContainsKey(name);

    /// <summary>The axis called <paramref name="name"/>, or null (without a warning).</summary>
    public InputAxis? Find(string name) => _byName.TryGetValue(name, out var a) ? a : null;

    /// <summary>Smoothed value in [-1, 1].</summary>
    public float GetAxis(string name) => Lookup(name) is { } a ? a.Value : 0f;

    /// <summary>-1, 0 or 1 from keys and pad buttons, or the pad axis value when that is larger.</summary>
    public float GetAxisRaw(string name) => Lookup(name) is { } a ? a.RawValue : 0f;

    /// <summary>Held now.</summary>
    public bool GetButton(string name) => Lookup(name) is { } a && a.Held;

    /// <summary>Went down this frame.</summary>
    public bool GetButtonDown(string name) => Lookup(name) is { } a && a.Pressed;

    /// <summary>Went up this frame.</summary>
    public bool GetButtonUp(string name) => Lookup(name) is { } a && a.Released;

    /// <summary>Every value back to 0 and every button up (after <see cref="InputState.ReleaseAll"/>, say).</summary>
    public void ResetAll()
    {
        for (int i = 0; i < _axes.Count; i++) _axes[i].Reset();
    }

    private InputAxis? Lookup(string name)
    {
        if (name is not null && _byName.TryGetValue(name, out var axis)) return axis;
        name ??= string.Empty;
        if (_warned.Add(name)) Log.Warning($"Input axis '{name}' is not defined");
        return null;
    }

    /// <summary>Moves every axis toward this frame's input; the engine calls it once per frame, right after the devices are read.</summary>
    internal void Update(float unscaledDeltaTime)
    {
        for (int i = 0; i < _axes.Count; i++) _axes[i].Update(_input, unscaledDeltaTime);
    }
}
