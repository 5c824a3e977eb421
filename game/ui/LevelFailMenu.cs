/*
 * Connects the retry button while the menu is open and disconnects it on close, handing each press
 * to the active level loader shared with the success menu.
 */
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.MenuManagement;

namespace Dunmarrow.Game.UI;

/// <summary>The lost-level screen: its button plays the same level again.</summary>
public sealed class LevelFailMenu : Menu<LevelFailMenu>
{
    public Button? continueLevelButton;

    private Action? _onContinueClicked;

    public override void OnOpen()
    {
        if (!continueLevelButton.IsPresent())
        {
            throw new InvalidOperationException("LevelFailMenu '" + GameObject.Name + "' has no continueLevelButton; assign the button that retries the level.");
        }
        // The delegate is created on the first open and reused, so OnClose removes the same one; a
        // close before any open finds null.
        continueLevelButton!.OnClick.AddListener(_onContinueClicked ??= OnContinueClicked);
    }

    public override void OnClose()
    {
        if (continueLevelButton.IsPresent() && _onContinueClicked is not null)
        {
            continueLevelButton!.OnClick.RemoveListener(_onContinueClicked);
        }
    }

    private static void OnContinueClicked()
    {
        var loader = LevelSuccessMenu.ActiveLoader("LevelFailMenu");
        // Presses made while a level is already loading are dropped.
        if (!loader.IsLoading)
        {
            loader.ReloadCurrentLevel();
        }
    }
}
