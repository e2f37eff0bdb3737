using Platform;

/// <summary>A plain scene button: loads one scene, named in the scene, at once.</summary>
public class LevelManager : Behaviour
{
    public string gidilecekLevel = string.Empty;

    public void LevelGit() => Scenes.Load(gidilecekLevel);
}
