/*
 * Holds the references of one card and lets SkinInventoryManager fill it from a skin, swap its
 * background and reach its button.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;

namespace Dunmarrow.Game.UI;

/// <summary>One card of the skin inventory: the skin's icon on a background that marks the selected skin.</summary>
public sealed class SkinButtonUI : Behaviour
{
    public Image? skinIcon;
    public Image? backgroundIcon;
    public Sprite? selectedBackground;
    public Sprite? notSelectedBackground;

    private Button? _button;

    /// <summary>
    /// Looked up on first use and then kept, so callers need not wait for any OnCreate; a missing
    /// Button throws here.
    /// </summary>
    public Button Button
    {
        get
        {
            if (!_button.IsPresent())
            {
                _button = GameObject.GetComponent<Button>()
                    ?? throw new InvalidOperationException("SkinButtonUI on '" + GameObject.Name + "' needs a Button on the same object; add one.");
            }
            return _button!;
        }
    }

    /// <summary>
    /// Renames the card after the skin's template when there is one; a missing template or skinIcon
    /// is skipped without an error.
    /// </summary>
    public void Set(SkinDatabase.Skin skin)
    {
        if (skin.Template.IsPresent())
        {
            GameObject.Name = skin.Template!.GameObject.Name;
        }
        if (skinIcon.IsPresent())
        {
            skinIcon!.Sprite = skin.Icon;
        }
    }

    public void MarkAsSelected() => Background().Sprite = selectedBackground;

    public void MarkAsNotSelected() => Background().Sprite = notSelectedBackground;

    /// <summary>
    /// Unlike skinIcon, the background is required, since without it the selection could not be
    /// shown.
    /// </summary>
    private Image Background() => backgroundIcon.IsPresent()
        ? backgroundIcon!
        : throw new InvalidOperationException("SkinButtonUI '" + GameObject.Name + "' has no backgroundIcon; assign the image that shows the selection.");
}
