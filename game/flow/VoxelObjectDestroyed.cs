namespace Dunmarrow.Game.Flow;

/// <summary>A voxel object lost its last piece and destroys itself; sent once per object.</summary>
public readonly record struct VoxelObjectDestroyed;
