/*
 * Checks GameObject templates written as JSON: building the hierarchy, resolving references inside
 * and between files, and instantiating a loaded template. The tests write the Ship and Shot files
 * to a temporary root, register it and load by resource path. Identity checks with Assert.Same
 * matter as much as values, since they show whether a reference leads to the shared instance, to
 * the template's own object or to its copy.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;
using static Dunmarrow.Engine.Tests.Content.ContentSamples;

namespace Dunmarrow.Engine.Tests.Content;

public sealed class ContentTemplateTests
{
    /// <summary>
    /// Covers the reference forms in one tree: '#' is the root object itself, '#Body/Head' walks
    /// child names from the root, '#Body:Marker' picks a component on Body, and a path without '#'
    /// names another file. The Mover comes before the children it refers to, so its references
    /// point forward in the file.
    /// </summary>
    private const string Ship = @"{'$type': 'GameObject', 'name': 'Ship', 'tag': 'Player', 'layer': 3,
        'position': [1, 2, 3], 'rotation': [0, 90, 0], 'scale': 2,
        'components': [{'$type': 'Mover', 'speed': 4.5, 'head': {'$ref': '#Body/Head'}, 'marker': {'$ref': '#Body:Marker'},
                        'self': {'$ref': '#'}, 'prefab': {'$ref': 'Templates/Shot'},
                        'skin': {'Title': 'Storm', 'Price': 300}}],
        'children': [
            {'name': 'Body', 'scale': [1, 2, 1], 'components': [{'$type': 'Marker', '$enabled': false, 'label': 'hull'}],
             'children': [{'name': 'Head', 'position': {'x': 0, 'y': 1, 'z': 0}}]},
            {'name': 'Sail', 'active': false}]}";

    /// <summary>
    /// Shot has to be written along with Ship, because Ship's prefab reference names it. Callers
    /// own the returned root and dispose it; they may chain further writes first.
    /// </summary>
    private static ContentRoot ShipContent() => new ContentRoot()
        .Write("Templates/Ship", Ship)
        .Write("Templates/Shot", "{'$type': 'GameObject', 'components': [{'$type': 'Marker', 'label': 'shot'}]}");

    [Fact]
    public void ATemplateFileBuildsItsHierarchyOutsideAnySceneWithoutLifecycleCalls()
    {
        using var world = new TestWorld();
        using ContentRoot root = ShipContent();
        Resources.AddRoot(root.Directory);

        GameObject ship = Resources.Load<GameObject>("Templates/Ship")!;

        // A template belongs to no scene, which keeps it apart from live objects until it is
        // instantiated.
        Assert.Null(ship.Scene);
        Assert.Equal(("Ship", "Player", 3), (ship.Name, ship.Tag, ship.Layer));
        Assert.Equal(new Vector3(1, 2, 3), ship.Transform.LocalPosition);
        // The file gives scale as the single number 2, which applies to the three axes.
        Assert.Equal(new Vector3(2, 2, 2), ship.Transform.LocalScale);
        // The rotation [0, 90, 0] is in degrees and turns the forward direction onto +X; the
        // comparison allows for rounding at four decimals.
        Assert.Equal(1f, ship.Transform.Forward.X, 4);
        Transform head = ship.Transform.Find("Body/Head")!;
        Assert.Equal(new Vector3(0, 1, 0), head.LocalPosition);
        Assert.False(ship.Transform.Find("Sail")!.GameObject.ActiveSelf);
        Mover mover = ship.GetComponent<Mover>()!;
        // Loading must not run OnCreate, although the component exists and its fields are filled.
        Assert.Equal(0, mover.Creates);
        Assert.Equal(4.5f, mover.speed);
        Marker marker = ship.Transform.Find("Body")!.GameObject.GetComponent<Marker>()!;
        Assert.Equal(("hull", false), (marker.label, marker.Enabled));
        // These hold only if the references are bound to the objects of this same tree and not to
        // separate copies.
        Assert.Same(head, mover.head);
        Assert.Same(marker, mover.marker);
        Assert.Same(ship, mover.self);
        // The Shot file gives no name, so the object takes the last part of its resource path.
        Assert.Equal("Shot", mover.prefab!.Name);
        Assert.Equal("shot", mover.prefab.GetComponent<Marker>()!.label);
    }

    /// <summary>
    /// Instantiating has to treat three kinds of member differently. References into the template's
    /// own tree must move to the copy, references to another file stay shared, and records are
    /// duplicated so that the copy and the template do not hold the same object.
    /// </summary>
    [Fact]
    public void InstantiatingALoadedTemplateRemapsItsOwnReferencesCopiesRecordsAndRunsTheLifecycle()
    {
        using var world = new TestWorld();
        using ContentRoot root = ShipContent();
        Resources.AddRoot(root.Directory);
        GameObject template = Resources.Load<GameObject>("Templates/Ship")!;

        GameObject copy = EngineObject.Instantiate(template);

        Mover mover = copy.GetComponent<Mover>()!;
        Assert.NotNull(copy.Scene);
        Assert.Equal(1, mover.Creates);
        // If this still pointed at the template's Head, moving the copy's head would change the
        // template instead.
        Assert.Same(copy.Transform.Find("Body/Head"), mover.head);
        Assert.Same(copy, mover.self);
        // Shot lies outside the copied tree, so both Movers keep the same prefab.
        Assert.Same(template.GetComponent<Mover>()!.prefab, mover.prefab);
        // Equal by value but not the same object: together these two checks prove a copy was made
        // with its contents intact.
        Assert.Equal(new Skin("Storm", 300), mover.skin);
        Assert.NotSame(template.GetComponent<Mover>()!.skin, mover.skin);
    }

    /// <summary>
    /// The field type decides what a reference delivers. The same target 'Templates/Ship' gives the
    /// GameObject for template and its Mover component for mover. An inline object with $type needs
    /// no file of its own.
    /// </summary>
    [Fact]
    public void ReferencesReachAssetsTemplatesAndTheirComponentsAndShareOneInstancePerFile()
    {
        using var world = new TestWorld();
        using ContentRoot root = ShipContent()
            .Write("Presets/Sixty", "{'$type': 'Preset', 'TargetFrameRate': 60}")
            .Write("Presets/Thirty", "{'$type': 'Preset', 'TargetFrameRate': 30}")
            .Write("Config", @"{'$type': 'Configurator',
                'fallbackPreset': {'$ref': 'Presets/Sixty'},
                'platformPresets': {'TopLeft': {'$ref': 'Presets/Thirty'}, 'TopRight': {'$ref': 'Presets/Sixty'}},
                'template': {'$ref': 'Templates/Ship'},
                'mover': {'$ref': 'Templates/Ship'},
                'head': {'$ref': 'Templates/Ship#Body/Head'},
                'marker': {'$ref': 'Templates/Ship#Body:Marker'},
                'inlinePreset': {'$type': 'Preset', 'TargetFrameRate': 144}}");
        Resources.AddRoot(root.Directory);

        Configurator config = Resources.Load<Configurator>("Config")!;

        // Loaded after the config on purpose: these calls must return the instances already
        // created while its references were resolved.
        Preset sixty = Resources.Load<Preset>("Presets/Sixty")!;
        GameObject ship = Resources.Load<GameObject>("Templates/Ship")!;
        Assert.Same(sixty, config.fallbackPreset);
        Assert.Same(sixty, config.platformPresets![Corner.TopRight]);
        Assert.Equal(30, config.platformPresets[Corner.TopLeft].TargetFrameRate);
        Assert.Same(ship, config.template);
        Assert.Same(ship.GetComponent<Mover>(), config.mover);
        Assert.Same(ship.Transform.Find("Body/Head"), config.head);
        Assert.Same(ship.Transform.Find("Body")!.GameObject.GetComponent<Marker>(), config.marker);
        Assert.Equal(144, config.inlinePreset!.TargetFrameRate);
        Assert.Same(config, Resources.Load<Configurator>("Config"));
        // The requested type works for direct loads as it does for fields: asking for a Mover
        // gives the component on the template's root.
        Assert.Same(ship.GetComponent<Mover>(), Resources.Load<Mover>("Templates/Ship"));
    }
}
