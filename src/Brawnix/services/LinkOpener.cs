using System.Diagnostics;
using Brawnix.Platform;

namespace Brawnix.Services;

/// <summary>
/// Opens web links in the player's browser. Only an absolute http or https address with a host and
/// no user name or password is opened; anything else (files, network shares, scripts, other programs'
/// schemes, text with spaces or quotes) is refused with a log line. The link goes to the system's opener
/// as one unchanged argument, never through a shell, so nothing in it can be read as a command.
/// </summary>
public sealed class LinkOpener
{
    /// <summary>Starts a program with its arguments, each passed as-is. Tests replace it.</summary>
    public Func<ProcessStartInfo, bool> start = DefaultStart;

    public static readonly LinkOpener Shared = new();

    /// <summary>Whether <paramref name="link"/> may be opened; <paramref name="reason"/> says why not.</summary>
    public static bool IsSafe(string? link, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(link)) { reason = "empty"; return false; }
        foreach (char c in link)
            if (c <= ' ' || c == '"' || c == '\'' || c == '\\' || c == '<' || c == '>' || c == '`' || c == 0x7f)
            { reason = "contains a space, quote, backslash or control character"; return false; }
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        if (uri.IsUnc || uri.IsFile) { reason = "a file or network share"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { reason = $"scheme '{uri.Scheme}' is not http or https"; return false; }
        if (!link.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase)) { reason = "not of the form scheme://host"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "no host"; return false; }
        if (uri.UserInfo.Length > 0) { reason = "carries a user name or password"; return false; }
        return true;
    }

    /// <summary>How the system's opener is started for <paramref name="link"/>: the link is the one argument.</summary>
    public static ProcessStartInfo StartInfoFor(string link)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
            info = new ProcessStartInfo(link) { UseShellExecute = true };   // the shell's URL association, no command line
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(link);
        }
        return info;
    }

    /// <summary>Opens <paramref name="link"/> if it is safe; false (and a log line) when refused or the opener failed.</summary>
    public bool Open(string? link)
    {
        if (!IsSafe(link, out string reason))
        {
            Log.Warn($"link refused ({reason}): {Printable(link)}");
            return false;
        }
        try
        {
            if (start(StartInfoFor(link!))) { Log.Info("link opened: " + link); return true; }
            Log.Warn("link: the system opener did not start for " + link);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warn($"link: cannot start the system opener ({e.Message})");
        }
        return false;
    }

    static bool DefaultStart(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null || info.UseShellExecute;
    }

    /// <summary>The link as it may appear in one log line (control characters shown as '?', length capped).</summary>
    static string Printable(string? link)
    {
        if (link == null) return "(none)";
        var chars = link.Length > 200 ? link[..200].ToCharArray() : link.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return "\"" + new string(chars) + "\"";
    }
}
