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
/// reads over a bright arena; a small key cap on each names its desktop key (the binding in use, read
/// again whenever a binding changes).
///
/// How the buttons show follows the player's setting (<see cref="DesktopSettings.OnScreenButtons"/>):
/// "auto" shows them while the mouse or touch drives them and fades them, once keys or a pad are used,
/// to a compact strip along the bottom edge: a key cap and an icon per action, the ammunition and the
/// power-up stock, so the fight stays in view; using the mouse again brings the buttons back. "always"
/// keeps the buttons, "never" keeps the strip. Faded buttons take no clicks (a click goes to the fight).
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
    public static readonly Color DiscColor = UIKit.Disc;
    static readonly Color RingColor = UIKit.Ring;
    static readonly Color CapColor = UIKit.KeyCap;
    static readonly Color CapText = UIKit.KeyCapText;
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

    /// <summary>Seconds (real time) the buttons take to fade out or back in.</summary>
    public const float FadeSeconds = 0.25f;

    /// <summary>The strip's centre line, reference pixels from the top.</summary>
    public const float StripY = 697f;
    public const float StripHeight = 42f;
    public const int CapFontSize = 23;

    public Controller controller = null!;
    public Button btnLeft = null!, btnRight = null!, btnJump = null!, btnAttack = null!, btnThrow = null!;
    public readonly Button[] btnPowerUps = new Button[3];
    public UISprite sprAttackIcon = null!;
    /// <summary>Holds the round buttons; its alpha is their fade.</summary>
    public Panel buttonsGroup = null!;
    /// <summary>The compact strip of key caps.</summary>
    public UISprite strip = null!;
    readonly List<KeyCap> keyCaps = new(10);
    readonly List<StripItem> stripItems = new(8);
    readonly PowerUpSlot[] slots = new PowerUpSlot[3];
    InputBindings? shownBindings;
    int shownVersion = -1;
    bool shownPad;
    bool padLast;
    bool subscribed;

    /// <summary>The setting in force (read when the panel is enabled and whenever a setting changes).</summary>
    public OnScreenButtons Mode { get; private set; }

    /// <summary>True while the compact strip stands in for the buttons.</summary>
    public bool Compact { get; private set; }

    /// <summary>Opacity of the round buttons now (fading toward 0 in the strip, 1 with the buttons).</summary>
    public float ButtonsAlpha => buttonsGroup.Alpha;

    sealed class KeyCap
    {
        public InputAction action;
        public UISprite cap = null!;
        public Label label = null!;
    }

    sealed class StripItem
    {
        public InputAction action;
        public UISprite cap = null!;
        public Label capLabel = null!;
        public UISprite icon = null!;
        public Label? value;
    }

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
        var buttons = new GameObject("Buttons", o);
        panel.buttonsGroup = buttons.AddComponent<Panel>();
        panel.Build(buttons, c, keys);
        panel.BuildStrip(o);
        panel.shownBindings = keys;
        panel.shownVersion = keys.Version;
        panel.ShowKeyCaps(keys);
        panel.ReadMode();
        return panel;
    }

    void Build(GameObject root, Controller c, InputBindings keys)
    {
        // ---- walking ----
        btnLeft = RoundButton(root, "btnLeft", LeftPos, WalkSize, AtlasArt.ArrowLeft, 62f, InputAction.Left, keys, out var leftIcon);
        btnRight = RoundButton(root, "btnRight", RightPos, WalkSize, AtlasArt.ArrowRight, 62f, InputAction.Right, keys, out var rightIcon);
        // The tint is the walk state: no extra darkening while the mouse holds the button.
        btnLeft.pressedColor = btnRight.pressedColor = Color.White;
        c.LeftButton = leftIcon;
        c.RightButton = rightIcon;
        btnLeft.OnPress += down => { if (down) c.LeftPress(); else c.LeftRelease(); };
        btnRight.OnPress += down => { if (down) c.RightPress(); else c.RightRelease(); };

        // ---- jump, attack, throw ----
        btnJump = RoundButton(root, "btnJump", JumpPos, JumpSize, AtlasArt.ArrowJump, 58f, InputAction.Jump, keys, out _);
        btnJump.OnClick += c.Jump;

        btnAttack = RoundButton(root, "btnAttack", AttackPos, AttackSize, GameArt.Fist, 84f, InputAction.Attack, keys, out sprAttackIcon);
        btnAttack.pressedScale = 1f;   // the held look is the controller's 0.8 scale
        c.attackButton = btnAttack.transform;
        btnAttack.OnPress += down => { if (down) c.OnHoldButtonAttack(); else c.OnReleaseButtonAttack(); };

        btnThrow = RoundButton(root, "btnThrow", ThrowPos, ThrowSize, ThrowIcon, 52f, InputAction.Throw, keys, out _);
        btnThrow.OnClick += c.ThrowWeapon;

        var ammoPill = UIBuild.Sprite(root, "AmmoPill", AtlasArt.Panel, AmmoPos, new Vector2(116, 46), DiscColor);
        var lbAmmo = UIBuild.Text(ammoPill.gameObject, "lbAmountAmmo", Controller.NoWeaponAmmo, new Vector2(0, 1), 34, UIFont.Title, Color.White);
        c.lbAmountAmmo = lbAmmo;

        // ---- power-ups ----
        InputAction[] powerKeys = { InputAction.PowerUp1, InputAction.PowerUp2, InputAction.PowerUp3 };
        for (int i = 0; i < 3; i++)
        {
            var pos = new Vector2(PowerUpX, PowerUpTop + i * PowerUpSpacing);
            var b = RoundButton(root, "btnPowerUp" + i, pos, PowerUpSize, powerUpIcons[i], 50f, powerKeys[i], keys, out var icon);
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

    /// <summary>The compact strip: a dark bar along the bottom edge with one key cap and icon per action.</summary>
    void BuildStrip(GameObject root)
    {
        strip = UIBuild.Sprite(root, "Strip", AtlasArt.Panel, new Vector2(640, StripY), new Vector2(600, StripHeight), new Color(14, 18, 30, 170));
        var o = strip.gameObject;
        StripEntry(o, InputAction.Left, AtlasArt.ArrowLeft, false);
        StripEntry(o, InputAction.Right, AtlasArt.ArrowRight, false);
        StripEntry(o, InputAction.Jump, AtlasArt.ArrowJump, false);
        StripEntry(o, InputAction.Attack, GameArt.Fist, true);
        StripEntry(o, InputAction.Throw, ThrowIcon, false);
        for (int i = 0; i < 3; i++) StripEntry(o, InputAction.PowerUp1 + i, powerUpIcons[i], true);
        strip.Alpha = 0f;
        o.SetActive(false);
    }

    void StripEntry(GameObject strip, InputAction action, string icon, bool withValue)
    {
        var item = new StripItem { action = action };
        item.cap = UIBuild.Sprite(strip, "Cap" + action, AtlasArt.Panel, Vector2.Zero, new Vector2(30, 32), CapColor);
        item.capLabel = UIBuild.Text(item.cap.gameObject, "lbKey", "", new Vector2(0, 1), CapFontSize, UIFont.TextBold, CapText);
        item.capLabel.Effect = LabelEffect.None;
        item.icon = UIBuild.Sprite(strip, "Icon" + action, icon, Vector2.Zero, new Vector2(28, 28), Color.White);
        if (withValue)
        {
            item.value = UIBuild.Text(strip, "lbValue" + action, "", Vector2.Zero, CapFontSize, UIFont.Title, Color.White);
            item.value.Alignment = TextAlignment.Left;
            item.value.Pivot = new Vector2(0f, 0.5f);
        }
        stripItems.Add(item);
    }

    // the controls are hidden and shown again many times in a fight (the revive offer, a pause): the
    // settings are listened to from the first showing to the end, not again at each (a new delegate each time)
    protected internal override void OnEnable()
    {
        if (!subscribed) { DesktopSettings.Changed += ReadMode; subscribed = true; }
        ReadMode();
    }

    protected internal override void OnDestroy()
    {
        if (subscribed) { DesktopSettings.Changed -= ReadMode; subscribed = false; }
    }

    protected internal override void Start() => Refresh();

    protected internal override void Update()
    {
        FollowDevices(Input.Current);
        Refresh();
    }

    /// <summary>The stored setting, applied at once (no fade).</summary>
    void ReadMode()
    {
        if (buttonsGroup == null || !isActiveAndEnabled) return;   // still being built, or hidden (read again when shown)
        Mode = Prefs.IsOpen ? DesktopSettings.OnScreenButtons : OnScreenButtons.Auto;
        // in "auto" the panel opens the way the player drives the game now: keys or a pad used last (on
        // the menu's buttons, or in the last fight) open on the strip, the mouse on the buttons
        bool compact = Mode == OnScreenButtons.Never || (Mode == OnScreenButtons.Auto && Input.Current.KeysLast);
        SetCompact(compact, instant: true);
    }

    /// <summary>In "auto": keys or a pad fade the buttons to the strip, the mouse brings them back.
    /// Then the fade moves on by the frame's real time.</summary>
    void FollowDevices(in InputSnapshot s)
    {
        if (s.PadPressed != null || s.Stick != Vector2.Zero) padLast = true;
        else if (s.KeysOrPadUsed || s.PointerUsed) padLast = false;
        if (Mode == OnScreenButtons.Auto)
        {
            if (s.KeysOrPadUsed) SetCompact(true, instant: false);
            else if (s.PointerUsed) SetCompact(false, instant: false);
        }
        float step = FadeSeconds > 0f ? Time.UnscaledDeltaTime / FadeSeconds : 1f;
        float target = Compact ? 0f : 1f;
        float a = buttonsGroup.Alpha;
        a = a < target ? Math.Min(target, a + step) : Math.Max(target, a - step);
        ShowFade(a);
    }

    void SetCompact(bool compact, bool instant)
    {
        if (compact != Compact)
        {
            Compact = compact;
            // Faded buttons take no clicks: a held one is let go, and clicks reach the fight.
            SetButtonsEnabled(!compact);
        }
        if (instant) ShowFade(compact ? 0f : 1f);
    }

    void ShowFade(float buttonsAlpha)
    {
        buttonsGroup.Alpha = buttonsAlpha;
        strip.Alpha = 1f - buttonsAlpha;
        bool stripOn = buttonsAlpha < 1f;
        if (strip.gameObject.activeSelf != stripOn) strip.gameObject.SetActive(stripOn);
    }

    void SetButtonsEnabled(bool on)
    {
        btnLeft.isEnabled = btnRight.isEnabled = btnJump.isEnabled = btnAttack.isEnabled = btnThrow.isEnabled = on;
        for (int i = 0; i < btnPowerUps.Length; i++) btnPowerUps[i].isEnabled = on;
    }

    /// <summary>Power-up counts or prices, their dimming, and the attack icon, from the stored stock,
    /// the catalogue and the coin balance.</summary>
    public void Refresh()
    {
        var bindings = Input.Bindings;
        if (bindings != shownBindings || bindings.Version != shownVersion || padLast != shownPad)
        {
            shownBindings = bindings;
            shownVersion = bindings.Version;
            shownPad = padLast;
            ShowKeyCaps(bindings);
        }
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
        if (strip.gameObject.activeSelf) RefreshStrip(icon);
    }

    /// <summary>The strip's ammunition and stock (the same texts as the buttons show), laid out again
    /// when a text changes.</summary>
    void RefreshStrip(string attackIcon)
    {
        bool changed = false;
        for (int i = 0; i < stripItems.Count; i++)
        {
            var item = stripItems[i];
            if (item.value == null) continue;
            string text;
            Color color = Color.White;
            if (item.action == InputAction.Attack)
            {
                text = controller?.lbAmountAmmo?.Text ?? Controller.NoWeaponAmmo;
                if (!string.Equals(item.icon.SpriteName, attackIcon, StringComparison.Ordinal))
                {
                    item.icon.SpriteName = attackIcon;
                    item.icon.Size = attackIcon == GameArt.Fist ? new Vector2(28, 28) : new Vector2(48, 24);
                    changed = true;
                }
            }
            else
            {
                var slot = slots[item.action - InputAction.PowerUp1];
                text = slot.lbCount.Text;
                color = slot.lbCount.Color;
            }
            if (!string.Equals(item.value.Text, text, StringComparison.Ordinal)) { item.value.Text = text; changed = true; }
            item.value.Color = color;
        }
        if (changed) LayoutStrip();
    }

    /// <summary>The key caps of the buttons and the strip from <paramref name="bindings"/>: the key in
    /// use, or the pad's button once the pad was the last thing used.</summary>
    void ShowKeyCaps(InputBindings bindings)
    {
        for (int i = 0; i < keyCaps.Count; i++)
        {
            var k = keyCaps[i];
            string hint = bindings.KeyHint(k.action);
            k.cap.gameObject.SetActive(hint.Length > 0);
            k.label.Text = hint;
            k.cap.Size = new Vector2(CapWidth(hint), 34f);
        }
        for (int i = 0; i < stripItems.Count; i++)
        {
            var item = stripItems[i];
            string hint = padLast && bindings.PadHint(item.action).Length > 0 ? bindings.PadHint(item.action) : bindings.KeyHint(item.action);
            item.capLabel.Text = hint;
            item.cap.gameObject.SetActive(hint.Length > 0);
        }
        LayoutStrip();
    }

    /// <summary>The strip's pieces side by side, centred along the bottom edge.</summary>
    void LayoutStrip()
    {
        const float gap = 6f, groupGap = 22f, pad = 16f;
        float x = 0f;
        for (int i = 0; i < stripItems.Count; i++)
        {
            var item = stripItems[i];
            if (i > 0) x += groupGap;
            if (item.cap.gameObject.activeSelf)
            {
                float w = CapWidth(item.capLabel.Text);
                item.cap.Size = new Vector2(w, 32f);
                item.cap.transform.LocalPosition = new Vector2(x + w / 2f, 0f);
                x += w + gap;
            }
            float iw = item.icon.Size.X;
            item.icon.transform.LocalPosition = new Vector2(x + iw / 2f, 0f);
            x += iw;
            if (item.value != null && item.value.Text.Length > 0)
            {
                x += gap;
                item.value.transform.LocalPosition = new Vector2(x, 1f);
                x += item.value.Width;
            }
        }
        float width = x + 2f * pad;
        strip.Size = new Vector2(width, StripHeight);
        float left = -x / 2f;
        for (int i = 0; i < stripItems.Count; i++)
        {
            var item = stripItems[i];
            item.cap.transform.LocalPosition += new Vector2(left, 0f);
            item.icon.transform.LocalPosition += new Vector2(left, 0f);
            if (item.value != null) item.value.transform.LocalPosition += new Vector2(left, 0f);
        }
    }

    static float CapWidth(string hint) => hint.Length <= 1 ? 32f : 16f + Fonts.Measure(UIFont.TextBold, CapFontSize, hint).X;

    /// <summary>What the strip shows, left to right, for tests and the log: cap, then value, per action.</summary>
    public string StripText()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var item in stripItems)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append('[').Append(item.capLabel.Text).Append(']');
            if (item.value != null && item.value.Text.Length > 0) sb.Append(item.value.Text);
        }
        return sb.ToString();
    }

    /// <summary>The key cap text on a round button's action ("" when it has none).</summary>
    public string KeyCapText(InputAction action)
    {
        foreach (var k in keyCaps) if (k.action == action) return k.label.Text;
        return "";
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

    Button RoundButton(GameObject parent, string name, Vector2 center, float size, string iconName, float iconSize, InputAction action, InputBindings keys, out UISprite icon)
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
        string keyHint = keys.KeyHint(action);
        float r = size * 0.5f;
        var cap = UIBuild.Sprite(o, "KeyCap", AtlasArt.Panel, new Vector2(r * 0.68f, r * 0.68f), new Vector2(CapWidth(keyHint), 34f), CapColor);
        var lb = UIBuild.Text(cap.gameObject, "lbKey", keyHint, new Vector2(0, 1), CapFontSize, UIFont.TextBold, CapText);
        lb.Effect = LabelEffect.None;
        cap.gameObject.SetActive(keyHint.Length > 0);
        keyCaps.Add(new KeyCap { action = action, cap = cap, label = lb });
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
