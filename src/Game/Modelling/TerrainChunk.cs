using System.Numerics;
using Platform;

namespace Game.Modelling;

/// <summary>One square of a terrain: its full mesh, a coarse copy for a distance, both relative to <paramref name="Origin"/> (world).</summary>
public sealed record TerrainChunk(Mesh Full, Mesh Coarse, Vector3 Origin);
