namespace Marlo.DevServices;

/// <summary>
/// The development services together with the sample game server, whose address the list server hands
/// out: what the player's embedded mode and the integration tests start.
/// </summary>
public sealed class EmbeddedServices : IAsyncDisposable
{
    private EmbeddedServices(GameServer game, DevServices services)
    {
        Game = game;
        Services = services;
    }

    public GameServer Game { get; }

    public DevServices Services { get; }

    /// <param name="options">Builds the services' options given the game server's "host:port" (for <see cref="DevServicesOptions.GameServer"/>).</param>
    public static async Task<EmbeddedServices> StartAsync(Func<string, DevServicesOptions> options, CancellationToken cancel = default)
    {
        var game = await GameServer.StartAsync().ConfigureAwait(false);
        try
        {
            var services = await DevServices.StartAsync(options(game.Address), cancel).ConfigureAwait(false);
            return new EmbeddedServices(game, services);
        }
        catch
        {
            await game.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>
    /// Both servers bound at once (their addresses are known when this returns); the services' server is built
    /// and started on a worker, and requests that come before it is up wait until it answers (see
    /// <see cref="DevServices.Start"/>). <see cref="DevServices.Ready"/> tells when it is up.
    /// </summary>
    public static EmbeddedServices Start(Func<string, DevServicesOptions> options)
    {
        Marlo.Engine.StartTrace.Mark("services: worker begins");
        var game = GameServer.StartAsync().GetAwaiter().GetResult();
        Marlo.Engine.StartTrace.Mark("services: game server bound");
        try
        {
            return new EmbeddedServices(game, DevServices.Start(options(game.Address)));
        }
        catch
        {
            game.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Services.DisposeAsync().ConfigureAwait(false);
        await Game.DisposeAsync().ConfigureAwait(false);
    }
}
