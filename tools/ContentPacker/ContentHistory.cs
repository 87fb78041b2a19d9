using System.Diagnostics;
using System.Globalization;

namespace ContentPacker;

/// <summary>
/// The number of commits that touched the content folder, read from git when the folder lies in a git checkout.
/// Builds from different checkouts of the same history agree on it; it only grows as the content changes.
/// </summary>
public static class ContentHistory
{
    /// <summary>The count of commits touching <paramref name="contentFolder"/>; null without git or outside a checkout.</summary>
    public static int? Revisions(string contentFolder)
    {
        try
        {
            var start = new ProcessStartInfo("git")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = Path.GetFullPath(contentFolder),
            };
            foreach (var a in new[] { "rev-list", "--count", "HEAD", "--", "." }) start.ArgumentList.Add(a);
            using var git = Process.Start(start);
            if (git == null) return null;
            var output = git.StandardOutput.ReadToEnd();
            git.StandardError.ReadToEnd();
            if (!git.WaitForExit(10_000) || git.ExitCode != 0) return null;
            return int.TryParse(output.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
