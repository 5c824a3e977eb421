/*
 * Renders every model twice, since the single pictures and the contact sheet use different scales,
 * and saves the results as PNG files in one folder. The sheet images are collected during the
 * model loop and laid out afterwards, because the cell size depends on the largest of them. The
 * town scene is built from the same models and rendered last.
 */
using Dunmarrow.Engine;

namespace Dunmarrow.VoxelGen;

/// <summary>The preview pictures: one per model, a contact sheet of all models at one common scale (so their
/// sizes compare as in the game), and the small street of <see cref="TownScene"/>.</summary>
internal static class Previews
{
    private const int ModelScale = 10;
    private const int SheetScale = 5;
    private const int Columns = 8;
    private const int LabelScale = 2;
    private static readonly (byte R, byte G, byte B) LabelColor = (0x55, 0x50, 0x4C);

    public static void Write(string folder, IReadOnlyDictionary<string, VoxModel> models, uint[] palette)
    {
        Directory.CreateDirectory(folder);
        var cells = new List<(string Name, RgbImage Image)>();
        foreach ((string name, VoxModel model) in models)
        {
            PngWriter.Write(Path.Combine(folder, name + ".png"), PreviewRenderer.Render(model, palette, ModelScale, 8));
            cells.Add((name, PreviewRenderer.Render(model, palette, SheetScale, 4)));
        }
        PngWriter.Write(Path.Combine(folder, "contact-sheet.png"), ContactSheet(cells));
        PngWriter.Write(Path.Combine(folder, "town.png"), PreviewRenderer.Render(TownScene.Build(models), palette, 6, 10));
    }

    private static RgbImage ContactSheet(List<(string Name, RgbImage Image)> cells)
    {
        int cellWidth = 0, cellHeight = 0;
        foreach ((string name, RgbImage image) in cells)
        {
            // Cells must fit the label as well as the picture: a ten-letter name is 10 * 4 * 2 - 2
            // = 78 pixels wide, so its cell is at least 86.
            cellWidth = Math.Max(cellWidth, Math.Max(image.Width, PixelFont.Width(name, LabelScale)) + 8);
            cellHeight = Math.Max(cellHeight, image.Height);
        }
        // Gives 18 pixels: 3 above the text, 10 for five font rows at scale 2, and 5 below.
        int labelHeight = 6 * LabelScale + 6;
        // Rounds up so a partly filled last row is kept: 17 cells give 24 / 8 = 3 rows.
        int rows = (cells.Count + Columns - 1) / Columns;
        var sheet = new RgbImage(cellWidth * Columns, (cellHeight + labelHeight) * rows, PreviewRenderer.Background);
        for (int i = 0; i < cells.Count; i++)
        {
            (string name, RgbImage image) = cells[i];
            int left = i % Columns * cellWidth, top = i / Columns * (cellHeight + labelHeight);
            // Models stand on the cell's bottom edge so their heights compare.
            sheet.Blit(image, left + (cellWidth - image.Width) / 2, top + cellHeight - image.Height);
            PixelFont.Draw(sheet, name, left + (cellWidth - PixelFont.Width(name, LabelScale)) / 2, top + cellHeight + 3, LabelScale, LabelColor);
        }
        return sheet;
    }
}
