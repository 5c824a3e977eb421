using Dunmarrow.Engine;

namespace Dunmarrow.VoxelGen;

/// <summary>A built model and the bytes of its .vox file.</summary>
internal sealed record GeneratedModel(ModelEntry Entry, VoxModel Model, byte[] Bytes)
{
    public string FileName => Entry.Name + ".vox";
}
