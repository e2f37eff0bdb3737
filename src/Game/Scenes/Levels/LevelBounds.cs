using System.Numerics;

namespace Game.Scenes.Levels;

/// <summary>
/// Where a car may be in a level: over the ground's rectangle (x, z from <see cref="Min"/> to
/// <see cref="Max"/>) and above <see cref="Floor"/>, a height below the lowest ground. A car anywhere
/// else has left the level (driven off the terrain's edge, or fallen through the ground).
/// </summary>
public readonly record struct LevelBounds(Vector2 Min, Vector2 Max, float Floor)
{
    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Z >= Min.Y && p.Z <= Max.Y && p.Y >= Floor;
}
