using Platform;

namespace Ruvex;

/// <summary>
/// The player object: binding it to a vehicle binds every part in <see cref="InitializeObjects"/>
/// (input driver, camera, car panel) to the same vehicle, in list order. A binding to no vehicle
/// removes the player object.
/// </summary>
public class PlayerController : InitializePlayer
{
    /// <summary>The kinds of player template.</summary>
    public enum DeviceType
    {
        ConcoleOrPC = 0,
        Mobile = 1,
    }

    /// <summary>The parts of this player, each a component under the player object.</summary>
    public List<InitializePlayer> InitializeObjects = new();

    /// <summary>Binds itself, then each part; the result is its own, whatever the parts answer.</summary>
    public override bool Initialize(VehicleController? vehicle)
    {
        bool ok = base.Initialize(vehicle);
        if (!ok)
        {
            Destroy(SceneObject);
            return false;
        }
        for (int i = 0; i < InitializeObjects.Count; i++)
        {
            var part = InitializeObjects[i];
            // A part is itself an InitializePlayer; binding the player to itself again would recurse.
            if (part != null && !ReferenceEquals(part, this)) part.Initialize(vehicle);
        }
        return true;
    }
}
