using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>
/// One card of the item shop: a weapon, an outfit or a power-up, with its name, its icon (a weapon's
/// silhouette, the outfit worn by a stickman, the power-up's sign) and a line under it — the level of an
/// owned item, "Not Unlocked" for one still to buy, the stock of a power-up. Clicking it (or Enter on it)
/// shows it in the shop's details area. Every refresh reads the store again.
/// </summary>
public sealed class ShopItemPrefab : Component
{
    public ShopItemUI shopItemUI = null!;
    public UISprite sprNen = null!, sprIcon = null!, sprLock = null!;
    public Label lbName = null!, lbLevel = null!;
    public ShopItemType showType;
    public WeaponTemplate? weaponData;
    public PowerUp? powerUpData;
    public OutfitData? outfitData;
    /// <summary>The frame round the selected card.</summary>
    public GameObject selectedO = null!;
    public Button button = null!;

    /// <summary>A card's size, reference pixels.</summary>
    public static readonly Vector2 Size = new(222, 164);

    /// <summary>The equipped outfit's name colour.</summary>
    public static readonly Color EquippedName = new(255, 234, 0);
    /// <summary>An icon of what is not owned yet: a dark shape.</summary>
    public static readonly Color LockedIcon = new(0, 0, 0, 120);

    public static ShopItemPrefab Create(GameObject grid, string name)
    {
        var face = UIBuild.Sprite(grid, name, AtlasArt.Panel, Vector2.Zero, Size, UIKit.Slot);
        var card = face.gameObject.AddComponent(new ShopItemPrefab { sprNen = face });
        card.button = face.gameObject.AddComponent<Button>();
        card.button.hoverScale = 1.03f;
        card.button.focusScale = 1.04f;
        card.button.OnClick += card.ClickItem;
        var o = face.gameObject;
        card.lbName = UIBuild.Text(o, "lbName", "", new Vector2(0, -Size.Y / 2f + 24f), 23, UIFont.Title, Color.White);
        card.sprIcon = UIBuild.Sprite(o, "sprIcon", AtlasArt.White, new Vector2(0, 4), new Vector2(96, 96), Color.White);
        card.lbLevel = UIBuild.Text(o, "lbLevel", "", new Vector2(0, Size.Y / 2f - 22f), 23, UIFont.TextBold, UIKit.Dim);
        card.sprLock = UIBuild.Sprite(o, "sprLock", AtlasArt.Lock, new Vector2(Size.X / 2f - 22f, Size.Y / 2f - 22f), new Vector2(24, 24), UIKit.Dim);
        var frame = UIBuild.Sprite(o, "selectedO", AtlasArt.PanelFrame, Vector2.Zero, Size, UIKit.Go);
        frame.Depth = 4;
        card.selectedO = frame.gameObject;
        card.selectedO.SetActive(false);
        return card;
    }

    public void SetItem(ShopItemUI owner, WeaponTemplate weapon)
    {
        shopItemUI = owner;
        showType = ShopItemType.Weapon;
        weaponData = weapon;
        Fill(weapon.itemName, weapon.sprName, new Vector2(176, 88));
    }

    public void SetItem(ShopItemUI owner, PowerUp powerUp)
    {
        shopItemUI = owner;
        showType = ShopItemType.PowerUp;
        powerUpData = powerUp;
        Fill(powerUp.itemName, powerUp.sprName, new Vector2(76, 76));
    }

    public void SetItem(ShopItemUI owner, OutfitData outfit)
    {
        shopItemUI = owner;
        showType = ShopItemType.Outfit;
        outfitData = outfit;
        Fill(outfit.name, outfit.spriteName, new Vector2(108, 108));
    }

    void Fill(string name, string icon, Vector2 iconSize)
    {
        lbName.Text = name;
        sprIcon.SpriteName = icon;
        sprIcon.Size = iconSize;
        UpdateShowItem();
        transform.LocalScale = Vector2.One;
    }

    /// <summary>The card's look from the store: owned or not, its level, the equipped outfit, the stock.</summary>
    public void UpdateShowItem()
    {
        switch (showType)
        {
            case ShopItemType.Weapon when weaponData != null:
            {
                int level = PersistenData.GetWeaponLevel(weaponData.id);
                lbName.Color = Color.White;
                ShowOwned(level >= 0, level);
                break;
            }
            case ShopItemType.Outfit when outfitData != null:
            {
                int level = PersistenData.GetOutfitLevel(outfitData.id);
                lbName.Color = PersistenData.UsingOutfit == outfitData.id ? EquippedName : Color.White;
                ShowOwned(level >= 0, level);
                break;
            }
            case ShopItemType.PowerUp when powerUpData != null:
                lbName.Color = Color.White;
                sprIcon.Color = Color.White;
                sprLock.gameObject.SetActive(false);
                lbLevel.Text = "x" + ShopItemUI.Stock(powerUpData);
                lbLevel.Color = UIKit.Text;
                sprNen.Color = UIKit.Slot;
                break;
        }
    }

    void ShowOwned(bool owned, int level)
    {
        sprIcon.Color = owned ? Color.White : LockedIcon;
        sprLock.gameObject.SetActive(!owned);
        lbLevel.Text = owned ? ShopItemUI.LevelText(level) : ShopItemUI.NotUnlocked;
        lbLevel.Color = owned ? UIKit.Done : UIKit.Dim;
        sprNen.Color = owned ? UIKit.Slot : UIKit.SlotFixed;
    }

    /// <summary>Shows this card's item in the details area and marks the card as the selected one.</summary>
    public void ClickItem()
    {
        if (shopItemUI == null) return;
        if (shopItemUI.showingItemPrefab != this) Sounds.Play(SoundId.ButtonClick, 0.4f);
        switch (showType)
        {
            case ShopItemType.Weapon when weaponData != null: shopItemUI.ShowItemData(weaponData); break;
            case ShopItemType.Outfit when outfitData != null: shopItemUI.ShowItemData(outfitData); break;
            case ShopItemType.PowerUp when powerUpData != null: shopItemUI.ShowItemData(powerUpData); break;
        }
        var before = shopItemUI.showingItemPrefab;
        if (before != null && before != this && !before.IsDestroyed) before.selectedO.SetActive(false);
        shopItemUI.showingItemPrefab = this;
        selectedO.SetActive(true);
    }
}
