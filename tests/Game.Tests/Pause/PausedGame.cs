using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.UI;
using Dunmarrow.Talvane;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Dunmarrow.Talvane.StateMachine;

namespace Dunmarrow.Game.Tests.Pause;

/// <summary>The game scene with the shipped content and levels, headless, with a recording sound backend; helpers to
/// press keys and tap controls through the input feed as a player would.</summary>
internal sealed class PausedGame : IDisposable
{
    public PausedGame()
    {
        World = new TestWorld();
        Resources.SetRoots(ShippedResources());
        SceneManager.AddToBuild(GameScene.Path, GameScene.Build);
        SceneManager.AddToBuild(SkinInventorySceneBuilder.ScenePath, SkinInventorySceneBuilder.Build);
        World.Start(FrameworkInfo.Assembly, GameInfo.Assembly);
        Sound = new RecordingAudioBackend();
        Audio.UseBackend(Sound);
        World.StepFrames(3);
    }

    public TestWorld World { get; }

    public RecordingAudioBackend Sound { get; }

    public PauseMenu Menu => PauseMenu.Instance ?? throw new InvalidOperationException("The game scene built no pause menu.");

    public ILevelLoader Loader => LevelServiceLocator.Instance.ActiveLoader!;

    public GameObject Level => ((TemplateLevelLoader)Loader).CurrentLevelRuntime!;

    public StateMachine Machine => Level.GetComponentInChildren<StateMachine>()!;

    /// <summary>Whether the menu is on screen and fully faded in.</summary>
    public bool MenuShown => Menu.overlay!.ActiveInHierarchy && Menu.group!.Alpha >= 0.999f;

    public bool MenuHidden => !Menu.overlay!.ActiveInHierarchy;

    public void PressKey(Key key)
    {
        Input.Feed.KeyDown(key);
        World.Step();
        Input.Feed.KeyUp(key);
        World.Step();
    }

    /// <summary>A tap in the middle of <paramref name="target"/>, through the screen's hit test.</summary>
    public void Tap(Component target)
    {
        Input.Feed.Tap(Input.MouseLeftPointerId, target.GetComponent<RectTransform>()!.ScreenRect.Center);
        World.Step();
    }

    /// <summary>A tap above the upgrade buttons: on the start screen and in the tutorial it moves the level on.</summary>
    public void TapScreen()
    {
        Input.Feed.Tap(Input.MouseLeftPointerId, new Vector2(270f, 600f));
        World.StepFrames(2);
    }

    /// <summary>Taps through the start screen and the tutorial's steps into play.</summary>
    public void PlayLevel()
    {
        TapScreen();
        while (Machine.CurrentState is LevelStartState or TutorialState)
        {
            TapScreen();
        }
    }

    public void Dispose() => World.Dispose();

    private static string ShippedResources()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "Resources");
            if (File.Exists(Path.Combine(candidate, "ModuleRegistry.json")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/Resources with ModuleRegistry.json not found above " + AppContext.BaseDirectory);
    }
}
