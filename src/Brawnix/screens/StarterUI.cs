using System.Globalization;
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>
/// The starter pack: a gift button on the menu (<see cref="IconStarter"/>) while ads are still on, and
/// the offer's panel it opens (<see cref="PanelStarter"/>). The pack removes the ads between levels for
/// good, and that is all it gives: rewarded breaks the player chooses stay. Buying it asks the store for
/// the pack; once the store says it was bought, ads are switched off ("CanShowAd" 0), the gift goes and
/// the panel closes. NOT NOW, Esc or the pad's B closes the panel.
/// </summary>
public sealed class StarterUI : Component
{
    /// <summary>The product the pack is sold as.</summary>
    public const string StarterProduct = "zivrok_brawnix_starter_pack_499";

    /// <summary>Shown price, dollars.</summary>
    public const float Price = 4.99f;

    public const string GiftIcon = "gift";

    public GameObject IconStarter = null!, PanelStarter = null!;
    public Button btnIcon = null!, btnBuy = null!, btnClose = null!;
    public IPlumoBridge? plumo;
    Panel dialog = null!;

    /// <summary>Runs when the panel closes (the menu takes the keys back).</summary>
    public Action? onClosed;

    public static void RegisterArt(SpriteAtlas atlas)
    {
        if (atlas.Has(GiftIcon)) return;
        atlas.Register(GiftIcon, 64, 64, c =>
        {
            var red = new Color(232, 70, 84);
            var redDark = new Color(170, 40, 60);
            var ribbon = new Color(255, 214, 70);
            c.Fill(PixelCanvas.RoundedBox(8, 28, 48, 32, 5), red);
            c.Fill(PixelCanvas.RoundedBox(8, 28, 48, 6, 2), redDark);
            c.Fill(PixelCanvas.RoundedBox(4, 18, 56, 14, 4), red);
            c.Fill(PixelCanvas.RoundedBox(27, 18, 10, 42, 2), ribbon);
            c.Fill(PixelCanvas.RoundedBox(4, 22, 56, 6, 2), ribbon);
            // the bow
            c.Fill(PixelCanvas.Outline(PixelCanvas.Circle(new Vector2(22, 12), 7), 5f), ribbon);
            c.Fill(PixelCanvas.Outline(PixelCanvas.Circle(new Vector2(42, 12), 7), 5f), ribbon);
            c.Fill(PixelCanvas.Circle(new Vector2(32, 17), 5), ribbon);
        });
    }

    /// <summary>Builds the gift button under <paramref name="menuButtons"/> (it hides with the menu's
    /// own buttons) at <paramref name="at"/>, and the hidden panel under <paramref name="root"/>.</summary>
    public static StarterUI Create(GameObject root, GameObject menuButtons, Vector2 at, Vector2 size)
    {
        RegisterArt(SpriteAtlas.Default);
        var holder = new GameObject("StarterUI", root);
        var ui = holder.AddComponent<StarterUI>();
        ui.Build(holder, menuButtons, at, size);
        MenuCover.Register(ui.PanelStarter);   // the demo fight behind the menu keeps quiet while it is up
        return ui;
    }

    void Build(GameObject holder, GameObject menuButtons, Vector2 at, Vector2 size)
    {
        btnIcon = UIKit.Button(menuButtons, "IconStarter", at, size, UIKit.Buy, "STARTER PACK", 23, GiftIcon);
        btnIcon.OnClick += Open;
        IconStarter = btnIcon.gameObject;
        // the gift breathes a little, so the offer is noticed without moving the button
        TweenScale.Breathe(IconStarter.FindChild("Icon")!, 1.14f, 0.7f).PlayForward();

        var card = UIKit.Dialog(holder, "PanelStarter", new Vector2(640, 380), new Vector2(720, 470), out PanelStarter);
        dialog = PanelStarter.GetComponent<Panel>()!;
        dialog.OnBack += Close;
        var c = card.gameObject;
        var title = UIBuild.Text(c, "lbTitle", "STARTER PACK", new Vector2(0, -180), 48, UIFont.TitleBlack, UIKit.Go);
        UIBuild.Sprite(c, "Glow", AtlasArt.Glow, new Vector2(0, -84), new Vector2(240, 150), new Color(255, 190, 40, 70));
        var gift = UIBuild.Sprite(c, "sprGift", GiftIcon, new Vector2(0, -86), new Vector2(112, 112), Color.White);
        var line = UIBuild.Text(c, "lbLine", "No more ads between levels, for good.", new Vector2(0, 10), 30, UIFont.Title, Color.White);
        var sub = UIBuild.Text(c, "lbSub", "Sponsor breaks you choose for rewards stay.", new Vector2(0, 54), 24, UIFont.TextBold, UIKit.Dim);
        string price = Price.ToString("0.00", CultureInfo.InvariantCulture) + "$";
        btnBuy = UIKit.Button(c, "btnBuy", new Vector2(-140, 160), new Vector2(250, 72), UIKit.Buy, "BUY " + price, UIKit.Caption);
        btnBuy.OnClick += Buy;
        btnClose = UIKit.Button(c, "btnClose", new Vector2(140, 160), new Vector2(250, 72), UIKit.Neutral, "NOT NOW", UIKit.Caption);
        btnClose.OnClick += Close;
        dialog.DefaultFocus = btnBuy;
        PanelShowTweener.Stage(PanelStarter, c, title.gameObject, gift.gameObject, line.gameObject, sub.gameObject, btnBuy.gameObject, btnClose.gameObject);
        PanelStarter.SetActive(false);
    }

    /// <summary>The gift shows exactly while ads are on (the pack not bought yet).</summary>
    protected internal override void Start() => Refresh();

    /// <summary>Shows the gift exactly while ads are on.</summary>
    public void Refresh() => IconStarter.SetActive(CanShowAd == 1);

    int CanShowAd => plumo?.CanShowAd ?? Prefs.GetInt(StoredKeys.CanShowAd, StoredKeys.DefaultCanShowAd);

    public bool IsOpen => PanelStarter.activeSelf;

    public void Open()
    {
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        PanelStarter.SetActive(true);
        var focus = GetComponentInParent<UIRoot>()!.Focus;
        focus.Enabled = true;
        focus.Focus(btnBuy);
    }

    public void Close()
    {
        if (!PanelStarter.activeSelf) return;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        PanelStarter.SetActive(false);
        onClosed?.Invoke();
    }

    /// <summary>Asks the store for the pack; ads go once it is bought.</summary>
    public void Buy()
    {
        if (plumo == null) { Log.Info("starter pack: no store to buy it from"); return; }
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        var bridge = plumo;
        bridge.PurchaseIAP(StarterProduct, () =>
        {
            bridge.CanShowAd = 0;
            Refresh();
            Close();
        });
    }
}
