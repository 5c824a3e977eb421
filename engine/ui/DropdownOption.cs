/*
 * Pairs a label with an optional sprite as plain mutable data.
 */
namespace Dunmarrow.Engine;

/// <summary>One entry of a drop-down list.</summary>
[Serializable]
public sealed class DropdownOption
{
    public string text = string.Empty;
    public Sprite? image;

    public DropdownOption()
    {
    }

    public DropdownOption(string text, Sprite? image = null)
    {
        // A null argument becomes an empty string, matching the field's default.
        this.text = text ?? string.Empty;
        this.image = image;
    }
}
