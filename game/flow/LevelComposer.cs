using System.Collections;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.Flow;

/// <summary>On a level template's root: when the level comes alive it builds what the template leaves out - the layout's
/// voxel objects (a template holding them all would keep every level of the game in memory), the walls on the ground's
/// edges, the player with its tornado (objects made by code join the running scene at once) - points the scene's follow
/// camera at the player, and builds the level's states last, since the play state counts the level's voxel objects and
/// takes the player when it is created.</summary>
public sealed class LevelComposer : Behaviour
{
    /// <summary>The layout whose voxel objects the level builds when it comes alive.</summary>
    public LevelLayout? layout;

    public LevelTemplateBuilder.ModelCache? models;

    public float fuel = 60f;
    public int wallLayer = LevelTemplateBuilder.WallLayer;

    /// <summary>Tutorial instructions (a tutorial level when not empty).</summary>
    public string[] tutorialSteps = Array.Empty<string>();

    private Player? _player;

    // The allocation window this level's build opened and holds through play; ended when the level goes.
    private int _allocationWindow;

    public Player? Player => _player;

    /// <summary>True once the player and the states are built.</summary>
    public bool IsComposed { get; private set; }

    // On the level's first frame every object of the template has been created. The level that this one replaces may
    // still stand until the end of that frame (a template is destroyed at the end of the frame, a scene unloads over
    // several), and the play state takes the player and the voxel objects it finds in the loaded scenes: so compose only
    // once this is the one level left.
    protected override void OnStart()
    {
        if (AnotherLevelStands())
        {
            StartRoutine(ComposeWhenAlone());
            return;
        }
        Compose();
    }

    private IEnumerator ComposeWhenAlone()
    {
        while (AnotherLevelStands())
        {
            yield return null;
        }
        Compose();
    }

    private bool AnotherLevelStands()
    {
        foreach (LevelComposer other in FindObjectsOfType<LevelComposer>())
        {
            if (!ReferenceEquals(other, this))
            {
                return true;
            }
        }
        return false;
    }

    private void Compose()
    {
        IsComposed = true;
        using LevelComposerAllocationWindow window = layout is not null && models is not null
            ? LevelComposerAllocationWindow.Open(layout, models)
            : default;
        if (layout is not null && models is not null)
        {
            LevelTemplateBuilder.BuildObjects(Transform, layout, models);
        }
        BuildWalls();
        _player = PlayerBuilder.Build(Transform, Vector3.Zero, LayerMask.FromLayers(wallLayer));
        foreach (VirtualCamera rig in FindObjectsOfType<VirtualCamera>(true))
        {
            rig.Follow = _player.Transform;
        }
        Canvas? input = null;
        FloatingJoystick? joystick = FindObjectOfType<FloatingJoystick>(true);
        if (joystick.IsPresent())
        {
            input = joystick!.GetComponentInParent<Canvas>(true);
        }
        LevelStatesBuilder.Build(Transform, fuel, input, BuildTutorialSteps());
        // The town joins physics inside the window rather than at the first fixed step: joining after it made about
        // ten megabytes of colliders the young objects that the first frame's gen1 collection had to find through
        // the whole town (60-75 ms on the largest one).
        Physics.SyncTransforms();
        _allocationWindow = window.Id;
    }

    protected override void OnDestroy() => LevelComposerAllocationWindow.Release(_allocationWindow);

    /// <summary>The walls on the ground's edges that stop the tornado, built with the level and kept under its ground so
    /// they go when the level is unloaded.</summary>
    private void BuildWalls()
    {
        LevelBoundary? boundary = GetComponentInChildren<LevelBoundary>(true);
        if (!boundary.IsPresent())
        {
            return;
        }
        if (!boundary!.colliderParent.IsPresent())
        {
            var walls = new GameObject(LevelBoundary.ColliderParentName);
            walls.Transform.SetParent(boundary.Transform, false);
            boundary.colliderParent = walls.Transform;
        }
        boundary.UpdateBounds();
    }

    /// <summary>One instruction card per tutorial text, on a screen canvas of the level; each waits for a press.</summary>
    private TutorialStep[] BuildTutorialSteps()
    {
        if (tutorialSteps.Length == 0)
        {
            return Array.Empty<TutorialStep>();
        }
        var canvasObject = new GameObject("Tutorial Canvas");
        canvasObject.Transform.SetParent(Transform, false);
        UiElements.AddScreenCanvas(canvasObject, 20);
        var steps = new TutorialStep[tutorialSteps.Length];
        for (int i = 0; i < steps.Length; i++)
        {
            var stepObject = new GameObject("Tutorial Step " + (i + 1));
            stepObject.Transform.SetParent(canvasObject.Transform, false);
            RectTransform rect = stepObject.AddComponent<RectTransform>();
            rect.SetLayout(new Vector2(0.5f, 0.7f), new Vector2(0.5f, 0.7f), new Vector2(0.5f), Vector2.Zero, new Vector2(480f, 140f));
            Image panel = stepObject.AddComponent<Image>();
            panel.Color = new Vector4(0.1f, 0.12f, 0.18f, 0.75f);
            panel.RaycastTarget = false;
            var textObject = new GameObject("Text");
            textObject.Transform.SetParent(stepObject.Transform, false);
            textObject.AddComponent<RectTransform>().Stretch(16f, 8f, 16f, 8f);
            Label label = textObject.AddComponent<Label>();
            label.Text = tutorialSteps[i];
            label.FontSize = 30f;
            label.Wrap = true;
            label.Alignment = TextAlignment.MiddleCenter;
            label.Color = Vector4.One;
            steps[i] = stepObject.AddComponent<TutorialUntilInputStep>();
        }
        return steps;
    }
}
