/*
 * Checks how StaticBatcher turns static mesh renderers into merged meshes and keeps them current.
 * Group sorts pieces into keyed groups by cell and look, Merge bakes a group into one world-space
 * mesh, CastersByCell regroups for shadows, and Changed picks the groups to merge again by
 * comparing prints. For pieces that merely leave, FindLeft names them and Collapse blanks their
 * triangles in place. Tests run an engine frame after placing or moving pieces, because the
 * batcher works from the poses taken during a frame.
 */
using System.Numerics;
using Platform.Desktop.Rendering;

namespace Platform.Desktop.Tests;

public class StaticBatchTests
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
        var dynamic = new SceneObject("Car").AddComponent<MeshRenderer>();
        dynamic.Mesh = mesh;
        var list = engine.Rendering.MeshRenderers;

        // Signs the same list object again at each call, so a difference comes from the state of
        // the renderers, their material or their mesh.
        long Sign() => StaticBatcher.Signature(list, out _);
        long before = Sign();
        StaticBatcher.Signature(list, out int count);
        Assert.Equal(3, count);

        // Each edit touches one input of the signature and is then taken back, so a failure names
        // the input that was missed.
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
            // The starting point is taken anew each round, since the mesh version rises in one of
            // them and is not put back.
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

    /// <summary>
    /// Merge bakes a piece's pose into its vertices. With x scaled by 2 the face is cross((0,0,1),
    /// (2,0,0)) = (0,2,0), facing up; with -2 it becomes (0,-2,0), facing down, unless two indices
    /// are swapped.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)] // mirrored: the winding must be turned back so the face still fronts its normal
    public void Merged_pieces_land_in_world_space_with_their_front_faces_and_normals_kept(float mirrorX)
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        // an upward-facing triangle: cross(b - a, c - a) points +Y
        var mesh = new Mesh("Floor")
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            Triangles = new[] { 0, 1, 2 },
            SubMeshes = new[] { new SubMesh(0, 3), new SubMesh(0, 0) },
        };
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        a.Mesh = mesh;
        a.Transform.Position = new Vector3(10f, 0f, 0f);
        a.Transform.LocalScale = new Vector3(mirrorX * 2f, 1f, 1f);
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        b.Mesh = mesh;
        b.Transform.Position = new Vector3(0f, 0f, 5f);
        engine.RunFrame(1f / 60f); // the visibility pass takes the draw poses

        var merged = StaticBatcher.Merge(new List<(MeshRenderer, int)> { (a, 0), (b, 0), (b, 1) });
        Assert.Equal(6, merged.Triangles.Length);
        Assert.Equal(6, merged.Vertices.Length); // the empty sub-mesh brings no vertices
        // A fills vertices 0 to 2 and B fills 3 to 5, in mesh order even when mirrored, so the
        // winding has to be turned in the indices. Vertex 2 is A's UnitX corner, at x = 12, or 8
        // when mirrored.
        Assert.Equal(new Vector3(10f + 2f * mirrorX, 0f, 0f), merged.Vertices[2]);
        Assert.Equal(new Vector3(1f, 0f, 5f), merged.Vertices[5]);
        for (int t = 0; t < merged.Triangles.Length; t += 3)
        {
            var p = merged.Vertices;
            int i0 = merged.Triangles[t], i1 = merged.Triangles[t + 1], i2 = merged.Triangles[t + 2];
            var face = Vector3.Cross(p[i1] - p[i0], p[i2] - p[i0]);
            Assert.True(face.Y > 0f, $"triangle {t / 3} faces {face}");
            Assert.Equal(Vector3.UnitY, merged.Normals[i0]);
        }
    }

    /// <summary>
    /// Large pieces are shared out by the centre of each triangle. Quad q has centres at about 10q
    /// + 3.3 and 10q + 6.7, so the 60 triangles split into 26, 25 and 9 over the three cells.
    /// </summary>
    [Fact]
    public void A_piece_wider_than_a_cell_is_cut_triangle_by_triangle_into_cells_and_a_small_one_stays_whole()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        // a strip 300 m along x, of quads 10 m long: its triangles fall into three cells of 128 m
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int q = 0; q < 30; q++)
        {
            int v = vertices.Count;
            vertices.AddRange(new[] { new Vector3(q * 10f, 0f, 0f), new Vector3(q * 10f, 0f, 4f), new Vector3(q * 10f + 10f, 0f, 4f), new Vector3(q * 10f + 10f, 0f, 0f) });
            triangles.AddRange(new[] { v, v + 1, v + 2, v, v + 2, v + 3 });
        }
        // The strip stays at the identity pose, so its mesh coordinates serve as world coordinates
        // in the centre check below.
        var strip = new SceneObject("Road").AddComponent<MeshRenderer>();
        strip.Mesh = new Mesh("Road") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        strip.Static = true;
        var post = new SceneObject("Post").AddComponent<MeshRenderer>();
        post.Mesh = new Mesh("Post") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 2 } };
        post.Static = true;
        post.Transform.Position = new Vector3(5f, 0f, 5f);
        engine.RunFrame(1f / 60f);

        var groups = StaticBatcher.Group(engine.Rendering.MeshRenderers);
        var cells = new List<int>();
        int stripTriangles = 0;
        foreach (var (key, sources) in groups)
        {
            foreach (var source in sources)
            {
                if (source.Renderer == post)
                {
                    Assert.Null(source.TriangleStarts); // whole
                    Assert.False(key.Large);
                    continue;
                }
                Assert.True(key.Large);
                cells.Add(key.CellX);
                // TriangleStarts holds offsets into the index array, not triangle numbers, so a
                // triangle's corners are at t, t + 1 and t + 2.
                foreach (int t in source.TriangleStarts!)
                {
                    var centre = (vertices[triangles[t]] + vertices[triangles[t + 1]] + vertices[triangles[t + 2]]) / 3f;
                    Assert.Equal(key.CellX, (int)MathF.Floor(centre.X / StaticBatcher.LargeCellSize));
                    stripTriangles++;
                }
            }
        }
        cells.Sort();
        // Exactly one source per cell: the strip's triangles for a cell are gathered in a single
        // list.
        Assert.Equal(new[] { 0, 1, 2 }, cells);
        Assert.Equal(60, stripTriangles); // every triangle in exactly one cell
        // Cell 2 begins at 256 m. Quad 25 has centres at about 253.3 and 256.7, so its second
        // triangle falls here and joins the eight of quads 26 to 29.
        var merged = StaticBatcher.Merge(groups[new List<StaticBatcher.Key>(groups.Keys).Find(k => k.Large && k.CellX == 2)]);
        Assert.Equal(9 * 3, merged.Triangles.Length); // the four quads from 260 m on and the far half of the one before
    }

    /// <summary>
    /// Lit batches are split by material, but shadow casters need no such split, so CastersByCell
    /// joins the groups of a cell after dropping see-through pieces and those that cast no shadow.
    /// </summary>
    [Fact]
    public void The_shadow_pass_gets_one_batch_per_cell_of_the_opaque_casters_whatever_their_look()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        var tri = new Mesh("Tri") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 2 } };
        // Each call makes its own material, so two pieces of the same colour still count as
        // different looks.
        MeshRenderer Piece(string name, Color color, Vector3 at, bool casts = true)
        {
            var r = new SceneObject(name).AddComponent<MeshRenderer>();
            r.Mesh = tri;
            r.Material = new Material(name, color);
            r.CastShadows = casts;
            r.Static = true;
            r.Transform.Position = at;
            return r;
        }
        Piece("Red", Color.Red, new Vector3(5f, 0f, 5f));
        Piece("Blue", Color.Blue, new Vector3(20f, 0f, 10f));
        Piece("Glass", new Color(0.5f, 0.6f, 0.7f, 0.4f), new Vector3(10f, 0f, 10f));
        Piece("Decal", Color.White, new Vector3(12f, 0f, 12f), casts: false);
        var far = Piece("Far", Color.Red, new Vector3(5f + StaticBatcher.CellSize, 0f, 5f));
        engine.RunFrame(1f / 60f);

        var groups = StaticBatcher.Group(engine.Rendering.MeshRenderers);
        Assert.Equal(5, groups.Count); // the lit batches keep every look apart
        var casters = StaticBatcher.CastersByCell(groups);
        // Glass is left out for its alpha of 0.4 and Decal for not casting. That leaves Red and
        // Blue in the first cell and Far one cell along x.
        Assert.Equal(2, casters.Count);
        var near = casters[(0, 0, false)];
        // Sorted by name, so the test does not depend on the order of sources within a cell.
        Assert.Equal(new[] { "Blue", "Red" }, near.Select(s => s.Renderer.SceneObject.Name).Order().ToArray());
        Assert.Same(far, Assert.Single(casters[(1, 0, false)]).Renderer);
    }

    /// <summary>
    /// Six pieces stand in pairs in three cells, so a change to one piece should cost one merge and
    /// leave the other two groups alone.
    /// </summary>
    [Fact]
    public void A_prop_leaving_the_batches_or_a_piece_moving_rebuilds_only_the_groups_it_was_in()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        var tri = new Mesh("Tri") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 2 } };
        var stone = new Material("Stone", Color.Gray);
        var pieces = new MeshRenderer[6];
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i] = new SceneObject("Piece " + i).AddComponent<MeshRenderer>();
            pieces[i].Mesh = tri;
            pieces[i].Material = stone;
            pieces[i].Static = true;
            // two to a cell, three cells along x
            pieces[i].Transform.Position = new Vector3((i / 2) * StaticBatcher.CellSize + 5f + i % 2, 0f, 5f);
        }
        engine.RunFrame(1f / 60f);
        // Remembers what was last merged for each key. Changed compares new groups with it and
        // also removes keys whose group no longer exists.
        var built = new Dictionary<StaticBatcher.Key, StaticBatcher.Built>();
        List<StaticBatcher.Key> Rebuild()
        {
            // Poses are taken during a frame; without one, a piece moved just before would still
            // be grouped at its old place.
            engine.RunFrame(1f / 60f);
            var merged = StaticBatcher.Changed(built, StaticBatcher.Group(engine.Rendering.MeshRenderers));
            // The print is what the next comparison needs, so no real batch is stored. Without
            // this step the same groups would be reported again on the next call.
            foreach (var (key, _, print) in merged) built[key] = new StaticBatcher.Built(null, print);
            return merged.ConvertAll(m => m.Key);
        }
        Assert.Equal(3, Rebuild().Count);
        Assert.Empty(Rebuild()); // nothing changed, nothing merged

        pieces[3].Static = false; // woken: drawn on its own from now
        Assert.Equal(1, Assert.Single(Rebuild()).CellX);
        // One metre along z stays in the same cell, so the key is unchanged and the difference has
        // to show in the print.
        pieces[5].Transform.Position += Vector3.UnitZ;
        Assert.Equal(2, Assert.Single(Rebuild()).CellX);
        pieces[0].Static = false;
        pieces[1].Static = false; // the whole cell empties: its batch goes
        // An empty cell has no group left to merge, so the result is empty while its key
        // disappears from built, as the next check shows.
        Assert.Empty(Rebuild());
        Assert.Equal(new[] { 1, 2 }, built.Keys.Select(k => k.CellX).Order().ToArray());
    }

    /// <summary>
    /// Makes static pieces 2 m apart along x, starting at x = 5, with one mesh and one material
    /// shared within the call. A second call brings a new material. The caller must run a frame
    /// before using their poses.
    /// </summary>
    private static MeshRenderer[] Row(Mesh mesh, int count)
    {
        var stone = new Material("Stone", Color.Gray);
        var pieces = new MeshRenderer[count];
        for (int i = 0; i < count; i++)
        {
            pieces[i] = new SceneObject("Piece " + i).AddComponent<MeshRenderer>();
            pieces[i].Mesh = mesh;
            pieces[i].Material = stone;
            pieces[i].Static = true;
            pieces[i].Transform.Position = new Vector3(5f + 2f * i, 0f, 5f);
        }
        return pieces;
    }

    /// <summary>
    /// Records the batched set as three parallel lists: index i in members, poses and hashes
    /// belongs to the same renderer. FindLeft relies on this pairing and on the order of the
    /// renderer list, so nothing may be added to one list alone.
    /// </summary>
    private static void Snapshot(IReadOnlyList<MeshRenderer> renderers, List<MeshRenderer> members, List<Matrix4x4> poses, List<long> hashes)
    {
        members.Clear();
        poses.Clear();
        hashes.Clear();
        foreach (var r in renderers)
            if (StaticBatcher.IsBatched(r)) { members.Add(r); poses.Add(r.DrawMatrix); hashes.Add(StaticBatcher.Hash(r)); }
    }

    /// <summary>
    /// FindLeft returns true when at least one piece has left and the rest are as recorded. With no
    /// change at all it returns false, and so does a departure combined with a move, a new piece or
    /// another mesh, since blanking triangles could not account for those.
    /// </summary>
    [Theory]
    [InlineData("asleep", false)]
    [InlineData("woken", true)]
    [InlineData("disabled", true)]
    [InlineData("woken and another moved", false)]
    [InlineData("woken and a new piece", false)]
    [InlineData("woken and another's mesh changed", false)]
    public void Only_pieces_that_left_the_static_set_are_told_apart_from_other_changes(string change, bool onlyLeft)
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        var tri = new Mesh("Tri") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 2 } };
        var pieces = Row(tri, 4);
        engine.RunFrame(1f / 60f);
        var (members, poses, hashes, left) = (new List<MeshRenderer>(), new List<Matrix4x4>(), new List<long>(), new List<MeshRenderer>());
        Snapshot(engine.Rendering.MeshRenderers, members, poses, hashes);

        // The case name drives the edits: its start wakes a piece and its end adds a second
        // change, so "woken and another moved" does both.
        if (change.StartsWith("woken")) pieces[1].Static = false;
        if (change == "disabled") pieces[2].Enabled = false;
        if (change.EndsWith("moved")) pieces[3].Transform.Position += Vector3.UnitX;
        if (change.EndsWith("new piece")) Row(tri, 1);
        // The new mesh borrows the same arrays, so the shape is identical and the change must be
        // noticed from the mesh object itself.
        if (change.EndsWith("mesh changed")) pieces[0].Mesh = new Mesh("Other") { Vertices = tri.Vertices, Triangles = tri.Triangles };
        engine.RunFrame(1f / 60f);

        // A copy is needed because FindLeft edits members in place when it returns true.
        var before = members.ToArray();
        Assert.Equal(onlyLeft, StaticBatcher.FindLeft(engine.Rendering.MeshRenderers, members, poses, hashes, left));
        if (!onlyLeft)
        {
            Assert.Equal(before, members); // kept for the full rebuild that follows
            return;
        }
        var gone = change == "disabled" ? pieces[2] : pieces[1];
        Assert.Same(gone, Assert.Single(left));
        // The leaver is taken out of members and poses alike with the order kept, so index i still
        // pairs a renderer with its pose.
        Assert.Equal(before.Where(r => r != gone), members);
        Assert.Equal(members.Select(r => r.DrawMatrix), poses);
    }

    /// <summary>
    /// Collapse takes a first triangle and a count over the whole batch, as if its parts were one
    /// array. Four pieces of two triangles make eight, cut after the third, so piece 1 owns
    /// triangle 2 in the first part and triangle 3 in the second.
    /// </summary>
    [Fact]
    public unsafe void A_piece_leaving_a_batch_has_its_triangles_collapsed_across_parts_and_the_rest_kept_and_a_leave_allocates_nothing()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        // two triangles a piece, four pieces; the merged mesh cut into parts of 3 and 5 triangles
        var quad = new Mesh("Quad") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One }, Triangles = new[] { 0, 1, 2, 1, 3, 2 } };
        var pieces = Row(quad, 4);
        engine.RunFrame(1f / 60f);
        // The sources name sub-mesh 0 with no triangle list, so each piece goes in whole, in the
        // order of the row.
        var batch = new StaticBatcher.Batch { From = pieces.Select(p => new StaticBatcher.Source(p, 0, null)).ToList() };
        int[] cut = { 3, 5 };
        int next = 0;
        foreach (int triangles in cut)
        {
            Raylib_cs.Mesh part = default;
            part.TriangleCount = triangles;
            // This is native memory, which the garbage collector does not free; the finally block
            // does. The Mesh struct is copied into the list, but the copies share this pointer, so
            // what Collapse writes can be read back through Index.
            part.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort)));
            // Numbering runs on across the cut, so corner c of triangle t starts as 3t + c + 1,
            // and no triangle is degenerate before it is collapsed.
            for (int i = 0; i < triangles * 3; i++) part.Indices[i] = (ushort)(next++ + 1); // every index different
            batch.Parts.Add(part);
        }
        // Keyed by object identity, so two renderers are never taken for one because they compare
        // equal.
        var placed = new Dictionary<MeshRenderer, List<StaticBatcher.Placement>>(ReferenceEqualityComparer.Instance);
        StaticBatcher.Place(batch, placed);
        // Piece 0 takes triangles 0 and 1, so piece 1 starts at 2 and has 2.
        Assert.Equal(new StaticBatcher.Placement(batch, 2, 2), Assert.Single(placed[pieces[1]]));

        // Finds a triangle by its number in the whole batch, subtracting the size of each part it
        // passes. Triangle 3 passes the first part of 3 and becomes triangle 0 of the second.
        ushort Index(int triangle, int corner)
        {
            int t = triangle;
            foreach (var part in batch.Parts)
            {
                if (t < part.TriangleCount) return part.Indices[t * 3 + corner];
                t -= part.TriangleCount;
            }
            throw new ArgumentOutOfRangeException(nameof(triangle));
        }
        // Three equal corners give a triangle without area, which draws nothing, so the index
        // array keeps its length.
        bool Degenerate(int t) => Index(t, 0) == Index(t, 1) && Index(t, 1) == Index(t, 2);

        try
        {
            // the second piece straddles the cut between the parts
            StaticBatcher.Collapse(batch.Parts, 2, 2);
            for (int t = 0; t < 8; t++) Assert.Equal(t is 2 or 3, Degenerate(t));
            for (int t = 0; t < 8; t++)
                if (t is not (2 or 3)) Assert.Equal(t * 3 + 2, Index(t, 1)); // the rest as merged

            StaticBatcher.Collapse(batch.Parts, 6, 2); // warm-up done: the last piece
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            StaticBatcher.Collapse(batch.Parts, 0, 2);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
            // Pieces 1, 3 and 0 have been collapsed by now; triangles 4 and 5 of piece 2 are what
            // remains.
            for (int t = 0; t < 8; t++) Assert.Equal(t is not (4 or 5), Degenerate(t));
        }
        finally
        {
            foreach (var part in batch.Parts) Raylib_cs.Raylib.MemFree(part.Indices);
        }
    }

    /// <summary>
    /// The first call does the warming up and the second is measured. Both work on the same lists,
    /// so the second starts from the 39 members the first one left behind.
    /// </summary>
    [Fact]
    public void Finding_what_left_allocates_nothing_once_warm()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        var tri = new Mesh("Tri") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 2 } };
        var pieces = Row(tri, 40);
        engine.RunFrame(1f / 60f);
        // Room for four leavers up front, so adding two in the measured call does not make the
        // list grow.
        var (members, poses, hashes, left) = (new List<MeshRenderer>(), new List<Matrix4x4>(), new List<long>(), new List<MeshRenderer>(4));
        Snapshot(engine.Rendering.MeshRenderers, members, poses, hashes);
        pieces[3].Static = false;
        engine.RunFrame(1f / 60f);
        Assert.True(StaticBatcher.FindLeft(engine.Rendering.MeshRenderers, members, poses, hashes, left));
        pieces[20].Static = false;
        pieces[39].Enabled = false;
        engine.RunFrame(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(StaticBatcher.FindLeft(engine.Rendering.MeshRenderers, members, poses, hashes, left));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // Piece 3 is absent, so left holds this call's leavers rather than a running total. Both
        // ways of leaving, waking and disabling, are covered.
        Assert.Equal(new[] { pieces[20], pieces[39] }, left);
        // 40 pieces less the one from the first call and the two from the second.
        Assert.Equal(37, members.Count);
    }

    /// <summary>
    /// A collapsed batch has lost triangles that its sources still list. If a piece leaves and
    /// comes back unchanged, the print matches again, so the print alone would keep a mesh in which
    /// that piece is missing.
    /// </summary>
    [Fact]
    public void A_batch_a_piece_was_collapsed_out_of_is_merged_again_even_when_its_pieces_are_back_as_they_were()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        var tri = new Mesh("Tri") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 2 } };
        Row(tri, 2);
        engine.RunFrame(1f / 60f);
        var groups = StaticBatcher.Group(engine.Rendering.MeshRenderers);
        // Both pieces share mesh, material and cell, so there is one group; Single would throw if
        // there were more.
        var (key, sources) = groups.Single();
        var built = new Dictionary<StaticBatcher.Key, StaticBatcher.Built> { [key] = new(new StaticBatcher.Batch(), StaticBatcher.Print(sources)) };
        Assert.Empty(StaticBatcher.Changed(built, groups));
        // The groups and prints stay as they were, so the flag is the sole reason for Changed to
        // report the key now.
        built[key].Batch!.Collapsed = true;
        Assert.Equal(key, Assert.Single(StaticBatcher.Changed(built, groups)).Key);
    }
}
