using System.Runtime.CompilerServices;

namespace Brawnix.Platform.Rendering;

/// <summary>
/// Something drawn in the world: it adds its triangles to a <see cref="ShapeBatch"/> when the
/// <see cref="WorldRenderer"/> asks. Only enabled renderers on active objects are drawn. Drawing order:
/// sorting layer (see <see cref="SortingLayers"/>), then <see cref="sortingOrder"/>, then the order in
/// which they were enabled.
///
/// Subclasses that override OnEnable or OnDisable call the base: that is where the renderer joins and
/// leaves its scene's draw list.
/// </summary>
public abstract class Renderer : Component
{
    string layerName = SortingLayers.Default;
    int layerId = SortingLayers.IndexOf(SortingLayers.Default);
    internal long enableSequence;
    internal bool listed;            // in its scene's draw list
    internal int listIndex = -1;     // its slot there while listed

    /// <summary>Sorting layer by name; an unknown name is logged and read as "Default".</summary>
    public string sortingLayerName
    {
        get => layerName;
        set
        {
            if (value == layerName) return;
            int id = SortingLayers.IndexOf(value);
            if (id < 0)
            {
                Log.Warn($"unknown sorting layer '{value}' on '{gameObject?.name}', drawn in Default");
                id = SortingLayers.IndexOf(SortingLayers.Default);
            }
            layerName = value;
            layerId = id;
        }
    }

    public int sortingLayerID => layerId;

    /// <summary>Order within the layer; lower draws first (further back).</summary>
    public int sortingOrder;

    /// <summary>Adds this renderer's triangles, in world units.</summary>
    public abstract void Draw(ShapeBatch batch);

    protected internal override void OnEnable() => RenderList.For(gameObject.scene).Add(this);

    protected internal override void OnDisable() => RenderList.For(gameObject.scene).Remove(this);
}

/// <summary>The renderers, cameras and skies enabled in one scene (kept by the scene's components
/// themselves, so drawing never walks the object tree).</summary>
public sealed class RenderList
{
    static readonly ConditionalWeakTable<Scene, RenderList> lists = new();

    // Enabled renderers in last frame's drawing order, then the ones enabled since. A renderer that
    // leaves clears its slot (a pooled storm turns hundreds on and off each step, and a search or a
    // shift per leave would cost a pass over the list each); the gaps are closed, order kept, when
    // drawing sorts the list or when they outnumber the renderers.
    internal readonly List<Renderer?> renderers = new(128);
    int gaps;
    internal readonly List<WorldCamera> cameras = new(2);
    internal readonly List<SkyBackdrop> skies = new(2);
    long sequence;

    public static RenderList For(Scene scene)
    {
        if (lists.TryGetValue(scene, out var list)) return list;
        list = new RenderList();
        lists.AddOrUpdate(scene, list);
        return list;
    }

    public int RendererCount => renderers.Count - gaps;

    /// <summary>The camera enabled last that is still enabled, or none.</summary>
    public WorldCamera? MainCamera => cameras.Count > 0 ? cameras[^1] : null;

    /// <summary>The sky enabled last that is still enabled, or none.</summary>
    public SkyBackdrop? Sky => skies.Count > 0 ? skies[^1] : null;

    internal void Add(Renderer r)
    {
        if (r.listed) return;
        r.listed = true;
        r.enableSequence = ++sequence;
        r.listIndex = renderers.Count;
        renderers.Add(r);
    }

    /// <summary>Takes <paramref name="r"/> out by clearing its slot.</summary>
    internal void Remove(Renderer r)
    {
        if (!r.listed) return;
        r.listed = false;
        int i = r.listIndex;
        r.listIndex = -1;
        if ((uint)i >= (uint)renderers.Count || !ReferenceEquals(renderers[i], r)) return;
        if (i == renderers.Count - 1) renderers.RemoveAt(i);
        else
        {
            renderers[i] = null;
            if (++gaps > 64 && gaps * 2 > renderers.Count) Compact();
        }
    }

    /// <summary>Closes the gaps, keeping the order, and renumbers the slots.</summary>
    void Compact()
    {
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r == null) continue;
            r.listIndex = n;
            renderers[n++] = r;
        }
        renderers.RemoveRange(n, renderers.Count - n);
        gaps = 0;
    }

    internal void Add(WorldCamera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(WorldCamera c) => cameras.Remove(c);
    internal void Add(SkyBackdrop s) { if (!skies.Contains(s)) skies.Add(s); }
    internal void Remove(SkyBackdrop s) => skies.Remove(s);

    /// <summary>Puts the renderers in drawing order and copies them into <paramref name="sorted"/>.
    /// The list is kept in last frame's order and re-sorted in place by insertion, which is linear
    /// when little changed; nothing is allocated once the lists have grown.</summary>
    public void Sorted(List<Renderer> sorted)
    {
        if (gaps > 0) Compact();
        for (int i = 1; i < renderers.Count; i++)
        {
            var item = renderers[i]!;
            int j = i - 1;
            while (j >= 0 && Compare(renderers[j]!, item) > 0)
            {
                renderers[j + 1] = renderers[j];
                j--;
            }
            renderers[j + 1] = item;
        }
        sorted.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i]!;
            r.listIndex = i;
            sorted.Add(r);
        }
    }

    static int Compare(Renderer a, Renderer b)
    {
        int c = a.sortingLayerID.CompareTo(b.sortingLayerID);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        return a.enableSequence.CompareTo(b.enableSequence);
    }
}
