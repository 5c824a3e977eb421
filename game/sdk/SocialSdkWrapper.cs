using Dunmarrow.Engine;

namespace Dunmarrow.SDK;

/// <summary>Starts the social-network service when created; the game needs nothing from it after that.</summary>
public sealed class SocialSdkWrapper : GlobalSingleton<SocialSdkWrapper>
{
    public bool enableInEditor;

    public bool IsInitialized { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!SdkEditorCheck.Passes(this, enableInEditor))
        {
            return;
        }
        SdkProviders.Current.Social.Init(OnInitComplete, OnHideApp);
    }

    private void OnInitComplete() => IsInitialized = true;

    private static void OnHideApp(bool isGameShown)
    {
        // The game has no state that must react to the service covering it.
    }
}
