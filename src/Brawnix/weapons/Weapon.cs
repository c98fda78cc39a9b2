using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Weapons;

/// <summary>
/// A gun as a physics object: it lies in the arena until a stickman picks it up, then hangs from the
/// holder's right hand (the stickman's fighting component holds it), drawn in the holder's gun colour and on
/// the holder's physics layer. The barrel is the body's own forward axis (local +X); the muzzle sits at
/// its end.
///
/// What is here is what holding needs: identity, owner, body, colliders, colour and the plane pin.
/// Firing (ammunition, cool-down, attack patterns, recoil) is not part of this class yet: until it is,
/// <see cref="Shoot"/> refuses every shot, so a held gun does not fire.
///
/// Life: when created it gathers every collider of its tree and every shape it is drawn with, and puts
/// its drawing on the "Top" sorting layer; at its first frame it caps its body's spin at 15 rad/s.
/// After movement each frame a held gun is drawn with its top side up, whichever way it points.
/// </summary>
public sealed class Weapon : Component
{
    /// <summary>Largest spin of a gun's body, rad/s.</summary>
    public const float MaxSpin = 15f;

    /// <summary>Catalogue identifier (used to spawn it).</summary>
    public int id;
    /// <summary>Display name.</summary>
    public string itemName = "";
    /// <summary>The catalogue record the gun was built from (its statistics, prices and attack pattern).</summary>
    public WeaponTemplate? template;
    /// <summary>Rounds a fresh gun carries at its first level (from its record).</summary>
    public int baseAmmo = 12;
    /// <summary>Rounds left; a fresh gun starts with <see cref="baseAmmo"/>.</summary>
    public int currentAmmo = 12;
    /// <summary>Where projectiles appear; its forward axis is the firing direction.</summary>
    public Transform? muzzleTransform;
    /// <summary>The holder, or none while the gun lies free (set and cleared by the holder's fighting component).</summary>
    public IWeaponHolder? owner;
    /// <summary>Every collider of the gun and its children, gathered when it is created.</summary>
    public Collider[] cols = Array.Empty<Collider>();
    /// <summary>The object carrying the drawing (flipped to keep the top side up), set by the weapon builder.</summary>
    public Transform? visual;

    ShapeRenderer[] shapes = Array.Empty<ShapeRenderer>();
    RigidBody? rigidBody;

    static readonly List<Collider> colliderScratch = new(4);
    static readonly List<ShapeRenderer> shapeScratch = new(8);

    /// <summary>The gun's rigid body.</summary>
    public RigidBody? body => rigidBody ??= GetComponent<RigidBody>();

    /// <summary>The colour of a gun nobody holds when no match sets one.</summary>
    public static readonly Color LooseColor = new(58, 62, 72);

    /// <summary>The colour every shape of the gun is drawn in now.</summary>
    public Color CurrentColor { get; private set; } = LooseColor;

    protected internal override void Awake()
    {
        colliderScratch.Clear();
        gameObject.GetComponentsInChildren(colliderScratch, includeInactive: true);
        cols = colliderScratch.ToArray();
        colliderScratch.Clear();

        shapeScratch.Clear();
        gameObject.GetComponentsInChildren(shapeScratch, includeInactive: true);
        shapes = shapeScratch.ToArray();
        shapeScratch.Clear();
        for (int i = 0; i < shapes.Length; i++)
        {
            shapes[i].sortingLayerName = SortingLayers.Top;
            shapes[i].sortingOrder = 100 + i;
        }
        if (shapes.Length > 0) CurrentColor = shapes[0].color;
    }

    protected internal override void Start()
    {
        if (body != null) body.maxAngularVelocity = MaxSpin;
    }

    protected internal override void LateUpdate()
    {
        var v = visual;
        if (v == null) return;
        // a held gun stays upright in the hands: pointing toward −X it is drawn mirrored top to bottom
        float flip = owner != null && MathF.Cos(transform.Rotation) < 0f ? -1f : 1f;
        if (v.LocalScale.Y != flip) v.LocalScale = new Vector2(v.LocalScale.X, flip);
    }

    /// <summary>The barrel's direction in the world (unit).</summary>
    public Vector2 Barrel
    {
        get
        {
            float a = transform.Rotation;
            return new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    /// <summary>
    /// Fires once toward <paramref name="target"/> if it can; true when a shot left. Guns do not fire
    /// yet (their attack patterns are still to come), so this is always refused.
    /// </summary>
    public bool Shoot(Vector2 target)
    {
        _ = target;
        return false;
    }

    /// <summary>Every shape of the gun takes its holder's gun colour.</summary>
    public void SetWeaponColor()
    {
        if (owner != null) Paint(owner.gunMatToShow);
    }

    /// <summary>Every shape of the gun takes <paramref name="loose"/>, the colour of a gun nobody holds
    /// (the match's, or <see cref="LooseColor"/>).</summary>
    public void ResetWeaponColor(Color loose) => Paint(loose);

    void Paint(Color c)
    {
        CurrentColor = c;
        var s = shapes;
        for (int i = 0; i < s.Length; i++) if (s[i] != null) s[i].color = c;
    }

    /// <summary>Every collider of the gun goes to physics layer <paramref name="layer"/>.</summary>
    public void SetColliderLayer(int layer)
    {
        var c = cols;
        for (int i = 0; i < c.Length; i++)
            if (c[i] != null && !c[i].IsDestroyed) c[i].gameObject.Layer = layer;
    }

    /// <summary>Resizes the gun (a loose gun is drawn larger than a held one): its drawing and its
    /// colliders; the body keeps its mass.</summary>
    public void SetScale(float scale)
    {
        var s = new Vector2(scale, scale);
        if (transform.LocalScale == s) return;
        transform.LocalScale = s;
        var c = cols;
        for (int i = 0; i < c.Length; i++) if (c[i] != null && !c[i].IsDestroyed) c[i].Refresh();
    }
}
