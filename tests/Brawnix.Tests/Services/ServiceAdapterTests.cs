using System.Diagnostics;
using System.Text.Json;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Services;
using Brawnix.Tests.Platform;

namespace Brawnix.Tests.Services;

/// <summary>The desktop stand-ins behind the bridge: the analytics file, the remote configuration and
/// the link opener.</summary>
[Collection("Engine")]
public class ServiceAdapterTests
{
    // ---- analytics ----

    static string[] Lines(string path) => File.Exists(path) ? File.ReadAllLines(path) : [];

    [Fact]
    public void Events_become_one_JSON_line_each_with_time_name_and_parameters()
    {
        using var w = new TestWorld();
        using var dir = new TempDir();
        var bridge = new PlumoBridge(null, new AnalyticsManager(dir.Path));
        bridge.Start(dir.Path);
        bridge.LogEvent("level_3");
        // a name that would break a hand-made line: quotes, a line break
        bridge.analytics!.LogGameEvent("odd\"name\n", new Dictionary<string, object?> { ["coins"] = 120, ["where"] = "shop", ["x"] = double.NaN });
        bridge.analytics.Dispose();

        var lines = Lines(Path.Combine(dir.Path, AnalyticsManager.FileName));
        Assert.Equal(3, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal([AnalyticsManager.AppOpenEvent, "level_3", "odd\"name\n"], docs.Select(d => d.GetProperty("name").GetString()));
        Assert.True(DateTime.TryParse(docs[0].GetProperty("time").GetString(), out _));
        Assert.Equal(JsonValueKind.Object, docs[1].GetProperty("parameters").ValueKind);
        var p = docs[2].GetProperty("parameters");
        Assert.Equal(120, p.GetProperty("coins").GetInt32());
        Assert.Equal("shop", p.GetProperty("where").GetString());
        Assert.Equal("NaN", p.GetProperty("x").GetString());   // not a JSON number: kept as text
        Assert.Equal(["app_open", "level_3"], bridge.logged);
    }

    [Fact]
    public void The_file_is_rotated_before_it_passes_its_cap_and_no_event_is_lost()
    {
        using var dir = new TempDir();
        const long cap = 2000;
        var analytics = new AnalyticsManager(dir.Path, cap);
        for (int i = 0; i < 60; i++) analytics.LogGameEvent("event_" + i);   // about 70 bytes each
        analytics.Dispose();

        string current = Path.Combine(dir.Path, AnalyticsManager.FileName);
        string rotated = Path.Combine(dir.Path, AnalyticsManager.RotatedFileName);
        Assert.True(new FileInfo(current).Length <= cap);
        Assert.True(new FileInfo(rotated).Length <= cap);
        // the newest events are in the current file, directly after those in the rotated one
        var names = Lines(rotated).Concat(Lines(current)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        Assert.Equal("event_59", names[^1]);
        int first = int.Parse(names[0]!["event_".Length..]);
        Assert.Equal(Enumerable.Range(first, 60 - first).Select(i => "event_" + i), names);
    }

    [Fact]
    public void A_file_that_cannot_be_written_warns_once_and_the_events_are_still_logged()
    {
        using var dir = new TempDir();
        // the file is a directory: every write fails, yet logging returns and warns once
        Directory.CreateDirectory(Path.Combine(dir.Path, AnalyticsManager.FileName));
        using var log = new LogCapture();
        var analytics = new AnalyticsManager(dir.Path);
        for (int i = 0; i < 5; i++) analytics.LogGameEvent("e" + i);
        analytics.Dispose();
        Assert.Equal(1, log.Count("analytics: cannot write"));
        Assert.Equal(5, Enumerable.Range(0, 5).Count(i => log.Count("event e" + i) == 1));
    }

    // ---- remote configuration ----

    [Theory]
    [InlineData(null, 45f, false)]                                  // no file
    [InlineData("not json {", 45f, false)]
    [InlineData("[1, 2]", 45f, false)]
    [InlineData("{}", 45f, false)]
    [InlineData("{\"game_time_show_ad\": \"30\"}", 45f, false)]      // text, not a number
    [InlineData("{\"game_time_show_ad\": 12.5}", 45f, false)]
    [InlineData("{\"game_time_show_ad\": -1}", 45f, false)]
    [InlineData("{\"game_time_show_ad\": 3601}", 45f, false)]
    [InlineData("{\"game_time_show_ad\": 1e40}", 45f, false)]
    [InlineData("{\"game_time_show_ad\": true}", 45f, false)]
    [InlineData("{\"game_time_show_ad\": 0}", 0f, true)]
    [InlineData("{\"game_time_show_ad\": 3600, \"image_url_game\": \"https://example.org/a.png\"}", 3600f, true)]
    public void The_interstitial_spacing_is_taken_only_from_a_good_value(string? file, float stored, bool applied)
    {
        using var w = new TestWorld();
        using var dir = new TempDir();
        if (file != null) File.WriteAllText(Path.Combine(dir.Path, RemoteConfig.FileName), file);
        using var log = new LogCapture();
        var remote = new RemoteConfig();
        Assert.Equal(applied, remote.Load(dir.Path));
        Assert.Equal(stored, Prefs.GetFloat(StoredKeys.TimeShowAds, StoredKeys.DefaultTimeShowAds));
        Assert.Equal(applied, Prefs.HasKey(StoredKeys.TimeShowAds));
        Assert.Equal(1, log.Count("remote config:"));
    }

    [Fact]
    public void A_bad_value_keeps_the_spacing_stored_earlier_and_other_keys_are_readable()
    {
        using var w = new TestWorld();
        var remote = new RemoteConfig();
        Assert.True(remote.Apply("{\"game_time_show_ad\": 90}"));
        Assert.False(remote.Apply("{\"game_time_show_ad\": 99999, \"crosspromotion_url_game\": \"https://example.org/\"}"));
        Assert.Equal(90f, Prefs.GetFloat(StoredKeys.TimeShowAds, StoredKeys.DefaultTimeShowAds));
        Assert.Equal("https://example.org/", remote.GetConfigData(RemoteConfig.PromotionUrlKey));
        Assert.Equal("99999", remote.GetConfigData(RemoteConfig.TimeShowAdKey));
        Assert.Equal("", remote.GetConfigData("missing"));
    }

    // ---- links ----

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///C:/Windows/System32/calc.exe")]
    [InlineData("/etc/passwd")]
    [InlineData(@"C:\Windows\System32\calc.exe")]
    [InlineData(@"\\server\share\run.exe")]
    [InlineData("//server/share/run.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("steam://run/1")]
    [InlineData("ms-settings:privacy")]
    [InlineData("mailto:a@example.org")]
    [InlineData("ftp://example.org/file")]
    [InlineData("http:example.org")]
    [InlineData("http:///path")]
    [InlineData("https://user:pass@example.org/")]
    [InlineData("https://user@example.org/")]
    [InlineData("https://example.org/a b")]
    [InlineData(" https://example.org/")]
    [InlineData("https://example.org/\"; rm -rf ~")]
    [InlineData("https://example.org/' & calc")]
    [InlineData("https://example.org/\nsecond")]
    [InlineData("https://example.org/`id`")]
    [InlineData(@"https://example.org\..\x")]
    [InlineData("example.org")]
    public void Links_that_are_not_plain_web_addresses_are_refused(string link)
    {
        int started = 0;
        var opener = new LinkOpener { start = _ => { started++; return true; } };
        using var log = new LogCapture();
        Assert.False(opener.Open(link));
        Assert.Equal(0, started);
        Assert.Equal(1, log.Count("link refused"));
    }

    [Theory]
    [InlineData("http://example.org")]
    [InlineData("https://example.org/game?id=7&from=menu#top")]
    [InlineData("HTTPS://Example.org:8443/path%20with%20escapes")]
    [InlineData("https://127.0.0.1/")]
    public void Web_links_go_to_the_system_opener_as_one_unchanged_argument(string link)
    {
        ProcessStartInfo? seen = null;
        var opener = new LinkOpener { start = info => { seen = info; return true; } };
        Assert.True(opener.Open(link));
        Assert.NotNull(seen);
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(link, seen!.FileName);
            Assert.Equal("", seen.Arguments);
        }
        else
        {
            Assert.False(seen!.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", seen.FileName);
            Assert.Equal([link], seen.ArgumentList);
            Assert.Equal("", seen.Arguments);
        }
    }

    [Fact]
    public void Rate_opens_the_store_page_only_when_the_build_has_a_safe_one()
    {
        var opened = new List<string>();
        var bridge = new PlumoBridge { links = new LinkOpener { start = i => { opened.Add(i.ArgumentList.Count > 0 ? i.ArgumentList[0] : i.FileName); return true; } } };
        bridge.RateGame();                          // no page: nothing opens
        bridge.url = "javascript:alert(1)";
        bridge.RateGame();
        bridge.url = "https://example.org/brawnix";
        bridge.RateGame();
        Assert.Equal(["https://example.org/brawnix"], opened);
    }
}
