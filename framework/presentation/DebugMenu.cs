using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;

namespace Dunmarrow.Talvane.Common;

/// <summary>The developer overlay: skip, reload or pick a level, hide the game's UI, wipe the saves (after a
/// confirmation) and close. It is a template instantiated by <see cref="DebugMenuSecretTrigger.OpenDebugMenu"/> and
/// destroyed when closed; it announces both on the event bus. Its object must carry the menu's own
/// <see cref="Engine.Canvas"/>. The actions have no callers in code: the menu's buttons call them.</summary>
public class DebugMenu : Behaviour
{
    public const string LogPrefix = "DebugMenu: ";

    /// <summary>The level chooser, filled with "1", "2", ... on the menu's first frame.</summary>
    public Dropdown? levelDropdown;

    /// <summary>Whether the game stands still (time scale 0) while the menu exists.</summary>
    public bool pauseGame;

    /// <summary>Shown while <see cref="DeleteSaves"/> waits for <see cref="ConfirmDeleteSaves"/> or
    /// <see cref="CancelDeleteSaves"/>; hidden otherwise.</summary>
    public GameObject? deleteSavesConfirmation;

    private static bool _uiEnabled = true;
    private static int _pausingMenus;
    private static float _timeScaleBeforePause = 1f;

    private Canvas? _canvas;
    private float _oldTimeScale = 1f;
    private bool _pausing;
    private bool _isDeleteSavesPending;

    static DebugMenu()
    {
        StaticResets.Register("DebugMenu statics", static () =>
        {
            _uiEnabled = true;
            _pausingMenus = 0;
            _timeScaleBeforePause = 1f;
        });
    }

    /// <summary>Whether the game's canvases are shown; shared by every menu and kept after a menu is closed, so UI
    /// hidden with <see cref="ToggleUI"/> stays hidden until it is toggled again. True at the start of each run.</summary>
    public static bool UiEnabled
    {
        get => _uiEnabled;
        protected set => _uiEnabled = value;
    }

    /// <summary>The menu's own canvas, found on its object when the menu is created; never touched by <see cref="ToggleUI"/>.</summary>
    public Canvas? Canvas => _canvas;

    /// <summary>The time scale the game had when this menu paused it.</summary>
    public float OldTimeScale => _oldTimeScale;

    /// <summary>True between <see cref="DeleteSaves"/> and its confirmation or cancellation.</summary>
    public bool IsDeleteSavesPending => _isDeleteSavesPending;

    /// <summary>Reports the current level won to the progression manager, then asks the loader for the next level.</summary>
    public virtual void LoadNextLevel()
    {
        ActiveProgressionManager().HandleLevelComplete(true);
        ActiveLoader().LoadNextLevel();
    }

    public virtual void ReloadCurrentLevel() => ActiveLoader().ReloadCurrentLevel();

    /// <summary>Loads the level chosen in <see cref="levelDropdown"/> (option "n" is level index n - 1); does nothing
    /// while the chooser has no options.</summary>
    public virtual void LoadLevelWithIndex()
    {
        if (!levelDropdown.IsPresent() || levelDropdown!.Options.Count == 0)
        {
            return;
        }
        string text = levelDropdown.Options[levelDropdown.Value].text;
        int levelNumber = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        ActiveLoader().LoadLevelWithIndex(levelNumber - 1);
    }

    /// <summary>Hides every canvas of the loaded scenes that is on an active object, or shows them again; the menu's
    /// own canvas is left alone.</summary>
    public virtual void ToggleUI()
    {
        UiEnabled = !UiEnabled;
        SetGameCanvasesEnabled(UiEnabled, null);
    }

    /// <summary>Asks for confirmation before the saves are wiped: shows <see cref="deleteSavesConfirmation"/>.
    /// Nothing is deleted until <see cref="ConfirmDeleteSaves"/>.</summary>
    public virtual void DeleteSaves()
    {
        _isDeleteSavesPending = true;
        SetConfirmationShown(true);
        DebugLogger.Info(LogPrefix + "Delete every saved key? Confirm to delete, cancel to keep them.");
    }

