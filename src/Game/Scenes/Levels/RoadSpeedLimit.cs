namespace Game.Scenes.Levels;

/// <summary>A speed (m/s) a line-following driver keeps to at a point of a level's road, <paramref name="At"/> metres along it: the foot of a jump, say.</summary>
public readonly record struct RoadSpeedLimit(float At, float Speed);
