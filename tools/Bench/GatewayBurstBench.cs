/*
 * Starts the built game as a child process on a fresh data folder and learns its server's address
 * from a line the child prints. Run then reads the child's resident memory three times: after the
 * game has settled, after an unsigned burst and after a signed one. Each Burst call blocks until
 * its requests have ended, so the readings never overlap the traffic. The result is an exit code,
 * and from the child's start onward a finally block kills it and removes its folder, whichever way
 * Run ends.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;

namespace Bench;

/// <summary>
/// The resident memory of the game (run headless at the real pace, with its embedded server) before and after a burst of 8 MB request
/// bodies to its gateway, 16 at a time: 100 unsigned ones (budget: within 60 MB of before), then 100 signed ones that
/// the gateway reads, a few at a time, and gives back. Needs a Release build of the solution.
/// Run with: dotnet run -c Release --project tools/Bench gateway-burst
/// </summary>
public static class GatewayBurstBench
{
    private const int Bodies = 100;
    private const int AtOnce = 16;
    private const int BodyBytes = 8 * 1024 * 1024;
    /// <summary>
    /// Must match the start of the line the game prints, up to the address; what follows it is used
    /// as the base URL.
    /// </summary>
    private const string EmbeddedServerLine = "the local game server listens on ";

    public static int Run()
    {
        // Climbs from the bench's own output folder to the one holding Game.slnx. The trailing
        // slash is trimmed because GetDirectoryName would otherwise only drop the slash instead of
        // going up. At the top, "/" trims to an empty string, whose directory name is null, and
        // the loop ends.
        var repo = AppContext.BaseDirectory;
        while (repo != null && !File.Exists(Path.Combine(repo, "Game.slnx"))) repo = Path.GetDirectoryName(repo.TrimEnd('/'));
        var game = repo == null ? null : Path.Combine(repo, "src/App/bin/Release/net10.0/WordHome.dll");
        if (game == null || !File.Exists(game)) { Console.WriteLine("gateway-burst: build the solution in Release first"); return 1; }
        var home = Path.Combine(Path.GetTempPath(), "wordhome-burst-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(home);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(game);
        foreach (var a in new[] { "--headless", "--realtime", "--frames", "1000000" }) psi.ArgumentList.Add(a);
        psi.Environment["WORDHOME_HOME"] = home;
        using var p = Process.Start(psi)!;
        string? baseUrl = null;
        // Carries the address from the output reader's thread to Run; TrySetResult keeps the first
        // match and ignores later ones.
        var found = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.StartsWith(EmbeddedServerLine, StringComparison.Ordinal)) found.TrySetResult(e.Data[EmbeddedServerLine.Length..].Trim());
        };
        // The text is dropped, but standard error still has to be read: it is redirected, and a
        // full pipe would block the game.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (!found.Task.Wait(TimeSpan.FromSeconds(60))) { Console.WriteLine("gateway-burst: the game did not say where its server listens"); return 1; }
            baseUrl = found.Task.Result;
            // the game settles on its title screen
            Thread.Sleep(8000);
            var before = Resident(p.Id);
            Burst(baseUrl + "/gateway", signed: false);
            Thread.Sleep(3000);
            var afterUnsigned = Resident(p.Id);
            Burst(baseUrl + "/gateway", signed: true);
            Thread.Sleep(3000);
            var afterSigned = Resident(p.Id);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"gateway burst of {Bodies} bodies of 8 MB, {AtOnce} at a time: resident {Mb(before):F1} MB before, {Mb(afterUnsigned):F1} MB after the unsigned ones " +
                $"(+{Mb(afterUnsigned - before):F1} MB, budget +60 MB), {Mb(afterSigned):F1} MB after the signed ones (+{Mb(afterSigned - before):F1} MB)"));
            // Only the unsigned growth decides the exit code, at most 62,914,560 bytes for 0; the
            // signed growth is just printed.
            return afterUnsigned - before <= 60L * 1024 * 1024 ? 0 : 1;
        }
        finally
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            try { Directory.Delete(home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static double Mb(long bytes) => bytes / 1048576.0;

    // the resident memory of the process, from the system's own record of it
    private static long Resident(int pid)
    {
        // The line reads like "VmRSS:   204800 kB"; with empty entries removed, field 1 is 204800,
        // and times 1024 that gives 209,715,200 bytes. This needs a system with /proc.
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        return 0;
    }

    private static void Burst(string url, bool signed)
    {
        // One array serves all the requests, so the bench holds the body once; it must not change
        // after the sends begin.
        var body = new byte[BodyBytes];
        "{\"name\":\"QPing\",\"pad\":\""u8.CopyTo(body);
        body.AsSpan(24, BodyBytes - 26).Fill((byte)'x');
        "\"}"u8.CopyTo(body.AsSpan(BodyBytes - 2));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        using var slots = new SemaphoreSlim(AtOnce);
        // ToArray starts all the tasks at once, and the semaphore lets 16 past the wait, so up to
        // 128 MiB of bodies are on their way together.
        var tasks = Enumerable.Range(0, Bodies).Select(async _ =>
        {
            await slots.WaitAsync();
            try
            {
                using var msg = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
                msg.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                if (signed)
                {
                    // Taken once the request has its slot, so the time signed is that of sending
                    // and not of queueing.
                    var time = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
                    var appid = GameConfig.Instance.Appid;
                    msg.Headers.TryAddWithoutValidation("appid", appid);
                    msg.Headers.TryAddWithoutValidation("time", time);
                    msg.Headers.TryAddWithoutValidation("sign", WordHome.Protocol.RequestSigning.HeaderSignature(appid, time, GameConfig.Instance.RequestSigningKey));
                }
                using var reply = await http.SendAsync(msg);
                await reply.Content.ReadAsByteArrayAsync();
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            finally { slots.Release(); }
        }).ToArray();
        Task.WaitAll(tasks);
    }
}
