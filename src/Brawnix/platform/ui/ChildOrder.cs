namespace Brawnix.Platform.UI;

/// <summary>
/// The draw order of an object's children, sorted into reusable lists (one per tree level) so a
/// walk of the whole layer allocates nothing once the lists have grown. Active children only;
/// siblings by the depth of their first widget (objects without one count as depth 0), ties in
/// child order.
/// </summary>
internal sealed class ChildOrder
{
    readonly List<List<GameObject>> levels = new(MadeLevels);

    /// <summary>Levels made up front (a first walk through a deep panel makes nothing in the fight).</summary>
    const int MadeLevels = 16;

    public ChildOrder()
    {
        for (int i = 0; i < MadeLevels; i++) levels.Add(new List<GameObject>(32));
    }

    /// <summary>The sorted active children of <paramref name="node"/>; valid until the same level is asked again.</summary>
    public List<GameObject> Sorted(GameObject node, int level)
    {
        while (levels.Count <= level) levels.Add(new List<GameObject>(8));
        var list = levels[level];
        list.Clear();
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.activeSelf || c.IsDestroyed) continue;
            int key = DepthOf(c);
            int j = list.Count;
            while (j > 0 && DepthOf(list[j - 1]) > key) j--;   // stable insertion: equal depths keep child order
            list.Insert(j, c);
        }
        return list;
    }

    static int DepthOf(GameObject o) => Widget.MainOf(o)?.Depth ?? 0;
}
