using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// Places the element's shown children in cells of one size, row by row from the top left, and makes
/// the element as tall as the rows. With <see cref="columns"/> 0 as many columns fit as the width
/// allows; the block of cells is centred across the width. Children marked <see cref="UiLayoutIgnore"/> take no cell. Runs only when <see cref="Rebuild"/> is called.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public float paddingLeft, paddingTop, paddingRight, paddingBottom;
    /// <summary>Fixed number of columns, or 0 to fit the width.</summary>
    public int columns;
    public bool fitHeight = true;

    public float ContentHeight { get; private set; }
    public int ColumnCount { get; private set; }

    public void Rebuild()
    {
        float width = UiSpace.RectOf(gameObject).Width;
        float inner = width - paddingLeft - paddingRight;
        int cols = columns > 0 ? columns : Math.Max(1, (int)((inner + spacing.X) / (cellSize.X + spacing.X)));
        ColumnCount = cols;
        float blockWidth = cols * cellSize.X + (cols - 1) * spacing.X;
        float left = paddingLeft + MathF.Max(0, (inner - blockWidth) / 2);
        int index = 0;
        foreach (var child in gameObject.Children)
        {
            var r = child.Rect;
            if (r == null || !child.activeSelf || child.GetComponent<UiLayoutIgnore>() != null) continue;
            int col = index % cols, row = index / cols;
            r.anchorMin = r.anchorMax = Vector2.Zero;
            r.pivot = Vector2.Zero;
            r.sizeDelta = cellSize;
            r.anchoredPosition = new Vector2(left + col * (cellSize.X + spacing.X), paddingTop + row * (cellSize.Y + spacing.Y));
            index++;
        }
        int rows = (index + cols - 1) / cols;
        ContentHeight = paddingTop + paddingBottom + (rows > 0 ? rows * cellSize.Y + (rows - 1) * spacing.Y : 0);
        LayoutSizing.FitHeight(gameObject, fitHeight, ContentHeight);
    }
}
