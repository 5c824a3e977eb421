/*
 * Holds BulkInstantiation.Instantiate to the results of one-by-one Instantiate calls, and checks
 * its callbacks, its extra work and its failures. Template builds the hierarchies to copy, while
 * Describe and Ids flatten a copy into lines and id lists that can be compared. Ids are compared
 * as offsets from a probe object made just before a run, since two runs in one world cannot have
 * equal ids. Part logs its create hook to a static list, so a run that is to be measured has to
 * clear that list first.
 */
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Core;

/// <summary>Copies built on worker threads (or, for a small batch, on the calling thread) are the copies Instantiate makes
/// on the main thread: same objects, settings, remapped references, instance ids and lifecycle order. Each case runs
/// with a batch below and one above <see cref="BulkInstantiation.SmallestParallelBatch"/>.</summary>
public sealed class BulkInstantiationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case gets its own world and
    /// Dispose closes it afterwards.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Its fields cover what a copy must treat differently: a plain value, a reference into the
    /// hierarchy that has to be remapped, an array that needs its own copy, and a material that
    /// stays shared.
    /// </summary>
    public sealed class Part : Behaviour
    {
        /// <summary>
        /// Static because the hooks of many copies write to one list, whose order then is the
        /// lifecycle order.
        /// </summary>
        public static readonly List<string> CreatedLog = new();

        public float weight = 1f;
        public Transform? anchor;
        public int[] steps = Array.Empty<int>();
        public Material? material;

        protected override void OnCreate() => CreatedLog.Add(GameObject.Name + " " + weight);
    }

    /// <summary>Makes an engine object while it is constructed, which a copy off the main thread cannot give an id.</summary>
    public sealed class MaterialMaker : Component
    {
        /// <summary>
        /// A field initialiser runs as part of construction, so copying the object is enough to
        /// reach it, on whichever thread builds the copy.
        /// </summary>
        public Material made = new("made", System.Numerics.Vector4.One);
    }

    /// <summary>
    /// Builds root, 'Pieces' holder and the pieces below it. A piece counts for three engine
    /// objects (GameObject, Transform, Part); root and holder add five, so 40 pieces make 125.
    /// </summary>
    private static GameObject Template(string name, int pieces, Material material)
    {
        GameObject root = GameObject.CreateTemplate(name);
        GameObject holder = GameObject.CreateTemplate("Pieces");
        holder.Transform.SetParent(root.Transform, false);
        Part head = root.AddComponent<Part>();
        // Points at an object inside the same template, so a correct copy has to point at its own
        // holder.
        head.anchor = holder.Transform;
        head.steps = new[] { 1, 2, 3 };
        head.material = material;
        for (int i = 0; i < pieces; i++)
        {
            GameObject piece = GameObject.CreateTemplate("Piece " + i);
            piece.Transform.SetParent(holder.Transform, false);
            piece.Transform.LocalPosition = new System.Numerics.Vector3(i, 0f, 0f);
            piece.Layer = 3;
            piece.Tag = "Intact";
            Part part = piece.AddComponent<Part>();
            part.weight = i;
            part.anchor = piece.Transform;
            part.material = material;
        }
        return root;
    }

    /// <summary>Every object and component of a hierarchy, depth first, as one line each.</summary>
    private static List<string> Describe(GameObject root)
    {
        var lines = new List<string>();
        void Visit(GameObject go, string path)
        {
            lines.Add(path + " tag=" + go.Tag + " layer=" + go.Layer + " at " + go.Transform.LocalPosition);
            foreach (Component component in go.Components)
            {
                string line = path + " " + component.GetType().Name;
                if (component is Part part)
                {
                    // The template's holder has the same name as the copy's, so the name alone
                    // would not reveal an anchor that was never remapped; '(inside)' or
                    // '(outside)' does.
                    line += " weight=" + part.weight + " anchor=" + (part.anchor is null ? "-" : part.anchor.Name + (part.anchor.IsChildOf(root.Transform) ? " (inside)" : " (outside)"))
                        + " steps=" + string.Join(",", part.steps) + " material=" + part.material?.Name + " created=" + part.IsActiveAndEnabled;
                }
                lines.Add(line);
            }
            for (int i = 0; i < go.Transform.ChildCount; i++)
            {
                GameObject child = go.Transform.GetChild(i).GameObject;
                Visit(child, path + "/" + child.Name);
            }
        }
        // Paths start at the root's own name, which leaves the differing parents 'Sequential' and
        // 'Bulk' out of the comparison.
        Visit(root, root.Name);
        return lines;
    }

    /// <summary>
    /// Lists an object's id before those of its components, inactive objects included. The tests
    /// take the last entry as the highest id of a copy.
    /// </summary>
    private static List<int> Ids(GameObject root)
    {
        var ids = new List<int>();
        foreach (Transform t in root.GetComponentsInChildren<Transform>(true))
        {
            ids.Add(t.GameObject.InstanceId);
            foreach (Component component in t.GameObject.Components)
            {
                ids.Add(component.InstanceId);
            }
        }
        return ids;
    }

    /// <summary>Pieces per object: 12 objects of 40 pieces stay on the calling thread, of 700 go to the workers.</summary>
    public static TheoryData<int> BatchSizes => new() { 40, 700 };

    [Fact]
    public void The_batch_sizes_lie_either_side_of_the_parallel_threshold()
    {
        // 12 * 52 * 3 = 1872 lies above the 1698 objects and components that the comparison test
        // copies at 40 pieces, where templates grow from 40 to 51 pieces. The other bound, 12 *
        // 700 * 3 = 25200, leaves out roots, holders and the extra pieces, so that test's larger
        // batch exceeds it.
        Assert.True(12 * (40 + 12) * 3 < BulkInstantiation.SmallestParallelBatch);
        Assert.True(12 * 700 * 3 > BulkInstantiation.SmallestParallelBatch);
    }

    [Theory]
    [MemberData(nameof(BatchSizes))]
    public void Copies_match_main_thread_copies_in_content_ids_and_lifecycle_order(int pieces)
    {
        var material = new Material("shared", System.Numerics.Vector4.One);
        var templates = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            // Three names repeat over twelve templates while the piece count differs in each, so
            // two copies placed in the wrong order would not match.
            templates.Add(Template("Object " + (i % 3), pieces + i, material));
        }

        var sequentialParent = new GameObject("Sequential");
        // Made after the templates and the parent, so the ids that follow it go to the copies. Its
        // own id is the zero point for the offsets.
        int sequentialStart = new GameObject("id probe").InstanceId;
        Part.CreatedLog.Clear();
        var sequential = new List<GameObject>();
        foreach (GameObject template in templates)
        {
            sequential.Add(EngineObject.Instantiate(template, sequentialParent.Transform));
        }
        // A snapshot is needed because the same static list is cleared and filled again by the
        // bulk run.
        List<string> sequentialCreated = new(Part.CreatedLog);

        var bulkParent = new GameObject("Bulk");
        int bulkStart = new GameObject("id probe").InstanceId;
        Part.CreatedLog.Clear();
        var order = new List<int>();
        var bulk = new List<GameObject>();
        // The copy already hangs under the parent when the callback receives it, and the indexes
        // must arrive in the order of the templates.
        BulkInstantiation.Instantiate(templates, bulkParent.Transform, (i, copy) =>
        {
            order.Add(i);
            Assert.Same(bulkParent.Transform, copy.Transform.Parent);
            bulk.Add(copy);
        });

        Assert.Equal(Enumerable.Range(0, templates.Count), order);
        Assert.Equal(sequentialCreated, Part.CreatedLog);
        for (int i = 0; i < templates.Count; i++)
        {
            Assert.Equal(Describe(sequential[i]), Describe(bulk[i]));
            // Remapping, sharing and array copying are checked against the template directly,
            // since Describe would print the same text for an array that is still shared.
            Assert.NotSame(templates[i].Transform.GetChild(0), bulk[i].GetComponent<Part>()!.anchor);
            Assert.Same(material, bulk[i].GetComponent<Part>()!.material);
            Assert.NotSame(templates[i].GetComponent<Part>()!.steps, bulk[i].GetComponent<Part>()!.steps);
            List<int> expected = Ids(sequential[i]).ConvertAll(id => id - sequentialStart);
            List<int> actual = Ids(bulk[i]).ConvertAll(id => id - bulkStart);
            Assert.Equal(expected, actual);
        }
        // The next object continues right after the last copy, so the bulk run leaves no gap in
        // the ids. With a probe id of 100 and a last offset of 50, it has to be 151.
        Assert.Equal(bulkStart + (Ids(sequential[^1])[^1] - sequentialStart) + 1, new GameObject("after").InstanceId);
    }

    [Theory]
    [MemberData(nameof(BatchSizes))]
    public void Work_meanwhile_runs_on_the_calling_thread_before_any_placing_and_takes_ids_after_the_copies(int pieces)
    {
        var material = new Material("shared", System.Numerics.Vector4.One);
        var templates = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            templates.Add(Template("Object " + i, pieces, material));
        }
        var parent = new GameObject("Bulk");
        int thread = Environment.CurrentManagedThreadId;
        var made = new List<GameObject>();
        var bulk = new List<GameObject>();
        BulkInstantiation.Instantiate(templates, parent.Transform, (_, copy) => bulk.Add(copy), () =>
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            // No copy is attached yet while the extra work runs, even in the batch built on the
            // calling thread.
            Assert.Equal(0, parent.Transform.ChildCount);
            made.Add(new GameObject("Made meanwhile"));
        });

        Assert.Equal(templates.Count, bulk.Count);
        int lastCopyId = Ids(bulk[^1])[^1];
        // Although the object was made before any copy was placed, its id follows the last copy's:
        // the ids of the copies are already taken when the work starts. Single also checks that
        // the work ran once.
        Assert.Equal(lastCopyId + 1, Assert.Single(made).InstanceId);
    }

    [Theory]
    [MemberData(nameof(BatchSizes))]
    public void A_component_that_creates_engine_objects_when_constructed_fails_the_call_naming_the_fix(int pieces)
    {
        var material = new Material("shared", System.Numerics.Vector4.One);
        // Three copies of pieces * 4 hold as many pieces as twelve copies of pieces: 3 * 160 = 12
        // * 40 = 480.
        GameObject good = Template("Good", pieces * 4, material);
        GameObject bad = Template("Bad", pieces * 4, material);
        // Child 0 is the 'Pieces' holder and its child 2 is 'Piece 2', so the fault sits deep in
        // the hierarchy. Adding the component here works because the test thread may create engine
        // objects.
        bad.Transform.GetChild(0).GetChild(2).GameObject.AddComponent<MaterialMaker>();
        var parent = new GameObject("Parent");
        var placed = new List<int>();

        var error = Assert.Throws<InvalidOperationException>(() =>
            BulkInstantiation.Instantiate(new[] { good, bad, good }, parent.Transform, (i, _) => placed.Add(i)));

        Assert.Contains("main thread", error.Message);
        // The failure surfaces when the bad copy's turn comes: the copy before it has been placed
        // and stays, and the good one after it is never placed.
        Assert.Equal(new[] { 0 }, placed);
        Assert.Equal(1, parent.Transform.ChildCount);
        // The failed thread's id range is closed: objects made afterwards take fresh ids again.
        Assert.True(new GameObject("after").InstanceId > 0);
    }

    [Theory]
    [MemberData(nameof(BatchSizes))]
    public void An_exception_from_the_callback_stops_the_call_after_placing_that_copy(int pieces)
    {
        var material = new Material("shared", System.Numerics.Vector4.One);
        GameObject template = Template("Object", pieces * 2, material);
        var parent = new GameObject("Parent");
        // One template may appear several times in a batch; each entry gets a copy of its own.
        var templates = new[] { template, template, template, template, template };

        var error = Assert.Throws<InvalidOperationException>(() => BulkInstantiation.Instantiate(templates, parent.Transform, (i, _) =>
        {
            if (i == 1)
            {
                throw new InvalidOperationException("stop at 1");
            }
        }));

        Assert.Equal("stop at 1", error.Message);
        // Copy 1 was attached before its callback threw, so copies 0 and 1 remain and 2 to 4 are
        // not placed.
        Assert.Equal(2, parent.Transform.ChildCount);
    }

    [Theory]
    [InlineData("null originals")]
    [InlineData("destroyed original")]
    [InlineData("destroyed parent")]
    public void Bad_arguments_are_refused_naming_the_argument(string fault)
    {
        var material = new Material("shared", System.Numerics.Vector4.One);
        GameObject template = Template("Object", 2, material);
        var parent = new GameObject("Parent");
        GameObject[] originals = { template, template };
        string expected = "originals";
        switch (fault)
        {
            case "null originals":
                originals = null!;
                break;
            case "destroyed original":
                // The destroyed entry is the second one. As the parent must end up with no
                // children, the whole list has to be checked before the first copy is placed.
                originals[1] = GameObject.CreateTemplate("Gone");
                EngineObject.DestroyImmediate(originals[1]);
                break;
            case "destroyed parent":
                EngineObject.DestroyImmediate(parent);
                expected = "parent";
                break;
        }

        // ThrowsAny also accepts classes derived from ArgumentException, such as the one for null
        // arguments. The parent's Transform can still be read after the parent is destroyed, so
        // the refusal comes from the call itself.
        ArgumentException error = Assert.ThrowsAny<ArgumentException>(() => BulkInstantiation.Instantiate(originals, parent.Transform, (_, _) => { }));

        Assert.Equal(expected, error.ParamName);
        Assert.Equal(0, parent.Transform.ChildCount);
    }
}
