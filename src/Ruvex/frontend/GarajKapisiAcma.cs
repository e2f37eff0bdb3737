using Platform;

/// <summary>Opens a garage door: its animator's bool "yavak" is true while anything stands in this object's trigger, false once something leaves it.</summary>
public class GarajKapisiAcma : Behaviour
{
    public const string OpenParameter = "yavak";
    private static readonly int OpenId = Animator.ParameterId(OpenParameter);

    public Animator? sex;

    protected override void OnTriggerStay(Collider other)
    {
        base.OnTriggerStay(other);
        if (sex != null) sex.SetBool(OpenId, true);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        base.OnTriggerLeave(other);
        if (sex != null) sex.SetBool(OpenId, false);
    }
}
