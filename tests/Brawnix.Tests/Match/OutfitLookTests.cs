/*
 * Follows an outfit from the saved choice or the shop to the shapes drawn on the fighter, and to
 * the icon painted for the shop. The match tests start a fight, then compare the active shapes
 * under the fighter's OutfitSet with the pieces listed in the outfit's record. The icon test needs
 * no match: it paints each shipped outfit into an atlas and looks for the colours of its pieces.
 */
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Brawnix.Platform.UI;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Match;

/// <summary>The outfit a player wears shows on the player's fighter in the match (and only that one),
/// its pieces ride on the figure as it moves and turns, and the shop's icon of it is painted from the
/// same pieces.</summary>
[Collection("Engine")]
public class OutfitLookTests
{
    /// <summary>
    /// Gathers the shapes of the sets that are active in the hierarchy. Empty slots and outfits not
    /// worn add nothing, so the count stands for what is visible.
    /// </summary>
    static List<ShapeRenderer> Shown(CharacterInformation hub)
    {
        var found = new List<ShapeRenderer>();
        foreach (var set in hub.OutfitSet)
            if (set != null && set.activeInHierarchy) set.GetComponentsInChildren(found);
        return found;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void The_outfit_worn_shows_on_the_player_in_the_match(int outfit)
    {
        using var k = new MatchKit();
        PersistenData.SetOutfitLevel(outfit, 0);
        PersistenData.UsingOutfit = outfit;
        k.Fight();
        var me = k.Fighter(0);
        var record = Storage.instance!.outfits[outfit];
        Assert.Same(record, me.activeOutfit);
        Assert.Equal(Storage.instance.outfits.Count, me.OutfitSet.Length);
        for (int i = 0; i < me.OutfitSet.Length; i++) Assert.Equal(i == outfit, me.OutfitSet[i]!.activeInHierarchy);
        var pieces = Shown(me);
        // A piece on "hands" is drawn once for each hand. A look with one head piece and one hands
        // piece therefore gives three shapes.
        int expected = record.look.Sum(p => p.on == "hands" ? 2 : 1);
        Assert.Equal(expected, pieces.Count);
        // The index in the record serves as the index among the shapes too. That holds only while
        // no "hands" piece comes before the head piece, as each of those adds two shapes. The
        // outfits in the test data must have a head piece, or the index is -1.
        var first = record.look.FindIndex(p => p.on == "head");
        Assert.Equal(ContentValues.Color(record.look[first].color), pieces[first].color);
        // the head's pieces stay on the head as the fighter moves
        k.W.Seconds(1f);
        Assert.True(Vector2.Distance(me.headTransform!.Position, pieces[first].transform.Position) < 0.01f);
        Assert.Equal(0, k.W.Engine.ExceptionCount);
    }

    [Fact]
    public void An_outfit_bought_in_the_shop_is_the_one_the_player_wears_in_the_next_level()
    {
        using var w = new TestWorld();
        Boot.BuildGame(w.Scene, w.Engine);
        w.Seconds(1f);
        var menu = w.Scene.FindObjectOfType<Brawnix.Screens.MenuUI>()!;
        var brawler = Storage.instance!.outfits[1];
        // Five coins more than the price, so the check for exactly 5 afterwards proves that the
        // full price was taken, and only once.
        PersistenData.Coin = brawler.price + 5;
        menu.OpenShop();
        var shop = menu.shopItem;
        shop.ShowOutfit();
        shop.SelectCard(1);
        shop.BuyWithCoin();
        Assert.Equal(5, PersistenData.Coin);
        shop.HideShop();
        Assert.True(menu.IsShown);
        menu.PlayGame();
        w.Frames(3);
        var me = Brawnix.Match.Game.instance!.players[0]!;
        Assert.Same(brawler, me.activeOutfit);
        Assert.True(me.OutfitSet[1]!.activeInHierarchy);
        Assert.Equal(brawler.look.Sum(p => p.on == "hands" ? 2 : 1), Shown(me).Count);
    }

    [Fact]
    public void The_starter_outfit_puts_nothing_on()
    {
        using var k = new MatchKit();
        k.Fight();
        Assert.Empty(Shown(k.Fighter(0)));
        // The starter's set exists and is switched on like any other; it just holds no shapes.
        Assert.True(k.Fighter(0).OutfitSet[0]!.activeSelf);
    }

    [Fact]
    public void Each_outfit_icon_shows_its_own_pieces_on_the_same_figure()
    {
        var pictures = new List<HashSet<Color>>();
        foreach (var o in GameContent.Shipped.Outfits)
        {
            // every piece's colour is somewhere in the icon
            var icon = new SpriteAtlas();
            // A new atlas with a single outfit in it, so the painted picture can come from no
            // other record.
            OutfitLooks.RegisterIcons(icon, [o]);
            Assert.True(icon.Has(o.spriteName));
            var own = icon.Paint(out _, out _);
            var colours = new HashSet<Color>();
            // Only fully opaque pixels count. Partly transparent ones could add shades that belong
            // to no piece and break the check for a single colour below.
            foreach (var c in own) if (c.A == 255) colours.Add(c);
            foreach (var part in o.look) Assert.Contains(ContentValues.Color(part.color), colours);
            pictures.Add(colours);
        }
        Assert.Single(pictures[0]);   // the starter: the plain figure only
    }
}
