/*
 * Puts one sample of each UI feature in front of a small voxel house, with sprites and textures
 * painted in code so that no image files are needed. Build sets up the 3D view, paints the shared
 * sprites, then lays out a screen canvas from top to bottom and finally adds a bar that lives in
 * the world. Panel and Label both create their object through Element, which handles parenting and
 * centred layout. The camera made at the start is passed on to the world bar, which needs it for
 * its canvas and its orientation.
 */
using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Tornado.DevScenes;

/// <summary>Every UI element on one screen, over a small 3D scene with a world-space bar: a picture of what the UI
/// backend draws.</summary>
internal static class UiGalleryScene
{
    private static readonly Vector4 Ink = new(0.18f, 0.20f, 0.26f, 1f);
    private static readonly Vector4 Cream = new(0.98f, 0.95f, 0.88f, 1f);
    private static readonly Vector4 Accent = new(0.95f, 0.62f, 0.35f, 1f);
    private static readonly Vector4 Teal = new(0.36f, 0.70f, 0.72f, 1f);

    public static void Build(Scene scene)
    {
        SceneKit.Sun();
        Camera camera = SceneKit.PhoneCamera(new Vector3(0f, 6f, -7f), new Vector3(0f, 0.8f, 0f));
        BuildHouse();
        Sprite panel = PaintRoundedPanel(48, 12);
        Sprite disc = PaintDisc(64);

        Canvas canvas = ScreenCanvas();
        RectTransform root = canvas.GetComponent<RectTransform>()!;
        Label(root, "Title", new Vector2(0f, 400f), new Vector2(480f, 70f), "UI gallery", 44f, Ink);

        Image bar = Panel(root, "Panel", new Vector2(0f, 300f), new Vector2(460f, 90f), panel, Cream);
        // Parented to the panel, so its position counts from the panel's centre. The two 200-wide
        // labels span -210 to -10 and 10 to 210, inside the panel's 460 width.
        Label(bar.GetComponent<RectTransform>()!, "Gold", new Vector2(-110f, 0f), new Vector2(200f, 60f), "1.2K gold", 30f, Ink);
        Label(bar.GetComponent<RectTransform>()!, "Level", new Vector2(110f, 0f), new Vector2(200f, 60f), "LVL 7", 30f, Accent);

        Image track = Panel(root, "Fill track", new Vector2(0f, 190f), new Vector2(420f, 36f), panel, new Vector4(0.82f, 0.84f, 0.86f, 1f));
        Image fill = Panel(track.GetComponent<RectTransform>()!, "Fill", Vector2.Zero, new Vector2(420f, 36f), panel, Teal);
        // Panel leaves the type at Sliced, so the switch to Filled has to follow it. At 0.62 the
        // fill covers about 260 of the 420 units and the track shows in the rest.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.62f;

        Image radialBack = Panel(root, "Cooldown back", new Vector2(-140f, 60f), new Vector2(120f, 120f), disc, new Vector4(0.3f, 0.32f, 0.38f, 0.35f));
        Image radial = Panel(radialBack.GetComponent<RectTransform>()!, "Cooldown", Vector2.Zero, new Vector2(120f, 120f), disc, Accent);
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        // Leaves 30 percent of the circle open, where the translucent disc behind shows through.
        radial.FillAmount = 0.7f;

        RawImage checker = Element(root, "Raw image", new Vector2(140f, 60f), new Vector2(120f, 120f)).GameObject.AddComponent<RawImage>();
        checker.Texture = PaintChecker(8);
        // Spans the texture twice in each direction, which relies on the Repeat wrap mode set in
        // PaintChecker.
        checker.UvRect = new RectangleF(0f, 0f, 2f, 2f);

        RectTransform buttonRect = Element(root, "Play", new Vector2(0f, -120f), new Vector2(300f, 96f));
        Image buttonImage = buttonRect.GameObject.AddComponent<Image>();
        buttonImage.Sprite = panel;
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = Accent;
        var button = buttonRect.GameObject.AddComponent<Button>();
        // A child of the button, so it moves with it and is drawn over its image.
        Label(buttonRect, "Label", Vector2.Zero, new Vector2(300f, 96f), "TAP TO PLAY", 36f, Cream);
        button.OnClick.AddListener(() => Log.Info("ui-gallery: play tapped"));

        // Label returns the component it made, which lets wrapping be turned on here for this one
        // text.
        Label(root, "Wrapped", new Vector2(0f, -290f), new Vector2(440f, 120f),
            "Labels wrap long lines inside their rectangle and keep the alignment they were given.", 24f, Ink).Wrap = true;

        BuildWorldBar(camera);
    }

    /// <summary>
    /// Builds 8 x 8 x 8 pieces, 1.6 units on a side, standing on y = 0 and centred on the origin.
    /// They share one mesh and one material; the colour override alone tells roof from wall.
    /// </summary>
    private static void BuildHouse()
    {
        Mesh cube = Mesh.CreateCube(0.2f);
        Material material = SceneKit.Material("Piece", Vector4.One);
        var house = new GameObject("House");
        house.AddComponent<StaticBatchRoot>();
        for (int y = 0; y < 8; y++)
        {
            for (int z = 0; z < 8; z++)
            {
                for (int x = 0; x < 8; x++)
                {
                    GameObject piece = SceneKit.Renderer("Piece", cube, material, house.Transform);
                    piece.Transform.LocalPosition = new Vector3((x - 3.5f) * 0.2f, (y + 0.5f) * 0.2f, (z - 3.5f) * 0.2f);
                    Vector4 color = y >= 6 ? new Vector4(0.76f, 0.45f, 0.36f, 1f) : new Vector4(0.93f, 0.87f, 0.76f, 1f);
                    piece.GetComponent<MeshRenderer>()!.SetColorOverride(color);
                }
            }
        }
    }

