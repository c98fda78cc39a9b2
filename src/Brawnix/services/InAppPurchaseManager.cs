using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Services;

/// <summary>
/// The purchases of a desktop game with no store behind it: an offline store that sells the game's
/// products for nothing. <see cref="BuyProduct"/> opens a dialog naming the product and its price and
/// saying that no money is charged; Confirm buys, Cancel (or Esc) does not.
///
/// Like a real store it answers from elsewhere and a moment later: Confirm and Cancel hand the answer
/// to a worker that waits <see cref="LatencyMs"/> of real time and posts it; the frame (on the game
/// thread) takes it and runs the buyer's callback there. A purchase grants goods only for the product
/// that was asked for, once: an answer for another product, one after a cancel or a second answer for
/// the same purchase grants nothing and is logged.
///
/// Lives on an object that survives scene loads (it belongs to the services bridge).
///
/// A run without a player drives it as a player would: <see cref="BuyProduct"/> (or a screen's buy
/// button) opens the dialog, <see cref="Confirm"/> or <see cref="Cancel"/> answers it,
/// <see cref="InjectResult"/> makes the store report something on its own, and frames run until
/// <see cref="Busy"/> is false; <see cref="granted"/> and <see cref="refused"/> count the outcomes.
/// <see cref="LatencyMs"/> 0 answers on the next frames.
/// </summary>
public sealed class InAppPurchaseManager : Component
{
    /// <summary>Real milliseconds between the player's answer and the store's report reaching the game.</summary>
    public int LatencyMs = 350;

    /// <summary>The products the store sells, in the order they were registered.</summary>
    public readonly List<string> products = new();

    /// <summary>Shown name and price (dollars) of each product.</summary>
    public readonly Dictionary<string, (string name, float price)> productInfo = new();

    /// <summary>True once the products were registered.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The purchase in progress: the product asked for and what grants it; none when idle.</summary>
    string? pendingSku;
    Action? onPurchaseCompleted;

    /// <summary>Purchases granted, and store answers refused (another product, after a cancel, twice).</summary>
    public int granted, refused;

    /// <summary>Every line this store logged, newest last (the most recent <see cref="LogKeep"/>).</summary>
    public readonly List<string> logLines = new();
    const int LogKeep = 64;

    // the store's answers, posted by its worker, taken by the frame
    readonly ConcurrentQueue<(string sku, bool ok, string reason)> answers = new();
    int answersOnTheWay;

    public GameObject dialog = null!;
    public Label lbProduct = null!, lbPrice = null!, lbNote = null!;
    public Button btnConfirm = null!, btnCancel = null!;

    /// <summary>The dialog's layer sits above every screen, the sponsor break included.</summary>
    public const int SortOrder = 60;

    /// <summary>Builds the store and its hidden dialog on a layer of its own that survives scene loads,
    /// and registers <paramref name="productIds"/>.</summary>
    public static InAppPurchaseManager Create(Scene scene, IEnumerable<string> productIds)
    {
        var root = new GameObject("StoreUI", scene: scene);
        root.AddComponent<UIRoot>().SortOrder = SortOrder;
        GameObject.DontDestroyOnLoad(root);
        var store = root.AddComponent<InAppPurchaseManager>();
        store.Build(root);
        Match.MenuCover.Register(store.dialog);   // the demo fight behind the menu keeps quiet while it is up
        store.InitializePurchasing(productIds);
        return store;
    }

