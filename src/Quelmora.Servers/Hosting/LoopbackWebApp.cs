using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Quelmora.Servers.Hosting;

/// <summary>
/// Builds one Kestrel application with no configuration sources at all, so nothing outside the code (settings
/// files, ASPNETCORE_URLS, Kestrel sections) can add an address: the only sockets are the loopback ones given,
/// already listening, which Kestrel serves instead of binding its own.
/// </summary>
internal static class LoopbackWebApp
{
    public static WebApplication Create(ReservedPort port, X509Certificate2? certificate, bool logToConsole)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = typeof(LoopbackWebApp).Assembly.GetName().Name });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.UseSockets(sockets => sockets.CreateBoundListenSocket = port.SocketFor);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 1024 * 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
            foreach (var endpoint in port.EndPoints)
            {
                kestrel.Listen(endpoint, listen =>
                {
                    if (certificate is null)
                    {
                        listen.Protocols = HttpProtocols.Http1;
                    }
                    else
                    {
                        listen.Protocols = HttpProtocols.Http1AndHttp2;
                        listen.UseHttps(certificate);
                    }
                });
            }
        });
        builder.Services.AddRoutingCore();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        if (logToConsole)
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
        }

        return builder.Build();
    }
}
