/*
 * Checks how a damageable part loses health and dies, using Part, a MoveableDO that logs its
 * change and death events as text. Each test opens a TestEngine before Make builds the part in it,
 * then deals damage and compares the health and the log. The log keeps order and repeats, so an
 * event raised twice or out of turn fails a test just as a missing one does.
 */
using System.Numerics;
using Platform;
using Ruvex.Tests.Foundation;

namespace Ruvex.Tests.Damage;

public class DamageableObjectTests
{
    private sealed class Part : MoveableDO
    {
        public readonly List<string> Events = new();
        public Part() => Subscribe();

        private void Subscribe()
        {
            OnChangeHealthAction += d => Events.Add($"change {d + 0f}"); // + 0 prints -0 as 0
            OnDeathAction += () => Events.Add("death");
        }

        public override void DoDeath()
        {
            // The entry is logged after the base call, so "death" stands before "DoDeath" only if
            // OnDeathAction has been raised by the time the base method returns.
            base.DoDeath();
            Events.Add("DoDeath");
        }
    }

    private static Part Make(float health = 100f, float maxDamage = float.PositiveInfinity)
    {
        var so = new SceneObject("Part");
        // Held inactive until health and cap are set, because creation would otherwise record the
        // default health as the start that HealthPercent is measured against.
        so.SetActive(false);
        var p = so.AddComponent<Part>();
        p.Health = health;
        p.MaxDamage = maxDamage;
        so.SetActive(true); // creation records the starting health
        return p;
    }

    /// <summary>
    /// With a cap of 40 a hit of 150 takes 40, and a hit of -5 heals nothing yet still reports a
    /// change of 0. In the last row 10 - 30 leaves -20: health may pass below zero while the
    /// percentage stops at 0, and the later hit of 5 logs nothing.
    /// </summary>
    [Theory]
    [InlineData(100f, float.PositiveInfinity, new[] { 30f }, 70f, 0.7f, new[] { "change -30" })]
    [InlineData(100f, 40f, new[] { 150f }, 60f, 0.6f, new[] { "change -40" })]
    [InlineData(100f, float.PositiveInfinity, new[] { -5f }, 100f, 1f, new[] { "change 0" })]
    [InlineData(10f, float.PositiveInfinity, new[] { 30f, 5f }, -20f, 0f, new[] { "change -30", "death", "DoDeath" })]
    public void Damage_is_capped_reported_and_kills_once(float health, float max, float[] hits, float endHealth, float percent, string[] events)
    {
        using var engine = TestEngine.Create();
        var p = Make(health, max);
        foreach (var h in hits) p.SetDamage(h);
        Assert.Equal(endHealth, p.Health);
        Assert.Equal(percent, p.HealthPercent, 5);
        Assert.Equal(events, p.Events);
    }

    [Fact]
    public void Kill_takes_the_rest_of_the_health_once()
    {
        using var engine = TestEngine.Create();
        var p = Make(40f);
        p.Kill();
        p.Kill();
        Assert.Equal(new[] { "change -40", "death", "DoDeath" }, p.Events);
        Assert.True(p.IsDead);
        Assert.Equal(0f, p.HealthPercent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Health_listeners_read_the_new_health_during_the_change_event(bool kill)
    {
        using var engine = TestEngine.Create();
        var p = Make(40f);
        // Starts at a value that is not the expected 0, so the test also fails if the event never
        // comes.
        float seen = -1f;
        p.OnChangeHealthAction += _ => seen = p.HealthPercent;
        if (kill) p.Kill();
        else p.SetDamage(40f);
        Assert.Equal(0f, seen);
    }

    [Fact]
    public void Damage_that_is_not_a_number_does_nothing_to_health()
    {
        using var engine = TestEngine.Create();
        var p = Make();
        p.SetDamage(float.NaN);
        Assert.Equal(100f, p.Health);
        Assert.Equal(1f, p.HealthPercent);
    }

    [Fact]
    public void The_collision_record_applies_only_the_largest_hit_once()
    {
        using var engine = TestEngine.Create();
        var p = Make();
        var record = new DamageableObjectData(p);
        record.TrySetMaxDamage(5);
        record.TrySetMaxDamage(12);
        record.TrySetMaxDamage(7);
        record.ApplyDamage();
        // The first call dealt 12 and cleared the record, so this one must add no event.
        record.ApplyDamage();
        Assert.Equal(new[] { "change -12" }, p.Events);
        Assert.Equal(0f, record.Damage);
    }

    [Fact]
    public void The_centre_is_the_mean_of_the_mesh_vertices_or_the_origin_and_a_push_moves_the_part()
    {
        using var engine = TestEngine.Create();
        var p = Make();
        Assert.Equal(Vector3.Zero, p.LocalCenterPoint);
        var r = p.SceneObject.AddComponent<MeshRenderer>();
        // Mean per axis: (0 + 2 + 0) / 3, (0 + 0 + 4) / 3 and (0 + 0 + 2) / 3. The zero read
        // before the mesh was added must not be kept.
        r.Mesh = new Mesh { Vertices = new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 4, 2) } };
        Assert.Equal(new Vector3(2f / 3f, 4f / 3f, 2f / 3f), p.LocalCenterPoint);

        p.MoveObject(new Vector3(0, 0.1f, 0));
        Assert.Equal(new Vector3(0, 0.1f, 0), p.Transform.LocalPosition);
    }
}
