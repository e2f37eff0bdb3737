/*
 * Checks the number StaticBatcher.Signature computes over the renderer list, which tells whether
 * static batches are out of date. Three static pieces share one mesh and one material, and a
 * fourth renderer stays dynamic. Each entry in a table of edits must change the signature, while
 * recolouring and moving the dynamic one must leave it alone.
 */
using System.Numerics;
using Platform.Desktop.Rendering;

namespace Platform.Desktop.Tests;

public class StaticBatchSignatureTests
{
    [Fact]
    public void The_static_set_signature_changes_with_what_the_batches_are_built_from_and_only_that()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        var mesh = new Mesh("Tri") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 2 } };
        var paint = new Material("Paint", Color.Gray);
        var renderers = new MeshRenderer[3];
        for (int i = 0; i < renderers.Length; i++)
        {
            renderers[i] = new SceneObject("Piece " + i).AddComponent<MeshRenderer>();
            renderers[i].Mesh = mesh;
            renderers[i].Material = paint;
            renderers[i].Static = true;
        }
        // Static is not set here, so this renderer is in the list but not in the count of 3.
        var dynamic = new SceneObject("Car").AddComponent<MeshRenderer>();
        dynamic.Mesh = mesh;
        var list = engine.Rendering.MeshRenderers;

        long Sign() => StaticBatcher.Signature(list, out _);
        long before = Sign();
        StaticBatcher.Signature(list, out int count);
        Assert.Equal(3, count);

        // The undo steps keep the edits apart, so that no piece is still disabled or recoloured
        // when the next one is tried. Marking the mesh changed has no way back, hence its empty
        // undo.
        var changes = new (string What, Action Do, Action Undo)[]
        {
            ("a static renderer disabled", () => renderers[1].Enabled = false, () => renderers[1].Enabled = true),
            ("its object deactivated", () => renderers[2].SceneObject.SetActive(false), () => renderers[2].SceneObject.SetActive(true)),
            ("a colour override", () => renderers[0].SetColor(Color.Red), () => renderers[0].ClearOverrides()),
            ("the material's colour", () => paint.MainColor = Color.White, () => paint.MainColor = Color.Gray),
            ("the mesh marked changed", () => mesh.MarkChanged(), () => { }),
            ("shadow casting", () => renderers[0].CastShadows = false, () => renderers[0].CastShadows = true),
        };
        foreach (var (what, apply, undo) in changes)
        {
            // Signed afresh for each edit, because the value need not return to the first one
            // after an undo.
            long was = Sign();
            apply();
            Assert.True(Sign() != was, what);
            undo();
        }

        long settled = Sign();
        dynamic.SetColor(Color.Blue);          // not static: not in the batches
        dynamic.Transform.Position = Vector3.One;
        Assert.Equal(settled, Sign());
        Assert.NotEqual(before, settled);      // the mesh version moved on
    }
}
