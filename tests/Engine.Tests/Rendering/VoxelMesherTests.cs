/*
 * Checks the VoxelMesher, which turns boxes of one colour each into a VoxelMesh of merged quads.
 * The Mesh helper runs one build on small layouts from Cube, Block, Steps or Checkerboard, and the
 * tests compare quad counts, surface area, winding and the division into chunks. Another group
 * covers the six facings: how their quads are stored, which plane each reports, and which of them
 * VoxelFacings.SeenFrom picks for an eye position. The last tests reuse a mesher and mesh after
 * Reserve, to show that rebuilds within the reserved room allocate nothing and larger ones still
 * come out whole.
 */
using System.Numerics;
using Xunit;

namespace Dunmarrow.Engine.Tests.Rendering;

public sealed class VoxelMesherTests
{
    /// <summary>
    /// Packed colours hold red in the lowest byte, blue in the third and alpha in the highest.
    /// </summary>
    private const uint Red = 0xFF0000FF;
    private const uint Blue = 0xFFFF0000;

    /// <summary>
    /// A new mesher and mesh for each call, so nothing is left over from another build. Inside this
    /// class the plain name Mesh means this method, which is why the engine's type is written
    /// Engine.Mesh further down.
    /// </summary>
    private static VoxelMesh Mesh(float groundHeight, params BatchPiece[] pieces)
    {
        var output = new VoxelMesh();
        new VoxelMesher().Build(pieces, groundHeight, output);
        return output;
    }

    /// <summary>
    /// The position is the centre, so 0.5 on an axis fills the cell from 0 to 1.
    /// </summary>
    private static BatchPiece Cube(float x, float y, float z, uint color = Red) => new(new Vector3(x, y, z), Vector3.One, color);

    /// <summary>
    /// Gives size * size * size unit cubes that fill the space from 0 to size on each axis.
    /// </summary>
    private static BatchPiece[] Block(int size, uint color)
    {
        var pieces = new List<BatchPiece>();
        for (int x = 0; x < size; x++)
        {
            for (int y = 0; y < size; y++)
            {
                for (int z = 0; z < size; z++)
                {
                    pieces.Add(Cube(x + 0.5f, y + 0.5f, z + 0.5f, color));
                }
            }
        }
        return pieces.ToArray();
    }

    /// <summary>
    /// A ground height of -10 lies well below the cubes, while 0 touches their undersides and hides
    /// those faces. Two separate cubes have 12 faces; side by side they lose the two that touch,
    /// which leaves 10 when the colours differ, and merging cuts that to 6 when they agree.
    /// </summary>
    public static TheoryData<string, float, BatchPiece[], int> FaceCounts => new()
    {
        { "single cube in the air", -10f, new[] { Cube(0.5f, 0.5f, 0.5f) }, 6 },
        { "single cube on the ground", 0f, new[] { Cube(0.5f, 0.5f, 0.5f) }, 5 },
        { "two neighbours of one colour merge", -10f, new[] { Cube(0.5f, 0.5f, 0.5f), Cube(1.5f, 0.5f, 0.5f) }, 6 },
        { "two neighbours of two colours share no face", -10f, new[] { Cube(0.5f, 0.5f, 0.5f), Cube(1.5f, 0.5f, 0.5f, Blue) }, 10 },
        { "stacked on the ground", 0f, new[] { Cube(0.5f, 0.5f, 0.5f), Cube(0.5f, 1.5f, 0.5f) }, 5 },
        { "10x10x10 block of one colour in the air", -10f, Block(10, Red), 6 },
        { "10x10x10 block of one colour on the ground", 0f, Block(10, Red), 5 },
        { "apart cubes keep all faces", -10f, new[] { Cube(0.5f, 0.5f, 0.5f), Cube(5.5f, 0.5f, 0.5f) }, 12 },
    };

    [Theory]
    [MemberData(nameof(FaceCounts))]
    public void CullsHiddenFacesAndMergesCoplanarFacesOfOneColour(string fixture, float groundHeight, BatchPiece[] pieces, int quads)
    {
        VoxelMesh mesh = Mesh(groundHeight, pieces);
        Assert.True(quads == mesh.QuadCount, fixture + ": " + mesh.QuadCount + " quads");
    }

