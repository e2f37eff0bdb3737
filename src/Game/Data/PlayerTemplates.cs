using Game.Data.Player;
using Platform;
using Ruvex;

namespace Game.Data;

/// <summary>
/// Builds a part of the player under the player's root object and returns it; the parts are bound to
/// the car in the order they are listed.
/// </summary>
public delegate InitializePlayer PlayerPartBuilder(SceneObject playerRoot);

/// <summary>
/// The two player templates: desktop and console (the input driver) and mobile (the input driver and
/// the on-screen controls). Both take the further parts of the player — the camera rig and the car
/// panel — from <see cref="ExtraParts"/>, so each is added in one place for both templates.
/// </summary>
public static class PlayerTemplates
{
    public const string RootName = "PlayerController";

    /// <summary>
    /// The player's parts after the input driver, in binding order: the camera rig
    /// (<c>CameraController</c>) first, then the car panel (<c>CarStateUI</c>).
    /// </summary>
    public static readonly PlayerPartBuilder[] ExtraParts = { CameraRigTemplate.AddTo, CarPanelTemplate.AddTo };

    public static PlayerController Desktop() => Build(PlayerController.DeviceType.ConcoleOrPC, ExtraParts);

    public static PlayerController Mobile() => Build(PlayerController.DeviceType.Mobile, ExtraParts);

    /// <summary>A detached player tree of the given kind with <paramref name="extraParts"/> after the input driver.</summary>
    public static PlayerController Build(PlayerController.DeviceType device, IReadOnlyList<PlayerPartBuilder> extraParts)
    {
        var root = SceneObject.CreateDetached(RootName);
        var player = root.AddComponent<PlayerController>();
        var input = new SceneObject("UserInput", root).AddComponent<UserInput>();
        player.InitializeObjects.Add(input);
        if (device == PlayerController.DeviceType.Mobile) MobileControls.Build(root);
        for (int i = 0; i < extraParts.Count; i++) player.InitializeObjects.Add(extraParts[i](root));
        return player;
    }
}
