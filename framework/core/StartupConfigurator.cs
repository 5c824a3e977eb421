using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Talvane.Common.Configuration;

/// <summary>Chooses the start-up preset for the running platform in the first bootstrap pass and applies it, so
/// the frame rate is set before the first scene loads.</summary>
public sealed class StartupConfigurator : SingletonModule<StartupConfigurator>
{
    [Setting]
    private StartupConfigurationPreset? editorPreset;

    [Setting]
    private StartupConfigurationPreset? fallbackPreset;

    [Setting]
    private Dictionary<string, StartupConfigurationPreset> platformPresets = new(StringComparer.Ordinal);

    /// <summary>Used inside the development editor when no platform entry applies.</summary>
    public StartupConfigurationPreset? EditorPreset
    {
        get => editorPreset;
        set => editorPreset = value;
    }

    /// <summary>Used when no other preset applies; must be set.</summary>
    public StartupConfigurationPreset? FallbackPreset
    {
        get => fallbackPreset;
        set => fallbackPreset = value;
    }

    /// <summary>One preset per platform identifier (<see cref="Application.Platform"/>).</summary>
    public Dictionary<string, StartupConfigurationPreset> PlatformPresets
    {
        get => platformPresets;
        set => platformPresets = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The preset for the running platform: its platform entry, else the editor preset inside the editor,
    /// else the fallback.</summary>
    public StartupConfigurationPreset ChoosePreset()
    {
        string platform = Application.Platform;
        if (platformPresets.TryGetValue(platform, out StartupConfigurationPreset? platformPreset) && platformPreset is not null)
        {
            DebugLogger.Info(string.Format(CultureInfo.InvariantCulture, "{0}: using platform preset for {1}", "StartupConfigurator", platform));
            return platformPreset;
        }
        if (Application.IsEditor && editorPreset.IsPresent())
        {
            DebugLogger.Info("StartupConfigurator: using editorPreset");
            return editorPreset!;
        }
        DebugLogger.Warning("StartupConfigurator: using fallbackPreset");
        if (!fallbackPreset.IsPresent())
        {
            throw new TalvaneCommonException("StartupConfigurator: fallbackPreset is not set, so there is no preset for platform "
                + platform + ". Set fallbackPreset (or add a platformPresets entry for " + platform + ") in the StartupConfigurator module.");
        }
        return fallbackPreset!;
    }

    /// <summary>Sets the host's target frame rate from the preset; nothing else.</summary>
    public void ApplyPreset(StartupConfigurationPreset config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Application.TargetFrameRate = config.TargetFrameRate;
    }

    /// <summary>"platformPresets": null in the file would fail with a null reference when the preset is chosen.</summary>
    protected override void OnLoaded()
    {
        base.OnLoaded();
        if (platformPresets is null)
        {
            throw new ContentValidationException(nameof(platformPresets), "is null; give {} when no platform has a preset of its own.");
        }
    }

    protected override void Init() => ApplyPreset(ChoosePreset());
}
