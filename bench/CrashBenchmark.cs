using System.Diagnostics;
using System.Numerics;
using Game.CarReport;
using Game.Data;
using Game.Data.Cars;
using Platform;
using Ruvex;

namespace Bench;

/// <summary>
/// The cost of one processed collision of the sports car: two contact points of a 70 km/h hit (as the
/// damage controller takes them from a contact), each denting every mesh in reach and collecting
/// part damage, then the write-back of the dented meshes and the collected damage, and the rebuild
/// of the dented collision hull. Hits go round the nose, the tail and both sides. Prints
/// <c>scene=crash collisions=N collision_us=U bytes_per_collision=B dent_us=D rebuild_us=R</c>:
/// all of it, the dents and write-back alone, and the hull's rebuild alone.
/// </summary>
public static class CrashBenchmark
{
    public static void Report(int collisions, bool print = true)
    {
        using var track = new TestTrack(Grounds.Asphalt());
        var car = track.Place(SportsCar.Name, Vector3.Zero);
        var damage = car.GetComponent<VehicleDamageController>()!;
        var hull = car.Transform.Find(CarParts.BodyHull)!.SceneObject.GetComponent<MeshCollider>()!;
        // The parts must not die or come off on the way: the work per hit is what is measured.
        foreach (var part in damage.DamageableObjects) part.DamageableObject.Health = float.MaxValue;
        foreach (var part in damage.DetachableObjects) part.LooseForce = float.MaxValue;
        var t = car.Transform;

        long dentTicks = 0, rebuildTicks = 0;
        // A few hits first on this car: its first dents and refills size what they reuse afterwards.
        for (int i = 0; i < WarmUpHits; i++) Hit(damage, hull, t, i, ref dentTicks, ref rebuildTicks);
        dentTicks = rebuildTicks = 0;
        GC.Collect();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < collisions; i++) Hit(damage, hull, t, i, ref dentTicks, ref rebuildTicks);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        if (!print) return;

        double us = 1e6 / Stopwatch.Frequency / collisions;
        Console.WriteLine(FormattableString.Invariant(
            $"scene=crash collisions={collisions} collision_us={(dentTicks + rebuildTicks) * us:0.0} bytes_per_collision={bytes / (double)collisions:0} dent_us={dentTicks * us:0.0} rebuild_us={rebuildTicks * us:0.0}"));
    }

    private const int WarmUpHits = 8;
    private static readonly Vector3[] Sides = { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX };
    private const float Speed = 70f / 3.6f;

    /// <summary>Hit number <paramref name="i"/>: two contact points on one side, the write-back, then the hull's rebuild.</summary>
    private static void Hit(VehicleDamageController damage, MeshCollider hull, Transform t, int i, ref long dentTicks, ref long rebuildTicks)
    {
        var side = Sides[i % Sides.Length];
        var across = Vector3.Cross(side, Vector3.UnitY) * 0.5f;
        var reach = MathF.Abs(side.Z) > 0f ? 2.1f : 0.9f;
        long start = Stopwatch.GetTimestamp();
        for (int k = 0; k < 2; k++)
        {
            var offset = k == 0 ? across : -across;
            damage.SetDamage(new DamageData
            {
                DamagePoint = t.TransformPoint(side * reach + offset + new Vector3(0f, 0.5f, 0f)),
                DamageForce = t.TransformDirection(-side * Speed),
                SurfaceNormal = t.TransformDirection(-side),
                MassFactor = 1f,
            });
        }
        damage.FinalizeDamage();
        long dented = Stopwatch.GetTimestamp();
        _ = hull.WorldBounds; // the world rebuilds the changed shape before it answers
        long rebuilt = Stopwatch.GetTimestamp();
        dentTicks += dented - start;
        rebuildTicks += rebuilt - dented;
    }
}
