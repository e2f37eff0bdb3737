using Platform;

/// <summary>Plays the animation "cubeanimation" at start-up and, when the A key goes down, plays it backwards from where it is.</summary>
public class AnimBehaviour : Behaviour
{
    public const string StateName = "cubeanimation";
    public const string DirectionParameter = "Direction";
    private static readonly int DirectionId = Animator.ParameterId(DirectionParameter);

    public Animator? animator;

    protected override void OnStart()
    {
        base.OnStart();
        if (animator == null) animator = GetComponent<Animator>();
        if (animator != null) animator.Play(StateName, keepTime: true);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (animator == null || !Input.GetKeyDown(Key.A)) return;
        animator.SetFloat(DirectionId, -1f);
        animator.Play(StateName, keepTime: true);
    }
}
