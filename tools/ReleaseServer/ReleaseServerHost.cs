using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace ReleaseServer;

/// <summary>
/// The local release-channel server: gRPC <c>vorn.update.Channel</c> and the payload files at /payload/NAME,
/// both over TLS on 127.0.0.1 only.
/// </summary>
public static class ReleaseServerHost
{
    public const string PayloadRoute = "/payload/";

    public static WebApplication Build(ReleaseServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = options.Folder });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port, listen =>
        {
            listen.Protocols = HttpProtocols.Http1AndHttp2;
            listen.UseHttps(options.Certificate);
        }));
        builder.Services.AddGrpc();
        builder.Services.AddSingleton(new ReleaseFolder(options.Folder));

        var app = builder.Build();
        app.MapGrpcService<ChannelService>();
        app.MapGet(PayloadRoute + "{file}", (string file, ReleaseFolder folder) =>
            folder.PayloadPath(file) is { } path ? Results.File(path, "application/octet-stream") : Results.NotFound());
        return app;
    }

    /// <summary>The addresses the started server listens on ("https://127.0.0.1:PORT").</summary>
    public static IReadOnlyList<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];

    /// <summary>The port the started server listens on.</summary>
    public static int Port(WebApplication app) => new Uri(Addresses(app)[0]).Port;
}
