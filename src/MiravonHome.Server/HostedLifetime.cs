using Microsoft.Extensions.Hosting;

namespace MiravonHome.Server;

/// <summary>The lifetime of a server inside another program: it takes no signals (Ctrl+C and SIGTERM are the host
/// program's, which stops the server itself) and holds nothing up at process exit.</summary>
internal sealed class HostedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
