using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Content;

/// <summary>
/// Builds a gun from its catalogue record:
///
///   (item name)   rigid body, the colliders without a name, plane pin, Weapon
///     (name)      each named collider on a child, placed and turned
///     Visual      the silhouette's shapes in list order (flipped to keep the top side up)
///     Muzzle      at the barrel's end, its forward axis along the barrel
///
/// Every shape is drawn in the colour of a gun nobody holds until a holder paints it.
/// </summary>
public static class WeaponBuilder
{
    /// <summary>A template that builds a gun of <paramref name="weapon"/>.</summary>
    public static Prefab PrefabFor(WeaponTemplate weapon) => new(weapon.itemName, root => Build(root, weapon));

    /// <summary>A free gun of <paramref name="weapon"/> lying at <paramref name="position"/> (its
    /// pivot), loose-sized.</summary>
    public static Weapon Spawn(Scene scene, WeaponTemplate weapon, Vector2 position, float rotation = 0f)
    {
        var go = PrefabFor(weapon).Instantiate(position, rotation, null, scene);
        var w = go.GetComponent<Weapon>()!;
        w.SetScale(CharacterFighting.LooseScale);
        return w;
    }

    /// <summary>Fills the (still inactive) root with the gun of <paramref name="weapon"/>.</summary>
    public static void Build(GameObject root, WeaponTemplate weapon)
    {
        var body = weapon.body;
        var rb = root.AddComponent<RigidBody>();
        rb.mass = body.mass;
        rb.drag = body.drag;

        foreach (var c in body.colliders)
        {
            BoxCollider box;
            if (c.name == null)
            {
                box = root.AddComponent<BoxCollider>();
                box.offset = ContentValues.Point(c.at);
            }
            else
            {
                var child = new GameObject(c.name, root);
                child.transform.LocalPosition = ContentValues.Point(c.at);
                child.transform.LocalRotation = MathHelper.ToRadians(c.degrees);
                box = child.AddComponent<BoxCollider>();
            }
            box.size = ContentValues.Point(c.size);
            box.friction = c.friction;
        }

        root.AddComponent<CharacterStayInDimension>().type = CharacterStayInDimension.Type.position;

        var visual = new GameObject("Visual", root);
        foreach (var part in body.silhouette) Shape(visual, part);

        var muzzle = new GameObject("Muzzle", root);
        muzzle.transform.LocalPosition = ContentValues.Point(body.muzzle);

        var w = root.AddComponent<Weapon>();
        w.id = weapon.id;
        w.itemName = weapon.itemName;
        w.template = weapon;
        w.baseAmmo = weapon.baseAmmo;
        w.currentAmmo = weapon.baseAmmo;
        w.muzzleTransform = muzzle.transform;
        w.visual = visual.transform;
        ProjectileBuilder.Arm(root, w, weapon);
    }

    static void Shape(GameObject visual, SilhouettePart part)
    {
        var go = new GameObject("Shape", visual);
        var s = go.AddComponent<ShapeRenderer>();
        s.color = MatchRules.DefaultGunColor;
        if (part.shape == "polygon")
        {
            s.shape = ShapeKind.Polygon;
            s.points = Array.ConvertAll(part.points, ContentValues.Point);
            return;
        }
        go.transform.LocalPosition = ContentValues.Point(part.at);
        go.transform.LocalRotation = MathHelper.ToRadians(part.degrees);
        if (part.shape == "circle")
        {
            s.shape = ShapeKind.Circle;
            s.size = new Vector2(part.size[0], part.size[0]);
            return;
        }
        s.shape = ShapeKind.Box;
        s.size = ContentValues.Point(part.size);
        s.cornerRadius = part.corner;
    }
}
