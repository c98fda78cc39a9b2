/*
 * Checks that the title screen tells the player when progress can't be saved, and stops telling
 * once it can. The test store keeps its values in memory and reports whatever SaveProblem the test
 * sets, so a disk fault can come, change and go while the menu is running. The world receives the
 * store when it is built, and the menu's notice is read after frames have passed.
 */
using Brawnix.Platform;
using Brawnix.Screens;

namespace Brawnix.Tests.Screens;

/// <summary>A store whose saving can be switched off, as a read-only or full disk would.</summary>
sealed class StoreThatCannotSave : IKeyValueStore
{
    readonly MemoryKeyValueStore inner = new();
    /// <summary>
    /// Null means that saving works. Setting a problem blocks nothing: reads and writes still reach
    /// the inner store.
    /// </summary>
    public string? SaveProblem { get; set; }
    public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => inner.GetFloat(key, defaultValue);
    public string? GetString(string key, string? defaultValue) => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public void SetFloat(string key, float value) => inner.SetFloat(key, value);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void Dispose() { }
}

[Collection("Engine")]
public class TitleSaveNoticeTests
{
    [Fact]
    public void MenuSaysWhyProgressCannotBeSavedAndDropsTheNoticeOnceItCan()
    {
        var store = new StoreThatCannotSave { SaveProblem = "the disk is full" };
        // Stored before the world is built, so the menu starts from an existing save.
        store.SetInt("UserCoin", 12345);
        using var w = new TestWorld(store: store);
        Boot.BuildGame(w.Scene);
        w.Frames(2);
        var title = w.Scene.FindObjectOfType<MenuUI>()!;

        // The real save is on screen, and one line says why it cannot grow on disk.
        Assert.Equal("12,345", w.Scene.FindObjectOfType<CoinCounter>()!.lbCoin.Text);
        Assert.True(title.lbSaveNotice.gameObject.activeInHierarchy);
        Assert.Equal("Progress can't be saved: the disk is full. Trying again\u2026", title.lbSaveNotice.Text);
        Assert.Single(title.lbSaveNotice.Text.Split('\n'));

        store.SaveProblem = "the save folder is read-only";
        // The running menu must pick up the new reason by itself, as nothing is rebuilt here.
        w.Seconds(1f);
        Assert.Contains("the save folder is read-only", title.lbSaveNotice.Text);

        store.SaveProblem = null;
        w.Seconds(1f);
        Assert.False(title.lbSaveNotice.gameObject.activeInHierarchy);
    }

    [Fact]
    public void NoNoticeWhileSavingWorks()
    {
        using var w = new TestWorld();
        Boot.BuildGame(w.Scene);
        w.Seconds(1f);
        var title = w.Scene.FindObjectOfType<MenuUI>()!;
        Assert.False(title.lbSaveNotice.gameObject.activeInHierarchy);
    }
}
