using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>
/// Lays its active children out in cells (reference pixels): along a row (or a column) first,
/// starting a new line after <see cref="maxPerLine"/> cells (0: one line). Inactive children take no
/// cell. With <see cref="centered"/> the block of cells is centred on the grid's own position,
/// otherwise the first cell's centre sits there. Layout happens at start and on every
/// <see cref="Reposition"/> ("lay the grid out again").
/// </summary>
public sealed class UIGrid : Component
{
    public enum Arrangement { Horizontal, Vertical }

    public Arrangement arrangement = Arrangement.Horizontal;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    public int maxPerLine;
    public bool centered = true;

    protected internal override void Start() => Reposition();

    public void Reposition()
    {
        var children = gameObject.Children;
        int count = 0;
        for (int i = 0; i < children.Count; i++) if (children[i].activeSelf && !children[i].IsDestroyed) count++;
        if (count == 0) return;
        int perLine = maxPerLine > 0 ? Math.Min(maxPerLine, count) : count;
        int lines = (count + perLine - 1) / perLine;
        int cols = arrangement == Arrangement.Horizontal ? perLine : lines;
        int rows = arrangement == Arrangement.Horizontal ? lines : perLine;
        var offset = centered ? new Vector2(-(cols - 1) * cellWidth * 0.5f, -(rows - 1) * cellHeight * 0.5f) : Vector2.Zero;

        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.activeSelf || c.IsDestroyed) continue;
            int along = n % perLine, across = n / perLine;
            int col = arrangement == Arrangement.Horizontal ? along : across;
            int row = arrangement == Arrangement.Horizontal ? across : along;
            c.transform.LocalPosition = offset + new Vector2(col * cellWidth, row * cellHeight);
            n++;
        }
    }
}
