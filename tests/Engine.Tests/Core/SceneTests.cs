/*
 * Checks scene loading, unloading and the lifetime of objects across scene changes. The
 * constructor registers three scenes, each with a callback that builds its objects, and the tests
 * then load them by index, path or short name. Synchronous loads take effect at once, while
 * asynchronous ones need a step of the test world before they report completion. Objects marked
 * DontDestroyOnLoad live in a scene of their own and so outlast a load that replaces the others.
 */
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// The world is created by its field initializer, which runs before this body, so it exists
    /// when the scenes are registered. Registration only stores the callbacks' scenes; objects
    /// appear once a test loads one.
    /// </summary>
    public SceneTests()
    {
        Recorder.Clear();
        SceneManager.AddToBuild("Scenes/Splash", _ => new GameObject("splash-root"));
        SceneManager.AddToBuild("Scenes/Game", _ =>
        {
            new GameObject("game-root");
            var keeper = new GameObject("keeper");
            EngineObject.DontDestroyOnLoad(keeper);
        });
        SceneManager.AddToBuild("Scenes/Inventory", _ => new GameObject("inventory-root"));
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void SingleLoadsReplaceScenesButKeepDontDestroyOnLoadObjects()
    {
        SceneManager.LoadScene(0);
        Scene game = SceneManager.LoadScene("Scenes/Game");
        Assert.Equal(game, SceneManager.GetActiveScene());
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal(new[] { "game-root" }, game.GetRootGameObjects().Select(g => g.Name));
        // The keeper was built by the game scene's callback but is missing from that scene's
        // roots, so it has to be searched for among the loaded objects.
        GameObject keeper = EngineObject.FindObjectsOfType<GameObject>().Single(g => g.Name == "keeper");
        Assert.Equal(SceneRegistry.DontDestroyOnLoadPath, keeper.Scene!.Path);

        SceneManager.LoadScene("Scenes/Splash");
        // IsPresent asks whether the engine object still exists; the C# reference stays non-null
        // even after its object is destroyed.
        Assert.True(keeper.IsPresent());
        Assert.False(game.IsLoaded);
        Assert.Contains(EngineObject.FindObjectsOfType<GameObject>(), g => g.Name == "splash-root");
    }

    [Fact]
    public void AdditiveAsyncLoadCompletesNextFrameAndUnloadRemovesOnlyThatScene()
    {
        Scene game = SceneManager.LoadScene("Scenes/Game");
        // The short name finds the scene registered as "Scenes/Inventory", so the folder part of
        // the path is optional.
        AsyncOperation load = SceneManager.LoadSceneAsync("Inventory", LoadSceneMode.Additive);
        Scene? completed = null;
        // Subscribing after the call still works because completion waits for the next step; until
        // then the scene count stays at 1.
        load.Completed += op => completed = op.Scene;
        Assert.False(load.IsDone);
        Assert.Equal(1, SceneManager.SceneCount);

        _world.Step();
        Assert.True(load.IsDone);
        Assert.NotNull(completed);
        Assert.Equal("Inventory", completed!.Name);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal(game, SceneManager.GetActiveScene()); // additive loads keep the active scene
        Assert.Equal("inventory-root", completed.GetRootGameObjects().Single().Name); // built into its own scene

        AsyncOperation unload = SceneManager.UnloadSceneAsync(completed);
        _world.Step();
        Assert.True(unload.IsDone);
        Assert.False(completed.IsLoaded);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.True(game.GetRootGameObjects().Single().IsPresent());
    }

    [Fact]
    public void ARoutineCanWaitForASceneOperation()
    {
        var host = new GameObject("host");
        // A load that replaces scenes would destroy a host living in the old scene, and its
        // routine would stop before it could store the name.
        EngineObject.DontDestroyOnLoad(host);
        var behaviour = host.AddComponent<Waiter>();
        // The frames cover OnStart, which begins the load, and the later completion that resumes
        // the routine.
        _world.StepFrames(3);
        Assert.Equal("Game", behaviour.Loaded);
    }

    private sealed class Waiter : Behaviour
    {
        public string? Loaded;

        protected override void OnStart() => StartRoutine(Run());

        private System.Collections.IEnumerator Run()
        {
            AsyncOperation op = SceneManager.LoadSceneAsync("Scenes/Game");
            yield return op;
            Loaded = op.Scene!.Name;
        }
    }

    [Fact]
    public void UnknownScenesFailWithTheirName()
    {
        var error = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Scenes/Nowhere"));
        Assert.Contains("Scenes/Nowhere", error.Message, StringComparison.Ordinal);
        // Only three scenes are registered, so index 7 lies outside the list.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
    }

    [Fact]
    public void SingletonsCreateTheirObjectOnFirstUse()
    {
        // Holds only while nothing has touched GlobalProbe.Instance before, since reading that
        // property creates the object.
        Assert.False(GlobalProbe.HasInstance);
        GlobalProbe global = GlobalProbe.Instance;
        Assert.Same(global, GlobalProbe.Instance);
        SceneProbe local = SceneProbe.Instance;
        // The replacing load destroys the scene-bound singleton but not the global one. The next
        // read of SceneProbe.Instance must notice the dead object and build a new one instead of
        // returning the old reference.
        SceneManager.LoadScene("Scenes/Game");
        Assert.True(global.IsPresent());
        Assert.False(local.IsPresent());
        Assert.NotSame(local, SceneProbe.Instance);
    }

    private sealed class GlobalProbe : GlobalSingleton<GlobalProbe>
    {
    }

    private sealed class SceneProbe : SceneSingleton<SceneProbe>
    {
    }
}
