using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Game.UI;

/// <summary>The tornado's experience bar and level label on the play menu. A level-up animates the bar to full and only
/// when that fill ends switches the label, empties the bar and announces <see cref="TornadoLevelBarFilled"/>, which
/// opens the perk offer; progress reports during the fill are ignored. The game scene keeps its menus from level to
/// level, so the bar starts again from the first tornado level when it is shown for a new level.</summary>
public sealed class TornadoLevelBar : Behaviour
{
    public Slider? progressSlider;
    public Label? levelLabel;
    public string levelLabelFormat = "lvl {0}";
    public BaseTweenSettings progressFillTweenSettings = new() { Duration = 0.3f, Ease = Ease.OutQuad };

    /// <summary>Tornado levels whose label texts are made with the bar, so a level-up in play formats nothing.</summary>
    private const int PreparedLevelNumbers = 100;

    private TweenHandle _tween;
    private NumberTexts? _levelTexts;
    private bool _updateBar = true;
    private int _levelNumber;
    private TornadoModel? _shownModel;

    private Func<float>? _readProgression;
    private Action<float>? _setProgression;
    private Action? _onBarFilled;
    private EventListener<TornadoLevelProgressionChangedEvent>? _onProgressionChanged;
    private EventListener<TornadoLevelUpgradedEvent>? _onLevelUpgraded;

    public void UpdateLevelNumber(int level) => Label().Text = LevelTexts().Get(level);

    /// <summary>Moves the bar toward <paramref name="progress"/>; a running fill is retargeted from where it stands.
    /// A given <paramref name="callback"/> replaces the fill's completion callback.</summary>
    public void UpdateBar(float progress, Action? callback)
    {
        Slider slider = Slider();
        if (_tween.IsActive && _tween.IsPlaying)
        {
            _tween.ChangeValues(slider.Value, progress);
        }
        else
        {
            _tween = progressFillTweenSettings.ApplySettings(Tween.To(_readProgression!, _setProgression!, progress, progressFillTweenSettings.Duration));
        }
        if (callback is not null)
        {
            _tween.OnComplete(callback);
        }
    }

    public void SetProgression(float value) => Slider().Value = value;

    protected override void OnCreate()
    {
        _readProgression = () => Slider().Value;
        _setProgression = SetProgression;
        _onBarFilled = OnBarFilled;
        _onProgressionChanged = OnProgressionChanged;
        _onLevelUpgraded = OnLevelUpgraded;
        Slider().Value = 0f;
        UpdateLevelNumber(1);
        _shownModel = LevelPlayState.TornadoModel;
    }

    protected override void OnEnable()
    {
        TornadoModel? model = LevelPlayState.TornadoModel;
        if (!ReferenceEquals(model, _shownModel))
        {
            _shownModel = model;
            if (_tween.IsActive)
            {
                _tween.Kill();
            }
            _updateBar = true;
            Slider().Value = 0f;
            UpdateLevelNumber((model?.LevelIndex ?? 0) + 1);
        }
        EventBus<TornadoLevelProgressionChangedEvent>.AddListener(_onProgressionChanged!);
        EventBus<TornadoLevelUpgradedEvent>.AddListener(_onLevelUpgraded!);
    }

    protected override void OnDisable()
    {
        EventBus<TornadoLevelProgressionChangedEvent>.RemoveListener(_onProgressionChanged!);
        EventBus<TornadoLevelUpgradedEvent>.RemoveListener(_onLevelUpgraded!);
    }

    private void OnLevelUpgraded(object sender, TornadoLevelUpgradedEvent e)
    {
        _levelNumber = e.CurrentTornadoLevelIndex + 1;
        _updateBar = false;
        UpdateBar(1f, _onBarFilled);
    }

    private void OnProgressionChanged(object sender, TornadoLevelProgressionChangedEvent e)
    {
        if (_updateBar)
        {
            UpdateBar(e.TornadoLevelProgression, null);
        }
    }

    private void OnBarFilled()
    {
        _updateBar = true;
        UpdateLevelNumber(_levelNumber);
        Slider().Value = 0f;
        EventBus<TornadoLevelBarFilled>.Emit(this, new TornadoLevelBarFilled());
    }

    private NumberTexts LevelTexts()
        => NumberTexts.Ensure(ref _levelTexts, levelLabelFormat, 1, PreparedLevelNumbers, CultureInfo.CurrentCulture);

    private Slider Slider() => progressSlider.IsPresent()
        ? progressSlider!
        : throw new InvalidOperationException("TornadoLevelBar '" + GameObject.Name + "' has no progressSlider; assign the slider that shows the experience.");

    private Label Label() => levelLabel.IsPresent()
        ? levelLabel!
        : throw new InvalidOperationException("TornadoLevelBar '" + GameObject.Name + "' has no levelLabel; assign the label that shows the tornado level.");
}
