using Dunmarrow.Engine;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.StateMachine;

namespace Dunmarrow.Game.Flow;

/// <summary>The won level: advances the gift bar, fills the success screen's gift panel and keeps that screen open.</summary>
public sealed class LevelSuccessState : State
{
    /// <summary>Advances the gift bar by one won level and claims the gift once the bar is full. False, with progress 0
    /// and no icon, when no gift is in play: every skin unlocked, or the level comes before the gifts start.</summary>
    public static bool TryProgressGift(out float progress, out Sprite? icon)
    {
        GiftSettings settings = GiftSettings.Instance;
        int virtualIndex = LevelServiceLocator.Instance.ActiveLoader?.VirtualCurrentLevelIndex ?? 0;
        if (!Player.HasGift || virtualIndex + 1 < settings.GiftEnabledAtLevel)
        {
            progress = 0f;
            icon = null;
            return false;
        }
        int giftIndex = Player.LastClaimedGiftPrefs.Value + 1;
        if ((uint)giftIndex >= (uint)settings.Gifts.Length)
        {
            // A gift list shorter than the skins left would otherwise index past its end; leave the bar as it is.
            Log.Warning("LevelSuccessState: GiftSettings lists " + settings.Gifts.Length + " gifts but gift " + giftIndex
                + " is next while skins remain locked; add a NextSkin gift for every skin.");
            progress = 0f;
            icon = null;
            return false;
        }
        GiftSettings.Gift gift = settings.Gifts[giftIndex];
        icon = gift.GetIcon();
        float value = Player.GiftProgressionPrefs.Value + 1f / settings.GiftProgressCompletionLevelCount;
        progress = value;
        // The stored fill is a sum of float steps: three thirds add up to 0.99999994, which is a full bar.
        if (value >= 1f - 1e-4f)
        {
            // Each write is saved on its own: given first, marked claimed next, the bar emptied last, so a run ended
            // between two of them can at worst offer the same gift again, never lose the full bar or the gift.
            gift.Claim();
            Player.LastClaimedGiftPrefs.Value = giftIndex;
            Player.GiftProgressionPrefs.Value = 0f;
            progress = 1f;
        }
        else
        {
            Player.GiftProgressionPrefs.Value = value;
        }
        return true;
    }

    /// <summary>Shows the gift panel filling from the stored fill to the new one, or hides it with no gift in play.</summary>
    public void PrepareSkinGiftUI()
    {
        LevelSuccessMenu menu = LevelSuccessMenu.Instance
            ?? throw new InvalidOperationException("LevelSuccessState: there is no LevelSuccessMenu in the loaded scenes; add the success menu to the game scene.");
        GiftUI panel = menu.GiftUI.IsPresent()
            ? menu.GiftUI!
            : throw new InvalidOperationException("LevelSuccessMenu '" + menu.GameObject.Name + "' has no giftUI; assign the gift panel.");
        float from = Player.GiftProgressionPrefs.Value;
        if (!TryProgressGift(out float progress, out Sprite? icon))
        {
            panel.GameObject.SetActive(false);
            return;
        }
        panel.GameObject.SetActive(true);
        panel.SetIcon(icon);
        panel.AnimateProgression(from, progress);
    }

    protected override void OnEnter()
    {
        PrepareSkinGiftUI();
        LevelSuccessMenu.Open();
    }

    protected override void OnExit() => LevelSuccessMenu.Close();
}
