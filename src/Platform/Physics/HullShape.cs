using System.Numerics;
using System.Runtime.Intrinsics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// The convex hull of a point cloud whose points can be replaced in place: a dented car's collision
/// hull is refilled from the mesh (same shape, same id, same contacts) instead of a new shape being
/// made for every hit. It answers as Jitter2's point cloud shape does, to the bit: the same support
/// points (the same sums in the same order, ties going the same way), box, mass and inertia.
/// </summary>
internal sealed class HullShape : RigidBodyShape
{
    private float[] _x = Array.Empty<float>(), _y = Array.Empty<float>(), _z = Array.Empty<float>();
    private float[] _spareX = Array.Empty<float>(), _spareY = Array.Empty<float>(), _spareZ = Array.Empty<float>();
    private int _count;
    private readonly HashSet<Vector3> _seen = new();
    private JBoundingBox _box;
    private JSymmetricMatrix _inertia;
    private JVector _center;
    private float _volume;

    /// <summary>Number of distinct points.</summary>
    public int Count => _count;

    /// <summary>
    /// Takes the distinct points of <paramref name="vertices"/> times <paramref name="scale"/>, in order of
    /// first appearance. False, and the shape unchanged, when they enclose no volume. Allocates only when
    /// there are more points than ever before.
    /// </summary>
    public bool SetPoints(ReadOnlySpan<Vector3> vertices, Vector3 scale)
    {
        // The new points go into the spare arrays, which are swapped in once they make a hull.
        if (_spareX.Length < vertices.Length)
        {
            _spareX = new float[vertices.Length];
            _spareY = new float[vertices.Length];
            _spareZ = new float[vertices.Length];
        }
        _seen.Clear();
        int count = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            var s = vertices[i] * scale;
            if (!_seen.Add(s)) continue;
            _spareX[count] = s.X;
            _spareY[count] = s.Y;
            _spareZ[count] = s.Z;
            count++;
        }
        _seen.Clear();
        int oldCount = _count;
        Swap();
        _count = count;
        if (count >= 4 && Measure()) return true;
        // Flat or degenerate: the old hull stays.
        Swap();
        _count = oldCount;
        if (oldCount > 0) Measure();
        return false;
    }

    private void Swap()
    {
        (_x, _spareX) = (_spareX, _x);
        (_y, _spareY) = (_spareY, _y);
        (_z, _spareZ) = (_spareZ, _z);
    }

    /// <summary>Mass, centre and box from the current points; false when they enclose no volume.</summary>
    private bool Measure()
    {
        try
        {
            ShapeHelper.CalculateMassInertia(this, out _inertia, out _center, out _volume);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        if (!float.IsFinite(_volume) || _volume <= 1e-12f) return false;
        SupportMap(JVector.UnitX, out var r);
        _box.Max.X = r.X;
        SupportMap(JVector.UnitY, out r);
        _box.Max.Y = r.Y;
        SupportMap(JVector.UnitZ, out r);
        _box.Max.Z = r.Z;
        SupportMap(-JVector.UnitX, out r);
        _box.Min.X = r.X;
        SupportMap(-JVector.UnitY, out r);
        _box.Min.Y = r.Y;
        SupportMap(-JVector.UnitZ, out r);
        _box.Min.Z = r.Z;
        UpdateWorldBoundingBox();
        return true;
    }

    /// <summary>The point farthest along <paramref name="direction"/>; of equals, the last.</summary>
    public override void SupportMap(in JVector direction, out JVector result)
    {
        float best = float.MinValue;
        int index = 0;
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var dx = Vector128.Create(direction.X);
            var dy = Vector128.Create(direction.Y);
            var dz = Vector128.Create(direction.Z);
            for (; i <= _count - 4; i += 4)
            {
                // Summed in the order of the one-by-one loop below, so both give the same bits.
                var sum = Vector128.Add(
                    Vector128.Add(Vector128.Multiply(Vector128.LoadUnsafe(ref _x[i]), dx), Vector128.Multiply(Vector128.LoadUnsafe(ref _y[i]), dy)),
                    Vector128.Multiply(Vector128.LoadUnsafe(ref _z[i]), dz));
                float d0 = sum.GetElement(0), d1 = sum.GetElement(1), d2 = sum.GetElement(2), d3 = sum.GetElement(3);
                if (d0 >= best) { best = d0; index = i; }
                if (d1 >= best) { best = d1; index = i + 1; }
                if (d2 >= best) { best = d2; index = i + 2; }
                if (d3 >= best) { best = d3; index = i + 3; }
            }
        }
        for (; i < _count; i++)
        {
            float d = _x[i] * direction.X + _y[i] * direction.Y + _z[i] * direction.Z;
            if (d < best) continue;
            best = d;
            index = i;
        }
        result = new JVector(_x[index], _y[index], _z[index]);
    }

    public override void GetCenter(out JVector point) => point = _center;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = _inertia;
        com = _center;
        mass = _volume;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var halfSize = 0.5f * (_box.Max - _box.Min);
        var center = 0.5f * (_box.Max + _box.Min);
        var rotation = JMatrix.CreateFromQuaternion(orientation);
        JMatrix.Absolute(in rotation, out var abs);
        JVector.Transform(halfSize, abs, out var extent);
        JVector.Transform(center, orientation, out var offset);
        box.Max = extent;
        JVector.Negate(extent, out box.Min);
        JVector.Add(box.Min, position + offset, out box.Min);
        JVector.Add(box.Max, position + offset, out box.Max);
    }
}
