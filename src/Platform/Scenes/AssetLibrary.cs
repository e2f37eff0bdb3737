namespace Platform;

/// <summary>
/// Data assets by name. The game registers assets or providers (which build an asset the first time
/// it is asked for); a loaded asset is kept until it is destroyed.
/// </summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<string, EngineObject> _assets = new(StringComparer.Ordinal);
    private readonly List<Func<string, EngineObject?>> _providers = new();

    public void Add(string name, EngineObject asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        _assets[name] = asset;
    }

    /// <summary>Asked in order for names that are not loaded yet; returns null for names it does not know.</summary>
    public void AddProvider(Func<string, EngineObject?> provider) => _providers.Add(provider);

    /// <summary>The asset of type T with that name, or null (with a warning) when there is none.</summary>
    public T? Load<T>(string name) where T : EngineObject
    {
        if (_assets.TryGetValue(name, out var found) && !found.IsDestroyed)
        {
            if (found is T t) return t;
            Log.Warning($"Asset '{name}' is a {found.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }
        foreach (var provider in _providers)
        {
            EngineObject? made;
            try
            {
                made = provider(name);
            }
            catch (Exception ex)
            {
                Log.Error($"Asset '{name}' failed to load: {ex}");
                continue;
            }
            if (made is null || made.IsDestroyed) continue;
            _assets[name] = made;
            if (made is T t) return t;
            Log.Warning($"Asset '{name}' is a {made.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }
        Log.Warning($"Asset '{name}' not found");
        return null;
    }

    /// <summary>Marks every loaded asset destroyed (the engine is shutting down), so no stale asset outlives it.</summary>
    internal void DestroyAll()
    {
        foreach (var a in _assets.Values) a.DestroyAsset();
        _assets.Clear();
    }

    public bool Contains(string name) => _assets.TryGetValue(name, out var a) && !a.IsDestroyed;
}
