using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Glimmerun.DevServer;

/// <summary>One scripted answer for the next request to a route, for tests of the client's failure paths.</summary>
public sealed record ScriptedReply(int Status, string? Body, bool Hang = false)
{
    public static ScriptedReply Error(int status) => new(status, "");
    public static ScriptedReply Text(string body) => new(200, body);
    /// <summary>Never answers (until the server stops), so the client's own time limit must end the request.</summary>
    public static ScriptedReply Never() => new(0, null, Hang: true);
}

/// <summary>A registered player as the server keeps it.</summary>
public sealed class PlayerRow
{
    public int PlayerId;
    public string Table = "";
    public Dictionary<string, string> Fields = new();
}

/// <summary>
/// The development stand-in of the game's web server, on 127.0.0.1 at a port the OS picks. It serves the settings
/// file scrambled with the game's key, the server time, the player table (a report registers or updates a player and
/// answers the id), the gift queue and the run reports. Routes are fixed: no request path is ever mapped to a file.
/// </summary>
public sealed class DevServer : IAsyncDisposable
{
    public const string SettingsRoute = "/settings/glimmerun/Settings_Live.json";
    public const string ServicesRoute = "/scripts/Services.php";
    public const string PlayerRoute = "/scripts/Glimmerun_Player.php";

    readonly WebApplication app;
    readonly CancellationTokenSource stopping = new();
    readonly object gate = new();
    readonly Dictionary<int, PlayerRow> players = new();
    readonly Dictionary<int, Queue<string>> giftsByPlayer = new();
    readonly Queue<string> giftsForAnyone = new();
    readonly List<Dictionary<string, string>> sessions = new();
    int nextPlayerId = 1;

    /// <summary>The plain JSON the settings route serves, scrambled at each request.</summary>
    public string SettingsJson { get; set; }

    /// <summary>The time the time route answers; the real clock when null.</summary>
    public Func<DateTime>? Clock { get; set; }

    public string BaseAddress { get; private set; } = "";

    /// <summary>Scripted answers by route, used up in order before the route answers normally.</summary>
    public ConcurrentDictionary<string, ConcurrentQueue<ScriptedReply>> Script { get; } = new();

    /// <summary>Every settings request's "c" value, in arrival order.</summary>
    public ConcurrentQueue<string> SettingsRequests { get; } = new();
    public int TimeRequests => timeRequests;
    public int PlayerRequests => playerRequests;
    int timeRequests, playerRequests;

