using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Npgsql;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Services;

/// <summary>
/// Tells the other servers of one PostgreSQL database what this one changed, and applies what they tell, through
/// PostgreSQL's LISTEN/NOTIFY (a message reaches every listening server a few milliseconds after the sender's
/// commit): a student's kept replies are stale (<see cref="ReplyCache.Touch"/>: a collection, a study record, an
/// attempt), a student's sessions ended (a password change: the other servers stop taking those tokens at once
/// rather than after their token cache's minute), published content changed (<see cref="ContentChanges"/>). A
/// server that loses its listening connection forgets what it keeps (it may have missed messages) and listens
/// again. On SQLite there is one server, and nothing to tell.
/// </summary>
public sealed class ServerLink : BackgroundService
{
    public const string Channel = "qorv_changes";
    private static readonly TimeSpan Reconnect = TimeSpan.FromSeconds(1);

    private readonly string _me = Guid.NewGuid().ToString("N")[..12];
    private readonly ServerSettings _settings;
    private readonly string _connectionString;
    private readonly ReplyCache _replies;
    private readonly TokenStore _tokens;
    private readonly ContentChanges _content;
    private readonly ILogger<ServerLink> _log;
    private readonly TaskCompletionSource _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ServerLink(ServerSettings settings, HotQueries hot, ReplyCache replies, TokenStore tokens, ContentChanges content, ILogger<ServerLink> log)
    {
        _settings = settings;
        _connectionString = hot.ConnectionString;
        _replies = replies;
        _tokens = tokens;
        _content = content;
        _log = log;
        if (!settings.IsPostgres) return;
        replies.Touched += id => Publish($"t|{id}");
        tokens.SessionsEnded += id => Publish($"e|{id}");
        content.Announced += change => Publish($"c|{change.Id}|{change.Kind}");
    }

    /// <summary>Completes once this server listens (at once on SQLite).</summary>
    public Task Listening => _settings.IsPostgres ? _listening.Task : Task.CompletedTask;

    private void Publish(string message) => _ = PublishAsync(message);

    private async Task PublishAsync(string message)
    {
        try
        {
            await using var conn = new NpgsqlConnection(_connectionString);
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand("SELECT pg_notify(@channel, @payload)", conn);
            cmd.Parameters.AddWithValue("channel", Channel);
            cmd.Parameters.AddWithValue("payload", $"{_me}|{message}");
            await cmd.ExecuteNonQueryAsync();
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException)
        {
            // The other servers' caches still expire on their own within seconds (replies) or a minute (tokens).
            _log.LogWarning("Could not tell the other servers of a change ({Error})", e.Message);
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        if (!_settings.IsPostgres) return;
        var first = true;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                // A connection of its own, not the pool's: it stays listening, and a pooled one would go back to
                // the pool still listening (the pool does not reset connections, see PostgresConnection).
                await using var conn = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(_connectionString) { Pooling = false }.ConnectionString);
                await conn.OpenAsync(stop);
                conn.Notification += (_, e) => Apply(e.Payload);
                await using (var cmd = new NpgsqlCommand($"LISTEN {Channel}", conn)) await cmd.ExecuteNonQueryAsync(stop);
                if (!first)
                {
                    // Messages may have been missed while not listening: nothing kept is trusted.
                    _replies.DropAllHere();
                    _tokens.ForgetAll();
                }
                first = false;
                _listening.TrySetResult();
                while (!stop.IsCancellationRequested) await conn.WaitAsync(stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException or System.IO.IOException)
            {
                _log.LogWarning("Listening for the other servers' changes failed ({Error}); trying again", e.Message);
                try { await Task.Delay(Reconnect, stop); } catch (OperationCanceledException) { return; }
            }
        }
    }

    private void Apply(string payload)
    {
        var parts = payload.Split('|', 4);
        if (parts.Length < 3 || parts[0] == _me) return;
        switch (parts[1])
        {
            case "t" when int.TryParse(parts[2], out var id): _replies.TouchHere(id); break;
            case "e" when int.TryParse(parts[2], out var id): _tokens.SessionsEndedElsewhere(id); break;
            case "c" when int.TryParse(parts[2], out var id) && parts.Length == 4: _content.Apply(new ContentChange(parts[3], id)); break;
        }
    }
}
