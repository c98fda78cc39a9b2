using System.Globalization;
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>
/// The coin balance in the top right corner, over the menu and the result: a dark pill with the coin
/// and the number, which pops when the balance changes. The match shows and hides it
/// (<see cref="ShowCoinTopRight"/>); it keeps listening to the balance while hidden, so it is right
/// the moment it shows.
/// </summary>
public sealed class CoinCounter : Component, IShopCoinUI
{
    public GameObject coinTopRight = null!;
    public Label lbCoin = null!;
    TweenScale coinPunch = null!;
    UISprite icon = null!;

    /// <summary>Builds the counter on a layer of its own, above the menu and the match screens.</summary>
    public static CoinCounter Create(Scene scene)
    {
        var root = new GameObject("CoinUI", scene: scene);
        root.AddComponent<UIRoot>().SortOrder = 6;
        var counter = root.AddComponent<CoinCounter>();
        counter.Build(root);
        return counter;
    }

    void Build(GameObject root)
    {
        var pill = UIBuild.Sprite(root, "CoinTopRight", AtlasArt.Panel, new Vector2(1130, 48), new Vector2(240, 64), UIKit.Ink);
        coinTopRight = pill.gameObject;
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
    protected internal override void Start() => ShowCoins(PersistenData.Coin);

    void OnCoinChange(int coins)
    {
        ShowCoins(coins);
        coinPunch.ResetToBeginning();
        coinPunch.PlayForward();
    }

    /// <summary>Right edge of the pill, reference pixels.</summary>
    const float RightEdge = 1250f;

    void ShowCoins(int coins)
    {
        lbCoin.Text = coins.ToString("N0", CultureInfo.InvariantCulture);
        // the pill fits the number, its right edge fixed
        var pill = coinTopRight.GetComponent<UISprite>()!;
        float width = MathF.Max(140f, lbCoin.TextSize.X + 110f);
        pill.Width = width;
        coinTopRight.transform.LocalPosition = new Vector2(RightEdge - width / 2f, 48f);
        icon.transform.LocalPosition = new Vector2(-width / 2f + 38f, 0f);
        lbCoin.transform.LocalPosition = new Vector2(-width / 2f + 72f, 2f);
    }
}