    [Fact]
    public void MergedBlockCoversItsOuterSurfaceWithOutwardWinding()
    {
        VoxelMesh mesh = Mesh(-10f, Block(10, Red));
        ReadOnlySpan<Vector3> positions = mesh.Positions;
        ReadOnlySpan<ushort> indices = mesh.Indices;
        float area = 0f;
        for (int i = 0; i < indices.Length; i += 3)
        {
            Vector3 a = positions[indices[i]];
            Vector3 cross = Vector3.Cross(positions[indices[i + 1]] - a, positions[indices[i + 2]] - a);
            Vector3 normal = mesh.Normals[indices[i]];
            Assert.True(Vector3.Dot(cross, normal) > 0f, "triangle " + (i / 3) + " winds inwards");
            // Half the length of the cross product is the triangle's area.
            area += cross.Length() * 0.5f;
        }
        // Six sides of 10 by 10 make 600. A hole or a doubled face would change the sum even if
        // the winding were right.
        Assert.Equal(600f, area, 3);
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(Red, c));
    }

    [Fact]
    public void SplitsIntoChunksThatFitSixteenBitIndices()
    {
        // A checkerboard of two colours cannot merge: one top, bottom and four sides per cube... use single cubes apart.
        var pieces = new List<BatchPiece>();
        // A spacing of 2 leaves an empty cell between neighbours, so none of the 3600 cubes hides
        // or merges a face.
        for (int x = 0; x < 60; x++)
        {
            for (int z = 0; z < 60; z++)
            {
                pieces.Add(Cube(x * 2 + 0.5f, 0.5f, z * 2 + 0.5f));
            }
        }
        VoxelMesh mesh = Mesh(-10f, pieces.ToArray());
        Assert.Equal(3600 * 6, mesh.QuadCount);
        // Sixteen-bit indices reach 65536 vertices, or 16384 quads of four, so 21600 quads cannot
        // fit in one chunk.
        Assert.Equal(2, mesh.ChunkCount);
        (int first, int count, int quads) = mesh.GetChunk(1);
        // A chunk starts at a vertex, not a quad, hence the factor of four.
        Assert.Equal(VoxelMesh.MaximumQuadsPerChunk * 4, first);
        Assert.Equal(3600 * 6 - VoxelMesh.MaximumQuadsPerChunk, quads);
        Assert.Equal(quads * 4, count);
        Assert.True(mesh.GetChunk(0).VertexCount <= Engine.Mesh.MaximumVertexCount);
        // Only one full chunk of indices is stored, six to a quad. The second chunk uses the same
        // ones, counted from its own first vertex.
        Assert.Equal(VoxelMesh.MaximumQuadsPerChunk * 6, mesh.Indices.Length);
    }

    [Fact]
    public void EmptyInputGivesAnEmptyMesh()
    {
        Assert.Equal(0, Mesh(0f).QuadCount);
        // A box without size has no faces to give, just like no input at all.
        Assert.Equal(0, Mesh(0f, new BatchPiece(Vector3.Zero, Vector3.Zero, Red)).QuadCount);
    }

    /// <summary>
    /// Indexed by facing number: d / 2 is the axis, and an even d points along it while an odd d
    /// points against it.
    /// </summary>
    private static readonly Vector3[] Facings = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    /// <summary>A stepped block of two colours: faces of one facing lie on several planes.</summary>
    private static BatchPiece[] Steps() => new[]
    {
        Cube(0.5f, 0.5f, 0.5f), Cube(1.5f, 0.5f, 0.5f, Blue), Cube(2.5f, 0.5f, 0.5f), Cube(0.5f, 1.5f, 0.5f, Blue),
        Cube(1.5f, 1.5f, 0.5f), Cube(0.5f, 2.5f, 0.5f), Cube(0.5f, 0.5f, 1.5f, Blue), Cube(0.5f, 1.5f, 1.5f),
    };

    [Fact]
    public void QuadsComeGroupedByFacingInStorageOrderWithThePlaneNearestTheOutside()
    {
        VoxelMesh mesh = Mesh(-10f, Steps());
        ReadOnlySpan<Vector3> positions = mesh.Positions;
        ReadOnlySpan<Vector3> normals = mesh.Normals;
        // Each range must begin where the one before ended and the last must end at the quad
        // count, so there are no gaps or overlaps.
        int next = 0;
        foreach (int d in VoxelMesh.StorageOrder)
        {
            (int first, int quads, float plane) = mesh.GetDirection(d);
            Assert.Equal(next, first);
            Assert.True(quads > 0, "facing " + d + " has no quads");
            int axis = d / 2;
            // For a positive facing the plane is the lowest one, for a negative facing the
            // highest. In Steps the +X faces lie at x = 1, 2 and 3, so the plane is 1: an eye has
            // to be beyond that to see any of them.
            float nearest = d % 2 == 0 ? float.MaxValue : float.MinValue;
            for (int q = first; q < first + quads; q++)
            {
                Assert.Equal(Facings[d], normals[q * 4]);
                // A quad is flat across its axis, so its first corner is enough to place it.
                float at = axis == 0 ? positions[q * 4].X : axis == 1 ? positions[q * 4].Y : positions[q * 4].Z;
                nearest = d % 2 == 0 ? MathF.Min(nearest, at) : MathF.Max(nearest, at);
            }
            Assert.Equal(nearest, plane);
            next = first + quads;
        }
        Assert.Equal(mesh.QuadCount, next);
    }

    /// <summary>
    /// The eyes are above, below, beside and close to the block. The eye at (1, 1.5, 1) lies
    /// exactly on the +X and +Z planes, where a comparison could go wrong by its edge case.
    /// </summary>
    public static TheoryData<Vector3> Eyes => new()
    {
        new Vector3(1.5f, 12f, -9f), new Vector3(-4f, 3f, 6f), new Vector3(0.7f, 1.2f, 20f), new Vector3(1f, 1.5f, 1f),
        new Vector3(2f, -5f, 0.5f), new Vector3(3f, 3f, 2f),
    };

    /// <summary>A face turned towards the eye is never in a facing left out; from a raised view some are.</summary>
    [Theory]
    [MemberData(nameof(Eyes))]
    public void EveryFaceTurnedToTheEyeIsInAFacingSeenFromIt(Vector3 eye)
    {
        VoxelMesh mesh = Mesh(-10f, Steps());
        Span<float> planes = stackalloc float[VoxelMesh.DirectionCount];
        for (int d = 0; d < VoxelMesh.DirectionCount; d++)
        {
            planes[d] = mesh.GetDirection(d).Plane;
        }
        int seen = VoxelFacings.SeenFrom(eye, planes);
        for (int d = 0; d < VoxelMesh.DirectionCount; d++)
        {
            (int first, int quads, _) = mesh.GetDirection(d);
            for (int q = first; q < first + quads; q++)
            {
                // Positive when the eye is on the side the quad faces; zero means it is seen
                // edge-on.
                bool turnedToEye = Vector3.Dot(mesh.Normals[q * 4], eye - mesh.Positions[q * 4]) > 0f;
                // This holds in one direction only. A facing that is kept may contain quads turned
                // away, but one left out may not contain any turned to the eye.
                Assert.False(turnedToEye && (seen & (1 << d)) == 0, "quad " + q + " of facing " + d + " faces " + eye + " but its facing is left out");
            }
        }
        Assert.NotEqual(0, seen);
    }

    [Fact]
    public void FromAboveAndInFrontOnlyThreeFacingsAreSeen()
    {
        // For an eye at (8, 10, -10), x is beyond the +X plane at 1, y is beyond the +Y plane at
        // 1, and z is below the -Z plane at 0. The other three facings are turned away.
        VoxelMesh mesh = Mesh(-10f, Steps());
        float[] planes = new float[VoxelMesh.DirectionCount];
        for (int d = 0; d < VoxelMesh.DirectionCount; d++)
        {
            planes[d] = mesh.GetDirection(d).Plane;
        }
        // Up, towards -Z and to +X of the whole block: +X, +Y and -Z faces only.
        Assert.Equal((1 << 0) | (1 << 2) | (1 << 5), VoxelFacings.SeenFrom(new Vector3(8f, 10f, -10f), planes));
        // Three planes are too few for the six facings, and that must be refused.
        Assert.Throws<ArgumentException>(() => VoxelFacings.SeenFrom(Vector3.Zero, new float[3]));
    }

    /// <summary>From above and behind (the game's view) the seen facings are stored next to each other, so the seen
    /// quads form one range: one draw per object.</summary>
    [Theory]
    [InlineData(-6f, 10f, -10f)]
    [InlineData(8f, 10f, -10f)]
    [InlineData(1f, 10f, -10f)]
    [InlineData(-6f, 10f, 12f)]
    public void FacingsSeenFromARaisedViewAreOneRange(float x, float y, float z)
    {
        VoxelMesh mesh = Mesh(-10f, Steps());
        float[] planes = new float[VoxelMesh.DirectionCount];
        for (int d = 0; d < VoxelMesh.DirectionCount; d++)
        {
            planes[d] = mesh.GetDirection(d).Plane;
        }
        int seen = VoxelFacings.SeenFrom(new Vector3(x, y, z), planes);
        int runs = 0;
        // No range starts at -1, so the first one seen always counts as a run.
        int runEnd = -1;
        foreach (int d in VoxelMesh.StorageOrder)
        {
            (int first, int quads, _) = mesh.GetDirection(d);
            // Empty facings are passed over, since they have nothing to draw.
            if ((seen & (1 << d)) == 0 || quads == 0)
            {
                continue;
            }
            // A range that starts where the last seen one ended continues the same run; otherwise
            // a second draw would be needed.
            if (first != runEnd)
            {
                runs++;
            }
            runEnd = first + quads;
        }
        Assert.Equal(1, runs);
    }

    [Fact]
    public void AnEmptyBuildLeavesEveryFacingEmpty()
    {
        // The mesh is filled first, so the empty build that follows has old ranges to clear.
        VoxelMesh mesh = Mesh(0f, Steps());
        new VoxelMesher().Build(ReadOnlySpan<BatchPiece>.Empty, 0f, mesh);
        for (int d = 0; d < VoxelMesh.DirectionCount; d++)
        {
            Assert.Equal(0, mesh.GetDirection(d).QuadCount);
        }
        // Facings count from 0, so DirectionCount itself is one past the last.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetDirection(VoxelMesh.DirectionCount));
    }

    /// <summary>
    /// The cells counted are those of the grid around all the pieces, empty ones included, so two
    /// cubes can give 24. The 5 by 5 by 5 block has 125 cells and slices of 25.
    /// </summary>
    public static TheoryData<string, BatchPiece[], long, long> GridSizes => new()
    {
        { "nothing", Array.Empty<BatchPiece>(), 0, 0 },
        { "one cube", new[] { Cube(0.5f, 0.5f, 0.5f) }, 1, 1 },
        // 2 x 3 x 4 cells; the largest slice is the 3 x 4 one.
        { "two cubes at opposite corners", new[] { Cube(0.5f, 0.5f, 0.5f), Cube(1.5f, 2.5f, 3.5f) }, 24, 12 },
        { "a block", Block(5, Red), 125, 25 },
    };

    [Theory]
    [MemberData(nameof(GridSizes))]
    public void MeasuresTheGridABuildLaysOut(string fixture, BatchPiece[] pieces, long cells, long largestSlice)
    {
        (long Cells, long LargestSlice) measured = VoxelMesher.MeasureCells(pieces);
        Assert.True(measured == (cells, largestSlice), fixture + ": measured " + measured);
    }

    /// <summary>A block of two colours in a checkerboard merges nothing: every outer cell face is a quad of its own.</summary>
    private static BatchPiece[] Checkerboard(int size)
    {
        BatchPiece[] pieces = Block(size, Red);
        for (int i = 0; i < pieces.Length; i++)
        {
            Vector3 c = pieces[i].Center;
            // The centres end in .5 and are positive, so the cast drops the half and gives the
            // cell number. Neighbouring cells differ by one in the sum and so in colour: cell (0,
            // 0, 0) is blue and (1, 0, 0) red.
            if (((int)c.X + (int)c.Y + (int)c.Z) % 2 == 0)
            {
                pieces[i] = new BatchPiece(c, pieces[i].Size, Blue);
            }
        }
        return pieces;
    }

    [Fact]
    public void ReservedForTheLargestBatchItsRebuildsAfterDamageAllocateNothingAndMatchAFreshBuild()
    {
        BatchPiece[] intact = Checkerboard(12);
        // Damage: every third piece gone, which opens the inside up.
        BatchPiece[] damaged = intact.Where((_, i) => i % 3 != 0).ToArray();
        VoxelMesh fresh = Mesh(-10f, damaged);
        Assert.True(fresh.QuadCount > 1024, "the fixture must outgrow the mesh's first arrays to show the fault");

        var mesher = new VoxelMesher();
        var mesh = new VoxelMesh();
        (long cells, long slice) = VoxelMesher.MeasureCells(intact);
        mesher.Reserve(cells, slice);
        // The damaged block sets the size because it needs more quads: intact, only the 6 * 12 *
        // 12 = 864 outer faces show, while the damaged one must have over 1024. The grid above is
        // measured from the intact block, which holds every cell of the damaged one.
        mesh.Reserve(fresh.QuadCount);
        // The first call compiles the code; what it allocates is not the build's.
        mesher.Build(intact.AsSpan(0, 1), -10f, mesh);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The larger set of pieces is built first, so anything it leaves behind in the mesher or
        // mesh would show up in the damaged result compared below.
        mesher.Build(intact, -10f, mesh);
        mesher.Build(damaged, -10f, mesh);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(fresh.QuadCount, mesh.QuadCount);
        Assert.True(fresh.Positions.SequenceEqual(mesh.Positions));
        Assert.True(fresh.Colors.SequenceEqual(mesh.Colors));
        Assert.True(fresh.Indices.SequenceEqual(mesh.Indices));
    }

    [Fact]
    public void ABuildLargerThanWasReservedStillGrowsAndIsComplete()
    {
        var mesher = new VoxelMesher();
        var mesh = new VoxelMesh();
        // Room for 8 cells, slices of 4 and 6 quads, against a block of 216 cells, slices of 36
        // and 216 quads. Reserving is therefore not a limit on what can be built.
        mesher.Reserve(8, 4);
        mesh.Reserve(6);
        BatchPiece[] pieces = Checkerboard(6);
        mesher.Build(pieces, -10f, mesh);
        Assert.Equal(Mesh(-10f, pieces).QuadCount, mesh.QuadCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.Reserve(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesher.Reserve(-1, 0));
    }
}
