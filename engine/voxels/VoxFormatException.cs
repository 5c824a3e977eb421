namespace Dunmarrow.Engine;

/// <summary>A voxel file that cannot be read: the message names the file, the byte offset and what was wrong.</summary>
public sealed class VoxFormatException : Exception
{
    public VoxFormatException(string file, long offset, string problem)
        : base(file + " at byte " + offset + ": " + problem)
    {
        File = file;
        Offset = offset;
    }

    public VoxFormatException()
    {
        File = string.Empty;
    }

    public VoxFormatException(string message)
        : base(message)
    {
        File = string.Empty;
    }

    public VoxFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = string.Empty;
    }

    public string File { get; }

    public long Offset { get; }
}
