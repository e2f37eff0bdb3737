namespace Platform;

/// <summary>What a <see cref="HitchJoint"/> allows along or about one of its axes.</summary>
public enum JointMotion
{
    Locked,
    Limited,
    Free,
}
