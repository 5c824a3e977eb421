using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;

namespace Dunmarrow.Tornado;

/// <summary>The autoplay bot's choice of the object worth most per second it costs, and the point to steer at: its
/// nearest piece the tornado can reach. Objects with no piece within reach, or that cannot be finished with the fuel
/// left, wait until nothing else is left. The walk over the town can be done in slices over several frames (a whole
/// town in one frame took half a millisecond); the tornado's position and powers are read when the walk begins.</summary>
public sealed class AutoplayBotTargetScan
{
    // Time the bot allows itself on top of travel and destruction when it judges what it can still finish.
    private const float FuelMarginSeconds = 1.5f;
    private const int PieceSamples = 48;

    private Vector3 _from;
    private float _radius;
    private float _reachTop;
    private float _speed;
    private float _dps;
    private float _fuel;
    private int _cursor = -1;
    private int _perStep = int.MaxValue;
    private VoxelObject? _best;
    private VoxelObject? _fallback;
    private float _bestScore;
    private float _fallbackDistance;
    private Vector3 _aim;
    private Vector3 _fallbackAim;

    /// <summary>Starts a walk over <paramref name="objects"/> (from the last, as dead ones are dropped on the way) for
    /// <paramref name="player"/>'s tornado as it is now, to be finished in at most <paramref name="steps"/> calls of
    /// <see cref="Step"/> (equal slices).</summary>
    public void Begin(Player player, List<VoxelObject> objects, int steps)
    {
        Vector3 from = player.Transform.Position;
        Dunmarrow.Game.World.Tornado? tornado = player.mainTornado;
        CapsuleCollider? reach = tornado.IsPresent() ? tornado!.GetComponent<CapsuleCollider>() : null;
        float scale = tornado.IsPresent() ? tornado!.Transform.LossyScale.Y : 1f;
        float radius = (reach.IsPresent() ? reach!.Radius : PlayerBuilder.TriggerRadius) * scale;
        float reachTop = reach.IsPresent() ? reach!.Bounds.Max.Y - radius * 0.3f : from.Y + radius;
        float speed = player.tornadoController.IsPresent() ? Math.Max(0.5f, player.tornadoController!.Speed) : 5f;
        TornadoPhysic? physic = tornado.IsPresent() ? tornado!.GetComponent<TornadoPhysic>() : null;
        float dps = Math.Max(1f, physic.IsPresent() ? physic!.Dps : PlayerBuilder.Dps);
        float fuel = LevelPlayState.TornadoModel?.Fuel ?? float.MaxValue;
        Begin(from, radius, reachTop, speed, dps, fuel, objects, steps);
    }

    /// <summary>As <see cref="Begin(Player, List{VoxelObject}, int)"/> for a tornado at <paramref name="from"/> reaching
    /// <paramref name="radius"/> around and <paramref name="reachTop"/> high, moving at <paramref name="speed"/>, doing
    /// <paramref name="dps"/> damage a second with <paramref name="fuel"/> seconds of fuel left.</summary>
    public void Begin(Vector3 from, float radius, float reachTop, float speed, float dps, float fuel, List<VoxelObject> objects, int steps)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        _from = from;
        _radius = radius;
        _reachTop = reachTop;
        _speed = speed;
        _dps = dps;
        _fuel = fuel;
        _cursor = objects.Count - 1;
        _perStep = Math.Max(1, (objects.Count + steps - 1) / steps);
        _best = null;
        _fallback = null;
        _bestScore = float.MinValue;
        _fallbackDistance = float.MaxValue;
        _aim = _from;
        _fallbackAim = _from;
    }

    /// <summary>Judges the next slice of objects; true when the walk is over and <see cref="Result"/> holds the choice.</summary>
    public bool Step(List<VoxelObject> objects)
    {
        int end = Math.Max(-1, _cursor - _perStep);
        for (int i = Math.Min(_cursor, objects.Count - 1); i > end; i--)
        {
            Judge(objects, i);
        }
        _cursor = end;
        return _cursor < 0;
    }

    /// <summary>The chosen object (null when none is left) and the point to steer at.</summary>
    public VoxelObject? Result(out Vector3 aim)
    {
        if (_best is null)
        {
            aim = _fallbackAim;
            return _fallback;
        }
        aim = _aim;
        return _best;
    }

    private void Judge(List<VoxelObject> objects, int i)
    {
        VoxelObject candidate = objects[i];
        if (!candidate.IsPresent() || candidate.Health <= 0f || !candidate.ParticleParent.IsPresent())
        {
            objects.RemoveAt(i);
            return;
        }
        bool reachable = NearestReachablePiece(candidate.ParticleParent!, _from, _reachTop, out Vector3 piece);
        float distance = Vector2.Distance(new Vector2(piece.X, piece.Z), new Vector2(_from.X, _from.Z));
        float seconds = Math.Max(0f, distance - _radius * 0.5f) / _speed + candidate.Health / _dps;
        if (!reachable || seconds + FuelMarginSeconds > _fuel)
        {
            if (distance < _fallbackDistance)
            {
                _fallback = candidate;
                _fallbackDistance = distance;
                _fallbackAim = piece;
            }
            return;
        }
        float value = candidate.ParticleParent!.ChildCount + 50f;
        float score = value / (seconds + 0.5f);
        if (score > _bestScore)
        {
            _best = candidate;
            _bestScore = score;
            _aim = piece;
        }
    }

    /// <summary>The nearest intact piece at most <paramref name="reachTop"/> high; false (and the nearest piece of any
    /// height) when every piece stands above the tornado's reach.</summary>
    private static bool NearestReachablePiece(Transform pieces, Vector3 from, float reachTop, out Vector3 nearest)
    {
        float best = float.MaxValue;
        float bestAny = float.MaxValue;
        nearest = pieces.Position;
        Vector3 nearestAny = nearest;
        int count = pieces.ChildCount;
        // A sample is enough to judge reach and distance; big houses hold over a thousand pieces.
        int stride = Math.Max(1, count / PieceSamples);
        for (int i = 0; i < count; i += stride)
        {
            Vector3 position = pieces.GetChild(i).Position;
            float dx = position.X - from.X;
            float dz = position.Z - from.Z;
            float distance = dx * dx + dz * dz;
            if (position.Y <= reachTop && distance < best)
            {
                best = distance;
                nearest = position;
            }
            if (distance < bestAny)
            {
                bestAny = distance;
                nearestAny = position;
            }
        }
        if (best == float.MaxValue)
        {
            nearest = nearestAny;
            return false;
        }
        return true;
    }
}
