using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>Every level plays with physics: its world is made at start-up, before the first scene, so that the first
/// level's load (whichever level the save resumes at) does not also pay for making it.</summary>
public static class PhysicsStartup
{
    [BeforeFirstScene]
    public static void CreateWorld() => Physics.Prepare();
}
