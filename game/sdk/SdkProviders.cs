using Dunmarrow.Engine;

namespace Dunmarrow.SDK;

/// <summary>The services the SDK wrappers of the current run talk to. Each starts as the desktop build's local
/// provider; a platform build (or a test) installs its own before the wrappers are created.</summary>
public sealed class SdkProviders : EngineSystem
{
    private IAnalyticsSdk? _analytics;
    private IAttributionSdk? _attribution;
    private ISocialSdk? _social;

    public static SdkProviders Current => EngineSystems.Get<SdkProviders>();

    public IAnalyticsSdk Analytics
    {
        get => _analytics ??= new LocalAnalyticsSdk();
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value), "SdkProviders.Analytics needs a provider.");
    }

    public IAttributionSdk Attribution
    {
        get => _attribution ??= new OfflineAttributionSdk();
        set => _attribution = value ?? throw new ArgumentNullException(nameof(value), "SdkProviders.Attribution needs a provider.");
    }

    public ISocialSdk Social
    {
        get => _social ??= new OfflineSocialSdk();
        set => _social = value ?? throw new ArgumentNullException(nameof(value), "SdkProviders.Social needs a provider.");
    }

    protected override void OnShutdown()
    {
        // Objects are destroyed before systems shut down, so the analytics wrapper's last events are already written.
        (_analytics as IDisposable)?.Dispose();
        _analytics = null;
        _attribution = null;
        _social = null;
    }
}
