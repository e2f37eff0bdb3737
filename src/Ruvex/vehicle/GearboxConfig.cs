namespace Ruvex;

/// <summary>Gearbox settings of one car. Gears are -1 reverse, 0 neutral, 1 to N forward.</summary>
[Serializable]
public sealed class GearboxConfig
{
    /// <summary>Torque interruption after an upshift (s).</summary>
    public float ChangeUpGearTime = 0.3f;

    /// <summary>Torque interruption after a downshift (s).</summary>
    public float ChangeDownGearTime = 0.2f;

    /// <summary>The car chooses the gears itself.</summary>
    [Foldout("Automatic gearbox", true)]
    public bool AutomaticGearBox = true;

    /// <summary>Ratios of the forward gears, first gear first.</summary>
    [Foldout("Ratio", true)]
    public float[] GearsRatio = Array.Empty<float>();

    /// <summary>Final drive ratio, multiplied into every gear.</summary>
    public float MainRatio;

    public bool HasRGear = true;

    /// <summary>Reverse ratio as a positive number.</summary>
    [ShowInInspectorIf(nameof(HasRGear))]
    public float ReversGearRatio;
}
