using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Brawnix.Platform.UI;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;
using static Brawnix.Platform.UI.PixelCanvas;

namespace Brawnix.Content;

/// <summary>
/// The outfits' looks, from the pieces of their records (<see cref="OutfitData.look"/>): on a fighter in
/// the arena (<see cref="Dress"/>: one object per outfit, its pieces drawn over the figure, only the worn
/// one shown), and in the shop (<see cref="RegisterIcons"/>: each outfit's icon is a standing stickman
/// wearing it, painted from the same pieces).
/// </summary>
public static class OutfitLooks
{
    /// <summary>Drawn over the limb strokes (which are order 1 of the same sorting layer).</summary>
    const int PieceOrder = 2;

    /// <summary>Gives <paramref name="hub"/> one object per outfit (index = id) holding that outfit's
    /// pieces, all hidden until <see cref="CharacterInformation.SetOutFit"/> shows one.</summary>
    public static void Dress(CharacterInformation hub, IReadOnlyList<OutfitData>? outfits)
    {
        if (outfits == null || outfits.Count == 0) return;
        var head = hub.headTransform;
        Transform? torso = hub.mainRig?.transform, hip = null, leftHand = null, rightHand = null;
        foreach (var rb in hub.rigidbodies)
        {
            if (rb == null) continue;
            switch (rb.gameObject.name)
            {
                case "Hip": hip = rb.transform; break;
                case "LeftHand": leftHand = rb.transform; break;
                case "RightHand": rightHand = rb.transform; break;
            }
        }
        var set = new GameObject?[outfits.Count];
        for (int i = 0; i < outfits.Count; i++)
        {
            var outfit = outfits[i];
            var holder = new GameObject("Outfit" + i, hub.gameObject);
            holder.SetActive(false);
            set[i] = holder;
            if (outfit?.look == null) continue;
            foreach (var part in outfit.look)
            {
                switch (part.on)
                {
                    case "head": Piece(holder, part, head); break;
                    case "torso": Piece(holder, part, torso); break;
                    case "hip": Piece(holder, part, hip); break;
                    case "hands": Piece(holder, part, leftHand); Piece(holder, part, rightHand); break;
                }
            }
        }
        hub.OutfitSet = set;
        if (hub.activeOutfit is { } worn) hub.SetOutFit(worn);
    }

    static void Piece(GameObject holder, OutfitPart part, Transform? target)
    {
        if (target == null) return;
        var o = new GameObject("Piece", holder);
        o.AddComponent<OutfitPiece>().target = target;
        var r = o.AddComponent<ShapeRenderer>();
        r.color = ContentValues.TryColor(part.color, out var c) ? c : Color.White;
        r.sortingLayerName = SortingLayers.Default;
        r.sortingOrder = PieceOrder;
        switch (part.shape)
        {
            case "polygon":
                r.shape = ShapeKind.Polygon;
                r.points = Array.ConvertAll(part.points, ContentValues.Point);
                break;
            case "circle":
                r.shape = ShapeKind.Circle;
                r.size = new Vector2(part.size[0], part.size[0]);
                r.offset = ContentValues.Point(part.at);
                break;
            default:
                r.shape = ShapeKind.Box;
                r.size = ContentValues.Point(part.size);
                r.offset = ContentValues.Point(part.at);
                r.cornerRadius = part.corner;
                break;
        }
    }

    // ---- the shop's icons ----

    /// <summary>Size of an outfit's icon, reference pixels.</summary>
    public const int IconSize = 128;
    /// <summary>The figure in the icons: a light stickman, so every outfit's colours read on it.</summary>
    static readonly Color FigureColor = new(226, 232, 246);

    /// <summary>Each outfit's icon under its <see cref="OutfitData.spriteName"/>: a stickman standing
    /// in a guard, facing right, wearing the outfit's pieces.</summary>
    public static void RegisterIcons(SpriteAtlas atlas, IReadOnlyList<OutfitData> outfits)
    {
        foreach (var o in outfits)
        {
            if (o == null || string.IsNullOrEmpty(o.spriteName)) continue;
            var look = o.look ?? new List<OutfitPart>();
            atlas.Register(o.spriteName, IconSize, IconSize, c => PaintFigure(c, look));
        }
    }

