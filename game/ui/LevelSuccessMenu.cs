/*
 * Keeps the next-level button wired only while the won-level screen is open. OnOpen adds a click
 * handler and OnClose removes it. On a click the handler looks up the active loader through
 * LevelServiceLocator and asks it for the next level, so the loader need not exist until then.
 */
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.MenuManagement;

namespace Dunmarrow.Game.UI;

/// <summary>The won-level screen: the gift panel, and the button that loads the next level.</summary>
public sealed class LevelSuccessMenu : Menu<LevelSuccessMenu>
{
    public Button? toNextLevelButton;
    public GiftUI? giftUI;

    private Action? _onNextLevelClicked;

    public GiftUI? GiftUI => giftUI;

    /// <summary>
    /// The delegate is made on the first opening and kept, so OnClose removes the same one that was
    /// added.
    /// </summary>
    public override void OnOpen() => NextLevelButton().OnClick.AddListener(_onNextLevelClicked ??= OnNextLevelClicked);

    public override void OnClose()
    {
        // A missing button is skipped here, whereas opening without one throws.
        if (toNextLevelButton.IsPresent() && _onNextLevelClicked is not null)
        {
            toNextLevelButton!.OnClick.RemoveListener(_onNextLevelClicked);
        }
    }

    private Button NextLevelButton() => toNextLevelButton.IsPresent()
        ? toNextLevelButton!
        : throw new InvalidOperationException("LevelSuccessMenu '" + GameObject.Name + "' has no toNextLevelButton; assign the button that loads the next level.");

    // Taps while a load runs are dropped, so repeated taps cannot start a second load.
    private static void OnNextLevelClicked()
    {
        var loader = ActiveLoader("LevelSuccessMenu");
        if (!loader.IsLoading)
        {
            loader.LoadNextLevel();
        }
    }

    /// <summary>
    /// The menu name serves only as the prefix of the error message.
    /// </summary>
    internal static Talvane.Common.LevelManagement.Loaders.ILevelLoader ActiveLoader(string menu)
        => LevelServiceLocator.Instance.ActiveLoader
            ?? throw new InvalidOperationException(menu + ": no level loader is registered with LevelServiceLocator; add a level loader module to the registry.");
}
