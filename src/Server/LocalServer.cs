using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>A host lifetime that leaves SIGINT and SIGTERM to the process that runs the server.</summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

/// <summary>Settings of the local server.</summary>
public sealed class LocalServerOptions
{
    /// <summary>The port on 127.0.0.1 when no <see cref="Urls"/> are given; 0 takes a free one.</summary>
    public int Port { get; set; }

    /// <summary>Addresses to listen on ("http://127.0.0.1:5080", "http://localhost:5080"); loopback only.</summary>
    public List<string> Urls { get; set; } = new();

    /// <summary>The folder served under "/content/": "Version.txt" and the packs, by bundle name.</summary>
    public string ContentFolder { get; set; } = "";

    /// <summary>How fast the packs are sent, in bytes per second; 0 (the default) sends them at once.</summary>
    public int ContentBytesPerSecond { get; set; }

    /// <summary>The game-server gateway: signing key, application id, time window, sessions, database.</summary>
    public GatewayOptions Gateway { get; set; } = new();

    /// <summary>The least important log lines written.</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Warning;

    /// <summary>Where the log lines go instead of the console (a test keeps them); null writes to the console.</summary>
    public ILoggerProvider? LogTo { get; set; }

    /// <summary>What the version check "QCheckVersion" answers about application and asset updates.</summary>
    public CheckVersionOptions CheckVersion { get; set; } = new();

    /// <summary>The sandbox store behind the payment SDK's stand-in: receipt key, database, catalogue.</summary>
    public StoreOptions Store { get; set; } = new();
}

/// <summary>
/// The local game server, run in-process by the app and the tests or on its own. It listens on loopback only. It
/// answers the game's requests on two gateways, POST "/gateway" (main) and POST "/gateway/backup", and serves the
/// content for patch downloads: GET "/content/Version.txt" and GET "/content/" + bundle name.
/// </summary>
public sealed class LocalServer : IAsyncDisposable
{
    public const string ContentPrefix = "/content";
    public const string GatewayPath = "/gateway";
    public const string BackupGatewayPath = "/gateway/backup";

    private readonly WebApplication _app;

    /// <summary>The address the server is bound to, such as "http://127.0.0.1:41234" (no trailing slash).</summary>
    public string BaseUrl { get; }

    /// <summary>The asset URL of the served content: <see cref="BaseUrl"/> + "/content".</summary>
    public string ContentUrl => BaseUrl + ContentPrefix;

    public string ContentFolder { get; }

    /// <summary>The main gateway's address: <see cref="BaseUrl"/> + "/gateway".</summary>
    public string GatewayUrl => BaseUrl + GatewayPath;

    /// <summary>The backup gateway's address: <see cref="BaseUrl"/> + "/gateway/backup".</summary>
    public string BackupGatewayUrl => BaseUrl + BackupGatewayPath;

    /// <summary>The gateway: its operations, storage, sessions and test script.</summary>
    public GameGateway Gateway { get; }

    /// <summary>The dictionary the word search answers from.</summary>
    public DictionaryStore Dictionary { get; private init; } = null!;

    /// <summary>The version check; its settings may be changed while the server runs.</summary>
    public CheckVersionOperation CheckVersion { get; }

    /// <summary>The sandbox store: its catalogue and order book.</summary>
    public SandboxStore Store { get; private init; } = null!;

    /// <summary>The sandbox store's endpoints: <see cref="BaseUrl"/> + "/store".</summary>
    public string StoreUrl => BaseUrl + SandboxStoreEndpoints.Prefix;

    private LocalServer(WebApplication app, string baseUrl, string contentFolder, GameGateway gateway, CheckVersionOperation checkVersion)
    {
        _app = app;
        BaseUrl = baseUrl;
        ContentFolder = contentFolder;
        Gateway = gateway;
        CheckVersion = checkVersion;
    }

