using System.Collections;
using Platform;

namespace Ruvex;

/// <summary>
/// A text that fades out over <see cref="DisappearTime"/> seconds and is then removed, once something
/// enters (or leaves) the trigger volume on this object. The fade starts at most once.
/// </summary>
public class DisappearingText : Behaviour
{
    public enum DisappearAction { OnTriggerEnter = 0, OnTriggerExit = 1 }

    public Text? Text;
    public float DisappearTime = 3f;
    public DisappearAction Action = DisappearAction.OnTriggerEnter;
    public Routine? DisappearCoroutine;

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (DisappearCoroutine == null && Action == DisappearAction.OnTriggerEnter) DisappearCoroutine = StartRoutine(OnDisappear());
    }

    protected override void OnTriggerLeave(Collider other)
    {
        base.OnTriggerLeave(other);
        if (DisappearCoroutine == null && Action == DisappearAction.OnTriggerExit) DisappearCoroutine = StartRoutine(OnDisappear());
    }

    public IEnumerator OnDisappear()
    {
        float timer = DisappearTime;
        while (timer > 0f)
        {
            timer -= Time.DeltaTime;
            if (Text != null)
            {
                var c = Text.Color;
                Text.Color = new Color(c.R, c.G, c.B, DisappearTime > 0f ? Math.Max(timer, 0f) / DisappearTime : 0f);
            }
            yield return null;
        }
        if (Text != null) Destroy(Text.SceneObject);
    }
}
