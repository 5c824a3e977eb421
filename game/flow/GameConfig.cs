using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Game.Flow;

/// <summary>Names shared by the world code: the tags a piece carries on and off its object, and the physics layers
/// of voxel objects and of pieces.</summary>
public sealed class GameConfig : SingletonModule<GameConfig>
{
    /// <summary>Tag of a piece that still belongs to a voxel object.</summary>
    public string IntactParticleTag = "IntactParticle";

    /// <summary>Tag given to a piece when it is torn loose.</summary>
    public string DamagedParticleTag = "DamagedParticle";

    /// <summary>Layers of voxel objects' colliders.</summary>
    public LayerMask VoxelObjectLayerMask = LayerMask.All;

    /// <summary>Layers of pieces.</summary>
    public LayerMask ParticleLayerMask = LayerMask.All;

    protected override void Init()
    {
        if (string.IsNullOrEmpty(IntactParticleTag) || string.IsNullOrEmpty(DamagedParticleTag))
        {
            throw new InvalidOperationException("GameConfig '" + (ResourcePath.Length > 0 ? ResourcePath : Name)
                + "': IntactParticleTag and DamagedParticleTag must both be set.");
        }
        if (string.Equals(IntactParticleTag, DamagedParticleTag, StringComparison.Ordinal))
        {
            throw new InvalidOperationException("GameConfig '" + (ResourcePath.Length > 0 ? ResourcePath : Name)
                + "': IntactParticleTag and DamagedParticleTag are both \"" + IntactParticleTag + "\"; give them different names, or loose pieces cannot be told from intact ones.");
        }
    }
}
