/*
 * Checks the draw list, which caches data between frames, against a slow and simple recomputation
 * from the renderers' public state. Fixture fills a world with a camera, shared meshes and
 * materials, and a row of renderers; the tests change these and call AssertMatchesRenderers after
 * each change or group of changes. An early build matters, because only a list built before the
 * change can leave something stale behind. A renderer added by a test must also go into
 * Fixture.Renderers, or the check will count it as drawn by mistake.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Rendering;

/// <summary>The draw list keeps each renderer's placement, bounds and colour cached between frames; every change a
/// game makes after a list was built must show in the next one. Each list is checked against what the renderers'
/// public state says should be drawn.</summary>
public sealed class DrawListCacheTests
{
    /// <summary>
    /// Must be created inside a live TestWorld, since its constructor makes game objects.
    /// </summary>
    public sealed class Fixture
    {
        public readonly Camera Camera;
        /// <summary>
        /// Three meshes and two materials, handed out by index modulo 3 and 2, give six pairs, so a
        /// fixture of six or more renderers fills several draw groups.
        /// </summary>
        public readonly Mesh[] Meshes = { Mesh.CreateCube(), Mesh.CreateCone(), Mesh.CreateCube(0.5f) };
        public readonly Material[] Materials = { new("Red", new Vector4(1f, 0f, 0f, 1f)), new("Blue", new Vector4(0f, 0f, 1f, 1f)) };
        public readonly GameObject Parent;
        public readonly List<MeshRenderer> Renderers = new();

        /// <summary>
        /// `First` needs a count of at least 1 and `Child` at least 3; the table of changes reaches
        /// index 2, so its test uses 7.
        /// </summary>
        public Fixture(int count)
        {
            Camera = new GameObject("Camera").AddComponent<Camera>();
            Parent = new GameObject("Parent");
            for (int i = 0; i < count; i++)
            {
                var gameObject = new GameObject("Renderer " + i);
                // Indices 2, 5, 8 and so on hang under Parent, which makes index 2 the first
                // child.
                if (i % 3 == 2)
                {
                    gameObject.Transform.SetParent(Parent.Transform);
                }
                // Written after the parenting, as a world position. The row lies 20 units ahead of
                // the camera and about its axis: with 7 renderers X runs from -5.25 to 3.75.
                gameObject.Transform.Position = new Vector3(i * 1.5f - count * 0.75f, 0f, 20f);
                gameObject.AddComponent<MeshFilter>().SharedMesh = Meshes[i % Meshes.Length];
                MeshRenderer renderer = gameObject.AddComponent<MeshRenderer>();
                renderer.SharedMaterial = Materials[i % Materials.Length];
                // Indices 1, 5, 9 and so on get a green override, so both sources of colour occur.
                // The "colour override cleared" change relies on index 1 having one.
                if (i % 4 == 1)
                {
                    renderer.SetColorOverride(new Vector4(0f, 1f, 0f, 1f));
                }
                Renderers.Add(renderer);
            }
        }

        public MeshRenderer First => Renderers[0];

        public MeshRenderer Child => Renderers[2];
    }

    /// <summary>
    /// Each entry pairs a label for failure messages with one change made after a list was built.
    /// Between them they touch the renderer, its parent, its mesh and material, its layer, its
    /// lifetime and the camera. `First` is a root object without a colour override, so editing
    /// Materials[0] shows on it.
    /// </summary>
    public static TheoryData<string, Action<Fixture>> Changes => new()
    {
        { "moved out of view", f => f.First.Transform.Position = new Vector3(0f, 0f, -20f) },
        { "moved within view", f => f.First.Transform.Position += new Vector3(0.5f, 1f, 3f) },
        { "rotated and scaled", f => { f.First.Transform.Rotate(Vector3.UnitY, 30f); f.First.Transform.LocalScale = new Vector3(2f, 1f, 3f); } },
        { "parent moved", f => f.Parent.Transform.Position = new Vector3(1f, 2f, 3f) },
        { "parent moved out of view", f => f.Parent.Transform.Position = new Vector3(0f, 0f, -50f) },
        { "re-parented", f => f.Child.Transform.SetParent(null) },
        { "recoloured", f => f.First.SetColorOverride(new Vector4(0.2f, 0.3f, 0.4f, 1f)) },
        { "colour override cleared", f => f.Renderers[1].ClearColorOverride() },
        { "material colour edited", f => f.Materials[0].color = new Vector4(0.5f, 0.5f, 0f, 1f) },
        { "material swapped", f => f.First.SharedMaterial = f.Materials[1] },
        { "material removed", f => f.First.SharedMaterial = null },
        { "mesh swapped", f => f.First.GameObject.GetComponent<MeshFilter>()!.SharedMesh = f.Meshes[1] },
        { "mesh removed", f => f.First.GameObject.GetComponent<MeshFilter>()!.SharedMesh = null },
        { "first renderer disabled", f => f.First.Enabled = false },
        { "first object deactivated", f => f.First.GameObject.SetActive(false) },
        { "first object destroyed", f => EngineObject.DestroyImmediate(f.First.GameObject) },
        { "disabled and enabled again after a move", f => { f.First.Enabled = false; f.First.Transform.Position = new Vector3(3f, 1f, 10f); f.First.Enabled = true; } },
        { "layer changed (full mask)", f => f.First.GameObject.Layer = 5 },
        { "layer hidden by the mask", f => { f.Camera.cullingMask = ~(1 << 5); f.First.GameObject.Layer = 5; } },
        { "camera turned away", f => f.Camera.Transform.Rotation = EngineMath.Euler(0f, 180f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangesAfterABuildShowInTheNextList(string change, Action<Fixture> apply)
    {
        using var world = new TestWorld();
        var fixture = new Fixture(7);
        // This check also builds the first list; without it the change would come before there was
        // cached data to go stale.
        AssertMatchesRenderers(fixture, "before the change");
        apply(fixture);
        AssertMatchesRenderers(fixture, change);
        // A third build with nothing changed catches a change that shows for one frame and is then
        // lost.
        AssertMatchesRenderers(fixture, change + ", unchanged frame after");
    }

    [Fact]
    public void MeshEditsAndSwapsRecomputeTheCullingBounds()
    {
        using var world = new TestWorld();
        var fixture = new Fixture(1);
        MeshRenderer renderer = fixture.First;
        MeshFilter filter = renderer.GameObject.GetComponent<MeshFilter>()!;
        // Three units behind the camera, which stands at the origin and looks along +Z. The small
        // mesh stays behind it, while a corner 10 units ahead reaches Z = 7 and brings the bounds
        // into view.
        renderer.Transform.Position = new Vector3(0f, 0f, -3f);
        Mesh small = Triangle("Small", new Vector3(0f, 0.1f, 0f));
        // Reaches past the near plane in front of the camera; built the same way, so it has the same version number.
        Mesh large = Triangle("Large", new Vector3(0f, 0f, 10f));
        filter.SharedMesh = small;
        Assert.Equal(0, RenderWorld.Current.BuildDrawList(fixture.Camera).InstanceCount);

        // A cache that compared version numbers alone would see no difference here and keep the
        // small mesh's bounds.
        filter.SharedMesh = large;
        Assert.Equal(1, RenderWorld.Current.BuildDrawList(fixture.Camera).InstanceCount);

        filter.SharedMesh = small;
        Assert.Equal(0, RenderWorld.Current.BuildDrawList(fixture.Camera).InstanceCount);
        // This time the mesh object stays the same and its data changes, so comparing references
        // would not be enough either.
        small.SetData(new[] { Vector3.Zero, new Vector3(0f, 0f, 10f), Vector3.UnitY }, default, default, new[] { 0, 1, 2 });
        Assert.Equal(1, RenderWorld.Current.BuildDrawList(fixture.Camera).InstanceCount);
        AssertMatchesRenderers(fixture, "mesh edited in place");
    }

    /// <summary>
    /// Makes a mesh with a single SetData call. The corner alone decides how far the bounds reach,
    /// as the other two vertices lie within 0.1 of the origin.
    /// </summary>
    private static Mesh Triangle(string name, Vector3 corner)
    {
        var mesh = new Mesh(name);
        mesh.SetData(new[] { Vector3.Zero, Vector3.UnitX * 0.1f, corner }, default, default, new[] { 0, 1, 2 });
        return mesh;
    }

    /// <summary>A transform tells one renderer of its moves; a second renderer on the same object must still follow
    /// them, and the first must take the notifications up again when it comes back.</summary>
    [Fact]
    public void TwoRenderersOnOneObjectBothFollowMoves()
    {
        using var world = new TestWorld();
        var fixture = new Fixture(1);
        MeshRenderer first = fixture.First;
        // Shares the object's one MeshFilter and so draws the same mesh; its own material puts it
        // in another group.
        MeshRenderer second = first.GameObject.AddComponent<MeshRenderer>();
        second.SharedMaterial = fixture.Materials[1];
        fixture.Renderers.Add(second);
        Transform transform = first.Transform;
        AssertMatchesRenderers(fixture, "both enabled");
        transform.Position += new Vector3(1f, 2f, 3f);
        AssertMatchesRenderers(fixture, "both moved");

        first.Enabled = false;
        // Disabling the first renderer leaves the listener empty instead of passing it to the
        // second, so the second has to notice the next move without being notified.
        Assert.Null(transform.VersionListener);
        transform.Position += new Vector3(1f, 0f, 0f);
        AssertMatchesRenderers(fixture, "moved with the first disabled");

        first.Enabled = true;
        Assert.Same(first, transform.VersionListener);
        // Behind the camera, so both instances must drop out; a first renderer that missed the
        // notification would still be drawn.
        transform.Position = new Vector3(0f, 0f, -20f);
        AssertMatchesRenderers(fixture, "moved out of view after re-enabling");
    }

    /// <summary>Slots are reused as renderers come and go; a long mixed run of changes catches an entry left behind or
    /// moved without its data.</summary>
    [Fact]
    public void RandomChangesOverManyFramesMatchTheRenderers()
    {
        using var world = new TestWorld();
        var fixture = new Fixture(40);
        // The fixed seed repeats the same sequence on each run, so the frame named in a failure
        // can be reached again.
        var random = new Random(1234);
        for (int frame = 0; frame < 300; frame++)
        {
            // Four changes between checks let several fall on one renderer before a list is built.
            // Disabled and inactive renderers are picked as well, so what changes while they are
            // not drawn must show once they return.
            for (int change = 0; change < 4; change++)
            {
                MeshRenderer renderer = fixture.Renderers[random.Next(fixture.Renderers.Count)];
                switch (random.Next(8))
                {
                    case 0:
                        // Next leaves out its upper bound, so Z runs from -10 to 59 and some
                        // renderers land behind the camera.
                        renderer.Transform.Position = new Vector3(random.Next(-30, 30), random.Next(-5, 5), random.Next(-10, 60));
                        break;
                    case 1:
                        // Independent of the object's active flag toggled in the next case; a
                        // renderer is drawn only while both are on.
                        renderer.Enabled = !renderer.Enabled;
                        break;
                    case 2:
                        renderer.GameObject.SetActive(!renderer.GameObject.ActiveSelf);
                        break;
                    case 3:
                        renderer.SetColorOverride(new Vector4(random.Next(10) / 10f, 0.5f, 0.5f, 1f));
                        break;
                    case 4:
                        renderer.SharedMaterial = fixture.Materials[random.Next(fixture.Materials.Length)];
                        break;
                    case 5:
                        renderer.GameObject.GetComponent<MeshFilter>()!.SharedMesh = fixture.Meshes[random.Next(fixture.Meshes.Length)];
                        break;
                    case 6:
                        // Moves 13 of the 40 renderers at once, those at indices 2, 5, up to 38,
                        // whichever renderer was picked.
                        fixture.Parent.Transform.Position = new Vector3(random.Next(-10, 10), 0f, random.Next(-5, 5));
                        break;
                    default:
                        renderer.ClearColorOverride();
                        break;
                }
            }
            AssertMatchesRenderers(fixture, "frame " + frame);
        }
    }

    /// <summary>Checks the built list against each renderer's own state: every enabled plain renderer with a mesh and
    /// a material, on a layer in the mask, whose bounding sphere meets the frustum, is drawn once in its group with
    /// its world matrix and colour, and nothing else is drawn.</summary>
    private static void AssertMatchesRenderers(Fixture fixture, string when)
    {
        // Nothing changes between this build and the expectations below, so both describe the same
        // moment.
        DrawList list = RenderWorld.Current.BuildDrawList(fixture.Camera);
        Frustum frustum = Frustum.FromCamera(fixture.Camera);
        var expected = new List<(Mesh, Material, Matrix4x4, Vector4)>();
        foreach (MeshRenderer renderer in fixture.Renderers)
        {
            Mesh? mesh = renderer.SharedMesh;
            Material? material = renderer.SharedMaterial;
            // Fixture.Renderers keeps destroyed renderers, so IsPresent is asked before the active
            // state and the layer are read. The mask holds one bit per layer: with the mask ~(1 <<
            // 5), a renderer on layer 5 gives 0 and is skipped.
            if (!renderer.IsPresent() || !renderer.IsActiveAndEnabled || mesh is null || material is null
                || (fixture.Camera.cullingMask & (1 << renderer.GameObject.Layer)) == 0)
            {
                continue;
            }
            Matrix4x4 matrix = renderer.Transform.LocalToWorldMatrix;
            Vector3 scale = renderer.Transform.LossyScale;
            // Scaling by the largest absolute axis keeps the whole mesh inside the sphere: a scale
            // of (2, 1, 3) multiplies the radius by 3. Culling in the draw list has to follow the
            // same rule, or renderers at the edge of the view would differ.
            float radius = mesh.BoundingRadius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (frustum.IntersectsSphere(Vector3.Transform(mesh.Bounds.Center, matrix), radius))
            {
                expected.Add((mesh, material, matrix, renderer.Color));
            }
        }
        var drawn = new List<(Mesh, Material, Matrix4x4, Vector4)>();
        foreach (DrawGroup group in list.Groups)
        {
            // A group whose last instance has gone must leave the list, not stay in it with a
            // count of zero.
            Assert.True(group.Count > 0, when + ": an empty group is listed");
            for (int i = 0; i < group.Count; i++)
            {
                drawn.Add((group.Mesh, group.Material, group.Matrices[i], group.Colors[i]));
            }
        }
        // The list's own total and the instances found in its groups are checked separately, so
        // the two cannot drift apart.
        Assert.Equal(expected.Count, list.InstanceCount);
        Assert.Equal(expected.Count, drawn.Count);
        foreach ((Mesh, Material, Matrix4x4, Vector4) instance in expected)
        {
            // The order of groups and instances is left free. Matrices are compared with a
            // tolerance, but colours must match exactly.
            int index = drawn.FindIndex(d => d.Item1 == instance.Item1 && d.Item2 == instance.Item2
                && ApproximatelyEqual(d.Item3, instance.Item3) && d.Item4 == instance.Item4);
            Assert.True(index >= 0, when + ": missing " + instance.Item1.Name + "/" + instance.Item2.Name + " at " + instance.Item3.Translation + " in " + instance.Item4);
            // Each match is used up, so two equal instances need two entries. With the counts
            // already equal, nothing extra can be left over.
            drawn.RemoveAt(index);
        }
    }

    /// <summary>
    /// Compares all 16 elements with an absolute tolerance of 1e-4, which allows for rounding when
    /// a matrix is worked out by a different route.
    /// </summary>
    private static bool ApproximatelyEqual(Matrix4x4 a, Matrix4x4 b)
    {
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                if (MathF.Abs(a[row, column] - b[row, column]) > 1e-4f)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
