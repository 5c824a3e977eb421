using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.Perks;

/// <summary>Small tornados circling the player. They join the player's tornados (its skin, damage multiplier and the
/// shared capture counter) while this copy lives. No global multiplier rescales them: their damage already follows
/// the player's damage multiplier through the player.</summary>
public sealed class MiniTornadosPerk : ActivePerk
{
    /// <summary>Degrees per second of game time the tornados turn around the perk.</summary>
    public float rotateSpeed = 90f;

    private Tornado[] _tornados = Array.Empty<Tornado>();
    private Player? _player;

    public IReadOnlyList<Tornado> Tornados => _tornados;

    protected override void OnCreate()
    {
        _tornados = GameObject.GetComponentsInChildren<Tornado>(includeInactive: false);
        _player = GameObject.GetComponentInParent<Player>(includeInactive: true);
        if (!_player.IsPresent())
        {
            throw new InvalidOperationException("MiniTornadosPerk '" + GameObject.Name + "' is not under a Player; activate it through the player's perk owner.");
        }
        for (int i = 0; i < _tornados.Length; i++)
        {
            _player!.AddTornado(_tornados[i]);
        }
    }

    protected override void OnUpdate()
    {
        Vector3 pivot = Transform.Position;
        float angle = rotateSpeed * Time.DeltaTime;
        for (int i = 0; i < _tornados.Length; i++)
        {
            Tornado tornado = _tornados[i];
            if (tornado.IsPresent())
            {
                tornado.Transform.RotateAround(pivot, Vector3.UnitY, angle);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (!_player.IsPresent())
        {
            return;
        }
        for (int i = 0; i < _tornados.Length; i++)
        {
            _player!.RemoveTornado(_tornados[i]);
        }
    }
}
