namespace Ruvex;

/// <summary>The six world axes, by name.</summary>
public enum Direction
{
    up = 0,
    down = 1,
    left = 2,
    right = 3,
    forward = 4,
    back = 5,
}
