using Dunmarrow.Engine;
using Dunmarrow.Game.Perks;
using Dunmarrow.Talvane.StateMachine;

namespace Dunmarrow.Game.Flow;

/// <summary>Builds a level's state machine by code: start, play, success, fail, in that order, with the level's perk
/// manager. Build it after the level's player and voxel objects, because the play state counts them when created.</summary>
public static class LevelStatesBuilder
{
    public static StateMachine Build(Transform? levelRoot, float initialFuel, Canvas? inputCanvas)
    {
        var machineObject = new GameObject("Level States");
        machineObject.SetActive(false);
        machineObject.Transform.SetParent(levelRoot, false);
        PerkManager perkManager = machineObject.AddComponent<PerkManager>();
        LevelStartState start = machineObject.AddComponent<LevelStartState>();
        LevelPlayState play = machineObject.AddComponent<LevelPlayState>();
        LevelSuccessState success = machineObject.AddComponent<LevelSuccessState>();
        LevelFailState fail = machineObject.AddComponent<LevelFailState>();
        play.initialFuel = initialFuel;
        play.inputCanvas = inputCanvas;
        play.perkManager = perkManager;
        play.levelSuccessState = success;
        play.levelFailState = fail;
        StateMachine machine = machineObject.AddComponent<StateMachine>();
        machine.States = new State[] { start, play, success, fail };
        machineObject.SetActive(true);
        return machine;
    }
}
