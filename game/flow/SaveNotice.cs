using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.Flow;

/// <summary>A message about the save store that the player must see once, such as an unreadable save that was moved
/// aside and replaced by a fresh one. The app sets it at start-up; the game scene shows it on screen for a while.</summary>
public static class SaveNotice
{
    public const float ShowSeconds = 8f;

    private static string? _pending;

    static SaveNotice() => StaticResets.Register(nameof(SaveNotice), () => _pending = null);

    public static string? Pending => _pending;

    public static void Set(string message)
    {
        ArgumentException.ThrowIfNullOrEmpty(message);
        _pending = message;
    }

    /// <summary>Shows the pending message (if any) near the top of the screen, then forgets it.</summary>
    public static void ShowPending()
    {
        if (_pending is null)
        {
            return;
        }
        var canvasObject = new GameObject("Save Notice");
        canvasObject.SetActive(false);
        UiElements.AddScreenCanvas(canvasObject, 50);
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvasObject.Transform, false);
        panel.AddComponent<RectTransform>().SetLayout(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(500f, 120f));
        Image background = panel.AddComponent<Image>();
        background.Color = new Vector4(0.55f, 0.16f, 0.12f, 0.9f);
        background.RaycastTarget = false;
        var text = new GameObject("Text");
        text.Transform.SetParent(panel.Transform, false);
        text.AddComponent<RectTransform>().Stretch(14f, 8f, 14f, 8f);
        Label label = text.AddComponent<Label>();
        label.Text = _pending;
        label.FontSize = 22f;
        label.Wrap = true;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Color = Vector4.One;
        label.RaycastTarget = false;
        canvasObject.AddComponent<DestroyAfter>().delay = ShowSeconds;
        canvasObject.SetActive(true);
        _pending = null;
    }
}
