using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

/// <summary>Fast bodies with continuous collision do not pass through thin walls, the terrain or a mesh.</summary>
public class TunnellingTests
{
    // A car's box: 1.9 m wide, 1.3 m tall, 4.4 m long, 1400 kg.
    private static readonly Vector3 CarSize = new(1.9f, 1.3f, 4.4f);

    [Theory]
    [InlineData(90f)]
    [InlineData(45f)]
    public void A_car_sized_box_at_80_m_s_stays_on_its_side_of_a_30_cm_wall(float degrees)
    {
        using var t = new PhysicsScene();
        // The wall: its face at z = 0, 0.3 m thick, across x.
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, 0.15f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(60f, 4f, 0.3f);
        // Heading toward +z at the given angle to the wall, the front 1 m short of it.
        float a = degrees * MathF.PI / 180f;
        var direction = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
        var rb = t.BoxBody(Vector3.Zero, CarSize, 1400f, "Car");
        rb.UseGravity = false;
        rb.ContinuousCollision = true;
        rb.Transform.SetPositionAndRotation(new Vector3(0f, 2f, -3.5f) - direction * 2f, rotation);
        rb.Velocity = direction * 80f;
        float deepest = float.NegativeInfinity;
        for (int i = 0; i < 50; i++)
        {
            t.Steps(1);
            deepest = MathF.Max(deepest, rb.Position.Z);
        }
        Assert.True(deepest < 0f, $"the box's centre reached z = {deepest:0.00} m (the wall's face is at 0)");
        Assert.True(rb.Velocity.Z < 1f, $"still moving into the wall at {rb.Velocity.Z:0.0} m/s");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_dropped_from_800_m_stays_above_the_terrain_and_a_static_mesh(bool mesh)
    {
        using var t = new PhysicsScene();
        if (mesh)
            t.StaticMesh(PhysicsScene.GridMesh(8, 8f, new Vector3(-32f, 0f, -32f)));
        else
        {
            var so = new SceneObject("Terrain");
            so.Transform.Position = new Vector3(-32f, 0f, -32f);
            var data = new TerrainData(9, new Vector3(64f, 5f, 64f)) { Heights = new float[9, 9] };
            so.AddComponent<TerrainCollider>().Data = data;
        }
        var rb = t.BoxBody(new Vector3(1.3f, 800f, 2.1f), CarSize, 1400f, "Car");
        rb.ContinuousCollision = true;
        float lowest = float.PositiveInfinity, fastest = 0f;
        // About 12.8 s of fall, reaching 125 m/s, then a few seconds on the ground.
        for (int i = 0; i < 800; i++)
        {
            t.Steps(1);
            lowest = MathF.Min(lowest, rb.Position.Y);
            fastest = MathF.Max(fastest, rb.Velocity.Length());
        }
        Assert.True(fastest > 120f, $"fell at most {fastest:0} m/s");
        Assert.True(lowest > 0.4f, $"the box's centre went down to {lowest:0.00} m (its half height is 0.65 m over the ground at 0)");
        Assert.InRange(rb.Position.Y, 0.5f, 2.5f);
    }
}
