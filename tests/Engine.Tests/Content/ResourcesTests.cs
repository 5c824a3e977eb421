/*
 * Checks how Resources finds, builds, keeps and releases assets that come from files under content
 * roots or from objects registered in code. The cases share no fields: a test opens a TestWorld,
 * writes files through ContentRoot, adds the root and checks what Load or LoadAll hands back.
 * Roots last only as long as the world they were added to, so a world has to be open before its
 * roots are added. LoadAndForget serves the unload case, which needs an asset that no local
 * variable still holds.
 */
using System.Runtime.CompilerServices;
using Dunmarrow.Engine.Testing;
using Xunit;
using static Dunmarrow.Engine.Tests.Content.ContentSamples;

namespace Dunmarrow.Engine.Tests.Content;

public sealed class ResourcesTests
{
    [Fact]
    public void AFreshWorldHasNoRootsAndMissingOrMismatchedPathsLoadNothing()
    {
        // The block closes the first world before the second opens, so a root or cached asset that
        // outlived its world would show up in the checks below.
        using (var first = new TestWorld())
        using (var root = new ContentRoot().Write("Presets/Sixty", "{'$type': 'Preset', 'TargetFrameRate': 60}"))
        {
            Resources.AddRoot(root.Directory);
            Assert.NotNull(Resources.Load<Preset>("Presets/Sixty"));
            Assert.Null(Resources.Load<Preset>("Presets/Missing"));
            // The path exists but holds a Preset; asking for another type gives null, as a missing
            // path does, and not an exception.
            Assert.Null(Resources.Load<Configurator>("Presets/Sixty"));
            Assert.Null(Resources.Load<GameObject>("Presets/Sixty"));
        }

        using var second = new TestWorld();
        Assert.Empty(Resources.Roots);
        Assert.Null(Resources.Load<Preset>("Presets/Sixty"));
    }

    [Fact]
    public void LoadAllCollectsRegisteredObjectsThenEveryRootInPathOrderFilteredByType()
    {
        using var world = new TestWorld();
        // 'PresetsElsewhere' starts with the same letters as the folder 'Presets' but lies outside
        // it, so its value 1 must not turn up in the folder search.
        using var first = new ContentRoot()
            .Write("Presets/Sixty", "{'$type': 'Preset', 'TargetFrameRate': 60}")
            .Write("Presets/Mobile/Thirty", "{'$type': 'Preset', 'TargetFrameRate': 30}")
            .Write("Presets/Config", "{'$type': 'Configurator'}")
            .Write("PresetsElsewhere", "{'$type': 'Preset', 'TargetFrameRate': 1}")
            .Write("Registry", "{'$type': 'Registry'}");
        using var second = new ContentRoot()
            .Write("Presets/Ninety", "{'$type': 'Preset', 'TargetFrameRate': 90}")
            .Write("Registry", "{'$type': 'Registry'}");
        Resources.SetRoots(first.Directory, second.Directory);
        Resources.Register("Presets/Coded", new Preset { TargetFrameRate = 240 });

        Preset[] presets = Resources.LoadAll<Preset>("Presets");

        // 240 is the registered object. The first root follows with 'Presets/Mobile/Thirty' ahead
        // of 'Presets/Sixty', and the second root adds 90; 'Presets/Config' drops out by its type.
        Assert.Equal(new[] { 240, 30, 60, 90 }, Array.ConvertAll(presets, p => p.TargetFrameRate));
        // A path may name a file as well as a folder, and the same path in two roots yields both
        // files instead of one hiding the other.
        Assert.Equal(2, Resources.LoadAll<Registry>("Registry").Length);
        // An empty path covers everything: five files in the first root, two in the second and one
        // registered object make 8.
        Assert.Equal(8, Resources.LoadAll<Asset>("").Length);
        Assert.Empty(Resources.LoadAll<GameObject>("Presets"));
    }

    [Fact]
    public void LoadAllBuildsOnlyFilesOfTheWantedTypeButReportsFilesItCannotJudge()
    {
        using var world = new TestWorld();
        using var root = new ContentRoot()
            .Write("Mixed/Preset", "{'$type': 'Preset', 'TargetFrameRate': 60}")
            .Write("Mixed/BrokenConfig", "{'$type': 'Configurator', 'after': 'x'}");
        Resources.AddRoot(root.Directory);

        // BrokenConfig cannot be built, yet this search succeeds because its '$type' rules it out
        // first. The next search wants that type, builds it and fails.
        Assert.Single(Resources.LoadAll<Preset>("Mixed"));
        Assert.Throws<ContentException>(() => Resources.LoadAll<Configurator>("Mixed"));

        // The text ends inside the type name, so nobody can tell whether the file is a Preset; it
        // has to be reported, not passed over.
        root.Write("Mixed/Truncated", "{'$type': 'Pre");
        var error = Assert.Throws<ContentException>(() => Resources.LoadAll<Preset>("Mixed"));
        Assert.Equal(root.FileOf("Mixed/Truncated"), error.FilePath);
    }

