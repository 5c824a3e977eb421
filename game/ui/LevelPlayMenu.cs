using Dunmarrow.Talvane.Common.MenuManagement;

namespace Dunmarrow.Game.UI;

/// <summary>The play screen with the heads-up display; the play state reaches the perk offer panel through it.</summary>
public sealed class LevelPlayMenu : Menu<LevelPlayMenu>
{
    public MoneyUI? MoneyUI;
    public PerkOfferUI? PerkOfferUI;
}
