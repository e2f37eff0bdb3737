namespace Game.Data.Cars;

/// <summary>Where a body's separate panels begin and end along its length (z in metres, front toward +Z).</summary>
public sealed class PanelLayout
{
    /// <summary>The front bumper covers the sides ahead of this and the nose.</summary>
    public float BumperFrontZ;

    /// <summary>The hood covers the top between these.</summary>
    public float HoodRearZ;
    public float HoodFrontZ;

    /// <summary>Each door covers the side between these, from the sill to the shoulder.</summary>
    public float DoorFrontZ;
    public float DoorRearZ;

    /// <summary>The trunk lid covers the top between these.</summary>
    public float TrunkFrontZ;
    public float TrunkRearZ;

    /// <summary>The rear bumper covers the sides behind this and the tail.</summary>
    public float BumperRearZ;
}