    /// <summary>
    /// Hangs the bar at y = 2.2, clear of the 1.6-unit house.
    /// </summary>
    private static void BuildWorldBar(Camera camera)
    {
        var owner = new GameObject("Health bar");
        owner.Transform.Position = new Vector3(0f, 2.2f, 0f);
        // Lets the layout use UI-sized numbers: 160 x 24 becomes 1.6 x 0.24 world units.
        owner.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        // Copied once so that the bar faces the camera squarely. A camera that turned later would
        // need this repeated each frame.
        owner.Transform.Rotation = camera.Transform.Rotation;
        owner.AddComponent<RectTransform>().SizeDelta = new Vector2(160f, 24f);
        Canvas canvas = owner.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        RectTransform root = owner.GetComponent<RectTransform>()!;
        Element(root, "Back", Vector2.Zero, new Vector2(160f, 24f)).GameObject.AddComponent<Image>().Color = Ink;
        // Smaller than the back by 8 units each way, which leaves a dark rim of 4 units all round.
        Image fill = Element(root, "Fill", Vector2.Zero, new Vector2(152f, 16f)).GameObject.AddComponent<Image>();
        fill.Color = new Vector4(0.45f, 0.82f, 0.42f, 1f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.75f;
    }

    /// <summary>
    /// The positions and sizes in Build are written for this 540 x 960 reference, where the centre
    /// lies 480 units from the top and bottom edges. The title at 400 with half its height of 35
    /// reaches 435, so it still fits.
    /// </summary>
    private static Canvas ScreenCanvas()
    {
        var owner = new GameObject("Canvas");
        owner.AddComponent<RectTransform>();
        Canvas canvas = owner.AddComponent<Canvas>();
        CanvasScaler scaler = owner.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(540f, 960f);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>
    /// Position is measured from the parent's centre, because all three layout points are set to
    /// the middle. Nested elements therefore use their parent's space, not the canvas's.
    /// </summary>
    private static RectTransform Element(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var owner = new GameObject(name);
        owner.Transform.SetParent(parent.Transform, false);
        RectTransform rect = owner.AddComponent<RectTransform>();
        rect.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
        return rect;
    }

    /// <summary>
    /// Starts every image as Sliced; callers wanting another type set it on the returned image.
    /// </summary>
    private static Image Panel(RectTransform parent, string name, Vector2 position, Vector2 size, Sprite sprite, Vector4 color)
    {
        Image image = Element(parent, name, position, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    private static Label Label(RectTransform parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Vector4 color)
    {
        Label label = Element(parent, name, position, size).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = TextAlignment.MiddleCenter;
        return label;
    }

    /// <summary>A white rounded rectangle with a 9-slice border of its corner radius.</summary>
    private static Sprite PaintRoundedPanel(int size, int radius)
    {
        var texture = new Texture2D(size, size, "Rounded panel");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the inner rectangle that lies one radius
                // inside the edges, zero within it. For size 48 and radius 12, x = 0 gives 11.5, x
                // = 24 gives 0 and x = 47 gives 11.5.
                float dx = MathF.Max(0f, MathF.Max(radius - x - 0.5f, x + 0.5f - (size - radius)));
                float dy = MathF.Max(0f, MathF.Max(radius - y - 0.5f, y + 0.5f - (size - radius)));
                // Fades over one pixel across the corner arc. A pixel midway along an edge gets 12
                // - 11.5 + 0.5 = 1, so straight sides stay solid, while the corner pixel is about
                // 16.3 away and clamps to 0.
                float alpha = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                texture.SetPixel(x, y, new Vector4(1f, 1f, 1f, alpha));
            }
        }
        // The border equals the radius, so the rounded corners lie wholly in the slices that keep
        // their shape when the panel is resized.
        return Sprite.Create(texture, new RectangleF(0, 0, size, size), new Vector2(0.5f), 100f, new Vector4(radius, radius, radius, radius), "Rounded panel");
    }

    private static Sprite PaintDisc(int size)
    {
        var texture = new Texture2D(size, size, "Disc");
        float centre = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(centre));
                // Alpha falls from 1 to 0 over the last pixel before the rim, which smooths the
                // circle. White lets the image's own colour tint it.
                texture.SetPixel(x, y, new Vector4(1f, 1f, 1f, Math.Clamp(centre - distance, 0f, 1f)));
            }
        }
        return Sprite.Create(texture, "Disc");
    }

    /// <summary>
    /// Each cell is 8 pixels wide, so 8 cells make a 64 x 64 texture. Keep the count even: with an
    /// odd one, the first and last cells match and the repeated pattern shows a double-width stripe
    /// at the seam.
    /// </summary>
    private static Texture2D PaintChecker(int cells)
    {
        var texture = new Texture2D(cells * 8, cells * 8, "Checker") { WrapMode = TextureWrapMode.Repeat, FilterMode = TextureFilterMode.Point };
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                // Integer division gives the cell indexes, and the parity of their sum alternates
                // the colours: pixel (0, 0) is teal, (8, 0) cream and (8, 8) teal again.
                bool dark = ((x / 8) + (y / 8)) % 2 == 0;
                texture.SetPixel(x, y, dark ? Teal : Cream);
            }
        }
        return texture;
    }
}
