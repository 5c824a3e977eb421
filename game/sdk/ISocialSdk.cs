namespace Dunmarrow.SDK;

/// <summary>The social-network service as the game uses it: initialisation only.</summary>
public interface ISocialSdk
{
    /// <summary>Starts the service. <paramref name="onInitComplete"/> runs once it is ready; <paramref name="onHideApp"/>
    /// runs when the service covers or uncovers the game (true while the game is shown).</summary>
    void Init(Action onInitComplete, Action<bool> onHideApp);
}
