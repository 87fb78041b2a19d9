using System.Diagnostics;
using System.Globalization;
using Engine.Runtime;

namespace Engine.Platform;

/// <summary>
/// Opens web pages in the user's browser, and mail drafts through the same opener (<see cref="OpenMail"/>). Only
/// absolute http and https addresses (and well-formed single-recipient mailto links) are opened; anything else
/// (file:, relative, javascript:, control characters, blanks, quotes, ';', '|', backticks, angle brackets, backslashes)
/// is refused and logged. The opener program is started directly with the address as its one argument, never through a shell.
/// </summary>
public static class UrlOpener
{
    /// <summary>Starts a program with its arguments; returns whether it started. Tests set a recorder here.</summary>
    public delegate bool LaunchFunc(string program, IReadOnlyList<string> arguments);

    private static LaunchFunc? _launcher;

    /// <summary>The launcher in use; null (the default) starts the real program.</summary>
    public static LaunchFunc? Launcher
    {
        get => _launcher;
        set => _launcher = value;
    }

    /// <summary>The opener program, looked up on PATH unless it is an absolute path.</summary>
    public static string OpenerProgram { get; set; } = "xdg-open";

    static UrlOpener()
    {
        ResetRegistry.Register("UrlOpener", () => { _launcher = null; OpenerProgram = "xdg-open"; }, -30);
    }

    /// <summary>Opens the address in the browser; false (logged) when it is refused or no opener could be started.</summary>
    public static bool Open(string url)
    {
        if (!IsAllowed(url, out var normalized, out var reason))
        {
            EngineLog.Warning($"UrlOpener: refused to open '{PlatformFiles.Printable(url)}': {reason}");
            return false;
        }
        return Launch(normalized);
    }

    /// <summary>
    /// Opens a mail draft in the user's mail program through the same opener: only a well-formed "mailto:" address
    /// with one recipient (and an optional query, already escaped) is accepted; false (logged) otherwise.
    /// </summary>
    public static bool OpenMail(string mailto)
    {
        if (!IsAllowedMail(mailto, out var normalized, out var reason))
        {
            EngineLog.Warning($"UrlOpener: refused to open the mail link '{PlatformFiles.Printable(mailto)}': {reason}");
            return false;
        }
        return Launch(normalized);
    }

