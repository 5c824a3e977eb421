using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.EventBus;

namespace Dunmarrow.Tornado;

/// <summary>Turns the level the bot plays into the stress case once its play state is on: every active perk is taken
/// through the real offer path up to its top stage (the mini tornados join the player's tornados), every tornado's
/// ring is filled to capacity with copies of the level's pieces, and the fuel is kept full so the run never ends in
/// a loss. Lives across loads.</summary>
public sealed class StressDirector : Behaviour
{
    private Player? _preparedFor;
    private int _readyFrame = -1;
    private float _fullFuel;
    private bool _ringsPending;

    /// <summary>Frame at which the stress case was complete; -1 before.</summary>
    public int ReadyFrame => _readyFrame;

    /// <summary>Pieces orbiting all of the player's tornados when the case was set up.</summary>
    public int OrbitingPieces { get; private set; }

    public int Tornados { get; private set; }

    public int ActivePerks { get; private set; }

    /// <summary>Levels set up so far (a level that ends is followed by another, set up again).</summary>
    public int Preparations { get; private set; }

    protected override void OnUpdate()
    {
        TornadoModel? model = LevelPlayState.TornadoModel;
        if (model is null || !IsOpen(LevelPlayMenu.Instance))
        {
            return;
        }
        if (!_preparedFor.IsPresent())
        {
            Player? player = FindObjectOfType<Player>();
            if (!player.IsPresent())
            {
                return;
            }
            TakeEveryPerk();
            _preparedFor = player;
            _fullFuel = model.Fuel;
            _ringsPending = true;
        }
        else if (_ringsPending)
        {
            // A frame later: the earlier stages' copies (and their mini tornados) are destroyed at the end of a frame.
            FillRings(_preparedFor!);
            _ringsPending = false;
            Preparations++;
            if (_readyFrame < 0)
            {
                _readyFrame = Time.FrameCount;
            }
        }
        model.Fuel = _fullFuel;
    }

    private void TakeEveryPerk()
    {
        PerkSettings settings = PerkSettings.Instance;
        PerkSettings.ActivePerkUpgradeData[] active = settings.UpgradableActivePerks;
        for (int id = 0; id < active.Length; id++)
        {
            PerkSettings.ActivePerkUpgradeData data = active[id];
            for (int stage = 0; stage < data.StageCount; stage++)
            {
                PerkSettings.PerkUpgradeStage<ActivePerk> step = data.PerkStages[stage];
                var offer = new PerkOffer(step.Perk, id, stage, data.StageCount, data.Icon, data.PerkName, step.Description);
                EventBus<PerkOfferAcceptedEvent>.Emit(this, new PerkOfferAcceptedEvent(offer));
            }
        }
        ActivePerks = active.Length;
    }

    private void FillRings(Player player)
    {
        Collider piece = AnyIntactPiece()
            ?? throw new InvalidOperationException("StressDirector: the level '" + player.Transform.Root.Name + "' has no voxel pieces to fill the tornados' rings with; pick a level with voxel objects.");
        int orbiting = 0;
        IReadOnlyList<Game.World.Tornado> tornados = player.Tornados;
        for (int i = 0; i < tornados.Count; i++)
        {
            TornadoPhysic physic = tornados[i].TornadoPhysic;
            Transform pivot = physic.center!;
            for (int slot = physic._ActiveParticleCount; slot < physic.maxActiveParticleCount; slot++)
            {
                Collider copy = Instantiate(piece, pivot.Position, pivot.Rotation);
                physic.CollectParticle(copy);
            }
            orbiting += physic._ActiveParticleCount;
        }
        Tornados = tornados.Count;
        OrbitingPieces = orbiting;
        Log.Info("Stress: " + ActivePerks + " active perks at their top stage, " + Tornados + " tornados, " + OrbitingPieces + " orbiting pieces, from frame " + Time.FrameCount);
    }

    private static Collider? AnyIntactPiece()
    {
        foreach (VoxelObject voxelObject in FindObjectsOfType<VoxelObject>())
        {
            Transform? parent = voxelObject.ParticleParent;
            if (parent is not null && parent.ChildCount > 0)
            {
                Collider? collider = parent.GetChild(0).GameObject.GetComponent<Collider>();
                if (collider is not null)
                {
                    return collider;
                }
            }
        }
        return null;
    }

    private static bool IsOpen(Behaviour? menu) => menu.IsPresent() && menu!.GameObject.ActiveInHierarchy;
}
