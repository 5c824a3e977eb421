/*
 * Tests component searches below an object against the per-subtree summary of component types that
 * lets them skip branches. BuildChain makes live hierarchies with side branches, and Arrive brings
 * one Lamp into such a chain in a named way and returns it for the searches to find. Other cases
 * take components away, move them, or use more types than the summary has bits. A summary bit may
 * be set needlessly, which costs time, but a missing bit would hide a component, so most checks
 * are about finding exactly the right instances.
 */
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Core;

/// <summary>Searches below an object skip subtrees that hold nothing of the searched type; whatever way a component
/// reaches a subtree, the searches still find it, by its class, a base class or an interface.</summary>
public sealed class ComponentSearchTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    public interface ISignal
    {
    }

    /// <summary>
    /// Gives Lamp a base class and an interface, so a search can ask for it under a type other than
    /// its own.
    /// </summary>
    public abstract class Beacon : Behaviour, ISignal
    {
    }

    public sealed class Lamp : Beacon
    {
    }

    /// <summary>
    /// Derives from Component and not Behaviour, so a search for Behaviour cannot return it.
    /// </summary>
    public sealed class Plain : Component
    {
    }

    /// <summary>
    /// Wrapping it around itself gives as many distinct component types as a test needs, since each
    /// closed generic is a type of its own.
    /// </summary>
    public sealed class Marked<T> : Component
    {
    }

    /// <summary>
    /// The texts double as the case labels in Arrive; one without a matching label ends in its
    /// exception.
    /// </summary>
    public static TheoryData<string> Arrivals => new()
    {
        "added to a deep child of a live object",
        "a subtree re-parented under the live root",
        "a template copied under a deep live child",
        "a live object copied under the root",
        "a template child given the component before the copy",
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void A_component_that_arrives_deep_in_a_hierarchy_is_found_by_class_base_and_interface(string arrival)
    {
        GameObject root = BuildChain("Root", 4, out GameObject deepest);
        // Searched for before it arrives, so the subtree was skipped once and must not stay skipped.
        Assert.Null(root.GetComponentInChildren<Lamp>());
        Lamp lamp = Arrive(arrival, root, deepest);

        Assert.Same(lamp, root.GetComponentInChildren<Lamp>());
        Assert.Same(lamp, root.GetComponentInChildren<Beacon>());
        Assert.Same(lamp, root.GetComponentInChildren<ISignal>());
        Assert.Equal(new[] { lamp }, root.GetComponentsInChildren<Behaviour>());
        // Expects a single hit in the whole world, so a way of arriving must not leave a second
        // live Lamp behind. The Lamp on a template does not count.
        Assert.Equal(new[] { lamp }, EngineObject.FindObjectsOfType<Lamp>());
        Assert.Empty(root.GetComponentsInChildren<Plain>());
    }

    private static Lamp Arrive(string arrival, GameObject root, GameObject deepest)
    {
        switch (arrival)
        {
            case "added to a deep child of a live object":
                return deepest.AddComponent<Lamp>();
            case "a subtree re-parented under the live root":
            {
                GameObject other = BuildChain("Other", 3, out GameObject otherDeepest);
                // The Lamp is added while the chain is still separate, so the root can learn of it
                // only through the re-parenting that follows.
                Lamp lamp = otherDeepest.AddComponent<Lamp>();
                other.Transform.SetParent(deepest.Transform, false);
                return lamp;
            }
            case "a template copied under a deep live child":
            {
                GameObject template = GameObject.CreateTemplate("Template");
                GameObject inner = GameObject.CreateTemplate("Inner");
                inner.Transform.SetParent(template.Transform, false);
                inner.AddComponent<Lamp>();
                GameObject copy = EngineObject.Instantiate(template, deepest.Transform);
                return copy.Transform.GetChild(0).GameObject.GetComponent<Lamp>()!;
            }
            case "a live object copied under the root":
            {
                GameObject other = BuildChain("Other", 2, out GameObject otherDeepest);
                otherDeepest.AddComponent<Lamp>();
                GameObject copy = EngineObject.Instantiate(other, deepest.Transform);
                // The source is live and has a Lamp of its own, which would be a second hit for
                // FindObjectsOfType.
                EngineObject.DestroyImmediate(other);
                // Each level's chain child is attached before its sibling, so child 0 taken twice
                // leads to the deepest object of a chain of depth 2.
                return copy.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<Lamp>()!;
            }
            case "a template child given the component before the copy":
            {
                GameObject template = BuildTemplateChain(3, out GameObject templateDeepest);
                // The copy is taken after the template's parent chain already knew other types.
                templateDeepest.AddComponent<Plain>();
                // The Plain must be gone before the copy is taken, as the test expects no Plain
                // below the root at the end.
                EngineObject.DestroyImmediate(templateDeepest.GetComponent<Plain>());
                templateDeepest.AddComponent<Lamp>();
                GameObject copy = EngineObject.Instantiate(template, deepest.Transform);
                return copy.GetComponentInChildren<Lamp>()!;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(arrival), arrival, "Unknown arrival.");
        }
    }

    [Fact]
    public void A_removed_component_is_not_found_and_one_added_later_is()
    {
        GameObject root = BuildChain("Root", 3, out GameObject deepest);
        Lamp lamp = deepest.AddComponent<Lamp>();
        EngineObject.DestroyImmediate(lamp);
        Assert.Null(root.GetComponentInChildren<Lamp>());

        GameObject moved = new("Moved");
        Lamp later = moved.AddComponent<Lamp>();
        // Detaches the deepest object, which makes it a root of its own. It lost its Lamp earlier,
        // so neither hierarchy has one until the moved object joins.
        deepest.Transform.SetParent(null);
        // The Lamp arrives under the first chain child, a branch that held a Lamp before and was
        // searched in vain after its removal.
        moved.Transform.SetParent(root.Transform.GetChild(0), false);
        Assert.Same(later, root.GetComponentInChildren<Lamp>());
        Assert.Null(deepest.GetComponentInChildren<Lamp>());
    }

    [Fact]
    public void Searches_stay_exact_with_more_component_types_than_summary_bits()
    {
        // Seventy distinct types share the 64 bits of the summary; a shared bit may only cost a longer search.
        var roots = new List<(GameObject Root, Type Type)>();
        Type current = typeof(Plain);
        for (int i = 0; i < 70; i++)
        {
            // The first pass makes Marked<Plain>, the second Marked<Marked<Plain>>, and so on, so
            // roots[0] is the one that holds Marked<Plain>.
            current = typeof(Marked<>).MakeGenericType(current);
            GameObject root = BuildChain("Root " + i, 2, out GameObject deepest);
            deepest.AddComponent(current);
            roots.Add((root, current));
        }
        GameObject lampRoot = BuildChain("Lamp root", 2, out GameObject lampDeepest);
        Lamp lamp = lampDeepest.AddComponent<Lamp>();

        Assert.Equal(new[] { lamp }, EngineObject.FindObjectsOfType<Lamp>());
        Assert.Empty(EngineObject.FindObjectsOfType<Plain>());
        // The later types contain Marked<Plain> only as a type argument and are no match for it,
        // so a single instance must be found.
        Marked<Plain> first = Assert.Single(EngineObject.FindObjectsOfType<Marked<Plain>>());
        Assert.Same(roots[0].Root.GetComponentInChildren<Marked<Plain>>(), first);
        foreach ((GameObject root, Type type) in roots)
        {
            Assert.Null(root.GetComponentInChildren<Lamp>());
            // Searching for Component returns everything below the root, so apart from transforms
            // the one component added there must be all that is left.
            Assert.IsType(type, Assert.Single(root.GetComponentsInChildren<Component>(), c => c is not Transform));
        }
        Assert.Null(lampRoot.GetComponentInChildren<Marked<Plain>>());
    }

    /// <summary>A town's pieces carry a transform, mesh filter, renderer and collider each: a type that shared one of
    /// their bits would make every search for it walk every piece.</summary>
    [Fact]
    public void Types_past_the_summary_bits_never_share_the_bits_of_piece_types()
    {
        var town = new GameObject("Town");
        for (int i = 0; i < 3; i++)
        {
            var piece = new GameObject("Piece " + i);
            piece.Transform.SetParent(town.Transform, false);
            piece.AddComponent<MeshFilter>();
            piece.AddComponent<MeshRenderer>();
            piece.AddComponent<BoxCollider>();
            piece.AddComponent<Rigidbody>();
        }
        // Starting from Lamp gives types that differ from those the test above builds on Plain,
        // whichever test runs first. Eighty of them are more than 64 bits can tell apart.
        Type current = typeof(Lamp);
        for (int i = 0; i < 80; i++)
        {
            current = typeof(Marked<>).MakeGenericType(current);
            ulong bit = ComponentTypeBits.Of(current);
            // SubtreeTypeBits combines the bits of the component types below the town. A zero
            // result means that a search for the new type can skip the pieces.
            Assert.True((town.SubtreeTypeBits & bit) == 0, current.Name + " (type " + i + ") shares a bit with the pieces' types");
        }
        Assert.Equal(4, town.GetComponentsInChildren<Transform>().Length);
    }

    /// <summary>
    /// Makes a chain of depth objects below the root, with a sibling beside each. Depth 2 gives the
    /// root, two chain children and two siblings, and deepest is child 1; depth 0 would return the
    /// root as deepest.
    /// </summary>
    private static GameObject BuildChain(string name, int depth, out GameObject deepest)
    {
        var root = new GameObject(name);
        deepest = root;
        for (int i = 0; i < depth; i++)
        {
            var child = new GameObject(name + " child " + i);
            // Attached before the sibling, so that GetChild(0) follows the chain; Arrive and the
            // removal test rely on that.
            child.Transform.SetParent(deepest.Transform, false);
            // Siblings with components of their own, so the searches have subtrees to skip.
            var sibling = new GameObject(name + " sibling " + i);
            sibling.Transform.SetParent(deepest.Transform, false);
            sibling.AddComponent<Plain>();
            // Afterwards a sibling has only its Transform, which is why the tests can expect
            // searches for Plain to come back empty.
            EngineObject.DestroyImmediate(sibling.GetComponent<Plain>());
            deepest = child;
        }
        return root;
    }

    /// <summary>
    /// The template counterpart of BuildChain, without siblings. Objects made by CreateTemplate are
    /// not part of the scene, so world-wide searches see only the copies taken from them.
    /// </summary>
    private static GameObject BuildTemplateChain(int depth, out GameObject deepest)
    {
        GameObject root = GameObject.CreateTemplate("Template");
        deepest = root;
        for (int i = 0; i < depth; i++)
        {
            GameObject child = GameObject.CreateTemplate("Template child " + i);
            child.Transform.SetParent(deepest.Transform, false);
            deepest = child;
        }
        return root;
    }
}
