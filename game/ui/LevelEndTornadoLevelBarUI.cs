using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;

namespace Dunmarrow.Game.UI;

/// <summary>The tornado level reached, on the result screens: refreshed each time the screen is shown.</summary>
public sealed class LevelEndTornadoLevelBarUI : Behaviour
{
    public Image? fillImage;
    public Label? levelNumberLabel;
    public string levelNumberFormat = "LVL {0}";

    private bool _started;

    /// <summary>Shows the running level's tornado model; with no level played yet, the first tornado level, empty.</summary>
    public void UpdateUI()
    {
        if (!fillImage.IsPresent() || !levelNumberLabel.IsPresent())
        {
            throw new InvalidOperationException("LevelEndTornadoLevelBarUI '" + GameObject.Name + "' needs fillImage and levelNumberLabel; assign both.");
        }
        TornadoModel? model = LevelPlayState.TornadoModel;
        fillImage!.FillAmount = model?.XpProgresssion ?? 0f;
        levelNumberLabel!.Text = string.Format(CultureInfo.CurrentCulture, levelNumberFormat, (model?.LevelIndex ?? 0) + 1);
    }

    protected override void OnStart()
    {
        _started = true;
        UpdateUI();
    }

    protected override void OnEnable()
    {
        if (_started)
        {
            UpdateUI();
        }
    }
}
