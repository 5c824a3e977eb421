using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>The global budget of falling pieces: at most <see cref="Limit"/> shed pieces are simulated at once, each
/// under a <see cref="GoKinematicWithDelay"/> that holds one place.</summary>
public static class DynamicRigidbodyCountKeeper
{
    public const int Limit = 400;

    static DynamicRigidbodyCountKeeper()
    {
        StaticResets.Register("DynamicRigidbodyCountKeeper", static () => Count = 0);
    }

    /// <summary>Pieces currently falling under a <see cref="GoKinematicWithDelay"/>.</summary>
    public static int Count { get; set; }
}