    DevServer(string settingsJson, int port)
    {
        SettingsJson = settingsJson;
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}");
        app = builder.Build();
        app.MapGet(SettingsRoute, ServeSettings);
        app.MapGet(ServicesRoute, ServeServices);
        app.MapPost(PlayerRoute, ServePlayer);
        var json = new System.Text.Json.JsonSerializerOptions { IncludeFields = true, WriteIndented = true };
        app.MapGet("/admin/players", () => Results.Json(Players(), json));
        app.MapGet("/admin/sessions", () => Results.Json(Sessions(), json));
        app.MapPost("/admin/gift", QueueGiftFromRequest);
    }

    /// <summary>Starts a server; port 0 lets the OS pick one (read it from <see cref="BaseAddress"/>).</summary>
    public static async Task<DevServer> StartAsync(string settingsJson, int port = 0)
    {
        var server = new DevServer(settingsJson, port);
        await server.app.StartAsync().ConfigureAwait(false);
        var address = server.app.Urls.First();
        server.BaseAddress = address.TrimEnd('/');
        return server;
    }

    public void Enqueue(string route, params ScriptedReply[] replies)
    {
        var queue = Script.GetOrAdd(route, _ => new ConcurrentQueue<ScriptedReply>());
        foreach (var r in replies) queue.Enqueue(r);
    }

    /// <summary>Queues a gift reply for one player's next gift check, or for whoever checks next (id 0).</summary>
    public void QueueGift(string giftText, int playerId = 0)
    {
        lock (gate)
        {
            if (playerId <= 0) giftsForAnyone.Enqueue(giftText);
            else
            {
                if (!giftsByPlayer.TryGetValue(playerId, out var q)) giftsByPlayer[playerId] = q = new Queue<string>();
                q.Enqueue(giftText);
            }
        }
    }

    public List<PlayerRow> Players()
    {
        lock (gate) return players.Values.OrderBy(p => p.PlayerId).ToList();
    }

    public List<Dictionary<string, string>> Sessions()
    {
        lock (gate) return sessions.Select(s => new Dictionary<string, string>(s)).ToList();
    }

    async Task<bool> TryScripted(HttpContext context, string route)
    {
        if (!Script.TryGetValue(route, out var queue) || !queue.TryDequeue(out var reply)) return false;
        if (reply.Hang)
        {
            try { await Task.Delay(Timeout.Infinite, CancellationTokenSource.CreateLinkedTokenSource(stopping.Token, context.RequestAborted).Token); }
            catch (OperationCanceledException) { }
            return true;
        }
        context.Response.StatusCode = reply.Status;
        if (!string.IsNullOrEmpty(reply.Body)) await context.Response.WriteAsync(reply.Body, Encoding.UTF8);
        return true;
    }

    async Task ServeSettings(HttpContext context)
    {
        SettingsRequests.Enqueue(context.Request.Query["c"].ToString());
        if (await TryScripted(context, SettingsRoute)) return;
        context.Response.ContentType = "application/octet-stream";
        await context.Response.WriteAsync(Kiln.KilnUtils.XORString(SettingsJson, GameCode.GameServer.SettingsKey), Encoding.UTF8);
    }

    async Task ServeServices(HttpContext context)
    {
        if (context.Request.Query["action"] != "GetServerTime")
        {
            context.Response.StatusCode = 404;
            return;
        }
        Interlocked.Increment(ref timeRequests);
        if (await TryScripted(context, ServicesRoute)) return;
        var now = (Clock?.Invoke() ?? DateTime.UtcNow).ToUniversalTime();
        await context.Response.WriteAsync(now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + "Z");
    }

    async Task ServePlayer(HttpContext context)
    {
        Interlocked.Increment(ref playerRequests);
        if (!context.Request.HasFormContentType)
        {
            context.Response.StatusCode = 400;
            return;
        }
        var form = await context.Request.ReadFormAsync();
        var fields = form.ToDictionary(f => f.Key, f => f.Value.ToString(), StringComparer.Ordinal);
        if (await TryScripted(context, PlayerRoute)) return;
        string table = fields.GetValueOrDefault("Table", "");
        int.TryParse(fields.GetValueOrDefault("PlayerId", "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id);
        string reply;
        lock (gate)
        {
            if (fields.GetValueOrDefault("CheckingDevGift") == "1") reply = NextGift(id);
            else if (table.StartsWith("SESSION", StringComparison.Ordinal))
            {
                sessions.Add(fields);
                reply = "OK";
            }
            else if (table.StartsWith("PLAYER", StringComparison.Ordinal)) reply = Register(id, table, fields).ToString(CultureInfo.InvariantCulture);
            else
            {
                context.Response.StatusCode = 400;
                return;
            }
        }
        await context.Response.WriteAsync(reply);
    }

    int Register(int id, string table, Dictionary<string, string> fields)
    {
        if (id < 1 || !players.TryGetValue(id, out var row))
        {
            row = new PlayerRow { PlayerId = id >= 1 ? id : nextPlayerId };
            nextPlayerId = Math.Max(nextPlayerId, row.PlayerId) + 1;
            players[row.PlayerId] = row;
        }
        row.Table = table;
        row.Fields = fields;
        return row.PlayerId;
    }

    string NextGift(int id)
    {
        if (giftsByPlayer.TryGetValue(id, out var mine) && mine.Count > 0) return mine.Dequeue();
        return giftsForAnyone.Count > 0 ? giftsForAnyone.Dequeue() : "";
    }

    async Task QueueGiftFromRequest(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        int.TryParse(context.Request.Query["player"], NumberStyles.Integer, CultureInfo.InvariantCulture, out int player);
        QueueGift(text, player);
        await context.Response.WriteAsync("queued");
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        stopping.Dispose();
    }
}
