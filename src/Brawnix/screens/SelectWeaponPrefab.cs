using System.Globalization;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>
/// One card of the pre-game weapon list: the weapon's icon, name and level (or "Try this for free"
/// on a locked one, its icon darkened), or the bare-fists card "No Weapon". The marker (<see cref="chon"/>)
/// shows on the card of the weapon the player has chosen to start with. Clicking the card chooses it.
/// </summary>
public sealed class SelectWeaponPrefab : Component
{
    public const string CardUnlocked = "Card_Unlocked", CardLock = "Card_Lock", NoWeaponSprite = "no_weapon_sprite";
    public const string NoWeaponName = "No Weapon", TryFreeText = "Try this for free";
    public const float Width = 146f, Height = 176f;
    /// <summary>A weapon icon at its own size, then scaled by this.</summary>
    public const float IconScale = 0.7f;

    public int connectWeaponID = -1;
    public UISprite sprIcon = null!, sprNen = null!;
    public Label lbName = null!, lbLevel = null!;
    public GameObject chon = null!, iconFreeTry = null!;
    public IngameUI? ingameUI;
    public Button button = null!;

    /// <summary>Builds a card under <paramref name="parent"/>.</summary>
    public static SelectWeaponPrefab Create(GameObject parent, string name)
    {
        var o = new GameObject(name, parent);
        var card = o.AddComponent<SelectWeaponPrefab>();
        card.sprNen = o.AddComponent<UISprite>();
        card.sprNen.SpriteName = CardUnlocked;
        card.sprNen.Size = new Vector2(Width, Height);
        card.button = o.AddComponent<Button>();
        card.button.OnClick += card.ClickItem;
        card.sprIcon = UIBuild.Sprite(o, "sprIcon", NoWeaponSprite, new Vector2(0, -42), new Vector2(90, 45), Color.White);
        card.lbName = UIBuild.Text(o, "lbName", "", new Vector2(0, 12), 23, UIFont.TextBold, Color.White);
        card.lbName.WrapWidth = Width - 14f;
        card.lbLevel = UIBuild.Text(o, "lbLevel", "", new Vector2(0, 60), 23, UIFont.Text, UIKit.Buy);
        card.lbLevel.WrapWidth = Width - 14f;
        card.chon = new GameObject("chon", o);
        var frame = UIBuild.Sprite(card.chon, "Frame", AtlasArt.PanelFrame, Vector2.Zero, new Vector2(Width + 8f, Height + 8f), UIKit.Go);
        frame.Depth = 5;
        var tick = UIBuild.Sprite(card.chon, "Tick", AtlasArt.Circle, new Vector2(Width / 2f - 14f, -Height / 2f + 14f), new Vector2(34, 34), UIKit.Go);
        tick.Depth = 6;
        UIBuild.Sprite(tick.gameObject, "Check", AtlasArt.Check, Vector2.Zero, new Vector2(22, 22), new Color(20, 24, 36));
        card.chon.SetActive(false);
        card.iconFreeTry = UIBuild.Sprite(o, "iconFreeTry", AtlasArt.Video, new Vector2(-Width / 2f + 18f, -Height / 2f + 16f), new Vector2(26, 26), UIKit.Go).gameObject;
        card.iconFreeTry.SetActive(false);
        return card;
    }

    /// <summary>Shows <paramref name="weapon"/> (none: bare fists) and remembers the screen it belongs to.</summary>
    public void SetItem(WeaponTemplate? weapon, IngameUI owner)
    {
        ingameUI = owner;
        if (weapon == null)
        {
            connectWeaponID = -1;
            sprNen.SpriteName = CardUnlocked;
            lbName.Text = NoWeaponName;
            sprIcon.SpriteName = NoWeaponSprite;
            sprIcon.MakePixelPerfect();
            sprIcon.transform.LocalScale = new Vector2(IconScale, IconScale);
            sprIcon.Color = Color.White;
            lbLevel.Text = "";
        }
        else
        {
            connectWeaponID = weapon.id;
            lbName.Text = weapon.itemName;
            sprIcon.SpriteName = weapon.sprName;
            sprIcon.MakePixelPerfect();
            sprIcon.transform.LocalScale = new Vector2(IconScale, IconScale);
            int level = PersistenData.GetWeaponLevel(weapon.id);
            if (level < 0)
            {
                sprIcon.Color = new Color(0, 0, 0, 120);
                sprNen.SpriteName = CardLock;
                lbLevel.Text = TryFreeText;
                lbLevel.Color = UIKit.Go;
            }
            else
            {
                sprIcon.Color = Color.White;
                sprNen.SpriteName = CardUnlocked;
                lbLevel.Text = "Level " + ((long)level + 1).ToString(CultureInfo.InvariantCulture);
                lbLevel.Color = UIKit.Buy;
            }
        }
        // a two-line name moves the level line down a little
        lbName.transform.LocalPosition = new Vector2(0, lbName.LineCount > 1 ? 8 : 14);
        lbLevel.transform.LocalPosition = new Vector2(0, lbName.LineCount > 1 ? 62 : 56);
        iconFreeTry.SetActive(false);
        transform.LocalScale = Vector2.One;
        ShowUsing();
    }

    /// <summary>The marker shows exactly on the card of the stored choice.</summary>
    public void ShowUsing() => chon.SetActive(connectWeaponID == PersistenData.UsingWeapon);

    public void ClickItem() => ingameUI?.UseWeapon(connectWeaponID);
}
