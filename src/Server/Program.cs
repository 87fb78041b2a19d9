/*
 * Runs the local server as a console program and keeps it up until SIGTERM or SIGINT arrives. Main
 * gets its settings from ReadOptions, checks the content folder, starts the server, then waits on
 * a token that the signal handler cancels. ReadOptions merges the settings sources and leaves the
 * port and the version answers to ReadPort and ReadCheckVersion, whose ArgumentException for a bad
 * value Main turns into a message and an exit code. ReadCheckVersionFromEnvironment is a separate
 * way in that shares ReadCheckVersion but not Main.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>
/// A standalone run of the local server: dotnet WordHome.Server.dll --content DIR [--urls http://127.0.0.1:5080] [--port N]
/// [--db FILE]. Settings come from appsettings.json ("LocalServer": "Port", "ContentFolder", "DatabasePath", "Appid",
/// "SigningKey", "TimeWindowSeconds", and "CheckVersion" with the answers of the version check), then the environment (LocalServer__Port, ...; the signing key also from
/// WORDHOME_CLIENT_KEY), then the command line. Give the signing key through the environment or the settings file:
/// other users of the machine can read a command line.
/// </summary>
public static class Program
{
    public const string Usage = "usage: WordHome.Server --content DIR [--urls http://127.0.0.1:PORT[;...]] [--port N] [--db FILE]";

    /// <summary>
    /// Exit codes: 0 after help or an orderly stop, 2 for refused settings or a missing content
    /// folder, 3 for an IOException. Other exceptions are not caught here.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h")) { Console.WriteLine(Usage); return 0; }
        LocalServerOptions options;
        try { options = ReadOptions(args); }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (!Directory.Exists(options.ContentFolder))
        {
            Console.Error.WriteLine($"the content folder '{options.ContentFolder}' does not exist");
            return 2;
        }
        try
        {
            await using var server = await LocalServer.StartAsync(options);
            Console.WriteLine($"local server on {server.BaseUrl}; content from {server.ContentFolder} at {server.ContentUrl}/");
            Console.WriteLine($"game gateway at {server.GatewayUrl}, backup at {server.BackupGatewayUrl}"
                + (server.Gateway.IsDevelopmentKey ? " (development signing key)" : ""));
            // Locals are disposed in reverse order, so both signal registrations go before the
            // token source their handler uses, and the server goes last.
            using var stop = new CancellationTokenSource();
            void Stop(PosixSignalContext c)
            {
                // Without this the runtime's default handling would end the process before
                // StopAsync could run. It is set before the repeat check, so a second signal
                // cannot cut the shutdown short either.
                c.Cancel = true;
                if (stop.IsCancellationRequested) return;
                Console.WriteLine($"{c.Signal}: the local server is shutting down");
                stop.Cancel();
            }
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            // The delay can end only by cancellation, so the exception is the normal way out.
            try { await Task.Delay(Timeout.Infinite, stop.Token); }
            catch (OperationCanceledException) { }
            await server.StopAsync();
            Console.WriteLine("the local server has stopped");
            return 0;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("could not start the server: " + e.Message);
            return 3;
        }
    }

    private static int ReadPort(string? text)
    {
        // A blank setting and an explicit 0 give the same result; 65535 is accepted and 65536
        // throws.
        if (string.IsNullOrWhiteSpace(text)) return 0;
        if (!int.TryParse(text, out var port) || port is < 0 or > 65535) throw new ArgumentException($"'{text}' is not a port number");
        return port;
    }

    internal static LocalServerOptions ReadOptions(string[] args)
    {
        // Later sources override earlier ones. The settings file is looked up beside the program,
        // not in the current folder, and may be absent. Switches outside the map still work by
        // full key, such as --LocalServer:Appid.
        var config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(args, new Dictionary<string, string>
            {
                ["--content"] = "LocalServer:ContentFolder",
                ["--port"] = "LocalServer:Port",
                ["--urls"] = "LocalServer:Urls",
                ["--db"] = "LocalServer:DatabasePath",
            })
            .Build();
        var section = config.GetSection("LocalServer");
        var options = new LocalServerOptions
        {
            ContentFolder = section["ContentFolder"] ?? "",
            Port = ReadPort(section["Port"]),
            MinimumLogLevel = LogLevel.Information,
        };
        options.Gateway.DatabasePath = section["DatabasePath"] ?? "";
        var appid = section["Appid"];
        // A blank value keeps the default already in the options.
        if (!string.IsNullOrWhiteSpace(appid)) options.Gateway.Appid = appid.Trim();
        var key = section["SigningKey"];
        // Unlike the appid, the key is not trimmed: surrounding spaces count as part of it.
        if (!string.IsNullOrEmpty(key)) options.Gateway.SigningKey = key;
        var window = section["TimeWindowSeconds"];
        if (!string.IsNullOrWhiteSpace(window))
        {
            // Whole seconds from 1 up: "300" gives five minutes, while "0" and "1.5" throw.
            if (!int.TryParse(window, out var w) || w < 1) throw new ArgumentException($"'{window}' is not a number of seconds");
            options.Gateway.TimeWindow = TimeSpan.FromSeconds(w);
        }
        // Text that is not true or false, "1" included, leaves the present value without an error.
        if (bool.TryParse(section["AllowDebug"], out var allowDebug)) options.Gateway.Accounts.AllowDebug = allowDebug;
        ReadCheckVersion(section.GetSection("CheckVersion"), options.CheckVersion);
        var urls = section["Urls"];
        // Blank entries are dropped: "a; ;b;" adds "a" and "b".
        if (!string.IsNullOrWhiteSpace(urls))
            options.Urls.AddRange(urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        if (string.IsNullOrWhiteSpace(options.ContentFolder)) throw new ArgumentException("--content is required");
        // Must follow the filling of Port and Urls. An ArgumentException from here still reaches
        // the user with the usage text, which one from StartAsync does not.
        LocalServer.ResolveEndpoints(options);
        options.CheckVersion.Validate();
        return options;
    }

    /// <summary>
    /// The "CheckVersion" answers from the environment only (LocalServer__CheckVersion__AppVersion, ...), as the game's
    /// embedded server takes them: a way to try an update notice on one machine.
    /// </summary>
    public static void ReadCheckVersionFromEnvironment(CheckVersionOptions o)
    {
        var config = new ConfigurationBuilder().AddEnvironmentVariables().Build();
        var section = config.GetSection("LocalServer:CheckVersion");
        // With no such variable the caller's options stay untouched. A single one is enough to
        // replace them: setting only AppUrl also empties AppVersion and both notices.
        if (!section.GetChildren().Any()) return;
        ReadCheckVersion(section, o);
        o.Validate();
    }

    /// <summary>The "CheckVersion" settings: AppVersion, AppUpdateType, AppUrl, AssetUrl, AppNotice and AssetNotice (Title, Content).</summary>
    private static void ReadCheckVersion(IConfigurationSection section, CheckVersionOptions o)
    {
        o.AppVersion = (section["AppVersion"] ?? "").Trim();
        var type = section["AppUpdateType"];
        if (!string.IsNullOrWhiteSpace(type))
        {
            // Only the integer form is checked here, so 7 would be stored; both callers run
            // Validate afterwards.
            if (!int.TryParse(type, out var t)) throw new ArgumentException($"'{type}' is not an application update type (0 or 1)");
            o.AppUpdateType = t;
        }
        o.AppUrl = (section["AppUrl"] ?? "").Trim();
        // Strips every trailing slash, so "base//" becomes "base".
        o.AssetUrl = (section["AssetUrl"] ?? "").Trim().TrimEnd('/');
        o.AppNotice = new UpdateNotice { Title = section["AppNotice:Title"] ?? "", Content = section["AppNotice:Content"] ?? "" };
        o.AssetNotice = new UpdateNotice { Title = section["AssetNotice:Title"] ?? "", Content = section["AssetNotice:Content"] ?? "" };
    }
}
