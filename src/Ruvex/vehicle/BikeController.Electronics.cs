namespace Ruvex;

// The rider aids of a sports bike: traction control and rear brake that know the lean. Leant over, the
// rear tyre spends most of its grip holding the turn, so only what is left of it may drive or brake.
public partial class BikeController
{
    /// <summary>
    /// Share of the rear tyre's upright drive and brake torque the aids allow at the present lean: what
    /// its grip ellipse leaves beside the sideways force the lean asks for (tan of the lean times the
    /// load), with the turn kept within <see cref="BikeConfig.LeanGripMargin"/> of the ellipse's edge.
    /// 1 upright or with the rear in the air.
    /// </summary>
    public float LeanTorqueShare()
    {
        var rear = RearWheel;
        if (!rear.IsGrounded || rear.WheelCollider == null) return 1f;
        float lean = MathF.Min(MathF.Abs(LeanAngle), 80f) * (MathF.PI / 180f);
        return GripLeft(MathF.Tan(lean), rear.WheelCollider.SidewaysFriction.Peak * Bike.LeanGripMargin);
    }

    /// <summary>
    /// Share of a tyre's forward grip left while its sideways force is <paramref name="sideways"/> times
    /// its load and it may take <paramref name="sidewaysLimit"/> times its load sideways: the rest of the ellipse.
    /// </summary>
    public static float GripLeft(float sideways, float sidewaysLimit)
    {
        float side = sidewaysLimit > 0f ? sideways / sidewaysLimit : 1f;
        return MathF.Sqrt(MathF.Max(0f, 1f - side * side));
    }

    protected override float TractionCap() => LeanTorqueShare();

    /// <summary>
    /// A bike's handbrake is its rear brake: anti-locked and eased off with the lean, the front free, so
    /// full lock with the rear brake on slows the bike instead of sliding it down.
    /// </summary>
    protected override void HandBrakeStep()
    {
        var rear = RearWheel;
        FrontWheel.SetBrakeTorque(0f);
        if (rear.ForwardSlipNormalized > AbsThreshold(1f))
        {
            rear.SetBrakeTorque(0f);
            ABSIsActive = true;
            return;
        }
        rear.SetBrakeTorque(LeanTorqueShare());
    }
}
