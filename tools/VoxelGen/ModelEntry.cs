namespace Dunmarrow.VoxelGen;

/// <summary>One file the generator writes: its name (without .vox), what it is, the piece budget it must stay
/// within (the game keeps 60 fps with a town of about 60 objects only if every object stays modest) and its
/// builder.</summary>
internal sealed record ModelEntry(string Name, string Description, int MinVoxels, int MaxVoxels, Func<VoxelGrid> Build);
