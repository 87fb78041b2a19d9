using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>
/// Serves the files of the content folder by their names: "Version.txt" and bundle names (lower-case a-z, 0-9, '_',
/// '.', '-' in '/'-separated parts, no part starting with '.'). Any other name, a path that would leave the folder,
/// and a path through a symbolic link are refused with 404, as missing files are.
/// </summary>
internal sealed class ContentFiles
{
    public const string VersionFileName = "Version.txt";

    private readonly string _root;
    private readonly ILogger _log;
    private readonly int _bytesPerSecond;

    /// <param name="bytesPerSecond">How fast packs are sent (0: at once); "Version.txt" is always sent at once.</param>
    public ContentFiles(string root, ILogger log, int bytesPerSecond = 0)
    {
        _root = root;
        _log = log;
        _bytesPerSecond = Math.Max(0, bytesPerSecond);
    }

    public IResult Serve(HttpContext ctx, string? name)
    {
        var path = Resolve(name);
        if (path == null) return Results.NotFound();
        var isVersion = name == VersionFileName;
        ctx.Response.Headers.CacheControl = "no-cache";
        if (!isVersion && _bytesPerSecond > 0) return new SlowFile(path, _bytesPerSecond);
        return Results.File(path,
            isVersion ? "text/plain; charset=utf-8" : "application/octet-stream",
            lastModified: File.GetLastWriteTimeUtc(path),
            enableRangeProcessing: true);
    }

    /// <summary>The full path of a servable file, or null.</summary>
    internal string? Resolve(string? name)
    {
        if (_root.Length == 0 || !Directory.Exists(_root)) return null;
        if (name != VersionFileName && !IsServableName(name))
        {
            _log.LogWarning("refused content path '{Path}'", LogText.Escape(name));
            return null;
        }
        var root = Path.GetFullPath(_root);
        var full = Path.GetFullPath(Path.Combine(root, name!));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal)) return null;
        // No symbolic link below the root: a link could lead out of the folder.
        var current = root;
        foreach (var part in name!.Split('/'))
        {
            current = Path.Combine(current, part);
            var info = new FileInfo(current);
            if (info.Exists || Directory.Exists(current))
            {
                if (info.LinkTarget != null || new DirectoryInfo(current).LinkTarget != null)
                {
                    _log.LogWarning("refused content path '{Path}' (symbolic link)", LogText.Escape(name));
                    return null;
                }
            }
            else return null;
        }
        return File.Exists(full) ? full : null;
    }

    internal static bool IsServableName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 512 || name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part[0] == '.') return false;
            foreach (var c in part)
                if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '.' or '-')) return false;
        }
        return true;
    }

    /// <summary>A pack sent at a bounded rate, in pieces ten times a second, with its full length announced first.</summary>
    private sealed class SlowFile(string path, int bytesPerSecond) : IResult
    {
        public async Task ExecuteAsync(HttpContext ctx)
        {
            var abort = ctx.RequestAborted;
            await using var file = File.OpenRead(path);
            ctx.Response.ContentType = "application/octet-stream";
            ctx.Response.ContentLength = file.Length;
            if (HttpMethods.IsHead(ctx.Request.Method)) return;
            var buffer = new byte[Math.Max(1, bytesPerSecond / 10)];
            try
            {
                int read;
                while ((read = await file.ReadAsync(buffer, abort)) > 0)
                {
                    await ctx.Response.Body.WriteAsync(buffer.AsMemory(0, read), abort);
                    await ctx.Response.Body.FlushAsync(abort);
                    await Task.Delay(100, abort);
                }
            }
            catch (OperationCanceledException) { }
        }
    }
}
