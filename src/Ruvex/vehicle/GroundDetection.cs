using Platform;

namespace Ruvex;

/// <summary>
/// The scene's default ground type and a cache from scene object to its ground entity (or to none),
/// so that wheels resolve what they roll on without searching components every step.
/// </summary>
public class GroundDetection : Singleton<GroundDetection>
{
    public GroundConfig DefaultGroundConfig = new();

    // Keyed by identity: an object's entry must stay its own even after the object is destroyed.
    public readonly Dictionary<SceneObject, IGroundEntity?> GroundsDictionary = new(ReferenceEqualityComparer.Instance);

    /// <summary>The default ground; creates the scene's ground detection from the resources template when there is none.</summary>
    public static GroundConfig GetDefaultGroundConfig
    {
        get
        {
            if (Instance == null) CreateFromTemplate();
            return Instance!.DefaultGroundConfig;
        }
    }

    /// <summary>The ground entity on <paramref name="go"/> itself, or null; the answer is cached per object.</summary>
    public static IGroundEntity? GetGroundEntity(SceneObject go)
    {
        var instance = Instance;
        if (instance == null)
        {
            Log.Error("Scene without GroundDetection");
            return null;
        }
        if (instance.GroundsDictionary.TryGetValue(go, out var cached)) return cached;
        var entity = go.GetComponent<IGroundEntity>();
        instance.GroundsDictionary[go] = entity;
        return entity;
    }

    private static void CreateFromTemplate()
    {
        if (B.ResourcesSettings.DefaultGroundDetection is GroundDetection template && template != null)
        {
            EngineObject.Instantiate(template);
        }
        else
        {
            // The game ships the template; without it a plain one keeps the wheels rolling.
            Log.Warning("ResourcesSettings has no DefaultGroundDetection template; a plain GroundDetection is used");
            new SceneObject("GroundDetection").AddComponent<GroundDetection>();
        }
        Log.Info("GroundDetection has been created");
    }
}
