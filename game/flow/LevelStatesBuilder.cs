using Dunmarrow.Engine;
using Dunmarrow.Game.Perks;
using Dunmarrow.Talvane.StateMachine;

namespace Dunmarrow.Game.Flow;

/// <summary>Builds a level's state machine by code: start, play, success, fail, in that order, with the level's perk
/// manager. Build it after the level's player and voxel objects, because the play state counts them when created.</summary>
public static class LevelStatesBuilder
{
    public static StateMachine Build(Transform? levelRoot, float initialFuel, Canvas? inputCanvas)
        => Build(levelRoot, initialFuel, inputCanvas, Array.Empty<TutorialStep>());

    /// <summary>With tutorial steps, the level is a tutorial level: a tutorial state showing the steps one by one stands
    /// between the start and the play state, and the play state is the tutorial's (its completion waits a little).</summary>
    public static StateMachine Build(Transform? levelRoot, float initialFuel, Canvas? inputCanvas, TutorialStep[] tutorialSteps)
    {
        ArgumentNullException.ThrowIfNull(tutorialSteps);
        var machineObject = new GameObject("Level States");
        machineObject.SetActive(false);
        machineObject.Transform.SetParent(levelRoot, false);
        PerkManager perkManager = machineObject.AddComponent<PerkManager>();
        LevelStartState start = machineObject.AddComponent<LevelStartState>();
        TutorialState? tutorial = null;
        if (tutorialSteps.Length > 0)
        {
            tutorial = machineObject.AddComponent<TutorialState>();
            tutorial.tutorialSteps = tutorialSteps;
        }
        LevelPlayState play = tutorial is null ? machineObject.AddComponent<LevelPlayState>() : machineObject.AddComponent<TutorialLevelPlayState>();
        LevelSuccessState success = machineObject.AddComponent<LevelSuccessState>();
        LevelFailState fail = machineObject.AddComponent<LevelFailState>();
        play.initialFuel = initialFuel;
        play.inputCanvas = inputCanvas;
        play.perkManager = perkManager;
        play.levelSuccessState = success;
        play.levelFailState = fail;
        StateMachine machine = machineObject.AddComponent<StateMachine>();
        machine.States = tutorial is null
            ? new State[] { start, play, success, fail }
            : new State[] { start, tutorial, play, success, fail };
        machineObject.SetActive(true);
        return machine;
    }
}
