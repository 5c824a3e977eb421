using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Game.UI;

/// <summary>The gift panel of the success screen: the next gift's icon and the gift bar filling from its old to its new
/// value, with the percentage.</summary>
public sealed class GiftUI : Behaviour
{
    public Image[] IconImages = Array.Empty<Image>();
    public Slider? slider;
    public Label? progressionLabel;
    public string progressionFormat = "%{0}";
    public BaseTweenSettings progressionTweenSettings = new() { Duration = 0.6f, Ease = Ease.OutQuad };

    private TweenHandle _tween;
    private float _shown;
    private Func<float>? _readShown;
    private Action<float>? _show;

    public void SetIcon(Sprite? icon)
    {
        for (int i = 0; i < IconImages.Length; i++)
        {
            if (IconImages[i].IsPresent())
            {
                IconImages[i].Sprite = icon;
                // Without a sprite an image draws a plain white box; a gift without an icon shows none.
                IconImages[i].Enabled = icon is not null;
            }
        }
    }

    public void AnimateProgression(float from, float to)
    {
        _readShown ??= () => _shown;
        _show ??= Show;
        if (_tween.IsActive)
        {
            _tween.Kill();
        }
        Show(from);
        _tween = progressionTweenSettings.ApplySettings(Tween.To(_readShown, _show, to, progressionTweenSettings.Duration));
    }

    protected override void OnDisable()
    {
        if (_tween.IsActive && _tween.IsPlaying)
        {
            _tween.Kill();
        }
    }

    private void Show(float value)
    {
        if (!slider.IsPresent() || !progressionLabel.IsPresent())
        {
            throw new InvalidOperationException("GiftUI '" + GameObject.Name + "' needs slider and progressionLabel; assign both.");
        }
        _shown = value;
        slider!.Value = value;
        progressionLabel!.Text = string.Format(CultureInfo.CurrentCulture, progressionFormat, (int)(value * 100f));
    }
}
