namespace Dunmarrow.Engine;

/// <summary>Base of data assets: configuration modules, databases, controllers. Loaded from content JSON
/// (<c>{"$type": "GameConfig", ...}</c>) or registered by code; public fields and fields marked
/// <see cref="SettingAttribute"/> are its settings.</summary>
public abstract class Asset : EngineObject
{
    /// <summary>The resource path the asset was loaded or registered under, empty for assets made at run time.</summary>
    public string ResourcePath { get; internal set; } = string.Empty;

    /// <summary>Called by the content loader once every field of the asset has been set from its file, before
    /// the asset is handed to anyone. An exception thrown here fails the load with a <see cref="ContentException"/>.</summary>
    protected virtual void OnLoaded()
    {
    }

    internal void CallLoaded() => OnLoaded();
}
