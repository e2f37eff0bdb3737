using Platform;

namespace Ruvex;

public partial class VehicleVFX
{
    /// <summary>A burst for contacts with the layers of <see cref="CollisionLayer"/> at speeds along the contact normal in [Min, Max).</summary>
    [Serializable]
    public struct CollissionParticles
    {
        public ParticleSystem? Particles;
        public LayerMask CollisionLayer;

        /// <summary>Lowest speed (m/s) of the band, inclusive.</summary>
        public float MinMagnitudeCollision;

        /// <summary>Upper bound (m/s) of the band, exclusive; may be +infinity.</summary>
        public float MaxMagnitudeCollision;
    }

    /// <summary>A released skid mark and the game time from which it may be reused.</summary>
    private struct FadingTrail
    {
        public TrailRenderer Trail;
        public float FreeAt;
    }
}
