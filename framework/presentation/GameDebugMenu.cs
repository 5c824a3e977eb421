using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;

namespace Dunmarrow.Talvane.Common;

/// <summary>The game's debug menu: the framework's actions plus follow-camera tuning with six sliders and cycling
/// the tornado's skin. The camera and the skins are reached through <see cref="IDebugCameraRig"/> and
/// <see cref="IDebugSkinSwitcher"/>, found in the loaded scenes on first use and again whenever the one found is
/// gone; skipping a level announces <see cref="DebugLevelSkippedEvent"/> for the game's reward step.</summary>
public class GameDebugMenu : DebugMenu
{
    /// <summary>The joystick's canvas; hiding the UI leaves it working.</summary>
    public const string InputCanvasName = "Input Canvas";

    public Label? tornadoVisualNameLabel;
    public Slider? posXSlider;
    public Slider? posYSlider;
    public Slider? posZSlider;
    public Slider? rotXSlider;
    public Slider? rotYSlider;
    public Slider? rotZSlider;

    private int _tornadoSkinIndex;
    private IDebugCameraRig? _cameraRig;
    private IDebugSkinSwitcher? _skinSwitcher;

    /// <summary>The skin shown by the last <see cref="NextTornadoVisual"/> (the saved one until then).</summary>
    public int TornadoSkinIndex => _tornadoSkinIndex;

    /// <summary>The scene's camera rig, or null when the scene has none.</summary>
    public IDebugCameraRig? CameraRig => Found(ref _cameraRig);

    /// <summary>The scene's skin switcher, or null when the scene has none.</summary>
    public IDebugSkinSwitcher? SkinSwitcher => Found(ref _skinSwitcher);

    /// <summary>Sets the sliders to the rig's own follow offset and rotation (Euler degrees), then applies them.</summary>
    public void ResetCamera()
    {
        IDebugCameraRig? rig = CameraRig;
        if (rig is null)
        {
            return;
        }
        Vector3 offset = rig.CameraFollowOffset;
        Vector3 euler = EngineMath.ToEuler(rig.CameraRotation);
        Require(posXSlider, nameof(posXSlider)).SetValueWithoutNotify(offset.X);
        Require(posYSlider, nameof(posYSlider)).SetValueWithoutNotify(offset.Y);
        Require(posZSlider, nameof(posZSlider)).SetValueWithoutNotify(offset.Z);
        Require(rotXSlider, nameof(rotXSlider)).SetValueWithoutNotify(euler.X);
        Require(rotYSlider, nameof(rotYSlider)).SetValueWithoutNotify(euler.Y);
        Require(rotZSlider, nameof(rotZSlider)).SetValueWithoutNotify(euler.Z);
        UpdateCamera();
    }

    /// <summary>Writes the position sliders as the virtual camera's follow offset and the rotation sliders (Euler
    /// degrees) as its world rotation. The rig's own values do not change.</summary>
    public void UpdateCamera()
    {
        IDebugCameraRig? rig = CameraRig;
        if (rig is null)
        {
            return;
        }
        var offset = new Vector3(Require(posXSlider, nameof(posXSlider)).Value, Require(posYSlider, nameof(posYSlider)).Value,
            Require(posZSlider, nameof(posZSlider)).Value);
        Quaternion rotation = EngineMath.Euler(Require(rotXSlider, nameof(rotXSlider)).Value, Require(rotYSlider, nameof(rotYSlider)).Value,
            Require(rotZSlider, nameof(rotZSlider)).Value);
        rig.SetVirtualCamera(offset, rotation);
    }

    /// <summary>Shows the next skin on the player (after the last comes the default skin, index 0) without saving it.</summary>
    public void NextTornadoVisual()
    {
        IDebugSkinSwitcher? skins = SkinSwitcher;
        if (skins is null)
        {
            DebugLogger.Warning(LogPrefix + "No skin switcher in the loaded scenes; the tornado keeps its skin.");
            return;
        }
        int count = skins.SkinCount;
        if (count <= 0)
        {
            return;
        }
        _tornadoSkinIndex = ((_tornadoSkinIndex + 1) % count + count) % count;
        skins.ApplySkin(_tornadoSkinIndex);
        UpdateTornadoVisualName();
    }

    /// <summary>Shows the name of the saved skin's template (not the one just applied by <see cref="NextTornadoVisual"/>).</summary>
    public void UpdateTornadoVisualName()
    {
        IDebugSkinSwitcher? skins = SkinSwitcher;
        if (skins is null || !tornadoVisualNameLabel.IsPresent())
        {
            return;
        }
        tornadoVisualNameLabel!.Text = skins.SelectedSkinName;
    }

    /// <summary>The framework's skip, then the reward step of a won level (<see cref="DebugLevelSkippedEvent"/>).</summary>
    public override void LoadNextLevel()
    {
        base.LoadNextLevel();
        EventBus<DebugLevelSkippedEvent>.Emit(this, new DebugLevelSkippedEvent(this));
    }

    /// <summary>As the framework's, but the joystick's canvas ("Input Canvas") keeps working too.</summary>
    public override void ToggleUI()
    {
        UiEnabled = !UiEnabled;
        SetGameCanvasesEnabled(UiEnabled, InputCanvasName);
    }

    protected override void OnStart()
    {
        base.OnStart();
        ResetCamera();
        UpdateTornadoVisualName();
        _tornadoSkinIndex = SkinSwitcher?.SelectedSkinIndex ?? 0;
    }

    private static T? Found<T>(ref T? cached) where T : class
    {
        if (cached is not EngineObject present || !present.IsPresent())
        {
            cached = FindObjectOfType<T>();
        }
        return cached;
    }

    private Slider Require(Slider? slider, string field) =>
        slider.IsPresent() ? slider! : throw new InvalidOperationException(
            "GameDebugMenu on '" + Name + "': " + field + " is not set; link the slider in the menu's template.");
}
