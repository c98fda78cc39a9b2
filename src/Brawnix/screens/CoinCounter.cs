using System.Globalization;
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>
/// The coin balance in the top right corner, over the menu, the result and the shops: a dark pill with
/// the coin, the number and a plus that opens the coin shop (<see cref="openShop"/>). A balance that
/// rises counts up to the new one in 15 frames (1000 → 1300 shows 1020, 1040, … 1300) and pops; one
/// that falls (coins spent) shows at once. The match shows and hides it (<see cref="ShowCoinTopRight"/>);
/// it keeps following the balance while hidden, so it is right the moment it shows. The pill widens
/// to the number, up to the largest balance there can be.
/// </summary>
public sealed class CoinCounter : Component, IShopCoinUI
{
    public GameObject coinTopRight = null!;
    public Label lbCoin = null!;
    /// <summary>The pill as a button: it opens the coin shop.</summary>
    public Button btnCoinShop = null!;
    /// <summary>What pressing the pill does (opens the coin shop); none: the pill is only a display.</summary>
    public Action? openShop;
    /// <summary>The number on display, and how much it moves each frame while it counts up.</summary>
    public int currentCoinShow, currentAdd;
    TweenScale coinPunch = null!;
    UISprite icon = null!, plus = null!;

    /// <summary>Frames a rise takes to count up.</summary>
    public const int CountFrames = 15;

    /// <summary>The counter's layer: above the menu, the match screens and both shops.</summary>
    public const int SortOrder = 7;

    /// <summary>Builds the counter on a layer of its own, above the menu and the match screens.</summary>
    public static CoinCounter Create(Scene scene)
    {
        var root = new GameObject("CoinUI", scene: scene);
        root.AddComponent<UIRoot>().SortOrder = SortOrder;
        var counter = root.AddComponent<CoinCounter>();
        counter.Build(root);
        return counter;
    }

    void Build(GameObject root)
    {
        var pill = UIBuild.Sprite(root, "CoinTopRight", AtlasArt.Panel, new Vector2(1130, 48), new Vector2(240, 64), UIKit.Ink);
        coinTopRight = pill.gameObject;
        btnCoinShop = coinTopRight.AddComponent<Button>();
        btnCoinShop.focusable = false;          // a pointer shortcut; the menus reach the shop by their own buttons
        btnCoinShop.OnClick += () => openShop?.Invoke();
        plus = UIBuild.Sprite(coinTopRight, "sprPlus", AtlasArt.Circle, new Vector2(80, 0), new Vector2(34, 34), UIKit.Buy);
        UIBuild.Sprite(plus.gameObject, "Icon", AtlasArt.Plus, Vector2.Zero, new Vector2(20, 20), Color.White);
        icon = UIBuild.Sprite(coinTopRight, "CoinIcon", GameArt.Coin, new Vector2(-84, 0), new Vector2(46, 46), Color.White);
        lbCoin = UIBuild.Text(coinTopRight, "lbCoin", "0", new Vector2(-48, 2), 36, UIFont.Title, Color.White);
        lbCoin.Alignment = TextAlignment.Left;
        lbCoin.Pivot = new Vector2(0f, 0.5f);
        coinPunch = lbCoin.gameObject.AddComponent<TweenScale>();
        coinPunch.from = Vector2.One;
        coinPunch.to = new Vector2(1.25f, 1.25f);
        coinPunch.duration = 0.12f;
        coinPunch.ease = Ease.EaseOut;
        coinPunch.ignoreTimeScale = true;
        coinPunch.onFinished += () => { if (coinPunch.Direction > 0) coinPunch.PlayReverse(); };
    }

    public void ShowCoinTopRight(bool show) => coinTopRight.SetActive(show);

    protected internal override void OnEnable() => PersistenData.OnCoinChange += OnCoinChange;
    protected internal override void OnDisable() => PersistenData.OnCoinChange -= OnCoinChange;
    protected internal override void Start()
    {
        currentCoinShow = PersistenData.Coin;
        currentAdd = 0;
        ShowCoins(currentCoinShow);
    }

    void OnCoinChange(int coins)
    {
        if (coins < currentCoinShow)
        {
            // spent: the new balance at once
            currentCoinShow = coins;
            currentAdd = 0;
            ShowCoins(coins);
            return;
        }
        currentAdd = (int)(((long)coins - currentCoinShow) / CountFrames);
        if (coins == currentCoinShow) return;
        coinPunch.ResetToBeginning();
        coinPunch.PlayForward();
    }

    protected internal override void Update()
    {
        int stored = PersistenData.Coin;
        if (currentCoinShow == stored) return;
        if (stored < currentCoinShow || currentAdd <= 0) currentCoinShow = stored;   // a fall, or a rise under 15 coins
        else currentCoinShow = (int)Math.Min((long)currentCoinShow + currentAdd, stored);
        ShowCoins(currentCoinShow);
    }

    /// <summary>Right edge of the pill, reference pixels.</summary>
    const float RightEdge = 1250f;

    void ShowCoins(int coins)
    {
        lbCoin.Text = coins.ToString("N0", CultureInfo.InvariantCulture);
        // the pill fits the number, its right edge fixed
        var pill = coinTopRight.GetComponent<UISprite>()!;
        float width = MathF.Max(170f, lbCoin.TextSize.X + 130f);
        pill.Width = width;
        coinTopRight.transform.LocalPosition = new Vector2(RightEdge - width / 2f, 48f);
        icon.transform.LocalPosition = new Vector2(-width / 2f + 36f, 0f);
        lbCoin.transform.LocalPosition = new Vector2(-width / 2f + 66f, 2f);
        plus.transform.LocalPosition = new Vector2(width / 2f - 28f, 0f);
    }
}

/// <summary>
/// Where the keys and the pad reach the coin counter on a screen of another layer (the menu, the item
/// shop): an invisible button of the pill's size and place, under the pill, on that screen's own layer.
/// The arrows come to it like to any other button (its focus outline rings the pill) and Enter opens the
/// coin shop as a click on the pill does; the pointer goes to the pill itself, which lies above it.
/// While the counter is hidden the stop takes no focus.
/// </summary>
public sealed class CoinShopStop : Component
{
    public CoinCounter counter = null!;
    public Button button = null!;
    UISprite face = null!, pill = null!;

    /// <summary>Builds the stop under <paramref name="parent"/> (a root-level object of the screen, in
    /// reference pixels like the counter).</summary>
    public static CoinShopStop Create(GameObject parent, CoinCounter counter)
    {
        var pill = counter.coinTopRight.GetComponent<UISprite>()!;
        var face = UIBuild.Sprite(parent, "CoinShopStop", AtlasArt.Panel, counter.coinTopRight.transform.LocalPosition, pill.Size, Color.Transparent);
        var stop = face.gameObject.AddComponent<CoinShopStop>();
        stop.counter = counter;
        stop.face = face;
        stop.pill = pill;
        stop.button = face.gameObject.AddComponent<Button>();
        stop.button.OnClick += () => counter.openShop?.Invoke();
        return stop;
    }

    protected internal override void Update()
    {
        // the pill widens with the number: the stop keeps to it
        face.Size = pill.Size;
        transform.LocalPosition = counter.coinTopRight.transform.LocalPosition;
        bool shown = counter.coinTopRight.activeInHierarchy && counter.openShop != null;
        face.Alpha = shown ? 1f : 0f;
        button.isEnabled = shown;
    }
}
