namespace Ruvex;

/// <summary>
/// A driver that a player binding leaves in charge of its car: the path-following AI drivers
/// implement it, so a race or drift car keeps its driver while a pursuit car is taken over.
/// </summary>
public interface IKeepsCarControl : ICarControl
{
}
