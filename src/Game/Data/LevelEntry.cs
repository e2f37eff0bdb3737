namespace Game.Data;

/// <summary>
/// A level the menu offers: the name the player reads, the scene it loads, and the camera object its
/// picture is taken through, in the level as <paramref name="BuildView"/> builds it (the level alone,
/// without cars, player or panels).
/// </summary>
public sealed record LevelEntry(string Name, string Scene, string OverviewCamera, Action BuildView);
