using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;

namespace Dunmarrow.Talvane.Common;

/// <summary>The hidden way into the debug menu: <see cref="clickCount"/> taps inside a circle of
/// <see cref="radius"/> pixels around one screen corner within <see cref="duration"/> seconds of real time open it.
/// It exists only in editor and development builds (created after the first scene has loaded) and survives scene
/// loads. While a menu is open it counts nothing.</summary>
public sealed class DebugMenuSecretTrigger : Behaviour
{
    public const string TemplatePath = "DebugMenuSecretTrigger";

    public const string OverrideMenuPath = "DebugMenuOverride";

    public const string MenuPath = "DebugMenu";

    /// <summary>The screen corner at the circle's centre; positions in pixels with the origin at the bottom left.</summary>
    public enum Pivot
    {
        TopLeft = 0,
        TopRight = 1,
        BottomLeft = 2,
        BottomRight = 3,
    }

    public Pivot pivot = Pivot.TopLeft;

    /// <summary>Radius of the tap circle in screen pixels; a tap exactly on the edge is outside.</summary>
    public float radius = 100f;

    public int clickCount;

    /// <summary>Seconds of real time within which the taps must fall.</summary>
    public float duration;

    private Queue<float>? _clickTimers;
    private bool _listening;

    /// <summary>Unscaled times of the recent taps inside the circle, oldest first.</summary>
    public int PendingTapCount => _clickTimers?.Count ?? 0;

    /// <summary>Creates the trigger from its template in editor and development builds; release builds get nothing,
    /// so the menu cannot be reached there.</summary>
    [AfterFirstScene]
    public static void CreateInDevelopmentBuilds()
    {
        if (!IsDebugBuild())
        {
            return;
        }
        GameObject? template = Resources.Load<GameObject>(TemplatePath);
        if (template is null)
        {
            DebugLogger.Error("DebugMenuSecretTrigger: No template at the resource path '" + TemplatePath +
                              "'; the debug menu cannot be opened. Ship Resources/" + TemplatePath + ".json.");
            return;
        }
        Instantiate(template);
    }

    /// <summary>Creates a new menu from the template at <see cref="OverrideMenuPath"/>, or else the one at
    /// <see cref="MenuPath"/>. Returns null (and logs why) when neither path holds a menu template.</summary>
    public static DebugMenu? OpenDebugMenu()
    {
        DebugMenu? template = Resources.Load<DebugMenu>(OverrideMenuPath) ?? Resources.Load<DebugMenu>(MenuPath);
        if (template is null)
        {
            DebugLogger.Error("DebugMenuSecretTrigger: Neither '" + OverrideMenuPath + "' nor '" + MenuPath +
                              "' holds a template with a DebugMenu; no menu was opened.");
            return null;
        }
        return Instantiate(template);
    }

    /// <summary>The corner of <see cref="pivot"/> for the current screen size; an unknown value counts as top left.</summary>
    public Vector2 GetPivotPosition() => pivot switch
    {
        Pivot.TopRight => new Vector2(Screen.Width, Screen.Height),
        Pivot.BottomLeft => Vector2.Zero,
        Pivot.BottomRight => new Vector2(Screen.Width, 0f),
        _ => new Vector2(0f, Screen.Height),
    };

    protected override void OnCreate()
    {
        if (!IsDebugBuild())
        {
            DebugLogger.Warning("DebugMenuSecretTrigger: Removed from '" + Name + "': the debug menu exists only in editor and development builds.");
            Destroy(GameObject);
            Enabled = false;
            return;
        }
        if (clickCount < 1)
        {
            throw new InvalidOperationException("DebugMenuSecretTrigger on '" + Name + "': clickCount is " + clickCount + "; set it to 1 or more in the template.");
        }
        if (!(duration > 0f) || !(radius > 0f))
        {
            throw new InvalidOperationException("DebugMenuSecretTrigger on '" + Name + "': duration (" + duration + ") and radius (" + radius +
                                                ") must be above 0; set them in the template.");
        }
        DontDestroyOnLoad(GameObject);
        _clickTimers = new Queue<float>(clickCount);
        EventBus<DebugMenuOpenedEvent>.AddListener(OnDebugMenuOpened);
        EventBus<DebugMenuClosedEvent>.AddListener(OnDebugMenuClosed);
        _listening = true;
    }

    protected override void OnUpdate()
    {
        Queue<float> timers = _clickTimers!;
        float now = Time.UnscaledTime;
        if (Input.GetMouseButtonDown(0) && Vector2.Distance(Input.MousePosition, GetPivotPosition()) < radius)
        {
            timers.Enqueue(now);
            if (timers.Count == clickCount)
            {
                timers.Clear();
                OpenDebugMenu();
            }
        }
        while (timers.Count > 0 && now - timers.Peek() >= duration)
        {
            timers.Dequeue();
        }
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            _listening = false;
            EventBus<DebugMenuOpenedEvent>.RemoveListener(OnDebugMenuOpened);
            EventBus<DebugMenuClosedEvent>.RemoveListener(OnDebugMenuClosed);
        }
    }

    private static bool IsDebugBuild() => Application.IsEditor || Application.IsDevelopmentBuild;

    private void OnDebugMenuOpened(object sender, DebugMenuOpenedEvent e)
    {
        _clickTimers!.Clear();
        Enabled = false;
    }

    private void OnDebugMenuClosed(object sender, DebugMenuClosedEvent e)
    {
        // Taps made before the menu opened must not count towards the next opening.
        _clickTimers!.Clear();
        if (this.IsPresent())
        {
            Enabled = true;
        }
    }
}
