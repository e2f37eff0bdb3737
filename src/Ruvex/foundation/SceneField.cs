namespace Ruvex;

/// <summary>A scene chosen in the editor; the game loads it by <see cref="SceneName"/>.</summary>
[Serializable]
public struct SceneField
{
    /// <summary>The editor's reference to the scene asset; nothing reads it at run time.</summary>
    public object? SceneAsset;

    public string SceneName;

    // An unset field converts to "" so a load by name reports an unknown scene rather than failing on null.
    public static implicit operator string(SceneField field) => field.SceneName ?? string.Empty;
}