    [Fact]
    public void CodeRegisteredAssetsAndTemplatesLoadAndCanBeReferencedFromContent()
    {
        using var world = new TestWorld();
        // The field's type decides what a reference to a template gives: 'mover' gets the
        // component on Level1, while '#Head' picks the object of that name below it.
        // 'Generated/Preset' is also written as a file, with 1, to compete with the registered
        // object holding 75.
        using var root = new ContentRoot()
            .Write("Config", "{'$type': 'Configurator', 'fallbackPreset': {'$ref': 'Generated/Preset'}, 'mover': {'$ref': 'Levels/Level1'}, 'head': {'$ref': 'Levels/Level1#Head'}}")
            .Write("Generated/Preset", "{'$type': 'Preset', 'TargetFrameRate': 1}");
        Resources.AddRoot(root.Directory);
        var preset = new Preset { TargetFrameRate = 75 };
        GameObject level = GameObject.CreateTemplate("Level1");
        Mover mover = level.AddComponent<Mover>();
        var head = GameObject.CreateTemplate("Head");
        head.Transform.SetParent(level.Transform, false);

        Resources.Register("Generated/Preset", preset);
        Resources.Register("Levels/Level1", level);
        // Registering the same object again under its own path is accepted; only a different
        // object is refused there, as the next test shows.
        Resources.Register("Levels/Level1", level);

        Assert.Same(preset, Resources.Load<Preset>("Generated/Preset"));
        Assert.Equal("Generated/Preset", preset.ResourcePath);
        Assert.Same(level, Resources.Load<GameObject>("Levels/Level1"));
        Configurator config = Resources.Load<Configurator>("Config")!;
        Assert.Same(preset, config.fallbackPreset);
        Assert.Same(mover, config.mover);
        Assert.Same(head.Transform, config.head);
        // Loading a template and pointing at it must not bring it to life, so the count stays at
        // 0.
        Assert.Equal(0, mover.Creates);
    }

    [Fact]
    public void RegistrationRefusesTakenPathsSceneObjectsAndChildren()
    {
        using var world = new TestWorld();
        Resources.Register("Taken", new Preset());
        GameObject template = GameObject.CreateTemplate("Root");
        GameObject child = GameObject.CreateTemplate("Child");
        child.Transform.SetParent(template.Transform, false);

        Assert.Throws<InvalidOperationException>(() => Resources.Register("Taken", new Preset()));
        Assert.Throws<ArgumentException>(() => Resources.Register("Live", new GameObject("In scene")));
        // Child is a template too, but it hangs below Root, and a registered template has to be
        // the top of its hierarchy.
        Assert.Throws<ArgumentException>(() => Resources.Register("Child", child));
        Assert.Throws<ArgumentException>(() => Resources.Register("../Up", template));
    }

    [Fact]
    public void TypeNamesAreSettledByFullNameOrExplicitRegistration()
    {
        using var world = new TestWorld();
        // Two classes are called Twin. Content writes the full name of a nested class with dots,
        // where reflection would put a plus sign.
        using var root = new ContentRoot()
            .Write("Full", "{'$type': 'Dunmarrow.Engine.Tests.Content.ContentSamples.First.Twin'}")
            .Write("Short", "{'$type': 'Twin'}");
        Resources.AddRoot(root.Directory);

        Assert.IsType<First.Twin>(Resources.Load<Asset>("Full"));
        // Registration ties the bare name 'Twin' to Second.Twin. The later attempt to give it to
        // First.Twin throws, so a settled name cannot be switched.
        Resources.RegisterType(typeof(Second.Twin));
        Assert.IsType<Second.Twin>(Resources.Load<Asset>("Short"));
        Assert.Throws<InvalidOperationException>(() => Resources.RegisterType(typeof(First.Twin)));
    }

    [Fact]
    public void UnloadUnusedAssetsReleasesOnlyWhatNobodyHolds()
    {
        using var world = new TestWorld();
        using var root = new ContentRoot()
            .Write("Held", "{'$type': 'Preset', 'TargetFrameRate': 1}")
            .Write("Dropped", "{'$type': 'Preset', 'TargetFrameRate': 2}");
        Resources.AddRoot(root.Directory);
        // The last assertion reads this local again, which keeps the object reachable during the
        // unload; a local with no later use may be collected in optimised code.
        Preset held = Resources.Load<Preset>("Held")!;
        (WeakReference dropped, int droppedId) = LoadAndForget("Dropped");

        AsyncOperation operation = Resources.UnloadUnusedAssets();
        Assert.False(operation.IsDone);
        world.Step();

        Assert.True(operation.IsDone);
        Assert.False(dropped.IsAlive);
        // Comparing ids shows that the asset was built anew without holding the old object, which
        // would have kept it alive.
        Assert.NotEqual(droppedId, Resources.Load<Preset>("Dropped")!.InstanceId);
        Assert.Same(held, Resources.Load<Preset>("Held"));
    }

    [Fact]
    public void ADestroyedAssetIsLoadedAfreshFromItsFile()
    {
        using var world = new TestWorld();
        using var root = new ContentRoot().Write("Preset", "{'$type': 'Preset', 'TargetFrameRate': 1}");
        Resources.AddRoot(root.Directory);
        Preset first = Resources.Load<Preset>("Preset")!;

        // The variable still refers to the destroyed object, so a fresh instance can only come
        // from Resources noticing the destruction, not from garbage collection.
        EngineObject.DestroyImmediate(first);

        Preset second = Resources.Load<Preset>("Preset")!;
        Assert.NotSame(first, second);
        Assert.True(second.IsPresent());
    }

    /// <summary>
    /// Without inlining, the Preset local lives in a frame that is gone on return. Inlined, it
    /// could linger in the test's own frame and keep the weak reference alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference, int) LoadAndForget(string path)
    {
        Preset preset = Resources.Load<Preset>(path)!;
        return (new WeakReference(preset), preset.InstanceId);
    }
}
