using Brawnix.Platform;

namespace Brawnix.Services;

/// <summary>Corner of the screen the cross-promotion picture sits in.</summary>
public enum CrossPromotionPosition { TopLeft = 0, BottomLeft = 1, TopRight = 2, BottomRight = 3 }

/// <summary>
/// The cross-promotion picture: its link, its address, its size and corner. The picture is fetched on
/// a worker (<see cref="PromotionImage"/>) and appears in <see cref="TextureLoaded"/> once it has
/// arrived whole and checked; a click opens the link only through the safe link opener.
/// </summary>
public sealed class PromotionManager
{
    public const string ClickEvent = "click_cross_promotion";

    public string CrossPromotionUrl = "";
    public string ImageUrl = "";
    /// <summary>Side of the square picture, pixels.</summary>
    public float size;
    public CrossPromotionPosition position = CrossPromotionPosition.BottomLeft;
    /// <summary>Whether the picture may be shown now (the menu shows it, a match hides it).</summary>
    public bool canShow;

    public PromotionImage downloader = new();
    volatile PromotionImage.Picture? loaded;
    Task? loading;

    /// <summary>The downloaded picture; null until it has arrived, or when it was refused.</summary>
    public PromotionImage.Picture? TextureLoaded => loaded;

    /// <summary>The running download, if any (tests wait on it).</summary>
    public Task? Loading => loading;

    public void SetData(string clickUrl, string imageUrl, float side)
    {
        CrossPromotionUrl = clickUrl ?? "";
        ImageUrl = imageUrl ?? "";
        size = side;
        LoadImage();
    }

    public void SetPosition(CrossPromotionPosition corner) => position = corner;
    public void ShowPromotion() => canShow = true;
    public void HidePromotion() => canShow = false;

    /// <summary>Starts the download when both the link and the picture's address are set.</summary>
    public void LoadImage()
    {
        if (ImageUrl.Length == 0 || CrossPromotionUrl.Length == 0) return;
        string address = ImageUrl;
        loaded = null;
        loading = Task.Run(async () => loaded = await downloader.Download(address).ConfigureAwait(false));
    }

    /// <summary>The player clicked the picture: opens its link (if safe) and logs the click.</summary>
    public void Click(PlumoBridge bridge)
    {
        bridge.links.Open(CrossPromotionUrl);
        bridge.LogEvent(ClickEvent);
    }
}
