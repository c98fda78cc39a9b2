using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>
/// The practice arena's weapon rack: every catalogue gun lying on the ground in id order, so a player
/// walks along and takes whichever it touches with empty hands (and throws it away with the throw key
/// to take the next). The row runs over the arena's ground around the fighters' spots and the hazards,
/// nearest the middle of the view first; the guns lie flat, so the fighters walk and fight over them.
/// They are drawn at their size in the hand, or a little smaller when the ground is short of room.
/// </summary>
public static class WeaponRack
{
    /// <summary>Space between two guns of the row, world units.</summary>
    public const float Gap = 0.08f;
    /// <summary>Free space kept at each end of a shelf, world units.</summary>
    public const float EndMargin = 0.1f;
    /// <summary>Sizes the rack's guns may be drawn at, tried in turn until the whole catalogue fits: the
    /// size in the hand, then a little smaller (a gun dropped later is loose-sized like any other).</summary>
    public static readonly float[] Scales = [1f, 0.95f, 0.9f, 0.85f, 0.8f];
    /// <summary>Height over the shelf the guns are laid down from, world units.</summary>
    public const float DropHeight = 0.25f;

    /// <summary>Half the width of ground kept free around each fighter's spot, world units: a fighter
    /// that appears on a gun would take it at once.</summary>
    public const float SpotClearance = 0.5f;
    /// <summary>Ground kept free on each side of a hazard that stands on it or hangs just above it (a saw
    /// sunk into the floor, a crate), world units.</summary>
    public const float HazardClearance = 0.2f;
    /// <summary>A hazard whose bottom is this close above a shelf's top, or lower, takes its stretch.</summary>
    public const float HazardReach = 0.6f;

    /// <summary>One stretch of ground the rack lies on, from x <see cref="From"/> down to x
    /// <see cref="To"/> (the row runs toward −x), at the height of its top.</summary>
    public readonly record struct Shelf(float From, float To, float Top);

    /// <summary>The stretches of the arena's ground blocks the rack may use: each block's top, less
    /// <see cref="SpotClearance"/> around the first <paramref name="fighters"/> spawn points standing on
    /// it and the ground under and beside each hazard standing on it or just above, nearest the middle
    /// of the view first (the rack fills them in that order, so the first guns lie where nothing on the
    /// screen covers them).</summary>
    public static List<Shelf> Shelves(ArenaRecord arena, int fighters)
    {
        var shelves = new List<Shelf>();
        var cut = new List<(float from, float to)>();
        foreach (var block in arena.blocks)
        {
            if (block.tag != "Ground") continue;
            float top = Top(block);
            float left = block.at[0] - block.size[0] / 2f + EndMargin, right = block.at[0] + block.size[0] / 2f - EndMargin;
            // a block standing on another (the wall on the floor) takes that stretch of its top
            cut.Clear();
            foreach (var other in arena.blocks)
                if (other != block && other.tag == "Ground" && other.at[1] - other.size[1] / 2f < top + 0.5f && Top(other) > top)
                    cut.Add((other.at[0] - other.size[0] / 2f - EndMargin, other.at[0] + other.size[0] / 2f + EndMargin));
            foreach (var h in arena.hazards)
            {
                if (h.at.Length < 2 || h.size.Length < 2) continue;
                float x0 = h.at[0] - h.size[0] / 2f, x1 = h.at[0] + h.size[0] / 2f;
                float bottom = h.at[1] - h.size[1] / 2f, ceiling = h.at[1] + h.size[1] / 2f;
                if (bottom < top + HazardReach && ceiling > top - 0.05f)
                    cut.Add((x0 - HazardClearance, x1 + HazardClearance));
            }
            for (int i = 0; i < Math.Min(fighters, arena.spawns.Count); i++)
            {
                var spot = arena.spawns[i];
                if (spot[0] > left - SpotClearance && spot[0] < right + SpotClearance && spot[1] > top && spot[1] - top <= 2f)
                    cut.Add((spot[0] - SpotClearance, spot[0] + SpotClearance));
            }
            cut.Sort();
            float x = left;
            foreach (var (from, to) in cut)
            {
                if (from > x) shelves.Add(new Shelf(MathF.Min(from, right), x, top));
                x = MathF.Max(x, to);
            }
            if (right > x) shelves.Add(new Shelf(right, x, top));
        }
        shelves.RemoveAll(s => s.From - s.To <= 0f);
        shelves.Sort((a, b) => new Vector2((a.From + a.To) / 2f, a.Top).Length().CompareTo(new Vector2((b.From + b.To) / 2f, b.Top).Length()));
        return shelves;
    }

