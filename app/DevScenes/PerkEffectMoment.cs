using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.World;

namespace Dunmarrow.Tornado.DevScenes;

/// <summary>Watches a perk showcase and raises the <see cref="ScreenshotMoment"/> when the perk's effect reads best:
/// area perks a little after an action (the burst spread out), projectiles in flight well inside the view, the mini
/// tornados once they have picked up debris. Fireballs and bolts are on screen for a fraction of a second, so a fixed
/// frame number would miss them on a slower machine.</summary>
internal sealed class PerkEffectMoment : Behaviour
{
    public string perkName = PerkTemplates.Blizzard;
    public Player? player;

    private ActivePerk? _perk;
    private Projectile[] _projectiles = Array.Empty<Projectile>();
    private int _projectilesSeen = -1;
    private float _lastUntilNextAction;
    private int _actions;
    private float _lastActionTime;

    /// <summary>Adds the watcher for <paramref name="perkName"/> on the showcase's <paramref name="player"/>.</summary>
    public static void Watch(Player player, string perkName)
    {
        ScreenshotMoment.Arm();
        var watcher = new GameObject("Perk Effect Moment");
        PerkEffectMoment moment = watcher.AddComponent<PerkEffectMoment>();
        moment.perkName = perkName;
        moment.player = player;
    }

    protected override void OnStart()
    {
        int perkId = Array.IndexOf(PerkTemplates.Names, perkName);
        if (perkId < 0 || player is null || !player.ActivePerks.TryGetValue(perkId, out ActivePerk? perk))
        {
            throw new InvalidOperationException("PerkEffectMoment: the player has no live '" + perkName + "' perk to watch; build the scene with PerkShowcase.Build first.");
        }
        _perk = perk;
    }

    protected override void OnLateUpdate()
    {
        if (ScreenshotMoment.IsDue() || _perk is null)
        {
            return;
        }
        float now = Time.GameTime;
        CountActions(now);
        RefreshProjectiles();
        if (EffectReads(now))
        {
            ScreenshotMoment.Raise();
        }
    }

    private bool EffectReads(float now) => perkName switch
    {
        // The snow cloud needs about two seconds to fill the disc; the flurry of an action then shows over it.
        PerkTemplates.Blizzard => _actions >= 3 && now - _lastActionTime >= 0.25f,
        PerkTemplates.Earthquake => _actions >= 1 && now - _lastActionTime >= 0.4f,
        PerkTemplates.MiniTornados => now >= 1.5f,
        // The first action falls in the start-up frames, whose long steps carry a ball to its target in two frames.
        PerkTemplates.Fireball => now >= 1f && OldestInFlight() >= 0.25f,
        // Rocks read best in the last metres of their fall: big, with their smoke trail above them.
        PerkTemplates.MeteorShower => OldestInFlight(2f, 9f) >= 0f,
        PerkTemplates.Lightning => OldestInFlight() >= 0.05f,
        PerkTemplates.BlackHole => OldestInFlight() >= 0.5f,
        _ => throw new InvalidOperationException("PerkEffectMoment: no moment is defined for perk '" + perkName + "'."),
    };

    // An action resets the wait to the full cooldown, so the time left jumps up.
    private void CountActions(float now)
    {
        if (_perk is not IntermittentAreaDamagingActivePerk timed)
        {
            return;
        }
        float untilNext = timed.UntilNextAction;
        if (untilNext > _lastUntilNextAction)
        {
            _actions++;
            _lastActionTime = now;
        }
        _lastUntilNextAction = untilNext;
    }

    // Well inside the view: an effect at the very edge is cut off in the picture.
    private static bool OnScreen(Vector3 world)
    {
        Camera? camera = Camera.Main;
        if (camera is null)
        {
            return false;
        }
        Vector3 screen = camera.WorldToScreenPoint(world);
        float width = camera.PixelWidth;
        float height = camera.PixelHeight;
        return screen.Z > 0f && screen.X > width * 0.15f && screen.X < width * 0.85f && screen.Y > height * 0.1f && screen.Y < height * 0.8f;
    }

    /// <summary>Age of the oldest projectile in flight on screen between the two heights; −1 when there is none.</summary>
    private float OldestInFlight(float aboveHeight = float.NegativeInfinity, float belowHeight = float.PositiveInfinity)
    {
        float oldest = -1f;
        for (int i = 0; i < _projectiles.Length; i++)
        {
            Projectile projectile = _projectiles[i];
            if (!projectile.IsPresent() || !projectile.InFlight || projectile.Age <= oldest)
            {
                continue;
            }
            Vector3 position = projectile.Transform.Position;
            if (position.Y > aboveHeight && position.Y < belowHeight && OnScreen(position))
            {
                oldest = projectile.Age;
            }
        }
        return oldest;
    }

    // Thrown projectiles are pooled and never destroyed, so the list changes only when the pool makes a new one.
    private void RefreshProjectiles()
    {
        int created = ProjectilePool.Current.CreatedCount;
        if (created == _projectilesSeen)
        {
            return;
        }
        _projectilesSeen = created;
        List<Projectile> all = EngineObject.FindObjectsOfType<Projectile>();
        _projectiles = all.ToArray();
    }
}
