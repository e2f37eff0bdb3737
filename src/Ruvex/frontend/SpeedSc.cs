using Platform;

/// <summary>Two buttons for the game's speed: the slow one shows at normal speed, the fast one in slow motion (0.3).</summary>
public class SpeedSc : Behaviour
{
    public const float SlowMotion = 0.3f;

    public SceneObject? slowBtn;
    public SceneObject? fastBtn;

    protected override void OnStart()
    {
        base.OnStart();
        SpeedUP();
    }

    public void SpeedUP()
    {
        Time.TimeScale = 1f;
        if (fastBtn != null) fastBtn.SetActive(false);
        if (slowBtn != null) slowBtn.SetActive(true);
    }

    public void SpeedDown()
    {
        Time.TimeScale = SlowMotion;
        if (fastBtn != null) fastBtn.SetActive(true);
        if (slowBtn != null) slowBtn.SetActive(false);
    }
}
