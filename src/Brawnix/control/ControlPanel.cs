using Brawnix.Content;
using System.Globalization;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;
using static Brawnix.Platform.UI.PixelCanvas;

namespace Brawnix.Control;

/// <summary>
/// The on-screen controls of a match, in the 1280 × 720 layout: the walk buttons bottom left, jump,
/// throw and the big attack button bottom right with the ammunition label beside it, and the three
/// power-ups (heal, immortality, freeze) down the left edge, each showing its stock ("x3") or, with
/// none left, its coin price. Every button is a round, translucent dark disc with a white icon, so it
/// reads over a bright arena; a small key cap on each names its desktop key.
///
/// Its object carries the <see cref="Controller"/> the buttons are wired to: press and release of the
/// walk buttons and of the attack button, a click for jump, throw and each power-up. Hiding the object
/// hides the controls. Every frame the panel shows the stock counts (the text changes only when a
/// count does), dims a power-up that can be neither used nor bought, and shows a gun on the attack
/// button while a weapon is held.
/// </summary>
public sealed class ControlPanel : Component
{
    public const string ThrowIcon = "control_throw";

    /// <summary>Disc colour of every button.</summary>
    public static readonly Color DiscColor = new(14, 18, 30, 190);
    static readonly Color RingColor = new(255, 255, 255, 64);
    static readonly Color CapColor = new(236, 240, 250, 235);
    static readonly Color CapText = new(18, 22, 34);
    static readonly Color PriceColor = new(255, 204, 64);
    static readonly Color ShortColor = new(255, 120, 120);

    // Layout, reference pixels: centres and diameters.
    public static readonly Vector2 LeftPos = new(112, 612), RightPos = new(268, 612);
    public const float WalkSize = 136f;
    public static readonly Vector2 JumpPos = new(948, 634);
    public const float JumpSize = 124f;
    public static readonly Vector2 AttackPos = new(1148, 594);
    public const float AttackSize = 184f;
    public static readonly Vector2 ThrowPos = new(1010, 470);
    public const float ThrowSize = 100f;
    public static readonly Vector2 AmmoPos = new(1190, 468);
    public const float PowerUpX = 64f, PowerUpTop = 258f, PowerUpSpacing = 94f, PowerUpSize = 82f;

    public Controller controller = null!;
    public Button btnLeft = null!, btnRight = null!, btnJump = null!, btnAttack = null!, btnThrow = null!;
    public readonly Button[] btnPowerUps = new Button[3];
    public UISprite sprAttackIcon = null!;
    readonly List<GameObject> keyCaps = new(10);
    readonly PowerUpSlot[] slots = new PowerUpSlot[3];

    sealed class PowerUpSlot
    {
        public UISprite icon = null!;
        public Label lbCount = null!;
        public UISprite sprCoin = null!;
        public UISprite pill = null!;
        public int shownAmount = int.MinValue, shownPrice = int.MinValue;
        public bool shownUsable = true;
    }

    static readonly string[] powerUpIcons = { AtlasArt.Heal, AtlasArt.Shield, AtlasArt.Snowflake };

    /// <summary>Builds the controls under a new UI root of their own.</summary>
    public static ControlPanel CreateWithRoot(Scene scene, int sortOrder = 0)
    {
        var rootObj = new GameObject("ControlsUI", scene: scene);
        rootObj.AddComponent<UIRoot>().SortOrder = sortOrder;
        return Create(rootObj);
    }

    /// <summary>Builds the controls under <paramref name="parent"/> (an object below a UI root) with
    /// the key hints of <paramref name="bindings"/> (the bindings in use when null).</summary>
    public static ControlPanel Create(GameObject parent, InputBindings? bindings = null)
    {
        RegisterArt(SpriteAtlas.Default);
        var keys = bindings ?? Input.Bindings;
        var o = new GameObject("Controller", parent);
        o.AddComponent<Panel>();   // spans the layout; lets the whole panel be faded as one
        var c = o.AddComponent<Controller>();
        var panel = o.AddComponent<ControlPanel>();
        panel.controller = c;
        panel.Build(o, c, keys);
        return panel;
    }

