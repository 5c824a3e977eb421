using System.Collections;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Game.UI;

/// <summary>The fuel countdown of the play menu: minutes and seconds left, in the low colour once fuel drops under
/// <see cref="lowTimerLimit"/>. Refreshed once a second of game time, so it stands still while the game is paused.</summary>
public sealed class FuelBar : Behaviour
{
    public Label? timerLabel;
    public float lowTimerLimit = 30f;
    public Vector4 highTimerColor = new(1f, 1f, 1f, 1f);
    public Vector4 lowTimerColor = new(1f, 0.25f, 0.2f, 1f);

    // Wait instructions hold no state, so one serves every refresh.
    private static readonly SecondsWait OneSecond = Wait.Seconds(1f);

    // The label shows whole seconds: each text is made once and kept, so the refresh allocates nothing in steady play.
    private static readonly string?[] TimerTexts = new string?[100 * 60];

    private bool _started;

    /// <summary>Shows the running level's fuel now; with no level running it reads as empty.</summary>
    public void UpdateLabel()
    {
        if (!timerLabel.IsPresent())
        {
            throw new InvalidOperationException("FuelBar '" + GameObject.Name + "' has no timerLabel; assign the label that shows the fuel timer.");
        }
        TornadoModel? model = LevelPlayState.TornadoModel;
        float fuel = model?.Fuel ?? 0f;
        timerLabel!.Text = TimerText(fuel);
        timerLabel.Color = fuel < lowTimerLimit ? lowTimerColor : highTimerColor;
    }

    private static string TimerText(float fuel)
    {
        if (!(fuel >= 0f) || fuel >= TimerTexts.Length)
        {
            return fuel.FormatTimer();
        }
        int second = (int)fuel;
        return TimerTexts[second] ??= ((float)second).FormatTimer();
    }

    protected override void OnStart()
    {
        _started = true;
        StartRoutine(RefreshEverySecond());
    }

    protected override void OnEnable()
    {
        if (_started)
        {
            StartRoutine(RefreshEverySecond());
        }
    }

    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator RefreshEverySecond()
    {
        while (true)
        {
            UpdateLabel();
            yield return OneSecond;
        }
    }
}