    // The figure's joints, world units above the feet (x forward), as the template builds it with a
    // guard: the same heights, the arms raised.
    static readonly Vector2 Foot1 = new(-0.22f, 0f), Knee1 = new(-0.12f, StickmanTemplate.KneeHeight), Foot2 = new(0.24f, 0f),
        Knee2 = new(0.14f, StickmanTemplate.KneeHeight), Pelvis = new(0f, StickmanTemplate.HipJointHeight),
        Neck = new(0.02f, StickmanTemplate.NeckHeight), Shoulder = new(0.02f, StickmanTemplate.ShoulderHeight),
        Elbow1 = new(0.20f, 1.22f), Hand1 = new(0.34f, 1.44f), Elbow2 = new(0.12f, 1.16f), Hand2 = new(0.30f, 1.34f);
    static readonly Vector2 HeadCentre = new(0.03f, StickmanTemplate.HeadHeight);
    static readonly Vector2 TorsoCentre = new(0.01f, (StickmanTemplate.SpineHeight * 2f + 0.45f) / 2f);
    static readonly Vector2 HipCentre = new(0f, (StickmanTemplate.HipJointHeight + StickmanTemplate.SpineHeight) / 2f);

    static void PaintFigure(PixelCanvas c, List<OutfitPart> look)
    {
        // world units to icon pixels: the 2.2-unit-tall figure fills the icon, feet near the bottom
        const float k = IconSize / 2.25f;
        Vector2 Px(Vector2 w) => new(IconSize / 2f + (w.X - 0.04f) * k, IconSize - 6f - w.Y * k);
        Sdf Stroke(float width, params Vector2[] pts)
        {
            var parts = new Sdf[pts.Length - 1];
            for (int i = 0; i + 1 < pts.Length; i++) parts[i] = Capsule(Px(pts[i]), Px(pts[i + 1]), width * k / 2f);
            return Union(parts);
        }
        var figure = Union(
            Stroke(StickmanTemplate.LegWidth, Foot1, Knee1, Pelvis),
            Stroke(StickmanTemplate.LegWidth, Foot2, Knee2, Pelvis),
            Stroke(StickmanTemplate.TorsoWidth, Pelvis, Neck),
            Stroke(StickmanTemplate.ArmWidth, Shoulder, Elbow2, Hand2),
            Stroke(StickmanTemplate.ArmWidth, Shoulder, Elbow1, Hand1),
            Circle(Px(HeadCentre), StickmanTemplate.HeadRadius * 1.075f * k));
        c.Fill(figure, FigureColor);
        foreach (var part in look)
        {
            var colour = ContentValues.TryColor(part.color, out var col) ? col : Color.White;
            switch (part.on)
            {
                case "head": c.Fill(Shape(part, HeadCentre, Px, k), colour); break;
                case "torso": c.Fill(Shape(part, TorsoCentre, Px, k), colour); break;
                case "hip": c.Fill(Shape(part, HipCentre, Px, k), colour); break;
                case "hands":
                    c.Fill(Shape(part, Hand2, Px, k), colour);
                    c.Fill(Shape(part, Hand1, Px, k), colour);
                    break;
            }
        }
    }

    /// <summary>One piece in icon pixels, riding on a body centred at <paramref name="centre"/> (world units).</summary>
    static Sdf Shape(OutfitPart part, Vector2 centre, Func<Vector2, Vector2> px, float k)
    {
        switch (part.shape)
        {
            case "polygon":
                return Polygon(Array.ConvertAll(part.points, q => px(centre + ContentValues.Point(q))));
            case "circle":
                return Circle(px(centre + ContentValues.Point(part.at)), part.size[0] / 2f * k);
            default:
            {
                var mid = px(centre + ContentValues.Point(part.at));
                float w = part.size[0] * k, h = part.size[1] * k;
                return RoundedBox(mid.X - w / 2f, mid.Y - h / 2f, w, h, MathF.Min(part.corner * k, MathF.Min(w, h) / 2f));
            }
        }
    }
}
