using System.Globalization;
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>
/// The coin shop: the five coin packs of the economy file side by side, each with its pile of coins,
/// the coins it gives, its name and its price on the buy button. Opened from the coin counter in the
/// top right corner (which stays above it, so a bought pack is seen counting in); pressing a pack asks
/// the store for that product, and only the store's word that this very product was bought adds its
/// coins. BACK, Esc or the pad's B closes it, back to the screen under it.
/// </summary>
public sealed class ShopCoinUI : GameUI
{
    /// <summary>The packs on sale, in card order.</summary>
    public IReadOnlyList<CoinPack> data = Array.Empty<CoinPack>();
    /// <summary>One card per pack.</summary>
    public readonly List<ShopCoinPrefab> prefabs = new();
    public IPlumoBridge? plumo;
    public Button btnBack = null!;
    public Label lbTitle = null!;
    Panel dialog = null!;

    /// <summary>The layer sits over the menu, the match screens and the item shop (5), under the coin
    /// counter (<see cref="CoinCounter.SortOrder"/>).</summary>
    public const int SortOrder = 6;

    /// <summary>Pile pictures of one to five stacks of coins, for the packs from small to large.</summary>
    public static string PileArt(int size) => "coin_pile_" + Math.Clamp(size, 1, 5).ToString(CultureInfo.InvariantCulture);

    public static void RegisterArt(SpriteAtlas atlas)
    {
        if (atlas.Has(PileArt(1))) return;
        for (int n = 1; n <= 5; n++)
        {
            int stacks = n;
            atlas.Register(PileArt(n), 128, 96, c => PaintPile(c, stacks));
        }
    }

    static readonly Color gold = new(255, 196, 46), goldDark = new(196, 122, 18), goldLight = new(255, 226, 110);

    /// <summary>Stacks of coins seen from the side, the middle one tallest; more stacks for a bigger pack.</summary>
    static void PaintPile(PixelCanvas c, int stacks)
    {
        // stacks from the back to the front: (x centre, coins high)
        var layout = stacks switch
        {
            1 => new[] { (64f, 3) },
            2 => new[] { (48f, 4), (80f, 3) },
            3 => new[] { (40f, 3), (88f, 4), (64f, 5) },
            4 => new[] { (30f, 4), (98f, 4), (52f, 6), (76f, 5) },
            _ => new[] { (24f, 4), (104f, 5), (44f, 6), (84f, 7), (64f, 8) },
        };
        foreach (var (x, high) in layout)
        {
            for (int i = 0; i < high; i++)
            {
                float y = 86f - i * 9f;
                var coin = PixelCanvas.RoundedBox(x - 20f, y - 6f, 40f, 12f, 6f);
                c.Fill(coin, goldDark);
                c.Fill(PixelCanvas.RoundedBox(x - 18f, y - 6f, 36f, 7f, 3.5f), i == high - 1 ? goldLight : gold);
            }
        }
    }

    /// <summary>Builds the shop (hidden) for <paramref name="packs"/> on a layer of its own.</summary>
    public static ShopCoinUI Create(Scene scene, IReadOnlyList<CoinPack> packs, IPlumoBridge? plumo)
    {
        RegisterArt(SpriteAtlas.Default);
        var root = new GameObject("ShopCoinUI", scene: scene);
        root.AddComponent<UIRoot>().SortOrder = SortOrder;
        var shop = root.AddComponent(new ShopCoinUI { data = packs, plumo = plumo });
        shop.Build(root);
        shop.Panel.SetActive(false);
        MenuCover.Register(shop.Panel);   // the demo fight behind the menu keeps quiet while it is up
        return shop;
    }

    const float CardWidth = 200f, CardHeight = 330f, CardGap = 14f;

    void Build(GameObject root)
    {
        var card = UIKit.Dialog(root, "Panel", new Vector2(640, 400), new Vector2(1140, 560), out Panel);
        dialog = Panel.GetComponent<Panel>()!;
        dialog.OnBack += Hide;
        var c = card.gameObject;
        lbTitle = UIBuild.Text(c, "lbTitle", "COIN SHOP", new Vector2(0, -226), 48, UIFont.TitleBlack, UIKit.Go);
        var rows = new List<GameObject> { lbTitle.gameObject };
        int n = data.Count;
        float span = n * CardWidth + Math.Max(0, n - 1) * CardGap;
        for (int i = 0; i < n; i++)
        {
            var at = new Vector2(-span / 2f + CardWidth / 2f + i * (CardWidth + CardGap), -12f);
            var prefab = ShopCoinPrefab.Create(c, "Pack" + i.ToString(CultureInfo.InvariantCulture), at, new Vector2(CardWidth, CardHeight), PileArt(i + 1));
            var d = data[i];
            prefab.SetItem(d.coin, d.price, d.sku, d.packname, this);
            prefabs.Add(prefab);
            rows.Add(prefab.gameObject);
        }
        var note = UIBuild.Text(c, "lbNote", "Offline store: no money is charged.", new Vector2(-250, 222), 24, UIFont.TextBold, UIKit.Dim);
        rows.Add(note.gameObject);
        btnBack = UIKit.Button(c, "btnBack", new Vector2(410, 222), new Vector2(240, 66), UIKit.Neutral, "BACK", UIKit.Caption, AtlasArt.ArrowLeft);
        btnBack.OnClick += Hide;
        rows.Add(btnBack.gameObject);
        dialog.DefaultFocus = prefabs.Count > 0 ? prefabs[0].btnBuy : btnBack;
        PanelShowTweener.Stage(Panel, c, rows.ToArray());
    }