    void Build(GameObject root, Controller c, InputBindings keys)
    {
        // ---- walking ----
        btnLeft = RoundButton(root, "btnLeft", LeftPos, WalkSize, AtlasArt.ArrowLeft, 62f, keys.KeyHint(InputAction.Left), out var leftIcon);
        btnRight = RoundButton(root, "btnRight", RightPos, WalkSize, AtlasArt.ArrowRight, 62f, keys.KeyHint(InputAction.Right), out var rightIcon);
        // The tint is the walk state: no extra darkening while the mouse holds the button.
        btnLeft.pressedColor = btnRight.pressedColor = Color.White;
        c.LeftButton = leftIcon;
        c.RightButton = rightIcon;
        btnLeft.OnPress += down => { if (down) c.LeftPress(); else c.LeftRelease(); };
        btnRight.OnPress += down => { if (down) c.RightPress(); else c.RightRelease(); };

        // ---- jump, attack, throw ----
        btnJump = RoundButton(root, "btnJump", JumpPos, JumpSize, AtlasArt.ArrowJump, 58f, keys.KeyHint(InputAction.Jump), out _);
        btnJump.OnClick += c.Jump;

        btnAttack = RoundButton(root, "btnAttack", AttackPos, AttackSize, GameArt.Fist, 84f, keys.KeyHint(InputAction.Attack), out sprAttackIcon);
        btnAttack.pressedScale = 1f;   // the held look is the controller's 0.8 scale
        c.attackButton = btnAttack.transform;
        btnAttack.OnPress += down => { if (down) c.OnHoldButtonAttack(); else c.OnReleaseButtonAttack(); };

        btnThrow = RoundButton(root, "btnThrow", ThrowPos, ThrowSize, ThrowIcon, 52f, keys.KeyHint(InputAction.Throw), out _);
        btnThrow.OnClick += c.ThrowWeapon;

        var ammoPill = UIBuild.Sprite(root, "AmmoPill", AtlasArt.Panel, AmmoPos, new Vector2(116, 46), DiscColor);
        var lbAmmo = UIBuild.Text(ammoPill.gameObject, "lbAmountAmmo", Controller.NoWeaponAmmo, new Vector2(0, 1), 34, UIFont.Title, Color.White);
        c.lbAmountAmmo = lbAmmo;

        // ---- power-ups ----
        InputAction[] powerKeys = { InputAction.PowerUp1, InputAction.PowerUp2, InputAction.PowerUp3 };
        for (int i = 0; i < 3; i++)
        {
            var pos = new Vector2(PowerUpX, PowerUpTop + i * PowerUpSpacing);
            var b = RoundButton(root, "btnPowerUp" + i, pos, PowerUpSize, powerUpIcons[i], 50f, keys.KeyHint(powerKeys[i]), out var icon);
            btnPowerUps[i] = b;
            var pill = UIBuild.Sprite(root, "PowerUpCount" + i, AtlasArt.Panel, pos + new Vector2(PowerUpSize * 0.5f + 44f, 0f), new Vector2(82, 36), DiscColor);
            var coin = UIBuild.Sprite(pill.gameObject, "Coin", GameArt.Coin, new Vector2(-24, 0), new Vector2(24, 24), Color.White);
            var lb = UIBuild.Text(pill.gameObject, "lbCount", "", Vector2.Zero, 24, UIFont.Title, Color.White);
            slots[i] = new PowerUpSlot { icon = icon, lbCount = lb, sprCoin = coin, pill = pill };
        }
        btnPowerUps[0].OnClick += c.UseHealthPowerUp;
        btnPowerUps[1].OnClick += c.UseImmoPowerUp;
        btnPowerUps[2].OnClick += c.UseFreezePowerUp;
    }

    protected internal override void Start() => Refresh();

    protected internal override void Update() => Refresh();

