/*
 * Builds one clickable weapon card for the backpack grid and hands its click to
 * BackpackUI.EquipWeapon, which decides whether the weapon is taken. The card holds no ownership
 * state: BackpackUI.RefreshButtons shows or hides its object by matching id.
 */
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>One weapon of the backpack: a card with the weapon's icon; clicking it takes the weapon.</summary>
public sealed class BackPackItemPrefab : Component
{
    public int id;
    public BackpackUI backpack = null!;
    public string itemName = "";
    public Button button = null!;

    public static BackPackItemPrefab Create(GameObject grid, BackpackUI backpack, WeaponTemplate weapon, Vector2 size)
    {
        var face = UIBuild.Sprite(grid, "Item" + weapon.id, AtlasArt.Panel, Vector2.Zero, size, UIKit.Slot);
        var item = face.gameObject.AddComponent(new BackPackItemPrefab { id = weapon.id, backpack = backpack, itemName = weapon.itemName });
        // The icon is 12 narrower than the card and half as high as wide: 80 by 40 on a 92-wide
        // card.
        UIBuild.Sprite(face.gameObject, "Icon", weapon.sprName, Vector2.Zero, new Vector2(size.X - 12f, (size.X - 12f) / 2f), Color.White);
        item.button = face.gameObject.AddComponent<Button>();
        item.button.OnClick += item.ClickThisItem;
        return item;
    }

    public void ClickThisItem() => backpack.EquipWeapon(id);
}
