using Platform;

namespace Ruvex;

public partial class VehicleSFX
{
    /// <summary>A clip for contacts with the layers of <see cref="CollisionMask"/> at relative speeds in [Min, Max).</summary>
    [Serializable]
    public struct ColissionEvent
    {
        public AudioClip? AudioClip;
        public LayerMask CollisionMask;

        /// <summary>Lowest relative speed (m/s) of the band, inclusive.</summary>
        public float MinMagnitudeCollision;

        /// <summary>Upper bound (m/s) of the band, exclusive; may be +infinity.</summary>
        public float MaxMagnitudeCollision;
    }

    /// <summary>A scraping source and the game time of its last contact.</summary>
    public sealed class FrictionSoundData
    {
        public AudioSource? Source;
        public float LastFrictionTime;
    }

    /// <summary>A ground's wheel source, with the largest slip and the number of wheels on it this frame.</summary>
    public sealed class WheelSoundData
    {
        public AudioSource? Source;
        public float Slip;
        public int WheelsCount;
    }
}