    /// <summary>
    /// Starts the server and returns once it listens. Throws <see cref="ArgumentException"/>, before anything is bound,
    /// for a non-loopback address in the options or in an endpoint setting of the environment or a settings file.
    /// </summary>
    public static async Task<LocalServer> StartAsync(LocalServerOptions options, CancellationToken cancellationToken = default)
    {
        var endpoints = ResolveEndpoints(options);
        options.CheckVersion.Validate();
        var folder = string.IsNullOrWhiteSpace(options.ContentFolder) ? "" : Path.GetFullPath(options.ContentFolder);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(LocalServer).Assembly.GetName().Name,
        });
        // endpoints from other settings (Kestrel__Endpoints__*__Url in the environment, a copied settings file) are checked
        // before anything binds: a refused one never listens, not even for a moment
        var outside = OutsideEndpointSettings(builder.Configuration);
        if (outside.Count > 0)
            throw new ArgumentException("the local server listens on 127.0.0.1 only, but "
                + string.Join(", ", outside.Select(o => $"the setting {o.key} asks for {LogText.Escape(o.url)}"))
                + "; it has not started and listens nowhere. Remove the setting (from the environment, such as "
                + "Kestrel__Endpoints__*__Url, or from appsettings.json) or give it a 127.0.0.1 address");
        // the options' addresses are the ones bound: URLs from the hosting settings (ASPNETCORE_URLS, with
        // ASPNETCORE_PREFERHOSTINGURLS) never take their place
        builder.WebHost.PreferHostingUrls(false);
        // the options decide the level, whatever a copied settings file says (the embedded server shares the game's console)
        builder.Logging.ClearProviders();
        if (options.LogTo != null) builder.Logging.AddProvider(options.LogTo);
        else builder.Logging.AddConsole();
        builder.Logging.AddFilter((_, level) => level >= options.MinimumLogLevel);
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            foreach (var ep in endpoints) k.Listen(ep);
        });
        // the server never takes the process's signals: the app that runs it decides when it stops
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        // a stop waits this long for requests in flight
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        var app = builder.Build();
        var loggers = app.Services.GetRequiredService<ILoggerFactory>();
        // every endpoint is loopback (checked above), which the gateway needs for the development key
        var gateway = new GameGateway(options.Gateway, loggers.CreateLogger("Server.Gateway"),
            loopbackOnly: endpoints.All(e => IPAddress.IsLoopback(e.Address)));
        app.MapPost(GatewayPath, (HttpContext ctx) => gateway.HandleAsync(ctx, GatewayKind.Main));
        app.MapPost(BackupGatewayPath, (HttpContext ctx) => gateway.HandleAsync(ctx, GatewayKind.Backup));
        app.MapPost(SocialLoginEndpoint.Path, (HttpContext ctx) => gateway.Accounts.Social.HandleAsync(ctx));
        var content = new ContentFiles(folder, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Server.Content"), options.ContentBytesPerSecond);
        var checkVersion = new CheckVersionOperation(options.CheckVersion, folder, loggers.CreateLogger("Server.CheckVersion"));
        checkVersion.MapOn(gateway);
        var dictionary = new DictionaryStore(loggers.CreateLogger("Server.Dictionary"));
        new WordSearchOperation(dictionary, loggers.CreateLogger("Server.WordSearch")).MapOn(gateway);
        var store = new SandboxStore(options.Store, endpoints.All(e => IPAddress.IsLoopback(e.Address)), loggers.CreateLogger("Server.Store"), options.Gateway.Clock);
        SandboxStoreEndpoints.MapOn(app, store, loggers.CreateLogger("Server.Store"));
        app.MapMethods(ContentPrefix + "/{**path}", new[] { HttpMethods.Get, HttpMethods.Head }, (HttpContext ctx, string? path) => content.Serve(ctx, path));

        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            gateway.Dispose();
            store.Dispose();
            throw;
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        // a last guard: should a form of setting not checked above still add an address, the server does not stay on it
        var bound = addresses?.Where(a => !IsLoopbackAddress(a)).ToList() ?? new List<string>();
        if (bound.Count > 0)
        {
            try { await app.StopAsync(CancellationToken.None).ConfigureAwait(false); }
            finally
            {
                await app.DisposeAsync().ConfigureAwait(false);
                gateway.Dispose();
                store.Dispose();
            }
            throw new ArgumentException($"the local server listens on 127.0.0.1 only, but it was bound to {string.Join(", ", bound)} "
                + "(an endpoint set outside its options, such as Kestrel__Endpoints__*__Url in the environment); it has stopped");
        }
        var first = (addresses?.FirstOrDefault() ?? $"http://{endpoints[0]}").TrimEnd('/');
        checkVersion.ContentUrl = first + ContentPrefix;
        return new LocalServer(app, first, folder, gateway, checkVersion) { Dictionary = dictionary, Store = store };
    }

    /// <summary>Waits until the server is stopped (Ctrl+C for a standalone run).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async Task StopAsync()
    {
        Gateway.Script.ReleaseHeld();
        await _app.StopAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        // held replies would keep the shutdown waiting
        Gateway.Script.ReleaseHeld();
        try { await _app.StopAsync().ConfigureAwait(false); }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            Gateway.Dispose();
            Dictionary.Dispose();
            Store.Dispose();
        }
    }

    /// <summary>Whether a bound address ("http://127.0.0.1:5080", "http://[::1]:5080", "http://localhost:5080") is loopback.</summary>
    internal static bool IsLoopbackAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && GameGateway.IsLoopback(ip);
    }

    /// <summary>
    /// The endpoints that settings outside the options would add ("Kestrel:Endpoints:{name}:Url", from the environment
    /// or a settings file) whose address is not loopback, or that name no address; empty when there are none.
    /// </summary>
    internal static List<(string key, string? url)> OutsideEndpointSettings(IConfiguration configuration)
    {
        var list = new List<(string, string?)>();
        foreach (var endpoint in configuration.GetSection("Kestrel:Endpoints").GetChildren())
        {
            var url = endpoint["Url"];
            if (url == null || !IsLoopbackAddress(url)) list.Add((endpoint.Path + ":Url", url));
        }
        return list;
    }

    /// <summary>The endpoints to listen on: 127.0.0.1 and the port, or the given loopback URLs; anything else is refused.</summary>
    internal static List<IPEndPoint> ResolveEndpoints(LocalServerOptions options)
    {
        var list = new List<IPEndPoint>();
        if (options.Urls.Count == 0)
        {
            if (options.Port is < 0 or > 65535) throw new ArgumentException($"port {options.Port} is out of range");
            list.Add(new IPEndPoint(IPAddress.Loopback, options.Port));
            return list;
        }
        foreach (var url in options.Urls)
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || uri.AbsolutePath != "/")
                throw new ArgumentException($"'{url}' is not an address like http://127.0.0.1:5080");
            IPAddress ip;
            if (string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)) ip = IPAddress.Loopback;
            else if (!IPAddress.TryParse(uri.Host, out ip!) || ip.AddressFamily != AddressFamily.InterNetwork || !IPAddress.IsLoopback(ip))
                throw new ArgumentException($"'{url}': the local server listens on 127.0.0.1 only");
            list.Add(new IPEndPoint(ip, uri.Port));
        }
        return list;
    }
}
