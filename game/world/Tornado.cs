using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>Root of one tornado: ties its physics (capture and orbit) to its visual parent (the skin).</summary>
public sealed class Tornado : Behaviour
{
    private TornadoPhysic? _tornadoPhysic;
    private TornadoVisualParent? _tornadoVisualParent;

    /// <summary>The first <see cref="World.TornadoPhysic"/> on this tornado or below it, looked up once.</summary>
    public TornadoPhysic TornadoPhysic
    {
        get
        {
            if (!_tornadoPhysic.IsPresent())
            {
                _tornadoPhysic = GameObject.GetComponentInChildren<TornadoPhysic>(includeInactive: true)
                    ?? throw new InvalidOperationException("Tornado '" + GameObject.Name + "' has no TornadoPhysic on it or below it; add one to the tornado template.");
            }
            return _tornadoPhysic!;
        }
    }

    /// <summary>The first <see cref="World.TornadoVisualParent"/> on this tornado or below it, looked up once.</summary>
    public TornadoVisualParent TornadoVisualParent
    {
        get
        {
            if (!_tornadoVisualParent.IsPresent())
            {
                _tornadoVisualParent = GameObject.GetComponentInChildren<TornadoVisualParent>(includeInactive: true)
                    ?? throw new InvalidOperationException("Tornado '" + GameObject.Name + "' has no TornadoVisualParent on it or below it; add one where the skin goes.");
            }
            return _tornadoVisualParent!;
        }
    }
}