    /// <summary>Power-up counts or prices, their dimming, and the attack icon, from the stored stock,
    /// the catalogue and the coin balance.</summary>
    public void Refresh()
    {
        var list = Storage.instance?.powerUps;
        int coins = PersistenData.Coin;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot == null) continue;
            var entry = list != null && i < list.Count ? list[i] : null;
            int amount = entry?.Amount ?? 0;
            int price = entry?.price ?? 0;
            bool usable = entry != null && (amount >= 1 || coins >= price);
            if (amount != slot.shownAmount || price != slot.shownPrice || usable != slot.shownUsable)
                ShowSlot(slot, entry != null, amount, price, usable);
        }
        var f = controller != null ? controller.fighting : null;
        string icon = GameArt.Fist;
        if (f != null && f.hasWeapon)
        {
            // the held gun's own silhouette; the generic gun stands in for one the atlas does not know
            string? own = f.heldWeaponIcon;
            icon = own != null && SpriteAtlas.Default.Has(own) ? own : GameArt.Gun;
        }
        if (sprAttackIcon != null && !string.Equals(sprAttackIcon.SpriteName, icon, StringComparison.Ordinal))
        {
            sprAttackIcon.SpriteName = icon;
            // weapon icons are twice as wide as tall; the fist is square
            sprAttackIcon.Size = icon == GameArt.Fist ? new Vector2(84, 84) : icon == GameArt.Gun ? new Vector2(100, 50) : new Vector2(120, 60);
        }
    }

    static void ShowSlot(PowerUpSlot slot, bool known, int amount, int price, bool usable)
    {
        slot.shownAmount = amount;
        slot.shownPrice = price;
        slot.shownUsable = usable;
        if (!known)
        {
            slot.lbCount.Text = "";
            slot.sprCoin.gameObject.SetActive(false);
        }
        else if (amount >= 1)
        {
            slot.sprCoin.gameObject.SetActive(false);
            slot.lbCount.Text = "x" + amount.ToString(CultureInfo.InvariantCulture);
            slot.lbCount.transform.LocalPosition = Vector2.Zero;
            slot.lbCount.Color = Color.White;
        }
        else
        {
            // No stock: the price it costs from the coin balance, red when the balance is short.
            slot.sprCoin.gameObject.SetActive(true);
            slot.lbCount.Text = price.ToString(CultureInfo.InvariantCulture);
            slot.lbCount.transform.LocalPosition = new Vector2(12, 0);
            slot.lbCount.Color = usable ? PriceColor : ShortColor;
        }
        slot.icon.Alpha = usable ? 1f : 0.4f;
    }

    /// <summary>The count or price text of power-up <paramref name="i"/> (what the player reads).</summary>
    public string PowerUpText(int i) => slots[i].lbCount.Text;

    /// <summary>True when power-up <paramref name="i"/> shows its coin price (no stock left).</summary>
    public bool ShowsPrice(int i) => slots[i].sprCoin.gameObject.activeSelf;

    // ---- pieces ----

    Button RoundButton(GameObject parent, string name, Vector2 center, float size, string iconName, float iconSize, string keyHint, out UISprite icon)
    {
        var o = new GameObject(name, parent);
        o.transform.LocalPosition = center;
        var disc = o.AddComponent<UISprite>();
        disc.SpriteName = AtlasArt.Circle;
        disc.Size = new Vector2(size, size);
        disc.Color = DiscColor;
        var b = o.AddComponent<Button>();
        UIBuild.Sprite(o, "Ring", AtlasArt.Ring, Vector2.Zero, new Vector2(size, size), RingColor);
        icon = UIBuild.Sprite(o, "Icon", iconName, Vector2.Zero, iconName == GameArt.Gun ? new Vector2(iconSize * 1.2f, iconSize * 0.6f) : new Vector2(iconSize, iconSize), Color.White);
        if (keyHint.Length > 0)
        {
            float capW = keyHint.Length == 1 ? 30f : 14f + 11f * keyHint.Length;
            float r = size * 0.5f;
            var cap = UIBuild.Sprite(o, "KeyCap", AtlasArt.Panel, new Vector2(r * 0.68f, r * 0.68f), new Vector2(capW, 30f), CapColor);
            var lb = UIBuild.Text(cap.gameObject, "lbKey", keyHint, new Vector2(0, 1), 19, UIFont.TextBold, CapText);
            lb.Effect = LabelEffect.None;
            keyCaps.Add(cap.gameObject);
        }
        return b;
    }

    /// <summary>The controls' own icon: a throw arc (white, tinted by the widget).</summary>
    public static void RegisterArt(SpriteAtlas atlas)
    {
        if (atlas.Has(ThrowIcon)) return;
        atlas.Register(ThrowIcon, 64, 64, canvas =>
        {
            var arc = Intersect(Ring(new Vector2(30, 40), 19, 6), p => p.Y - 40f);
            var head = Grow(Polygon(new(40, 36), new(58, 36), new(49, 52)), 1.5f);
            canvas.Fill(Union(arc, head), Color.White);
            canvas.Fill(Circle(new Vector2(11, 48), 7), Color.White);
        });
    }
}