    void Build(GameObject root)
    {
        dialog = new GameObject("StoreDialog", root);
        var panel = dialog.AddComponent<Panel>();
        panel.Modal = true;
        panel.OnBack += Cancel;            // Esc or pad B: the cancel button
        UIKit.ShadeOver(dialog, "Shade", blocksPointer: true);
        var card = UIKit.CardAt(dialog, "Card", new Vector2(640, 360), new Vector2(640, 400)).gameObject;
        // a rim sets the store apart from the screen that asked for it
        UIBuild.Sprite(card, "Rim", AtlasArt.PanelFrame, Vector2.Zero, new Vector2(640, 400), new Color(64, 214, 204, 150));
        UIBuild.Text(card, "lbTitle", "OFFLINE STORE", new Vector2(0, -148), 44, UIFont.TitleBlack, UIKit.Go);
        lbProduct = UIBuild.Text(card, "lbProduct", "", new Vector2(0, -76), 34, UIFont.Title, Color.White);
        lbPrice = UIBuild.Text(card, "lbPrice", "", new Vector2(0, -24), 32, UIFont.Title, UIKit.Buy);
        lbNote = UIBuild.Text(card, "lbNote", "This store is offline: no money is charged.", new Vector2(0, 36), 26, UIFont.TextBold, UIKit.Dim);
        btnConfirm = UIKit.Button(card, "btnConfirm", new Vector2(-130, 124), new Vector2(230, 68), UIKit.Buy, "CONFIRM", UIKit.Caption, AtlasArt.Check);
        btnConfirm.OnClick += Confirm;
        btnCancel = UIKit.Button(card, "btnCancel", new Vector2(130, 124), new Vector2(230, 68), UIKit.Neutral, "CANCEL", UIKit.Caption, AtlasArt.Close);
        btnCancel.OnClick += Cancel;
        panel.DefaultFocus = btnConfirm;
        dialog.SetActive(false);
    }

    /// <summary>Registers the products (once; a second call changes nothing).</summary>
    public void InitializePurchasing(IEnumerable<string> productIds)
    {
        if (Initialized) return;
        foreach (var id in productIds)
            if (!products.Contains(id)) products.Add(id);
        OnInitialized();
    }

    void OnInitialized()
    {
        Initialized = true;
        Say("OnInitialized: PASS");
    }

    /// <summary>True while the dialog is up.</summary>
    public bool DialogOpen => dialog.activeSelf;

    /// <summary>The product being bought (dialog up or answer on its way); none when idle.</summary>
    public string? PendingProduct => pendingSku;

    /// <summary>True while an answer of the store has not reached the game yet.</summary>
    public bool AnswerOnTheWay => Volatile.Read(ref answersOnTheWay) > 0 || !answers.IsEmpty;

    /// <summary>True while a worker still holds an answer back (a headless run waits for it before the
    /// next frame, so the answer always lands on the same frame for a seed).</summary>
    public bool WorkerRunning => Volatile.Read(ref answersOnTheWay) > 0;

    /// <summary>True while a purchase is asked for and not yet settled.</summary>
    public bool Busy => pendingSku != null || AnswerOnTheWay;

