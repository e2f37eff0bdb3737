/*
 * Crashes the sports car into a pole or a wall, or hits it with scripted damage, and checks the
 * outcome. Dents are measured by comparing each damageable mesh's current vertices with the
 * original positions kept in its damage record, which Deepest does for a chosen subset of meshes.
 * The remaining tests follow the damage into the hull collider, the engine's health and pull, and
 * the lamps. Every run is disposed at the end of its scope, before the next one is created.
 */
using System.Numerics;
using Game.CarReport;
using Game.CrashReport;
using Game.Data;
using Game.Data.Cars;
using Game.Tests.Play;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Cars;

/// <summary>The sports car driven into walls and poles, headless, and what that does to it.</summary>
[Collection(EngineCollection.Name)]
public class CarDamageTests
{
    private const string Car = "SportsCar";

    /// <summary>The vertex of the painted panels that moved furthest, where it started (car space), and how far it moved.</summary>
    private static (Vector3 At, float Depth) Deepest(VehicleDamageController c, Func<DamageMeshData, bool> which)
    {
        // Stays at (Zero, 0) when no mesh matches or no vertex moved. The strict comparison below
        // keeps the first of equally deep vertices.
        var best = (Vector3.Zero, 0f);
        foreach (var m in c.DamageableMeshes)
        {
            if (!which(m)) continue;
            for (int i = 0; i < m.Verts.Length; i++)
            {
                // Both arrays share an index, so this is how far one and the same vertex has
                // moved.
                float d = Vector3.Distance(m.Mesh.Vertices[i], m.Original[i]);
                if (d > best.Item2) best = (m.Original[i], d);
            }
        }
        return best;
    }

    /// <summary>
    /// Goes by the transform's name, so glass, lamps and the hull are left out unless their names
    /// are listed as painted panels.
    /// </summary>
    private static bool Painted(DamageMeshData m) => Array.IndexOf(CarParts.PaintedPanels, m.Transform.Name) >= 0;

    [Fact]
    public void A_pole_on_the_front_left_dents_the_front_left_inward_not_the_rear_and_the_hull_follows()
    {
        using var run = new CrashRun(Car, CrashTarget.Pole, 50f);
        var hull = run.Car.Transform.Find(CarParts.BodyHull)!.SceneObject.GetComponent<MeshCollider>()!;
        // Only one record may carry a collider. Sharing its mesh instance with the hull is what
        // lets the checks below read the dent straight from the collider's mesh.
        var hullRecord = Assert.Single(run.Damage.DamageableMeshes, m => m.MeshCollider != null);
        Assert.Same(hullRecord.Mesh, hull.Mesh);
        // Has to be read before the drive, as the rebuild is proved by the version having risen
        // since.
        int builtBefore = hull.Mesh!.Version;
        run.DriveIn();

        var (at, depth) = Deepest(run.Damage, Painted);
        Assert.True(at.X < 0f && at.Z > 1.2f, $"deepest dent at {at}");
        // The upper limit allows a tenth of a millimetre for rounding; the lower one rules out a
        // mere scratch.
        Assert.InRange(depth, 0.03f, run.Damage.MaxDentDepth + 1e-4f);
        // A mesh counts as rear when its foremost point lies behind the car's middle.
        var (_, rear) = Deepest(run.Damage, m => Painted(m) && m.Mesh.Bounds.Max.Z < 0f);
        Assert.Equal(0f, rear);
        // Every damageable mesh is covered here, painted or not: a vertex that started more than a
        // metre behind the middle must match its original exactly, with no tolerance.
        foreach (var m in run.Damage.DamageableMeshes)
            for (int i = 0; i < m.Verts.Length; i++)
                if (m.Original[i].Z < -1f) Assert.Equal(m.Original[i], m.Mesh.Vertices[i]);

        // The hull's nose is pushed in at the front left, and its shape was rebuilt from it.
        var (hullAt, hullDepth) = Deepest(run.Damage, m => ReferenceEquals(m, hullRecord));
        Assert.True(hullAt.X < 0f && hullAt.Z > 1.2f && hullDepth > 0.02f, $"hull dented {hullDepth:0.000} m at {hullAt}");
        Assert.True(hull.Mesh.Version > builtBefore);
        // The foremost point on each side, leaving out the strip within 0.3 of the centre line.
        // The left one must end up at least 2 cm further back.
        var frontLeft = hull.Mesh.Vertices.Where(v => v.X < -0.3f).Max(v => v.Z);
        var frontRight = hull.Mesh.Vertices.Where(v => v.X > 0.3f).Max(v => v.Z);
        Assert.True(frontLeft < frontRight - 0.02f, $"hull nose left {frontLeft:0.000}, right {frontRight:0.000}");
    }

