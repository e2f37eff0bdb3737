using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

using Physics = Platform.Physics;

/// <summary>
/// Static colliders are looked at again only when something told the world they changed: their
/// transform (or an ancestor's) moved, or a mesh or terrain was edited in place.
/// </summary>
public class StaticChangeTests
{
    public enum Change { ParentRaised, MeshEdited, TerrainEdited }

    [Theory]
    [InlineData(Change.ParentRaised)]
    [InlineData(Change.MeshEdited)]
    [InlineData(Change.TerrainEdited)]
    public void A_static_collider_changed_long_after_it_was_built_is_met_where_it_now_is(Change change)
    {
        using var t = new PhysicsScene();
        var parent = new SceneObject("Scenery");
        var so = new SceneObject("Ground", parent);
        so.Transform.LocalPosition = new Vector3(-10f, 0f, -10f);
        var mesh = PhysicsScene.GridMesh(4, 5f, Vector3.Zero);
        TerrainData? terrain = null;
        if (change == Change.TerrainEdited)
        {
            terrain = new TerrainData(5, new Vector3(20f, 10f, 20f)) { Heights = new float[5, 5] };
            so.AddComponent<TerrainCollider>().Data = terrain;
        }
        else
        {
            so.AddComponent<MeshCollider>().Mesh = mesh;
        }
        // A body awake nearby, so steps run and the world has settled before the change.
        var ball = t.SphereBody(new Vector3(30f, 0.5f, 0f), 0.5f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, 0f, 1f);
        t.Steps(30);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var before, 10f));
        Assert.Equal(0f, before.Point.Y, 3);

        switch (change)
        {
            case Change.ParentRaised:
                parent.Transform.Position = new Vector3(0f, 1.5f, 0f);
                break;
            case Change.MeshEdited:
                var v = mesh.Vertices;
                for (int i = 0; i < v.Length; i++) v[i].Y = 1.5f;
                mesh.MarkChanged();
                break;
            case Change.TerrainEdited:
                for (int z = 0; z < 5; z++)
                    for (int x = 0; x < 5; x++)
                        terrain!.Heights[z, x] = 1.5f;
                terrain!.MarkChanged();
                break;
        }
        t.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var after, 10f));
        Assert.Equal(1.5f, after.Point.Y, 3);
    }
}
