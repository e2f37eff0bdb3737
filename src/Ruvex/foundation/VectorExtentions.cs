using System.Numerics;

/// <summary>Vector helpers for per-frame code; none of them allocates.</summary>
public static class VectorExtentions
{
    /// <summary>The vector with its height set to 0: (x, 0, z).</summary>
    public static Vector3 ZeroHeight(this Vector3 vector) => new(vector.X, 0f, vector.Z);

    /// <summary>
    /// Follows a moving target without lag. With k = speed * time and
    /// d = (targetCurrentPos - targetOldPos) / k the result is
    /// targetCurrentPos - d + (currentPos - targetOldPos + d) * e^(-k). When k is not positive or not
    /// finite it returns currentPos, the limit as k goes to 0.
    /// </summary>
    public static Vector3 SuperSmoothLerp(this Vector3 currentPos, Vector3 targetOldPos, Vector3 targetCurrentPos, float time, float speed)
    {
        float k = speed * time;
        if (!(k > 0f) || !float.IsFinite(k)) return currentPos;
        Vector3 d = (targetCurrentPos - targetOldPos) / k;
        return targetCurrentPos - d + (currentPos - targetOldPos + d) * MathF.Exp(-k);
    }
}
