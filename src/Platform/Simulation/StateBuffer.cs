using System.Buffers.Binary;
using System.Numerics;

namespace Platform;

/// <summary>
/// A byte buffer of fixed size that state is written into and read back from in the same order,
/// bit for bit (floats as their raw bits). Nothing is allocated after it is made.
/// </summary>
public sealed class StateBuffer
{
    private readonly byte[] _bytes;

    public StateBuffer(int size) => _bytes = new byte[Math.Max(0, size)];

    public int Capacity => _bytes.Length;

    /// <summary>Where the next value is written or read.</summary>
    public int Position { get; private set; }

    /// <summary>Bytes written by the last save (where its reading stops).</summary>
    public int Length { get; private set; }

    public void BeginWrite() => Position = Length = 0;

    public void EndWrite() => Length = Position;

    public void BeginRead() => Position = 0;

    public void Write(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
    }

    public void Write(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);

    public void Write(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);

    public void Write(double value) => Write(BitConverter.DoubleToInt64Bits(value));

    public void Write(float value) => Write(BitConverter.SingleToUInt32Bits(value));

    public void Write(bool value) => Take(1)[0] = value ? (byte)1 : (byte)0;

    public void Write(Vector3 v)
    {
        Write(v.X);
        Write(v.Y);
        Write(v.Z);
    }

    public void Write(Quaternion q)
    {
        Write(q.X);
        Write(q.Y);
        Write(q.Z);
        Write(q.W);
    }

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public double ReadDouble() => BitConverter.Int64BitsToDouble(ReadLong());

    public float ReadFloat() => BitConverter.UInt32BitsToSingle(ReadUInt());

    public bool ReadBool() => Take(1)[0] != 0;

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>Bytes of a float, int or bool as written here.</summary>
    public const int FloatSize = 4, IntSize = 4, BoolSize = 1, Vector3Size = 12, QuaternionSize = 16, DoubleSize = 8;

    private Span<byte> Take(int count)
    {
        if (Position + count > _bytes.Length)
            throw new InvalidOperationException($"state buffer of {_bytes.Length} bytes is full at {Position}: the saved objects need more than they said");
        var span = _bytes.AsSpan(Position, count);
        Position += count;
        return span;
    }
}
