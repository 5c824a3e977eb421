/*
 * Checks what RenderWorld.BuildDrawList gives for a camera: which renderers count as visible, how
 * they are grouped by mesh and material, and when groups and their arrays are reused. These tests
 * make a TestWorld, then a camera, then renderers through the Renderer helper, and read the list
 * that comes back, partly through FindGroup. Several change the renderers and build again, so the
 * order of changes and builds is part of what they test. Three further tests need no draw list and
 * cover the winding of built-in meshes, the checks on mesh data and the world bounds of a
 * renderer.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Rendering;

public sealed class DrawListTests
{
    /// <summary>
    /// The mesh goes on a MeshFilter and the material on the MeshRenderer of the same object. The
    /// renderer is returned so that a test can later move, disable or recolour it.
    /// </summary>
    private static MeshRenderer Renderer(Mesh mesh, Material material, Vector3 position)
    {
        var gameObject = new GameObject("Renderer");
        gameObject.Transform.Position = position;
        gameObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        MeshRenderer renderer = gameObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// The camera keeps its default pose, which looks along +Z from the origin. A unit cube at
    /// depth 0.5 reaches from 0 to 1, so it begins right at the camera and must still count, while
    /// 100 to the side, 10 behind and 2000 ahead must not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(0f, 0f, 0.5f, true)]
    [InlineData(100f, 0f, 10f, false)]
    [InlineData(0f, 0f, 2000f, false)]
    public void CullsRenderersOutsideTheFrustum(float x, float y, float z, bool visible)
    {
        using var world = new TestWorld();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        Renderer(Mesh.CreateCube(), new Material(), new Vector3(x, y, z));
        DrawList list = RenderWorld.Current.BuildDrawList(camera);
        Assert.Equal(visible ? 1 : 0, list.InstanceCount);
    }

    [Fact]
    public void GroupsByMeshAndMaterialWithMatricesAndColours()
    {
        using var world = new TestWorld();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        Mesh cube = Mesh.CreateCube();
        Mesh cone = Mesh.CreateCone();
        var red = new Material("Red", new Vector4(1f, 0f, 0f, 1f));
        var blue = new Material("Blue", new Vector4(0f, 0f, 1f, 1f));
        Renderer(cube, red, new Vector3(0f, 0f, 20f));
        // The override belongs to this renderer and not to the shared red material, so the
        // renderer must stay in the same group as the one before it.
        Renderer(cube, red, new Vector3(1f, 0f, 20f)).SetColorOverride(Vector4.One);
        Renderer(cube, blue, new Vector3(2f, 0f, 20f));
        Renderer(cone, red, new Vector3(3f, 0f, 20f));
        DrawList list = RenderWorld.Current.BuildDrawList(camera);
        // Four renderers make three pairs: cube with red (twice), cube with blue, and cone with
        // red.
        Assert.Equal(3, list.GroupCount);
        DrawGroup redCubes = FindGroup(list, cube, red);
        Assert.Equal(2, redCubes.Count);
        // Instances are expected in the order their renderers were made: the first shows the
        // material's colour, the second its override.
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), redCubes.Colors[0]);
        Assert.Equal(Vector4.One, redCubes.Colors[1]);
        // System.Numerics matrices keep the translation in the fourth row, so M41 is x and M43 is
        // z.
        Assert.Equal(1f, redCubes.Matrices[1].M41);
        Assert.Equal(20f, redCubes.Matrices[1].M43);
    }

    /// <summary>An effect switched on in play brings a mesh and material pair the level never drew: it takes a group
    /// made at load, and a group dropped later waits for the next new pair, arrays and all.</summary>
    [Fact]
    public void PairsFirstDrawnInPlayTakeGroupsMadeAtLoadWithoutAllocating()
    {
        using var world = new TestWorld();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        Renderer(Mesh.CreateCube(), new Material(), new Vector3(0f, 0f, 20f));
        // This unmeasured build keeps first-call costs, such as compiling the method, out of the
        // count taken below.
        RenderWorld.Current.BuildDrawList(camera);
        RenderWorld.Current.ReserveRenderers(8);

        Mesh cone = Mesh.CreateCone();
        var blue = new Material("Blue", new Vector4(0f, 0f, 1f, 1f));
        var cones = new List<MeshRenderer>();
        // The 40 cones are all created before the counter is read, because making objects
        // allocates and only the build is being measured.
        for (int i = 0; i < 40; i++)
        {
            cones.Add(Renderer(cone, blue, new Vector3(i * 0.1f, 0f, 20f)));
        }
        // The counter covers the current thread only, so allocations on other threads do not
        // disturb the result. Nothing but the build may stand between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        DrawList list = RenderWorld.Current.BuildDrawList(camera);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        DrawGroup coneGroup = FindGroup(list, cone, blue);
        Assert.Equal(40, coneGroup.Count);
        // The last cone has i = 39, so its x is 39 * 0.1 = 3.9, compared to four decimals because
        // of float rounding.
        Assert.Equal(3.9f, coneGroup.Matrices[39].M41, 4);
        Assert.Equal(blue.color, coneGroup.Colors[39]);

        // With its last renderer disabled the cone group has nothing left to hold, which frees it
        // for the new pair below.
        foreach (MeshRenderer renderer in cones)
        {
            renderer.Enabled = false;
        }
        Mesh sphere = Mesh.CreateCylinder();
        var green = new Material("Green", new Vector4(0f, 1f, 0f, 1f));
        Renderer(sphere, green, new Vector3(0f, 1f, 20f));
        list = RenderWorld.Current.BuildDrawList(camera);
        // The cube pair and the new pair remain. The cone pair must be gone altogether, not listed
        // with a count of zero.
        Assert.Equal(2, list.GroupCount);
        DrawGroup sphereGroup = FindGroup(list, sphere, green);
        Assert.Equal(1, sphereGroup.Count);
        Assert.Equal(1f, sphereGroup.Matrices[0].M42);
        Assert.Equal(green.color, sphereGroup.Colors[0]);
        // FindGroup throws when no group matches, which makes it usable as a check that the pair
        // has left the list.
        Assert.Throws<InvalidOperationException>(() => FindGroup(list, cone, blue));
    }

    /// <summary>A group that grew past the spares' size (a town's shed pieces) leaves with its renderers: kept as a spare,
    /// every group would come to hold some level's worth of instances over many levels.</summary>
    [Fact]
    public void ALargeDroppedGroupIsNotKeptAsASpare()
    {
        using var world = new TestWorld();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        RenderWorld.Current.ReserveRenderers(8);
        // Read after the reservation, so that both later checks compare with the full stock of
        // spares.
        int spares = RenderWorld.Current.SpareGroupCount;
        Mesh cube = Mesh.CreateCube();
        var grey = new Material("Grey", Vector4.One);
        var pieces = new List<MeshRenderer>();
        // Twice the size of a spare, so the group has to grow past it.
        for (int i = 0; i < RenderWorld.SpareGroupInstances * 2; i++)
        {
            pieces.Add(Renderer(cube, grey, new Vector3(i * 0.01f, 0f, 20f)));
        }
        RenderWorld.Current.BuildDrawList(camera);
        // The new pair took one spare for itself.
        Assert.Equal(spares - 1, RenderWorld.Current.SpareGroupCount);
        foreach (MeshRenderer piece in pieces)
        {
            piece.Enabled = false;
        }
        // No build runs between disabling the pieces and this check. Had the emptied group gone
        // back to the spares, the count would be one higher here.
        Assert.Equal(spares - 1, RenderWorld.Current.SpareGroupCount);
    }

    [Fact]
    public void FollowsMovesDisablesAndCullingMask()
    {
        using var world = new TestWorld();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        MeshRenderer renderer = Renderer(Mesh.CreateCube(), new Material(), new Vector3(0f, 0f, 20f));
        Assert.Equal(1, RenderWorld.Current.BuildDrawList(camera).InstanceCount);
        renderer.Transform.Position = new Vector3(0f, 0f, -5f);
        Assert.Equal(0, RenderWorld.Current.BuildDrawList(camera).InstanceCount);
        // Back in view before it is disabled, so the zero that follows can only come from Enabled
        // and not from culling.
        renderer.Transform.Position = new Vector3(0f, 0f, 5f);
        renderer.Enabled = false;
        Assert.Equal(0, RenderWorld.Current.BuildDrawList(camera).InstanceCount);
        renderer.Enabled = true;
        renderer.GameObject.Layer = 3;
        // Every layer bit is set except bit 3, the layer the renderer has just been given.
        camera.cullingMask = ~(1 << 3);
        Assert.Equal(0, RenderWorld.Current.BuildDrawList(camera).InstanceCount);
        // A renderer hidden by the mask is not drawn but still keeps its group. Destroying its
        // object is what removes the group, and at once.
        Assert.Single(RenderWorld.Current.Groups);
        EngineObject.DestroyImmediate(renderer.GameObject);
        Assert.Empty(RenderWorld.Current.Groups);
    }

    [Fact]
    public void BuiltInMeshesWindOutwards()
    {
        // The cross product of two edges points to the side from which the triangle is wound, so a
        // positive dot product with the first corner's normal means it faces outwards. A triangle
        // without area gives zero and fails too.
        foreach (Mesh mesh in new[] { Mesh.CreateCube(), Mesh.CreatePlane(), Mesh.CreateCylinder(), Mesh.CreateCone() })
        {
            ReadOnlySpan<Vector3> vertices = mesh.Vertices;
            ReadOnlySpan<int> indices = mesh.Indices;
            for (int i = 0; i < indices.Length; i += 3)
            {
                Vector3 a = vertices[indices[i]];
                Vector3 cross = Vector3.Cross(vertices[indices[i + 1]] - a, vertices[indices[i + 2]] - a);
                Assert.True(Vector3.Dot(cross, mesh.Normals[indices[i]]) > 0f, mesh.Name + " triangle " + (i / 3) + " winds inwards");
            }
        }
    }

    [Fact]
    public void MeshRejectsBadData()
    {
        var mesh = new Mesh("Broken");
        Vector3[] vertices = { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // Three vertices allow indices 0 to 2, so 3 is one past the end.
        Assert.Contains("outside", Assert.Throws<ArgumentException>(() => mesh.SetData(vertices, default, default, new[] { 0, 1, 3 })).Message);
        // Both indices are in range here, which leaves their number as the only thing to reject.
        Assert.Contains("multiple of 3", Assert.Throws<ArgumentException>(() => mesh.SetData(vertices, default, default, new[] { 0, 1 })).Message);
        // Read after the rejected calls, so the change seen below comes from the accepted data
        // alone.
        int version = mesh.Version;
        mesh.SetData(vertices, default, default, new[] { 0, 1, 2 });
        Assert.NotEqual(version, mesh.Version);
    }

    [Fact]
    public void RendererBoundsAreInWorldSpace()
    {
        using var world = new TestWorld();
        MeshRenderer renderer = Renderer(Mesh.CreatePlane(20f, 20f), new Material(), new Vector3(5f, 0f, 0f));
        BoundingBox bounds = renderer.Bounds;
        // A 20 by 20 plane reaches 10 each way from its centre. Centred on x = 5 it spans -5 to 15
        // in x and -10 to 10 in z, and stays flat in y.
        Assert.Equal(new Vector3(-5f, 0f, -10f), bounds.Min);
        Assert.Equal(new Vector3(15f, 0f, 10f), bounds.Max);
    }

    /// <summary>
    /// Both mesh and material must match, since either alone can occur in several groups. It throws
    /// instead of returning null, so a missing group fails the test where it is looked up.
    /// </summary>
    private static DrawGroup FindGroup(DrawList list, Mesh mesh, Material material)
    {
        foreach (DrawGroup group in list.Groups)
        {
            if (group.Mesh == mesh && group.Material == material)
            {
                return group;
            }
        }
        throw new InvalidOperationException("no group");
    }
}
