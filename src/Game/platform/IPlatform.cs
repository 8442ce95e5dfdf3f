using System.Diagnostics;
using System.Globalization;

namespace Vantics.Game;

/// <summary>What the game asks of the machine it runs on, apart from the engine.</summary>
public interface IPlatform
{
    /// <summary>The system language as an English name ("Korean", "Japanese", "Spanish", "French", …).</summary>
    string SystemLanguageName { get; }
    DateTime LocalDate { get; }
    bool IsAndroid { get; }
    /// <summary>This application's own store identifier.</summary>
    string ApplicationIdentifier { get; }
    bool InternetReachable { get; }
    /// <summary>Network reachability by name: "NotReachable" without a network, else how it is reached.</summary>
    string InternetReachability => InternetReachable ? "ReachableViaLocalAreaNetwork" : "NotReachable";
    void OpenUrl(string url);
    /// <summary>
    /// Opens a link and reports, possibly from another thread, whether the machine had something to
    /// open it with.
    /// </summary>
    void OpenUrl(string url, Action<bool> done) { OpenUrl(url); done?.Invoke(true); }
}

/// <summary>The desktop: language from the UI culture or LANG, links through the default handler.</summary>
public sealed class DesktopPlatform : IPlatform
{
    readonly Action<string> _log;
    public DesktopPlatform(Action<string> log) { _log = log; }

    public string SystemLanguageName => LanguageName(CultureInfo.CurrentUICulture, Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LC_MESSAGES") ?? Environment.GetEnvironmentVariable("LANG"));

    /// <summary>The English name of a culture's language; falls back to a POSIX locale string ("ko_KR.UTF-8").</summary>
    public static string LanguageName(CultureInfo culture, string posixLocale)
    {
        var c = culture;
        if (c == null || string.IsNullOrEmpty(c.Name))
        {
            var code = (posixLocale ?? "").Split('.', '@')[0].Replace('_', '-');
            try { c = string.IsNullOrEmpty(code) || code == "C" || code == "POSIX" ? null : CultureInfo.GetCultureInfo(code); }
            catch (CultureNotFoundException) { c = null; }
        }
        if (c == null || string.IsNullOrEmpty(c.Name) || c.CultureTypes.HasFlag(CultureTypes.UserCustomCulture) || c.EnglishName.StartsWith("Unknown", StringComparison.Ordinal)) return "English";
        while (!c.IsNeutralCulture && c.Parent != null && !string.IsNullOrEmpty(c.Parent.Name)) c = c.Parent;
        var name = c.EnglishName;
        int paren = name.IndexOf(" (", StringComparison.Ordinal);
        return paren > 0 ? name[..paren] : name;
    }

    public DateTime LocalDate => DateTime.Now.Date;
    public bool IsAndroid => OperatingSystem.IsAndroid();
    public string ApplicationIdentifier => BuildSettings.ApplicationIdentifier;

    public bool InternetReachable
    {
        get
        {
            try { return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(); }
            catch { return false; }
        }
    }

    /// <summary>
    /// Hands a link to the desktop's default handler. No shell is involved, and only store and web
    /// links are passed on, so a bad value can never start a program.
    /// </summary>
    public void OpenUrl(string url) => OpenUrl(url, null);

    public void OpenUrl(string url, Action<bool> done)
    {
        if (!IsOpenable(url)) { _log?.Invoke("refused to open link: " + url); done?.Invoke(false); return; }
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                psi.ArgumentList.Add(url);
            }
            var p = Process.Start(psi);
            _log?.Invoke("open link: " + url);
            if (p == null) { done?.Invoke(true); return; }
            // The opener says by its exit code whether anything took the link; never wait for it on the frame loop.
            _ = Task.Run(async () =>
            {
                using (p)
                {
                    using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                    bool ok;
                    try { await p.WaitForExitAsync(cts.Token).ConfigureAwait(false); ok = p.ExitCode == 0; }
                    catch (OperationCanceledException) { ok = true; } // still busy opening: it found something
                    if (!ok) _log?.Invoke("no handler for link: " + url + " (exit " + p.ExitCode.ToString(CultureInfo.InvariantCulture) + ")");
                    done?.Invoke(ok);
                }
            });
        }
        catch (Exception e)
        {
            // No handler for the link: nothing happens, as on a device without a store.
            _log?.Invoke("no handler for link: " + url + " (" + e.Message + ")");
            done?.Invoke(false);
        }
    }

    public static bool IsOpenable(string url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2048) return false;
        foreach (var ch in url) if (char.IsControl(ch) || ch == ' ') return false;
        return url.StartsWith("market://details?id=", StringComparison.Ordinal)
            || url.StartsWith("https://", StringComparison.Ordinal)
            || url.StartsWith("http://", StringComparison.Ordinal);
    }
}
