using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Services;

/// <summary>
/// Draws the cross-promotion picture as a button in its corner while the menu allows it and the picture
/// has arrived; a click opens its link (only if safe) and logs the click. It lives on a UI layer of its
/// own, under the sponsor break.
/// </summary>
public sealed class PromotionBanner : Component
{
    public PlumoBridge bridge = null!;
    public GameObject button = null!;
    public UIPicture picture = null!;
    PromotionImage.Picture? shown;

    public static PromotionBanner Create(Scene scene, PlumoBridge bridge)
    {
        var root = new GameObject("PromotionUI", scene: scene);
        root.AddComponent<UIRoot>().SortOrder = 40;
        var banner = root.AddComponent<PromotionBanner>();
        banner.bridge = bridge;
        banner.button = new GameObject("btnPromotion", root);
        banner.picture = banner.button.AddComponent<UIPicture>();
        var click = banner.button.AddComponent<Button>();
        click.focusable = false;
        click.OnClick += () => bridge.promo.Click(bridge);
        banner.button.SetActive(false);
        return banner;
    }

    /// <summary>The top-left corner of a <paramref name="size"/> picture in <paramref name="corner"/> of a
    /// <paramref name="screen"/>, y down, 10 px from the edges; an unknown corner puts it at (0, 0).</summary>
    public static Vector2 Corner(CrossPromotionPosition corner, Vector2 screen, Vector2 size) => corner switch
    {
        CrossPromotionPosition.TopLeft => new Vector2(10, 10),
        CrossPromotionPosition.BottomLeft => new Vector2(10, screen.Y - size.Y - 10),
        CrossPromotionPosition.TopRight => new Vector2(screen.X - size.X - 10, 10),
        CrossPromotionPosition.BottomRight => new Vector2(screen.X - size.X - 10, screen.Y - size.Y - 10),
        _ => Vector2.Zero,
    };

    protected internal override void Update()
    {
        var promo = bridge.promo;
        var loaded = promo.TextureLoaded;
        bool show = promo.canShow && loaded != null && !bridge.AdShowing;
        if (loaded != shown)
        {
            shown = loaded;
            if (loaded != null) picture.SetPixels(loaded.Width, loaded.Height, loaded.Rgba);
        }
        if (show)
        {
            var size = new Vector2(promo.size, promo.size);
            var screen = new Vector2(UIRoot.ReferenceWidth, UIRoot.ReferenceHeight);
            picture.Size = size;
            button.transform.LocalPosition = Corner(promo.position, screen, size) + size * 0.5f;
        }
        if (button.activeSelf != show) button.SetActive(show);
    }
}
