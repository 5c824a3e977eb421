/*
 * Measures UiSystem.BuildDrawList on an unchanged and on a changing HUD. Setup builds the whole
 * tree through the helpers Element, Filled and LabelOn, steps the world once, builds one list and
 * checks its size, so a HUD that fails to draw stops the run instead of giving a fast figure. The
 * benchmarks call BuildDrawList directly, without a world step, so the cost of the rest of a frame
 * is left out. AnimatedHud changes two elements kept in fields before it builds, and StaticHud is
 * the baseline to compare it with.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.UI;

/// <summary>Building the UI draw list for a HUD-sized canvas tree: 60 elements (a dozen labels, bars, buttons,
/// icons, a joystick) on a scaled screen canvas, as the backend does once per frame.</summary>
[MemoryDiagnoser]
public class UiDrawListBench
{
    private TestWorld _world = null!;
    private UiSystem _ui = null!;
    /// <summary>
    /// Holds the fill of the "level bar" element, not anything of the "fuel" label; AnimatedHud
    /// changes it.
    /// </summary>
    private Image _fuelFill = null!;
    private RectTransform _marker = null!;
    /// <summary>
    /// Advanced by AnimatedHud alone; it drives both the fill and the marker.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        // Half the scaler's reference resolution on both axes, so width and height call for the
        // same scale, 0.5.
        Screen.Set(540, 960);
        _ui = UiSystem.Current;
        var canvasObject = new GameObject("HUD");
        canvasObject.AddComponent<RectTransform>();
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        CanvasScaler scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);

        // Top bar: background, level bar with fill and label, fuel timer, gold counter.
        RectTransform top = Element(canvas.RectTransform, "top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 220));
        // The bar is anchored to both top corners with its pivot on the top edge: it takes the
        // canvas width and hangs 220 units down.
        top.GameObject.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0.3f);
        _fuelFill = Filled(top, "level bar", new Vector2(0, -60));
        LabelOn(top, "level", "lvl 3", new Vector2(-300, -60));
        LabelOn(top, "fuel", "01:30", new Vector2(300, -60));
        LabelOn(top, "gold", "12.5K", new Vector2(300, -150));
        for (int i = 0; i < 6; i++)
        {
            // Six slots centred on the bar, at x -250 to 250 in steps of 100. Each adds three
            // images: the slot, its icon and its cooldown.
            RectTransform slot = Element(top, "slot " + i, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f), new Vector2(-250 + i * 100, 40), new Vector2(80, 80));
            slot.GameObject.AddComponent<Image>();
            Element(slot, "icon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60)).GameObject.AddComponent<Image>();
            // Filled leaves the fill method alone, so the radial one is set on the image it
            // returns.
            Filled(slot, "cooldown", Vector2.Zero).FillMethod = FillMethod.Radial360;
        }

        // Bottom panel: three upgrade buttons with cost labels and icons, a level bar of seven elements.
        RectTransform bottom = Element(canvas.RectTransform, "bottom", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 500));
        bottom.GameObject.AddComponent<Image>();
        // Puts the panel and all that is added below it under a group alpha other than 1, so the
        // list is also built with group fading in play.
        bottom.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        for (int i = 0; i < 3; i++)
        {
            // Centres at -320, 0 and 320 with a width of 280 leave gaps of 40 between the buttons.
            RectTransform button = Element(bottom, "upgrade " + i, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-320 + i * 320, 100), new Vector2(280, 200));
            button.GameObject.AddComponent<Image>();
            button.GameObject.AddComponent<Button>();
            Element(button, "icon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 30), new Vector2(90, 90)).GameObject.AddComponent<Image>();
            LabelOn(button, "cost", "1.5K", new Vector2(0, -60));
        }
        for (int i = 0; i < 7; i++)
        {
            RectTransform element = Element(bottom, "bar " + i, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-420 + i * 140, -120), new Vector2(110, 110));
            element.GameObject.AddComponent<Image>();
            // The first five elements get a number, "1" to "5", and the last two stay plain. These
            // five labels count towards the 12 that the check at the end of Setup expects.
            if (i < 5)
            {
                LabelOn(element, "number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero);
            }
        }
        // Kept in a field because AnimatedHud moves it along x.
        _marker = Element(bottom, "marker", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(40, 40));
        _marker.GameObject.AddComponent<Image>();

        // Perk cards: background, icon and two level fills each, and a hint label.
        for (int i = 0; i < 3; i++)
        {
            RectTransform card = Element(canvas.RectTransform, "card " + i, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-320 + i * 320, 200), new Vector2(280, 420));
            card.GameObject.AddComponent<Image>();
            Element(card, "icon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 80), new Vector2(120, 120)).GameObject.AddComponent<Image>();
            Filled(card, "current", new Vector2(0, -120));
            // Lies on the same rectangle as "current" and is added after it, at half alpha, so
            // each card has two overlapping fills.
            Filled(card, "next", new Vector2(0, -120)).Color = new Vector4(1, 1, 1, 0.5f);
        }
        LabelOn(canvas.RectTransform, "hint", "Tap to play", new Vector2(0, -300));

        // Joystick area with ring and handle.
        RectTransform stick = Element(canvas.RectTransform, "joystick", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        stick.GameObject.AddComponent<Image>().Color = new Vector4(1, 1, 1, 0.01f);
        RectTransform ring = Element(stick, "ring", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 300));
        ring.GameObject.AddComponent<Image>();
        Element(ring, "handle", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(120, 120)).GameObject.AddComponent<Image>();

        // The step comes before the first build, and that build comes before measuring, so neither
        // benchmark pays for the first list of a new tree.
        _world.Step();
        UiDrawList list = _ui.BuildDrawList();
        // The tree has 50 images and 12 labels, 62 elements in all. The check therefore tolerates
        // two missing items but no missing text run. Update both limits when elements are added or
        // removed, or the benchmark may measure a different HUD than intended.
        if (list.Items.Length < 60 || list.TextRuns.Length < 12)
        {
            throw new InvalidOperationException("The HUD should draw about 60 items with 12 labels, got " + list.Items.Length + " and " + list.TextRuns.Length + " text runs.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>Nothing changed since the last frame.</summary>
    [Benchmark(Baseline = true)]
    public int StaticHud() => _ui.BuildDrawList().Items.Length;

    /// <summary>A bar fills and a marker moves every frame (its layout is recomputed).</summary>
    [Benchmark]
    public int AnimatedHud()
    {
        _frame++;
        // Runs from 0 to 0.99 and wraps, while the marker's x runs from 0 to 199. Frame 250 gives
        // a fill of 0.5 and an x of 50. Both values differ from those of the frame before, so no
        // call finds the HUD unchanged.
        _fuelFill.FillAmount = (_frame % 100) / 100f;
        _marker.AnchoredPosition = new Vector2(_frame % 200, 0);
        return _ui.BuildDrawList().Items.Length;
    }

    /// <summary>
    /// Adds a 400 by 40 image, centred on the parent plus position, that starts 60% full. It
    /// returns the image so that callers can alter or keep it.
    /// </summary>
    private static Image Filled(RectTransform parent, string name, Vector2 position)
    {
        RectTransform rect = Element(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(400, 40));
        Image image = rect.GameObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 0.6f;
        return image;
    }

    /// <summary>
    /// Adds a centred 240 by 60 text element. Nothing is returned, as the label texts don't change
    /// after Setup.
    /// </summary>
    private static void LabelOn(RectTransform parent, string name, string text, Vector2 position)
    {
        RectTransform rect = Element(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(240, 60));
        Label label = rect.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 40;
        label.Alignment = TextAlignment.MiddleCenter;
    }

    /// <summary>
    /// All elements below the canvas are made here. Siblings are added in call order, and the pivot
    /// is a parameter because the top and bottom panels hang from an edge while the others are
    /// placed by their centre.
    /// </summary>
    private static RectTransform Element(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var owner = new GameObject(name);
        owner.Transform.SetParent(parent.Transform, false);
        RectTransform rect = owner.AddComponent<RectTransform>();
        rect.SetLayout(anchorMin, anchorMax, pivot, position, size);
        return rect;
    }
}
