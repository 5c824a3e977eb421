/*
 * Measures a frame in the middle of a joystick drag. Setup builds a canvas with a joystick area
 * and a grid of buttons, presses pointer 0 and steps twice, so the press is handled before
 * measuring starts. Each benchmark call then feeds one pointer move and steps the world. The
 * pointer is not released between calls, so all of them continue the same drag and depend on the
 * press made in Setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.UI;

/// <summary>A frame in which a finger drags the floating joystick over a HUD of 40 buttons: input sampling, the
/// UI walk, hit tests and drag dispatch, plus the rest of an otherwise empty frame.</summary>
[MemoryDiagnoser]
public class PointerRoutingBench
{
    private TestWorld _world = null!;
    private FloatingJoystick _joystick = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        var canvasObject = new GameObject("HUD");
        RectTransform root = canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        RectTransform area = Element(root, "joystick", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The area's anchors span the whole canvas, and its image is fully transparent.
        area.GameObject.AddComponent<Image>().Color = Vector4.Zero;
        RectTransform ring = Element(area, "ring", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        ring.GameObject.AddComponent<Image>();
        RectTransform handle = Element(ring, "handle", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60));
        handle.GameObject.AddComponent<Image>();
        _joystick = area.GameObject.AddComponent<FloatingJoystick>();
        // The joystick gets its two parts before the first step and the press.
        _joystick.Background = ring;
        _joystick.Handle = handle;
        for (int i = 0; i < 40; i++)
        {
            // Eight columns by five rows: button 19 is in column 3, row 2, at (190, 800). The rows
            // start at y 700, while the finger stays between y 300 and 329, so the drag doesn't
            // cross a button.
            RectTransform button = Element(root, "button " + i, Vector2.Zero, Vector2.Zero, new Vector2(10 + (i % 8) * 60, 700 + (i / 8) * 50), new Vector2(50, 40));
            button.GameObject.AddComponent<Image>();
            button.GameObject.AddComponent<Button>();
        }
        Input.Feed.PointerDown(0, new Vector2(270, 300));
        _world.Step();
        _world.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public float DragFrame()
    {
        _frame++;
        // The position differs from the last one in every frame, so there is always a move to
        // handle. Frame 1 gives (271, 301) and frame 50 gives (270, 320); the pattern repeats
        // after 150 frames.
        Input.Feed.PointerMove(0, new Vector2(270 + (_frame % 50), 300 + (_frame % 30)));
        _world.Step();
        return _joystick.Horizontal;
    }

    /// <summary>
    /// Parents the new object before laying it out. The pivot is fixed at the centre, so position
    /// places the middle of the element.
    /// </summary>
    private static RectTransform Element(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var owner = new GameObject(name);
        owner.Transform.SetParent(parent.Transform, false);
        RectTransform rect = owner.AddComponent<RectTransform>();
        rect.SetLayout(anchorMin, anchorMax, new Vector2(0.5f), position, size);
        return rect;
    }
}