    /// <summary>How long <see cref="OpenMailChecked"/> waits for the opener to report a failure.</summary>
    public static TimeSpan OpenerReportTime { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Opens a mail draft as <see cref="OpenMail"/> does, and reports whether a program took it: false when the link
    /// is refused (logged), no opener starts (logged), or the opener ends with a failure within
    /// <see cref="OpenerReportTime"/> (no mail program, for one); an opener still running then has started one. The
    /// task completes on a worker thread; nothing is logged from there.
    /// </summary>
    public static Task<bool> OpenMailChecked(string mailto)
    {
        if (!IsAllowedMail(mailto, out var normalized, out var reason))
        {
            EngineLog.Warning($"UrlOpener: refused to open the mail link '{PlatformFiles.Printable(mailto)}': {reason}");
            return Task.FromResult(false);
        }
        if (_launcher != null) return Task.FromResult(Launch(normalized));
        var process = StartOpener(normalized);
        if (process == null) return Task.FromResult(false);
        var wait = OpenerReportTime;
        // the game waits on an outside program's answer: pending outside work until it comes or the time is up
        return OutsideWork.RunAsync("mail opener", async () =>
        {
            using (process)
            {
                using var limit = new CancellationTokenSource(wait);
                try { await process.WaitForExitAsync(limit.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { return true; }
                return process.ExitCode == 0;
            }
        });
    }

    private static Process? StartOpener(string normalized)
    {
        try
        {
            var program = FindProgram(OpenerProgram);
            if (program == null)
            {
                EngineLog.Warning($"UrlOpener: no opener program ('{OpenerProgram}') is installed; cannot open '{normalized}'");
                return null;
            }
            var psi = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardInput = false,
                RedirectStandardOutput = false,
                RedirectStandardError = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add(normalized);
            return Process.Start(psi);
        }
        catch (Exception e)
        {
            EngineLog.Warning($"UrlOpener: starting '{OpenerProgram}' failed: {e.Message}");
            return null;
        }
    }

    private static bool Launch(string normalized)
    {
        if (_launcher != null)
        {
            try { return _launcher(OpenerProgram, new[] { normalized }); }
            catch (Exception e)
            {
                EngineLog.Warning($"UrlOpener: starting '{OpenerProgram}' failed: {e.Message}");
                return false;
            }
        }
        using var p = StartOpener(normalized);
        return p != null;
    }

    /// <summary>Whether the address may be opened; gives the form that is passed on, or the reason for refusing it.</summary>
    public static bool IsAllowed(string? url, out string normalized, out string reason)
    {
        normalized = "";
        if (!SafeCharacters(url, out reason)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { reason = $"scheme '{uri.Scheme}' is not allowed"; return false; }
        if (!url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase)) { reason = "not an absolute address"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "no host"; return false; }
        normalized = uri.AbsoluteUri;
        if (normalized.StartsWith('-')) { reason = "not an absolute address"; return false; }
        reason = "";
        return true;
    }

    /// <summary>
    /// Whether a mail link may be opened: "mailto:" followed by one address (local part of letters, digits and
    /// ". _ % + -", a domain of dot-separated labels), then optionally "?" and a query of "subject" and "body" fields
    /// only, all in the characters an address may hold. Gives the form passed on (the link as given), or the reason
    /// for refusing it.
    /// </summary>
    public static bool IsAllowedMail(string? mailto, out string normalized, out string reason)
    {
        normalized = "";
        if (!SafeCharacters(mailto, out reason)) return false;
        const string scheme = "mailto:";
        if (!mailto!.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) { reason = "not a mailto link"; return false; }
        if (!Uri.TryCreate(mailto, UriKind.Absolute, out var uri) || !string.Equals(uri.Scheme, "mailto", StringComparison.OrdinalIgnoreCase))
        {
            reason = "not a well-formed mailto link"; return false;
        }
        var rest = mailto[scheme.Length..];
        var q = rest.IndexOf('?');
        var address = q < 0 ? rest : rest[..q];
        try { address = Uri.UnescapeDataString(address); }
        catch (UriFormatException) { reason = "the address is not escaped properly"; return false; }
        if (!MailAddressPattern.IsMatch(address)) { reason = "not a single mail address"; return false; }
        if (rest.IndexOf('#') >= 0) { reason = "a mail link has no fragment"; return false; }
        if (q >= 0)
        {
            // a draft gets its subject and text only: no further recipients, no attachments
            foreach (var field in rest[(q + 1)..].Split('&'))
            {
                if (field.Length == 0) continue;
                var eq = field.IndexOf('=');
                var key = eq < 0 ? field : field[..eq];
                if (!key.Equals("subject", StringComparison.OrdinalIgnoreCase) && !key.Equals("body", StringComparison.OrdinalIgnoreCase))
                {
                    reason = $"the mail field '{key}' is not allowed"; return false;
                }
            }
        }
        normalized = mailto;
        reason = "";
        return true;
    }

    private static readonly System.Text.RegularExpressions.Regex MailAddressPattern = new(
        @"^[A-Za-z0-9._%+-]+@[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?)+$",
        System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    // no control characters, blanks or characters a shell or an opener could take for syntax
    private static bool SafeCharacters([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? url, out string reason)
    {
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        foreach (var c in url)
        {
            var cat = char.GetUnicodeCategory(c);
            if (char.IsControl(c) || cat is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                reason = "control character"; return false;
            }
            if (char.IsWhiteSpace(c)) { reason = "blank in the address"; return false; }
            if (c is '"' or '\'' or '`' or ';' or '|' or '<' or '>' or '\\')
            {
                reason = $"character '{c}' is not allowed"; return false;
            }
        }
        reason = "";
        return true;
    }

    private static string? FindProgram(string name)
    {
        if (Path.IsPathFullyQualified(name)) return File.Exists(name) ? name : null;
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator))
        {
            if (string.IsNullOrWhiteSpace(dir) || !Path.IsPathFullyQualified(dir)) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
