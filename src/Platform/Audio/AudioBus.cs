namespace Platform;

/// <summary>The group a source is mixed in; each has its own volume under the master.</summary>
public enum AudioBus
{
    /// <summary>Engines, tyres, impacts and the rest of the game's sounds.</summary>
    Effects,

    Music,
}
