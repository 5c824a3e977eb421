using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Configuration;

/// <summary>Start-up settings for one platform.</summary>
public sealed class StartupConfigurationPreset : Asset
{
    [Setting]
    private int targetFrameRate;

    /// <summary>Frames per second the application asks the host to render; 0 or less leaves the host's default.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value;
    }
}
