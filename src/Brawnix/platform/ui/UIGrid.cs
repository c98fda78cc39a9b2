using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>
/// Lays its active children out in cells (reference pixels): along a row (or a column) first,
/// starting a new line after <see cref="maxPerLine"/> cells (0: one line). Inactive children take no
/// cell. <see cref="pivot"/> says which point of the whole block of cells sits at the grid's own
/// position: (0.5, 0.5) centres the block, (0, 0) puts its top-left corner there. A cell size of 0
/// takes the largest child's size along that axis (its first widget's size times its scale), so
/// children that grow push the others apart.
///
/// The grid lays itself out again by itself, in the late frame, whenever a child is added, removed,
/// shown, hidden or resized, or a setting changes; <see cref="Reposition"/> does it at once. Checking
/// costs one pass over the children and allocates nothing.
/// </summary>
public sealed class UIGrid : Component
{
    public enum Arrangement { Horizontal, Vertical }

    public Arrangement arrangement = Arrangement.Horizontal;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    public int maxPerLine;
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>False puts the first cell's centre at the grid's position instead (the pivot is unused).</summary>
    public bool centered = true;

    int laidOutSignature;
    bool laidOut;

    /// <summary>Columns and rows of the last layout.</summary>
    public int Columns { get; private set; }
    public int Rows { get; private set; }

    /// <summary>Size of the whole block of cells at the last layout (reference pixels, local).</summary>
    public Vector2 ContentSize { get; private set; }

    /// <summary>Cell size used at the last layout (the settings, or the largest child's size).</summary>
    public Vector2 CellSize { get; private set; }

    protected internal override void Start() => Reposition();

    protected internal override void LateUpdate()
    {
        if (!laidOut || Signature() != laidOutSignature) Reposition();
    }

    /// <summary>Lays the children out now.</summary>
    public void Reposition()
    {
        laidOut = true;
        laidOutSignature = Signature();
        var children = gameObject.Children;
        int count = 0;
        float largestW = 0f, largestH = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.activeSelf || c.IsDestroyed) continue;
            count++;
            var w = Widget.MainOf(c);
            if (w == null) continue;
            var s = c.transform.LocalScale;
            largestW = MathF.Max(largestW, w.Width * MathF.Abs(s.X));
            largestH = MathF.Max(largestH, w.Height * MathF.Abs(s.Y));
        }
        float cw = cellWidth > 0f ? cellWidth : largestW;
        float ch = cellHeight > 0f ? cellHeight : largestH;
        CellSize = new Vector2(cw, ch);
        if (count == 0)
        {
            Columns = Rows = 0;
            ContentSize = Vector2.Zero;
            return;
        }
        int perLine = maxPerLine > 0 ? Math.Min(maxPerLine, count) : count;
        int lines = (count + perLine - 1) / perLine;
        int cols = arrangement == Arrangement.Horizontal ? perLine : lines;
        int rows = arrangement == Arrangement.Horizontal ? lines : perLine;
        Columns = cols;
        Rows = rows;
        ContentSize = new Vector2(cols * cw, rows * ch);
        // Centre of the first cell, relative to the grid's position.
        var first = centered ? new Vector2(-Widget.Unit(pivot.X) * cols * cw + cw * 0.5f, -Widget.Unit(pivot.Y) * rows * ch + ch * 0.5f) : Vector2.Zero;

        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.activeSelf || c.IsDestroyed) continue;
            int along = n % perLine, across = n / perLine;
            int col = arrangement == Arrangement.Horizontal ? along : across;
            int row = arrangement == Arrangement.Horizontal ? across : along;
            // A child whose widget is not centred on its position is moved so its rectangle is.
            var w = Widget.MainOf(c);
            var shift = Vector2.Zero;
            if (w != null)
            {
                var s = c.transform.LocalScale;
                shift = new Vector2((w.Pivot.X - 0.5f) * w.Width * s.X, (w.Pivot.Y - 0.5f) * w.Height * s.Y);
            }
            c.transform.LocalPosition = first + new Vector2(col * cw, row * ch) + shift;
            n++;
        }
    }

    /// <summary>A hash of everything the layout depends on: which children are shown, in what order,
    /// their sizes, and the grid's own settings.</summary>
    int Signature()
    {
        var h = new HashCode();
        h.Add((int)arrangement);
        h.Add(cellWidth);
        h.Add(cellHeight);
        h.Add(maxPerLine);
        h.Add(pivot);
        h.Add(centered);
        var children = gameObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.activeSelf || c.IsDestroyed) continue;
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c));
            var w = Widget.MainOf(c);
            if (w == null) continue;
            h.Add(w.Width);
            h.Add(w.Height);
            h.Add(w.Pivot);
            h.Add(c.transform.LocalScale);
        }
        return h.ToHashCode();
    }
}