    static float Top(BlockRecord b) => b.at[1] + b.size[1] / 2f;

    /// <summary>Where each gun of <paramref name="weapons"/> lies (its pivot, barrel toward +x) on
    /// <paramref name="shelves"/> when drawn at <paramref name="scale"/>: in catalogue order, each on the
    /// first shelf with room left after the guns already there. A gun that fits nowhere is not placed
    /// (its spot is null).</summary>
    public static List<Vector2?> Layout(IReadOnlyList<WeaponTemplate> weapons, IReadOnlyList<Shelf> shelves, float scale)
    {
        var at = new List<Vector2?>(weapons.Count);
        var cursor = new float[shelves.Count];
        for (int s = 0; s < shelves.Count; s++) cursor[s] = shelves[s].From;
        foreach (var w in weapons)
        {
            var (back, front) = Extent(w);
            Vector2? spot = null;
            for (int s = 0; s < shelves.Count && spot == null; s++)
            {
                if (cursor[s] - (front - back) * scale < shelves[s].To) continue;
                float pivot = cursor[s] - front * scale;
                spot = new Vector2(pivot, shelves[s].Top + DropHeight);
                cursor[s] = pivot + back * scale - Gap;
            }
            at.Add(spot);
        }
        return at;
    }

    /// <summary>Lays the rack out on the practice stage (registered with the sandbox).</summary>
    public static void Populate(Scene scene, PracticeStage stage)
    {
        var arena = GameContent.Shipped.Arenas.FirstOrDefault(a => a.id == stage.Map.id);
        if (arena == null) return;
        var weapons = GameContent.Shipped.Weapons;
        var (scale, spots) = Fit(weapons, Shelves(arena, SandboxFighters.FighterCount));
        int placed = 0;
        for (int i = 0; i < spots.Count; i++)
        {
            if (spots[i] is not { } at) continue;
            WeaponPrefabs.Spawn(scene, i, at).SetScale(scale);
            placed++;
        }
        if (placed < weapons.Count) Log.Warn($"the weapon rack holds {placed} of {weapons.Count} guns");
    }

    /// <summary>The largest of <see cref="Scales"/> at which every gun finds a place, with the places;
    /// at the smallest, whatever fits.</summary>
    public static (float scale, List<Vector2?> spots) Fit(IReadOnlyList<WeaponTemplate> weapons, IReadOnlyList<Shelf> shelves)
    {
        List<Vector2?> spots = new();
        foreach (float scale in Scales)
        {
            spots = Layout(weapons, shelves, scale);
            if (spots.TrueForAll(s => s != null)) return (scale, spots);
        }
        return (Scales[^1], spots);
    }

    /// <summary>How far a gun's drawing reaches behind and in front of its pivot along the barrel, gun units.</summary>
    static (float back, float front) Extent(WeaponTemplate w)
    {
        float back = 0f, front = 0f;
        foreach (var c in w.body.colliders)
        {
            float half = MathF.Max(c.size[0], c.size[1]) / 2f;
            back = MathF.Min(back, c.at[0] - half);
            front = MathF.Max(front, c.at[0] + half);
        }
        foreach (var p in w.body.silhouette)
        {
            if (p.shape == "polygon") foreach (var q in p.points) { back = MathF.Min(back, q[0]); front = MathF.Max(front, q[0]); }
            else { back = MathF.Min(back, p.at[0] - p.size[0] / 2f); front = MathF.Max(front, p.at[0] + p.size[0] / 2f); }
        }
        return (back, front);
    }
}