    /// <summary>Starts buying <paramref name="productId"/>: the dialog asks the player. The goods are
    /// granted by <paramref name="onCompleted"/>, on the game thread, once the store reports this very
    /// product bought. Refused (logged, nothing changes) when the store is not ready, the product is not
    /// one of its own, or another purchase is still open.</summary>
    public bool BuyProduct(string productId, Action? onCompleted)
    {
        if (!Initialized) { Say("BuyProductID FAIL. Not initialized."); return false; }
        if (!products.Contains(productId))
        {
            Say("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return false;
        }
        if (Busy)
        {
            Say($"BuyProductID: FAIL. '{productId}' asked for while another purchase is still being settled");
            return false;
        }
        pendingSku = productId;
        onPurchaseCompleted = onCompleted;
        Say(string.Format(CultureInfo.InvariantCulture, "Purchasing product asynchronously: '{0}'", productId));
        OpenDialog(productId);
        return true;
    }

    void OpenDialog(string productId)
    {
        var (name, price) = productInfo.TryGetValue(productId, out var info) ? info : (productId, 0f);
        lbProduct.Text = name;
        lbPrice.Text = price > 0f ? price.ToString("0.00", CultureInfo.InvariantCulture) + "$" : "";
        dialog.SetActive(true);
        var focus = GetComponent<UIRoot>()!.Focus;
        focus.Enabled = true;
        focus.Focus(btnConfirm);
    }

    void CloseDialog()
    {
        dialog.SetActive(false);
        GetComponent<UIRoot>()!.Focus.Enabled = false;
    }

    /// <summary>The Confirm button: the store reports the product bought, a moment later.</summary>
    public void Confirm()
    {
        if (!DialogOpen || pendingSku == null) return;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        CloseDialog();
        Post(pendingSku, ok: true, "");
    }

    /// <summary>The Cancel button (and Esc): the purchase is over at once, so nothing reported for it
    /// later grants anything; the store reports it cancelled a moment later.</summary>
    public void Cancel()
    {
        if (!DialogOpen || pendingSku == null) return;
        Sounds.Play(SoundId.ButtonClick, 0.5f);
        CloseDialog();
        var sku = pendingSku;
        pendingSku = null;
        onPurchaseCompleted = null;
        Post(sku, ok: false, "UserCancelled");
    }

    /// <summary>Makes the store report a result as if it came from outside: <paramref name="productId"/>
    /// bought (<paramref name="ok"/>) or failed. Goes the way every answer goes (the worker, then the
    /// frame). For tests and headless runs that try a store answering wrongly.</summary>
    public void InjectResult(string productId, bool ok = true, string reason = "Unknown") => Post(productId, ok, ok ? "" : reason);

    void Post(string sku, bool ok, string reason)
    {
        Interlocked.Increment(ref answersOnTheWay);
        int delay = Math.Max(0, LatencyMs);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            if (delay > 0) Thread.Sleep(delay);
            answers.Enqueue((sku, ok, reason));
            Interlocked.Decrement(ref answersOnTheWay);
        });
    }

    protected internal override void Update()
    {
        while (answers.TryDequeue(out var a))
        {
            if (a.ok) ProcessPurchase(a.sku);
            else OnPurchaseFailed(a.sku, a.reason);
        }
    }

    /// <summary>The store reports <paramref name="productId"/> bought: the goods are granted only when it
    /// is the product being bought, and only once.</summary>
    void ProcessPurchase(string productId)
    {
        if (pendingSku == null || pendingSku != productId)
        {
            refused++;
            Say(pendingSku == null
                ? $"ProcessPurchase: refused. Product: '{productId}' was reported bought, but no purchase is open; nothing granted"
                : $"ProcessPurchase: refused. Product: '{productId}' was reported bought while '{pendingSku}' is being bought; nothing granted");
            return;
        }
        if (DialogOpen) CloseDialog();   // an answer that arrives while the player still decides settles it
        var grant = onPurchaseCompleted;
        pendingSku = null;
        onPurchaseCompleted = null;
        granted++;
        Say($"ProcessPurchase: PASS. Product: '{productId}'");
        Sounds.Play(SoundId.CoinGain, 0.7f);   // whatever was bought, it is heard arriving
        if (grant == null) return;
        try { grant(); }
        catch (Exception e) { gameObject.scene.ReportException(gameObject.name, "InAppPurchaseManager grant", e); }
    }

    /// <summary>The store reports a purchase failed or cancelled: nothing is granted and the purchase
    /// is over (a later report for it grants nothing either).</summary>
    void OnPurchaseFailed(string productId, string reason)
    {
        Say(string.Format(CultureInfo.InvariantCulture, "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", productId, reason));
        if (pendingSku != productId) return;
        if (DialogOpen) CloseDialog();
        pendingSku = null;
        onPurchaseCompleted = null;
    }

    /// <summary>Name of the platform the game runs on, as the restore line names it.</summary>
    public static string PlatformName =>
        RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "macOS"
        : RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "Windows"
        : RuntimeInformation.IsOSPlatform(OSPlatform.Linux) ? "Linux"
        : RuntimeInformation.OSDescription;

    /// <summary>Asks the store to restore earlier purchases. Only a Mac's store restores; on Windows and
    /// Linux it says it cannot. Every product is consumable, so there is never anything to bring back.</summary>
    public void RestorePurchases() => RestorePurchases(PlatformName);

    /// <summary><see cref="RestorePurchases()"/> as it goes on the platform named <paramref name="platform"/>.</summary>
    public void RestorePurchases(string platform)
    {
        if (!Initialized) { Say("RestorePurchases FAIL. Not initialized."); return; }
        if (platform == "macOS")
        {
            Say("RestorePurchases started ...");
            Say("RestorePurchases continuing: True. If no further messages, no purchases available to restore.");
            return;
        }
        Say("RestorePurchases FAIL. Not supported on this platform. Current = " + platform);
    }

    void Say(string line)
    {
        if (logLines.Count >= LogKeep) logLines.RemoveRange(0, LogKeep / 2);
        logLines.Add(line);
        Log.Info(line);
    }
}
