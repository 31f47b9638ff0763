using System.Net.Http;
using System.Text;
using Engine;

namespace Glimmerun;

/// <summary>The outcome of one web request: the reply's text, or why there is none.</summary>
public sealed class WebReply
{
    public bool Success;
    public string Text = "";
    public string Error = "";

    public static WebReply Failed(string error) => new() { Error = error };
}

/// <summary>
/// The game's one HTTP client. Each request has its own time limit, a reply body is read up to a cap, and an address
/// that is empty or not http(s) is a failed request, never an exception. Work runs off the main thread; callers wait
/// on the task from a routine and read the reply on the main thread.
/// </summary>
public static class ServerHttp
{
    /// <summary>Larger replies are refused: no settings file or report answer comes near it.</summary>
    public const int MaxReplyBytes = 1024 * 1024;
    public const float DefaultTimeoutSeconds = 10f;

    static readonly HttpClient client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        // Each request carries its own limit; the client's own would cut every request at the same length.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    static string TooLarge => $"reply over the size cap of {MaxReplyBytes / 1024} KB";

    public static Task<WebReply> Get(string? url, float timeoutSeconds) => Send(HttpMethod.Get, url, null, timeoutSeconds);

    public static Task<WebReply> PostForm(string? url, IEnumerable<KeyValuePair<string, string>> form, float timeoutSeconds) =>
        Send(HttpMethod.Post, url, new FormUrlEncodedContent(form), timeoutSeconds);

    static async Task<WebReply> Send(HttpMethod method, string? url, HttpContent? content, float timeoutSeconds)
    {
        if (!TryAddress(url, out var uri)) return WebReply.Failed("not an http or https address");
        if (!float.IsFinite(timeoutSeconds) || timeoutSeconds <= 0f) timeoutSeconds = DefaultTimeoutSeconds;
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            using var request = new HttpRequestMessage(method, uri) { Content = content };
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return WebReply.Failed($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
            if (response.Content.Headers.ContentLength > MaxReplyBytes)
                return WebReply.Failed(TooLarge);
            await using var body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxReplyBytes) return WebReply.Failed(TooLarge);
                buffer.Write(chunk, 0, read);
            }
            return new WebReply { Success = true, Text = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) };
        }
        catch (OperationCanceledException)
        {
            return WebReply.Failed(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"no answer within the time limit of {timeoutSeconds:0.###} s"));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or NotSupportedException)
        {
            return WebReply.Failed("connection error: " + e.Message);
        }
        finally
        {
            content?.Dispose();
        }
    }

    public static bool TryAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || parsed.Scheme is not ("http" or "https")) return false;
        uri = parsed;
        return true;
    }
}
