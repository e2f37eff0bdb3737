using Platform;
using Ruvex;

namespace Game.Play;

/// <summary>What the game's scripted drivers share: an object kept across scene loads, and the player's car taken over each step.</summary>
public static class PlayerDrive
{
    /// <summary>A scripted driver of type <typeparamref name="T"/> on its own object named <paramref name="name"/>, kept across scene loads.</summary>
    public static T Start<T>(string name) where T : Behaviour, ICarControl, new()
    {
        var so = new SceneObject(name);
        so.KeepAcrossLoads();
        return so.AddComponent<T>();
    }

    /// <summary>
    /// The player's car, now driven by <paramref name="control"/> (a car made anew after a reset or a
    /// switch is taken over again); null while there is none.
    /// </summary>
    public static CarController? Take(ICarControl control)
    {
        var controller = GameController.Instance;
        if (controller == null) return null;
        var car = controller.PlayerCar1;
        if (car == null) return null;
        if (!ReferenceEquals(car.CarControl, control)) car.CarControl = control;
        return car;
    }
}
