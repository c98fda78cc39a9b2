using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Content;

/// <summary>
/// Gun templates. For now one placeholder, a pistol: a slide and barrel pointing along its local +X
/// and a grip below the pivot, the pivot being where the hand holds it.
///
///   Pistol      rigid body, the slide's collider, plane pin, Weapon
///     Grip      the grip's collider (tilted back)
///     Visual    the drawing: slide, barrel, grip, trigger guard (flipped to keep the top side up)
///     Muzzle    at the barrel's end, its forward axis along the barrel
///
/// Sizes in world units (a stickman is 1.82 tall): 0.46 long, 0.29 tall with the grip.
/// </summary>
public static class WeaponPrefabs
{
    /// <summary>Mass of the pistol: light beside a 13-unit stickman, so carrying it does not drag the
    /// holder's arm and posture down (at 6 the walking figure sank to a crouch).</summary>
    public const float PistolMass = 1.2f;

    /// <summary>Linear drag of a gun, 1/s.</summary>
    public const float Drag = 0.5f;

    public static readonly Prefab Pistol = new("Pistol", BuildPistol);

    static void BuildPistol(GameObject root)
    {
        var rb = root.AddComponent<RigidBody>();
        rb.mass = PistolMass;
        rb.drag = Drag;

        var slide = root.AddComponent<BoxCollider>();
        slide.size = new Vector2(0.42f, 0.1f);
        slide.offset = new Vector2(0.13f, 0.03f);
        slide.friction = 0.6f;

        var grip = new GameObject("Grip", root);
        grip.transform.LocalPosition = new Vector2(-0.02f, -0.08f);
        grip.transform.LocalRotation = MathHelper.ToRadians(-12f);
        var gripCollider = grip.AddComponent<BoxCollider>();
        gripCollider.size = new Vector2(0.09f, 0.17f);
        gripCollider.friction = 0.6f;

        root.AddComponent<CharacterStayInDimension>().type = CharacterStayInDimension.Type.position;

        var visual = new GameObject("Visual", root);
        Shape(visual, new Vector2(0.13f, 0.035f), 0f, new Vector2(0.42f, 0.1f), 0.025f);     // slide
        Shape(visual, new Vector2(0.37f, 0.0f), 0f, new Vector2(0.08f, 0.05f), 0.01f);       // barrel tip
        var gripShape = new GameObject("Shape", visual).AddComponent<ShapeRenderer>();        // grip, raked back
        gripShape.shape = ShapeKind.Polygon;
        gripShape.points = [new(-0.06f, 0.01f), new(0.035f, 0.01f), new(0.005f, -0.165f), new(-0.09f, -0.15f)];
        gripShape.color = MatchRules.DefaultGunColor;
        Shape(visual, new Vector2(0.07f, -0.045f), 0f, new Vector2(0.1f, 0.03f), 0.012f);    // trigger guard

        var muzzle = new GameObject("Muzzle", root);
        muzzle.transform.LocalPosition = new Vector2(0.41f, 0.01f);

        var weapon = root.AddComponent<Weapon>();
        weapon.id = 0;
        weapon.itemName = "Pistol";
        weapon.muzzleTransform = muzzle.transform;
        weapon.visual = visual.transform;
    }

    static void Shape(GameObject parent, Vector2 at, float degrees, Vector2 size, float corner)
    {
        var go = new GameObject("Shape", parent);
        go.transform.LocalPosition = at;
        go.transform.LocalRotation = MathHelper.ToRadians(degrees);
        var s = go.AddComponent<ShapeRenderer>();
        s.shape = ShapeKind.Box;
        s.size = size;
        s.cornerRadius = corner;
        s.color = MatchRules.DefaultGunColor;
    }

    /// <summary>A free pistol lying at <paramref name="position"/> (its pivot), loose-sized.</summary>
    public static Weapon SpawnPistol(Scene scene, Vector2 position, float rotation = 0f)
    {
        var go = Pistol.Instantiate(position, rotation, null, scene);
        var w = go.GetComponent<Weapon>()!;
        w.SetScale(CharacterFighting.LooseScale);
        return w;
    }
}