    /// <summary>Opens the shop, logs that it was opened and takes the cross-promotion off the screen.</summary>
    public override void Show()
    {
        if (IsShown) return;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        base.Show();
        var focus = GetComponent<UIRoot>()!.Focus;
        focus.Enabled = true;
        focus.Focus(dialog.DefaultFocus);
        plumo?.LogEvent("click_shop_coin");
        plumo?.HidePromotion();
    }

    public override void Hide()
    {
        if (Panel.activeSelf) Sounds.Play(SoundId.ButtonClick, 0.5f);
        base.Hide();
        GetComponent<UIRoot>()!.Focus.Enabled = false;
    }

    /// <summary>Asks the store for <paramref name="sku"/>; <paramref name="onCompleted"/> runs once it was bought.</summary>
    public void PurchaseCoin(string sku, Action onCompleted)
    {
        if (plumo == null) { Log.Info("coin shop: no store to buy '" + sku + "' from"); return; }
        plumo.PurchaseIAP(sku, onCompleted);
    }

    /// <summary>Adds <paramref name="coins"/> to the balance, stopping at the largest balance there can be.</summary>
    public static void AddCoins(int coins) => PersistenData.Coin = (int)Math.Clamp((long)PersistenData.Coin + coins, 0L, int.MaxValue);
}

/// <summary>One pack card of the coin shop: the pile, "+" and the coins, the pack's name and a buy
/// button with its price. Pressing the button buys the pack.</summary>
public sealed class ShopCoinPrefab : Component
{
    public Label lbAmount = null!, lbPrice = null!, lbCoinPackName = null!;
    public Button btnBuy = null!;
    public string inapp_sku = "";
    public int amount;
    public ShopCoinUI? shopCoinUI;

    public static ShopCoinPrefab Create(GameObject parent, string name, Vector2 at, Vector2 size, string pile)
    {
        var face = UIBuild.Sprite(parent, name, AtlasArt.Panel, at, size, new Color(255, 255, 255, 16));
        var o = face.gameObject;
        var card = o.AddComponent<ShopCoinPrefab>();
        float top = -size.Y / 2f;
        UIBuild.Sprite(o, "Glow", AtlasArt.Glow, new Vector2(0, top + 84), new Vector2(180, 130), new Color(255, 190, 40, 60));
        UIBuild.Sprite(o, "sprPile", pile, new Vector2(0, top + 84), new Vector2(128, 96), Color.White);
        card.lbAmount = UIBuild.Text(o, "lbAmount", "", new Vector2(0, top + 166), 36, UIFont.Title, UIKit.Go);
        card.lbCoinPackName = UIBuild.Text(o, "lbCoinPackName", "", new Vector2(0, top + 210), 23, UIFont.TextBold, UIKit.Text);
        card.btnBuy = UIKit.Button(o, "btnBuy", new Vector2(0, size.Y / 2f - 50), new Vector2(size.X - 28f, 64), UIKit.Buy, "0.00$", UIKit.Caption, out card.lbPrice);
        card.btnBuy.OnClick += card.ClickItem;
        return card;
    }

    public void SetItem(int amount, float price, string sku, string packName, ShopCoinUI owner)
    {
        this.amount = amount;
        inapp_sku = sku;
        shopCoinUI = owner;
        lbAmount.Text = "+" + amount.ToString("N0", CultureInfo.InvariantCulture);
        lbPrice.Text = price.ToString("0.00", CultureInfo.InvariantCulture) + "$";
        lbCoinPackName.Text = packName;
    }

    /// <summary>Buys this pack: its coins are added once the store says it was bought.</summary>
    public void ClickItem()
    {
        int coins = amount;
        shopCoinUI?.PurchaseCoin(inapp_sku, () => ShopCoinUI.AddCoins(coins));
    }
}