    [Fact]
    public void Twice_the_speed_into_a_wall_dents_deeper_within_the_limit_and_repeats_to_the_millimetre()
    {
        var dents = new List<float>();
        // The first two speeds test that the dent grows with speed; the repeated 60 tests that the
        // result is the same each time.
        foreach (float kmh in new[] { 30f, 60f, 60f })
        {
            using var run = new CrashRun(Car, CrashTarget.Wall, kmh);
            var f = run.Run();
            // Confirms the car really arrived at about the asked speed: for 60 km/h, between 58.5
            // and 60.5.
            Assert.InRange(f.ImpactKmh, kmh - 1.5f, kmh + 0.5f);
            dents.Add(f.DeepestDentCm);
            // The report gives centimetres and the limit is in metres, hence the factor of 100.
            Assert.True(f.DeepestDentCm <= run.Damage.MaxDentDepth * 100f + 0.01f);
        }
        Assert.True(dents[1] > 1.5f * dents[0], $"dents {dents[0]:0.0} cm at 30 km/h, {dents[1]:0.0} cm at 60");
        // The tolerance is 0.1 cm, which is one millimetre.
        Assert.Equal(dents[1], dents[2], 0.1f);
    }

    [Fact]
    public void Hits_on_the_nose_wear_the_engine_down_its_smoke_follows_and_it_pulls_less()
    {
        // Each call gets a fresh track and car, so the damaged run can't influence the whole one.
        // With damaged false the hit loop is skipped altogether.
        float SecondsTo60(bool damaged, out bool smoke)
        {
            using var track = new TestTrack(Grounds.Asphalt());
            var car = track.Place(Car, Vector3.Zero);
            var vfx = car.GetComponentInChildren<CarVFX>()!;
            var damage = car.GetComponent<VehicleDamageController>()!;
            var engine = car.EngineDamageableObject!;
            Assert.Same(car.Transform.Find(CarDamage.Engine)!.SceneObject, engine.SceneObject);
            // Hits repeat until health is at or below 40 %, so the count adapts to how much each
            // hit takes away.
            while (damaged && engine.HealthPercent > 0.4f)
            {
                // Point, force and normal are written in car space and turned into world space: a
                // hit low on the nose, pushing straight back.
                damage.SetDamage(new DamageData
                {
                    DamagePoint = car.Transform.TransformPoint(new Vector3(0f, 0.55f, 2.1f)),
                    DamageForce = car.Transform.TransformDirection(new Vector3(0f, 0f, -20f)),
                    SurfaceNormal = car.Transform.TransformDirection(-Vector3.UnitZ),
                    MassFactor = 1f,
                });
                damage.FinalizeDamage();
            }
            // Read before the throttle opens, so it reflects the hits and not the drive.
            smoke = vfx.EngineHealth50Particles!.SceneObject.ActiveSelf;
            // The loop below gives up at 30 s, so a car too weak to reach 60 km/h returns about 30
            // instead of hanging the test.
            track.Driver.Acceleration = 1f;
            while (track.Kmh < 60f && track.Time < 30f) track.Step();
            return track.Time;
        }

        float whole = SecondsTo60(false, out bool wholeSmokes);
        float hurt = SecondsTo60(true, out bool hurtSmokes);
        Assert.False(wholeSmokes);
        Assert.True(hurtSmokes, "an engine below half health smokes");
        // With 6 s for the whole car, for example, the damaged one must need more than 9 s.
        Assert.True(hurt > 1.5f * whole, $"0-60 km/h in {whole:0.0} s whole, {hurt:0.0} s with the engine at 40 %");
    }

    [Fact]
    public void A_wall_at_50_kmh_breaks_the_headlights_and_leaves_the_tail_lamps()
    {
        using var run = new CrashRun(Car, CrashTarget.Wall, 50f);
        run.DriveIn();
        // Inactive lamps are included so that a lamp switched off by the crash is still found.
        var lamps = run.Car.GetComponentsInChildren<LightObject>(includeInactive: true);
        // Single throws if a lamp is missing or its name occurs twice, so a renamed part can't
        // pass unnoticed.
        bool Dead(string name) => lamps.Single(l => l.Name == name).IsDead;
        Assert.True(Dead(CarParts.HeadlightLeft) && Dead(CarParts.HeadlightRight), "headlights");
        Assert.False(Dead(CarParts.TaillightLeft) || Dead(CarParts.TaillightRight), "tail lamps");
    }
}