    /// <summary>Deletes every key of the preference store (all saved progress of the game and the framework), when
    /// <see cref="DeleteSaves"/> asked for it. State already in memory is not reset: restart to start afresh.</summary>
    public virtual void ConfirmDeleteSaves()
    {
        if (!_isDeleteSavesPending)
        {
            DebugLogger.Warning(LogPrefix + "Nothing to confirm: press Delete saves first.");
            return;
        }
        _isDeleteSavesPending = false;
        SetConfirmationShown(false);
        Preferences.DeleteAll();
        DebugLogger.Info(LogPrefix + "Deleted every saved key. The running game keeps what it has in memory until it restarts.");
    }

    public virtual void CancelDeleteSaves()
    {
        _isDeleteSavesPending = false;
        SetConfirmationShown(false);
    }

    public virtual void CloseDebugMenu() => Destroy(GameObject);

    protected override void OnCreate()
    {
        _canvas = GetComponent<Canvas>() ?? throw new InvalidOperationException(
            "DebugMenu on '" + Name + "' needs a Canvas on its own object; add one to the menu's template.");
        SetConfirmationShown(false);
        if (pauseGame)
        {
            _oldTimeScale = Time.TimeScale;
            // With several pausing menus open, the game's own time scale is the one saved by the first: closing the
            // others must not hand the game the 0 they found.
            if (_pausingMenus++ == 0)
            {
                _timeScaleBeforePause = _oldTimeScale;
            }
            _pausing = true;
            Time.TimeScale = 0f;
        }
        EventBus<DebugMenuOpenedEvent>.Emit(this, new DebugMenuOpenedEvent(this));
    }

    protected override void OnStart() => FillLevelDropdown();

    protected override void OnDestroy()
    {
        if (_pausing)
        {
            _pausing = false;
            if (--_pausingMenus == 0)
            {
                Time.TimeScale = _timeScaleBeforePause;
            }
        }
        EventBus<DebugMenuClosedEvent>.Emit(this, new DebugMenuClosedEvent(this));
    }

    /// <summary>Sets every canvas on an active object of the loaded scenes, except the menu's own and those whose
    /// object is named <paramref name="alsoKeepObjectNamed"/>, to <paramref name="enabled"/>.</summary>
    protected void SetGameCanvasesEnabled(bool enabled, string? alsoKeepObjectNamed)
    {
        List<Canvas> canvases = FindObjectsOfType<Canvas>();
        foreach (Canvas canvas in canvases)
        {
            if (ReferenceEquals(canvas, _canvas) || (alsoKeepObjectNamed is not null && canvas.GameObject.Name == alsoKeepObjectNamed))
            {
                continue;
            }
            canvas.Enabled = enabled;
        }
    }

    private void FillLevelDropdown()
    {
        if (!levelDropdown.IsPresent())
        {
            return;
        }
        ILevelDatabase? database = LevelServiceLocator.HasInstance ? LevelServiceLocator.Instance.ActiveDatabase : null;
        if (database is null)
        {
            DebugLogger.Warning(LogPrefix + "No level database is registered with LevelServiceLocator; the level chooser stays empty.");
        }
        int count = database?.LevelCount ?? 0;
        var options = new string[count];
        for (int i = 0; i < count; i++)
        {
            options[i] = (i + 1).ToString(CultureInfo.InvariantCulture);
        }
        levelDropdown!.ClearOptions();
        levelDropdown.AddOptions(options);
    }

    private void SetConfirmationShown(bool shown)
    {
        if (deleteSavesConfirmation.IsPresent())
        {
            deleteSavesConfirmation!.SetActive(shown);
        }
    }

    private static ILevelLoader ActiveLoader() =>
        LevelServiceLocator.Instance.ActiveLoader ?? throw new TalvaneCommonException(
            "DebugMenu: No level loader is registered with LevelServiceLocator; add a level loader to the module registry.");

    private static ProgressionManager ActiveProgressionManager()
    {
        ProgressionManager? manager = LevelServiceLocator.Instance.ActiveProgressionManager;
        return manager.IsPresent() ? manager! : throw new TalvaneCommonException(
            "DebugMenu: No progression manager is registered with LevelServiceLocator; add ProgressionManager to the module registry.");
    }
}
