using Dunmarrow.Engine;

namespace Dunmarrow.SDK;

/// <summary>The social-network service of the desktop build: initialisation is logged and completes at once.</summary>
public sealed class OfflineSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideApp)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        ArgumentNullException.ThrowIfNull(onHideApp);
        Log.Info("SocialSdk (offline): init");
        IsInitialized = true;
        onInitComplete();
    }
}
