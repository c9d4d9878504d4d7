using MiravonHome.Server.Endpoints;
using MiravonHome.Server.Http;
using MiravonHome.Server.Media;
using MiravonHome.Server.Push;
using MiravonHome.Server.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace MiravonHome.Server;

/// <summary>
/// The clinic server: the server side of every call the tablet application makes, over its own store, on Kestrel.
/// Runs on its own (<see cref="ServerProgram"/>) or inside the desktop program as its default server.
/// </summary>
public sealed class ClinicServer : IAsyncDisposable
{
    public const string Version = "1.0.0";
    public const string ApiPath = "/api/v1/app/";

    private readonly WebApplication app;
    private Task? mediaTask;

    public ServerOptions Options { get; }
    public ClinicStore Store { get; }
    public PushHub Push { get; }
    public Calls.CallRegistry Calls { get; }
    public MediaMaker Media { get; }
    public LinkCodeSettings LinkCodes { get; }
    public Auth.SignInGuard SignIns { get; }
    public ILogger Log { get; }

    /// <summary>The port listened on, known once <see cref="StartAsync"/> has returned.</summary>
    public int Port { get; private set; }

    public string Origin => "http://127.0.0.1:" + Port;
    public string ApiBase => Origin + ApiPath;
    public string MediaBase => Origin + "/" + ContentEndpoints.MediaRoot + "/";

    public ClinicServer(ServerOptions options)
    {
        Options = options;
        LinkCodes = LinkCodeSettings.Load(options.EnvironmentsFile);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, Args = [] });
        builder.Logging.ClearProviders();
        if (options.ConsoleLog) builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        if (options.LogSink != null) builder.Logging.AddProvider(new LogSinkProvider(options.LogSink));
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A port that is taken ends StartAsync with its exception, which the caller handles; the host's own report of it is noise.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);
        builder.WebHost.UseUrls(options.Url);
        // Thousands of tablets may connect at once (after a clinic-wide outage): the listen queue must hold them.
        builder.WebHost.UseSockets(o => o.Backlog = 4096);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = ApiPipeline.MaxBody;
            k.AddServerHeader = false;
        });
        if (!options.HandleSignals) builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = options.StopLimit);
        app = builder.Build();
        Log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("MiravonHome.Server");

        SignIns = new Auth.SignInGuard(options.SignInLimits, Log);
        Store = new ClinicStore(options.DataDir);
        Push = new PushHub(Store);
        Calls = new Calls.CallRegistry(Log);
        Media = new MediaMaker(Path.Combine(options.DataDir, "media"), Log, shelf: options.MediaShelf);
        Seed.DemoClinic.RegisterMedia(Media);
        if (options.Seed) Seed.DemoClinic.SeedIfEmpty(this);

        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        var pipeline = new ApiPipeline(this);
        var api = app.MapGroup(ApiPath.TrimEnd('/'));
        AccountEndpoints.Map(api, pipeline, this);
        ProgrammeEndpoints.Map(api, pipeline, this);
        ContentEndpoints.Map(api, app, pipeline, this);
        ContactEndpoints.Map(api, pipeline);
        MiravonHome.Server.Calls.CallEndpoints.Map(api, pipeline, this);
        ResultEndpoints.Map(api, app.MapGroup("/api/v1"), pipeline);
        PasswordReset.Map(app, this);
        SurveyEndpoints.Map(app, this);
        app.MapFallback(async ctx => await ApiPipeline.Answer(ctx, ApiResult.Error(404, "No such call: " + ctx.Request.Method + " " + ctx.Request.Path), null));
    }

    public async Task StartAsync()
    {
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
        Log.LogInformation("Clinic server listening on {Address}, data in {DataDir}", address, Options.DataDir);
        if (Options.MakeMediaAtStart) mediaTask = Media.MakeAll(Options.MediaStartDelay);
    }

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    /// <summary>Cancelled as the server begins to stop: the connections that stay open for as long as a device listens
    /// (the push stream, a call's media) end on it instead of holding the stop until its time limit.</summary>
    public CancellationToken Stopping => app.Lifetime.ApplicationStopping;

    /// <summary>A request's own cancellation joined with <see cref="Stopping"/>; the caller disposes it.</summary>
    public CancellationTokenSource UntilStopped(HttpContext ctx) => CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, Stopping);

    /// <summary>A new six-character link code no account has yet (letters and digits that cannot be mistaken for each
    /// other). Only read: the caller's write checks again with <see cref="LinkCodeTaken"/>.</summary>
    public string NewLinkCode()
    {
        const string alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        while (true)
        {
            var code = string.Concat(Enumerable.Range(0, 6).Select(_ => alphabet[System.Security.Cryptography.RandomNumberGenerator.GetInt32(alphabet.Length)]));
            if (!Store.Read(u => LinkCodeTaken(u, code))) return code;
        }
    }

    public bool LinkCodeTaken(Unit u, string code) => u.Long("SELECT 1 FROM accounts WHERE email = $0", LinkCodes.EmailOf(code)) != null;

    public async ValueTask DisposeAsync()
    {
        Media.Dispose();
        using (var limit = new CancellationTokenSource(Options.StopLimit))
        {
            try { await app.StopAsync(limit.Token); } catch (OperationCanceledException) { }
        }
        if (mediaTask != null) { try { await mediaTask; } catch (OperationCanceledException) { } }
        await app.DisposeAsync();
        Store.ClosePool();
    }
}
