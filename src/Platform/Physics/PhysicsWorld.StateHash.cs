using System.Runtime.CompilerServices;

namespace Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A 64-bit hash of every body's pose (position and orientation, bit for bit) in the order the bodies
    /// joined the world: two runs that end alike give the same value, on any machine and in any process.
    /// </summary>
    public ulong PoseHash()
    {
        ulong hash = 14695981039346656037UL;
        var states = BodyStates;
        for (int i = 0; i < states.Count; i++)
        {
            var jb = states[states.HandleAt(i)].JBody;
            if (jb is null) continue;
            var p = jb.Position;
            var q = jb.Orientation;
            hash = Mix(hash, p.X);
            hash = Mix(hash, p.Y);
            hash = Mix(hash, p.Z);
            hash = Mix(hash, q.X);
            hash = Mix(hash, q.Y);
            hash = Mix(hash, q.Z);
            hash = Mix(hash, q.W);
        }
        return hash;
    }

    // FNV-1a over the value's four bytes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Mix(ulong hash, float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        for (int k = 0; k < 4; k++)
        {
            hash = (hash ^ (bits & 0xFF)) * 1099511628211UL;
            bits >>= 8;
        }
        return hash;
    }
}
