/*
 * Checks how StaticBatchRoot gathers the renderers below it into one batch and keeps its list of
 * pieces right as they change. Most tests build a Fixture inside a TestWorld, step the world,
 * apply a change and then read the root's version, its pieces or the camera's draw list. The lists
 * kept up step by step are compared with a full refresh, and the boxes with placements worked out
 * from the transforms. Other tests follow pieces that leave the batch and are drawn as single
 * instances, including how much room is reserved for them and whether drawing them allocates.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Rendering;

public sealed class StaticBatchTests
{
    /// <summary>
    /// A house with its root, one child that holds the pieces, and the pieces below that. The
    /// middle object lets a test move all the pieces without touching the root or any one piece. It
    /// must be made after the TestWorld.
    /// </summary>
    public sealed class Fixture
    {
        public readonly StaticBatchRoot Root;
        public readonly GameObject[] Pieces;

        public Fixture(int count)
        {
            var mesh = Mesh.CreateCube();
            var material = new Material("Voxel", Vector4.One);
            var root = new GameObject("House");
            Root = root.AddComponent<StaticBatchRoot>();
            var parent = new GameObject("Pieces");
            parent.Transform.SetParent(root.Transform);
            Pieces = new GameObject[count];
            for (int i = 0; i < count; i++)
            {
                var piece = new GameObject("Piece " + i);
                piece.Transform.SetParent(parent.Transform);
                // Unit cubes centred at i + 0.5 fill x from i to i + 1, so neighbours touch, and
                // their bottoms lie on y = 0.
                piece.Transform.LocalPosition = new Vector3(i + 0.5f, 0.5f, 0.5f);
                piece.AddComponent<MeshFilter>().SharedMesh = mesh;
                piece.AddComponent<MeshRenderer>().SharedMaterial = material;
                Pieces[i] = piece;
            }
        }
    }

    /// <summary>
    /// Each entry changes piece 1 or the parent of the pieces, so the fixture needs at least two
    /// pieces. The text only serves to name the case in a failure message.
    /// </summary>
    public static TheoryData<string, Action<Fixture>> Changes => new()
    {
        { "moved", f => f.Pieces[1].Transform.LocalPosition += Vector3.UnitY },
        { "rotated", f => f.Pieces[1].Transform.Rotate(Vector3.UnitY, 90f) },
        { "disabled", f => f.Pieces[1].SetActive(false) },
        { "renderer disabled", f => f.Pieces[1].GetComponent<MeshRenderer>()!.Enabled = false },
        { "detached", f => f.Pieces[1].Transform.SetParent(null) },
        { "destroyed now", f => EngineObject.DestroyImmediate(f.Pieces[1]) },
        { "recoloured", f => f.Pieces[1].GetComponent<MeshRenderer>()!.SetColorOverride(new Vector4(1f, 0f, 0f, 1f)) },
        { "parent of the pieces moved", f => f.Pieces[1].Transform.Parent!.LocalPosition += Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void PieceChangesBumpTheBatchVersion(string change, Action<Fixture> apply)
    {
        using var world = new TestWorld();
        var fixture = new Fixture(3);
        // Stepping first lets the work of the first frame finish, so a later difference in version
        // comes from the change alone.
        world.Step();
        int before = fixture.Root.Version;
        apply(fixture);
        // Only a difference is required, not a step of one, so a change may raise the version more
        // than once.
        Assert.True(fixture.Root.Version != before, change + " did not bump the version");
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void PiecesAfterAChangeMatchWorkingThemAllOutAgain(string change, Action<Fixture> apply)
    {
        using var world = new TestWorld();
        // Five pieces, because the steps below use pieces 0 and 4 while the changes single out
        // piece 1.
        var fixture = new Fixture(5);
        world.Step();
        // Reading the pieces before the change means a list already exists, so the change has to
        // be carried into it instead of being picked up by a first gathering.
        fixture.Root.GetPieces();
        apply(fixture);
        AssertMatchesAFullRefresh(fixture.Root, change);

        // A second change after the first has been read: slots moved by a removal must carry their pieces along.
        fixture.Pieces[4].Transform.LocalPosition += new Vector3(0f, 2f, 0f);
        fixture.Pieces[0].GetComponent<MeshRenderer>()!.SetColorOverride(new Vector4(0f, 0f, 1f, 1f));
        AssertMatchesAFullRefresh(fixture.Root, change + ", then the last piece moved and the first recoloured");

        // Piece 4 was moved and read just before, so its removal must find it wherever an earlier
        // removal has put it in the list.
        EngineObject.DestroyImmediate(fixture.Pieces[4]);
        AssertMatchesAFullRefresh(fixture.Root, change + ", then the moved piece destroyed");
    }

    [Fact]
    public void MovingAPieceThatCarriesAnotherMovesBoth()
    {
        using var world = new TestWorld();
        var fixture = new Fixture(3);
        var rider = new GameObject("Rider");
        // The rider hangs below a piece and not below the common parent, so its placement depends
        // on a transform that is itself part of the batch.
        rider.Transform.SetParent(fixture.Pieces[1].Transform);
        rider.Transform.LocalPosition = Vector3.UnitY;
        rider.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateCube();
        rider.AddComponent<MeshRenderer>().SharedMaterial = new Material("Voxel", Vector4.One);
        world.Step();
        fixture.Root.GetPieces();
        // Only the carrier is touched. The rider's own local position stays the same, yet its box
        // seen from the root has to change.
        fixture.Pieces[1].Transform.LocalPosition += new Vector3(0f, 0f, 3f);
        AssertMatchesAFullRefresh(fixture.Root, "carrier moved");
        // Piece 1 sits at (1.5, 0.5, 0.5), the rider one higher at (1.5, 1.5, 0.5), and the move
        // adds 3 to z. These values are exact in floating point, so plain equality works.
        Assert.Contains(fixture.Root.GetPieces().ToArray(), p => p.Center == new Vector3(1.5f, 1.5f, 3.5f));
    }

    /// <summary>
    /// The order matters: the current pieces are copied to an array and the bounds saved first,
    /// then MarkChanged forces everything to be worked out again, and the two results are compared.
    /// The order of the pieces must match as well as their contents. It leaves the root freshly
    /// refreshed, so a caller can go on to test another change.
    /// </summary>
    private static void AssertMatchesAFullRefresh(StaticBatchRoot root, string change)
    {
        BatchPiece[] incremental = root.GetPieces().ToArray();
        BoundingBox incrementalBounds = root.LocalBounds;
        root.MarkChanged();
        Assert.True(root.GetPieces().SequenceEqual(incremental), change + ": the pieces differ from a full refresh");
        Assert.Equal(root.LocalBounds, incrementalBounds);
    }

    [Fact]
    public void DestroyAtEndOfFrameBumpsAndShrinksThePieces()
    {
        using var world = new TestWorld();
        var fixture = new Fixture(3);
        world.Step();
        int before = fixture.Root.Version;
        EngineObject.Destroy(fixture.Pieces[0]);
        // Destroy takes effect at the end of a frame, so the piece leaves the batch only once the
        // world has stepped.
        world.Step();
        Assert.NotEqual(before, fixture.Root.Version);
        Assert.Equal(2, fixture.Root.GetPieces().Length);
    }

    [Fact]
    public void MovingTheRootKeepsTheVersion()
    {
        using var world = new TestWorld();
        var fixture = new Fixture(3);
        world.Step();
        int before = fixture.Root.Version;
        // Pieces are kept in the root's own space, so moving the root changes none of them and
        // must not cause a rebuild.
        fixture.Root.Transform.Position += new Vector3(5f, 0f, 0f);
        Assert.Equal(before, fixture.Root.Version);
    }

    [Fact]
    public void PiecesAreListedOnceAsABatchAndDetachedOnesDrawOnTheirOwn()
    {
        using var world = new TestWorld();
        var fixture = new Fixture(4);
        Camera camera = LookingAtOrigin();
        world.Step();
        DrawList list = RenderWorld.Current.BuildDrawList(camera);
        Assert.Equal(1, list.BatchCount);
        // Batched pieces must not show up as instances too, or they would be drawn twice.
        Assert.Equal(0, list.InstanceCount);
        Assert.Equal(4, list.Batches[0].Root.GetPieces().Length);

        // The detached piece leaves the batch with three pieces and joins the draw list as one
        // instance, without a step of the world in between.
        fixture.Pieces[2].Transform.SetParent(null);
        list = RenderWorld.Current.BuildDrawList(camera);
        Assert.Equal(3, fixture.Root.PieceCount);
        Assert.Equal(1, list.InstanceCount);
    }

    /// <summary>Room made for pieces drawn on their own while some already are, then more pieces than it holds: every
    /// one is drawn.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(600)]
    public void DetachedPiecesBeyondTheRoomMadeInAdvanceAreAllDrawn(int reserved)
    {
        // Of the 300 pieces, 150 are already detached when room is made. The cases then offer no
        // room, far too little, and more than is needed for the rest.
        using var world = new TestWorld();
        var fixture = new Fixture(300);
        Camera camera = LookingAtOrigin();
        world.Step();
        for (int i = 0; i < fixture.Pieces.Length; i++)
        {
            // Half of them are drawn on their own already when the room is made.
            if (i == fixture.Pieces.Length / 2)
            {
                RenderWorld.Current.ReserveRenderers(reserved);
            }
            fixture.Pieces[i].Transform.SetParent(null);
            // They all go to the same spot in front of the camera, so culling cannot lower the
            // count.
            fixture.Pieces[i].Transform.Position = new Vector3(0.5f, 0.5f, 0.5f);
        }
        DrawList list = RenderWorld.Current.BuildDrawList(camera);
        Assert.Equal(0, fixture.Root.PieceCount);
        Assert.Equal(300, list.InstanceCount);
        // A negative count is refused, and the exception names the parameter.
        Assert.Equal("count", Assert.Throws<ArgumentOutOfRangeException>(() => RenderWorld.Current.ReserveRenderers(-1)).ParamName);
    }

    /// <summary>The room made for pieces leaving static batches goes to the group they join, so drawing them, even
    /// when they come into view a few at a time, grows nothing; a group without such room is sized to its renderers
    /// before it is filled, not while it is.</summary>
    [Theory]
    [InlineData(300)]
    [InlineData(0)]
    public void DrawingPiecesThatLeftABatchGrowsNoArrays(int reserved)
    {
        using var world = new TestWorld();
        var fixture = new Fixture(300);
        Camera camera = LookingAtOrigin();
        world.Step();
        RenderWorld.Current.ReserveRenderers(reserved);
        // Nothing has left the batch yet, so the whole reservation is still unclaimed.
        Assert.Equal(reserved, RenderWorld.Current.DrawList.SpareInstanceRoom);
        for (int i = 0; i < fixture.Pieces.Length; i++)
        {
            fixture.Pieces[i].Transform.SetParent(null);
            // Out of view at first.
            fixture.Pieces[i].Transform.Position = new Vector3(0.5f, 0.5f, -500f);
        }
        // Every detached piece has claimed one place, in view or not: 300 places less 300 pieces
        // is 0. With nothing reserved it stays at 0 throughout.
        Assert.Equal(0, RenderWorld.Current.DrawList.SpareInstanceRoom);
        DrawList list = RenderWorld.Current.BuildDrawList(camera);
        // At z = -500 the pieces are far behind the camera at z = -20. Building now also sizes a
        // group that had no reservation, before the measured builds begin.
        Assert.Equal(0, list.InstanceCount);
        // The rounds bring 100, 200 and then 300 pieces into view. The moves come before the
        // counter is read, so only the build itself is measured.
        for (int batch = 1; batch <= 3; batch++)
        {
            for (int i = 0; i < batch * 100; i++)
            {
                fixture.Pieces[i].Transform.Position = new Vector3(0.5f, 0.5f, 0.5f);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            list = RenderWorld.Current.BuildDrawList(camera);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(batch * 100, list.InstanceCount);
        }
    }

    [Fact]
    public void PiecesAreGivenInTheRootsLocalSpaceWithTheirColours()
    {
        using var world = new TestWorld();
        var fixture = new Fixture(2);
        // The root is moved by 10 in x, yet the first centre must still read (0.5, 0.5, 0.5).
        fixture.Root.Transform.Position = new Vector3(10f, 0f, 0f);
        fixture.Pieces[1].GetComponent<MeshRenderer>()!.SetColorOverride(new Vector4(1f, 0f, 0f, 1f));
        ReadOnlySpan<BatchPiece> pieces = fixture.Root.GetPieces();
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), pieces[0].Center);
        Assert.Equal(Vector3.One, pieces[0].Size);
        // Packed colours hold red in the lowest byte and alpha in the highest, so opaque red reads
        // 0xFF0000FF.
        Assert.Equal(0xFF0000FFu, pieces[1].Color);

        var output = new VoxelMesh();
        fixture.Root.BuildMesh(new VoxelMesher(), output);
        // Two colours cannot merge: six faces each, less the shared pair and the two on the ground.
        Assert.Equal(8, output.QuadCount);
    }

    /// <summary>
    /// Each entry puts rotation, scale or mirroring at a different level of the tree, because a
    /// piece's box depends on every transform between it and the root.
    /// </summary>
    public static TheoryData<string, Action<Fixture>> Placements => new()
    {
        { "as built", _ => { } },
        { "a piece turned", f => f.Pieces[1].Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f) },
        { "a piece scaled, one axis mirrored", f => f.Pieces[2].Transform.LocalScale = new Vector3(2f, -0.5f, 1.5f) },
        { "the pieces' parent turned and scaled", f =>
            {
                Transform parent = f.Pieces[0].Transform.Parent!;
                parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
                parent.LocalScale = new Vector3(1f, 2f, 3f);
            } },
        { "the root placed, turned and scaled", f =>
            {
                f.Root.Transform.Position = new Vector3(4f, 1f, -3f);
                f.Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
                f.Root.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            } },
        { "a piece moved right under the root, scaled and mirrored", f =>
            {
                // Passing false keeps the local values instead of the world placement. The piece
                // then has only the root above it, with no parent object in between.
                f.Pieces[1].Transform.SetParent(f.Root.Transform, false);
                f.Pieces[1].Transform.LocalPosition = new Vector3(-2f, 1f, 0.25f);
                // A negative scale mirrors the cube but its box keeps positive sizes: 1 by 2 by
                // 0.5 around the centre (-2, 1, 0.25).
                f.Pieces[1].Transform.LocalScale = new Vector3(1f, -2f, 0.5f);
            } },
    };

    /// <summary>The pieces' boxes are worked out from local placements as they join; whatever the placement, they must
    /// be the pieces' world boxes seen from the root.</summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void PieceBoxesAreTheirWorldBoxesSeenFromTheRoot(string placement, Action<Fixture> apply)
    {
        using var world = new TestWorld();
        var fixture = new Fixture(4);
        apply(fixture);
        // Checked before any step, so the boxes must be right from the moment the pieces join.
        AssertBoxesMatchWorldPlacement(fixture.Root, placement + ", before the first frame");
        world.Step();
        // Piece 3 is not singled out by any placement, so here it tests a later move under
        // whatever the parents now do.
        fixture.Pieces[3].Transform.LocalPosition += new Vector3(0f, 1f, 0f);
        AssertBoxesMatchWorldPlacement(fixture.Root, placement + ", then a piece moved");
    }

    /// <summary>A copy's pieces join with the whole copy; changes made to them before anything is drawn must show.</summary>
    [Fact]
    public void CopiesChangedBeforeTheirFirstDrawShowTheChange()
    {
        using var world = new TestWorld();
        var template = GameObject.CreateTemplate("House");
        template.AddComponent<StaticBatchRoot>();
        var mesh = Mesh.CreateCube();
        var material = new Material("Voxel", Vector4.One);
        for (int i = 0; i < 3; i++)
        {
            GameObject piece = GameObject.CreateTemplate("Piece " + i);
            piece.Transform.SetParent(template.Transform, false);
            piece.Transform.LocalPosition = new Vector3(i, 0.5f, 0f);
            piece.AddComponent<MeshFilter>().SharedMesh = mesh;
            piece.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        GameObject copy = EngineObject.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var root = copy.GetComponent<StaticBatchRoot>()!;
        // The copy is changed before GetPieces is first called on it, so boxes or colours taken
        // from the template would be out of date.
        copy.Transform.GetChild(2).LocalPosition = new Vector3(0f, 3f, 0f);
        copy.Transform.GetChild(0).GetComponent<MeshRenderer>()!.SetColorOverride(new Vector4(0f, 1f, 0f, 1f));

        ReadOnlySpan<BatchPiece> pieces = root.GetPieces();
        // The copy stands at x = 5, but centres are given from its root, so the result is the
        // child's local position.
        Assert.Equal(new Vector3(0f, 3f, 0f), pieces[2].Center);
        Assert.Equal(0xFF00FF00u, pieces[0].Color);
        AssertBoxesMatchWorldPlacement(root, "the copy");
    }

    /// <summary>
    /// Works out each renderer's box separately, by taking its mesh bounds to the world and from
    /// there into the root's space, then looks for a piece that matches. Equal counts are checked
    /// first so that extra pieces do not go unnoticed.
    /// </summary>
    private static void AssertBoxesMatchWorldPlacement(StaticBatchRoot root, string placement)
    {
        Matrix4x4 worldToRoot = root.Transform.WorldToLocalMatrix;
        List<MeshRenderer> renderers = new();
        root.GameObject.GetComponentsInChildren(renderers);
        ReadOnlySpan<BatchPiece> pieces = root.GetPieces();
        Assert.Equal(renderers.Count, pieces.Length);
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            // System.Numerics transforms apply from left to right: from the piece to the world,
            // then from the world to the root.
            BoundingBox expected = renderer.SharedMesh!.Bounds.Transform(renderer.Transform.LocalToWorldMatrix * worldToRoot);
            BatchPiece found = default;
            bool matched = false;
            // Pieces are matched by centre and size, so their order does not matter. The small
            // tolerance absorbs rounding from multiplying and inverting matrices.
            foreach (BatchPiece piece in pieces)
            {
                if (Vector3.Distance(piece.Center, expected.Center) < 1e-4f && Vector3.Distance(piece.Size, expected.Size) < 1e-4f)
                {
                    found = piece;
                    matched = true;
                    break;
                }
            }
            Assert.True(matched, placement + ": no piece at " + expected.Center + " sized " + expected.Size + " (" + renderer.Name + ")");
            Assert.Equal(PackedColor.Pack(renderer.Color), found.Color);
        }
    }

    /// <summary>
    /// Placed 20 back and 5 up and not turned, so it looks along +Z with the origin in view.
    /// </summary>
    internal static Camera LookingAtOrigin()
    {
        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 5f, -20f);
        return cameraObject.AddComponent<Camera>();
    }
}
