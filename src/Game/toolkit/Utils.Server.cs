using System.Globalization;
using System.Text;
using Engine;
using Platform.Native.Android;

namespace Vorlik.Toolkits;

/// <summary>One event queued for the maker's server.</summary>
public class S2SMessage
{
    public string action = "";
    /// <summary>A count of 0.1 s polls; only the GET form reads it.</summary>
    public int timeout;
    /// <summary>When the event was queued, Unix seconds (UTC).</summary>
    public long event_at;
    public List<PairData<string, string>> paramData = new();
}

/// <summary>The saved queue of server events, oldest first (the preference "MessageData").</summary>
public class MessageData
{
    public List<S2SMessage> S2SMessages = new();
}

/// <summary>A key and a value; nothing uses it.</summary>
public class JsonPair
{
    public string key = "";
    public string value = "";
}

public static partial class Utils
{
    /// <summary>The most events the queue holds before the oldest is dropped.</summary>
    public static int message_limit = 50;

    /// <summary>The project identifier sent as "project_id", six digits (a setting).</summary>
    public static string project_idx = "000000";

    /// <summary>
    /// The maker's server ("https://host"), a setting. None is set in this game, so nothing leaves the machine:
    /// queue steps end at once and stage-data requests answer with an error text.
    /// </summary>
    public static string? ServerHost;

    /// <summary>True while an event send is in progress.</summary>
    public static bool handling;

    private static bool toldNoAddress, toldOffline;

    /// <summary>The fixed form fields; an event's own parameter cannot take one of these names.</summary>
    private static readonly string[] FixedFields = ["action", "user_id", "version", "timestamp", "project_id"];

    /// <summary>The event endpoint, the server's "/api/stage"; empty without a server.</summary>
    public static string api_address => string.IsNullOrEmpty(ServerHost) ? "" : ServerHost.TrimEnd('/') + "/api/stage";

    /// <summary>The stage-data address, ending in "/api/stages/"; empty without a server.</summary>
    public static string api_respon_address => string.IsNullOrEmpty(ServerHost) ? "" : ServerHost.TrimEnd('/') + "/api/stages/";

    /// <summary>The user identifier sent with events (preference "uuid", "DEFAULT" when missing).</summary>
    public static string uuid
    {
        get => Prefs.GetString("uuid", "DEFAULT");
        set => Prefs.SetString("uuid", value);
    }

    private static void ResetServerStatics()
    {
        message_limit = 50;
        project_idx = "000000";
        ServerHost = null;
        handling = false;
        toldNoAddress = toldOffline = false;
    }

    // --- the queue -----------------------------------------------------------------------------------------

    /// <summary>
    /// Queues an event (parameters as key, value, key, value...; only text pairs are kept) and saves it, dropping
    /// the oldest when the queue is full, then takes one queue step.
    /// </summary>
    public static void S2SPush(string action, int timeout, System.Collections.IList? args)
    {
        var message = new S2SMessage { action = action, timeout = timeout, event_at = GetTimeStamp() };
        foreach (var (key, value) in TextPairs(Hash(args)))
        {
            if (Array.IndexOf(FixedFields, key) >= 0)
            {
                // The form would hold the name twice and could never be sent, blocking every later event.
                Log.Info($"[S2S][PUSH][{action}] parameter \"{key}\" left out: it is a fixed field");
                continue;
            }
            message.paramData.Add(new PairData<string, string>(key, value));
        }
        var queue = LocalData<MessageData>.Instance.S2SMessages;
        if (queue.Count >= message_limit) queue.RemoveAt(0);
        queue.Add(message);
        LocalDataController.SaveAllData();
        HandleS2SMessages(0);
    }

    /// <summary>
    /// Fire-and-forget: one step of the queue after the delay (game time). Sends the oldest event; on success removes
    /// that event, saves, and steps again one second later; on failure the event waits for the next push.
    /// </summary>
    public static async void HandleS2SMessages(float delay)
    {
        if (delay > 0f) await Time.Delay(delay);
        if (handling) return;
        if (string.IsNullOrEmpty(api_address))
        {
            if (!toldNoAddress) Log.Info("[S2S][HANDLE] no server address is set; events stay queued");
            toldNoAddress = true;
            return;
        }
        if (!App.InternetReachable)
        {
            if (!toldOffline) Log.Info("[S2S][HANDLE] no internet connection; events stay queued");
            toldOffline = true;
            return;
        }
        var queue = LocalData<MessageData>.Instance.S2SMessages;
        if (queue.Count == 0) return;
        var head = queue[0];
        bool sent;
        try
        {
            sent = await S2SPostData(head);
        }
        catch (Exception e)
        {
            Log.Error($"[S2S][HANDLE][{head.action}] {e.Message}");
            return;
        }
        if (!sent)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[S2S][HANDLE][{0}] POST FAIL, WAIT NEXT CHANCE", head.action));
            return;
        }
        // A push during the send may have dropped the head already: remove the event that was sent, not the first.
        LocalData<MessageData>.Instance.S2SMessages.Remove(head);
        LocalDataController.SaveAllData();
        HandleS2SMessages(1);
    }

    /// <summary>Sends one event as a URL-encoded form POST; true exactly when the request succeeded.</summary>
    public static async Task<bool> S2SPostData(S2SMessage message)
    {
        handling = true;
        try
        {
            var fields = new List<KeyValuePair<string, string>> { new("action", message.action) };
            foreach (var pair in message.paramData)
            {
                if (Array.IndexOf(FixedFields, pair.valueX) >= 0 || fields.Exists(f => f.Key == pair.valueX))
                    throw new ArgumentException($"An item with the same key has already been added. Key: {pair.valueX}");
                fields.Add(new(pair.valueX, pair.valueY));
            }
            fields.Add(new("user_id", GetAdvertisingId()));
            fields.Add(new("version", App.Version));
            fields.Add(new("timestamp", message.event_at.ToString(CultureInfo.InvariantCulture)));
            fields.Add(new("project_id", project_idx));
            var result = await SendAsync(HttpMethod.Post, api_address, new FormUrlEncodedContent(fields), requestTimeout);
            return result.Ok;
        }
        finally
        {
            handling = false;
        }
    }

    /// <summary>
    /// The GET form: the fields in the query (escaped), then up to <see cref="S2SMessage.timeout"/> polls of 0.1 s
    /// of game time. True only when the request completed with success within them.
    /// </summary>
    public static async Task<bool> S2SPost(S2SMessage message)
    {
        handling = true;
        try
        {
            var sb = new StringBuilder(api_address).Append("?action=").Append(Uri.EscapeDataString(message.action));
            foreach (var pair in message.paramData)
                sb.Append('&').Append(Uri.EscapeDataString(pair.valueX ?? "")).Append('=').Append(Uri.EscapeDataString(pair.valueY ?? ""));
            sb.Append("&user_id=").Append(Uri.EscapeDataString(GetAdvertisingId()))
              .Append("&version=").Append(Uri.EscapeDataString(App.Version))
              .Append("&timestamp=").Append(message.event_at.ToString(CultureInfo.InvariantCulture))
              .Append("&project_id=").Append(Uri.EscapeDataString(project_idx));
            var request = SendAsync(HttpMethod.Get, sb.ToString(), null, requestTimeout);
            int polls = 0;
            while (!request.IsCompleted && polls < message.timeout)
            {
                await Time.Delay(0.1f);
                polls++;
            }
            return request.IsCompleted && request.Result.Ok;
        }
        finally
        {
            handling = false;
        }
    }

    /// <summary>Unix time in whole seconds (UTC), rounded to the nearest second, halves to even.</summary>
    public static long GetTimeStamp() =>
        (long)Math.Round((Time.Now.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds, MidpointRounding.ToEven);

    // --- stage data ----------------------------------------------------------------------------------------

    /// <summary>
    /// GETs the stage data "func" for the project and tag (escaped into the address) within <paramref name="timeout"/>
    /// seconds (the request limit when 0 or less); the response text, or the error text on failure.
    /// </summary>
    public static async Task<string> GetResponse(string func, int projectId, string tag, Action<string>? onSuccess, int timeout)
    {
        string address = string.Format(CultureInfo.InvariantCulture, "{0}{1}?project_id={2}&tag={3}",
            api_respon_address, Uri.EscapeDataString(func ?? ""), projectId, Uri.EscapeDataString(tag ?? ""));
        if (string.IsNullOrEmpty(api_respon_address))
        {
            const string none = "No server address is set.";
            Log.Error("Error: " + none + " Url: " + address);
            return none;
        }
        try
        {
            var limit = timeout > 0 ? TimeSpan.FromSeconds(timeout) : requestTimeout;
            var result = await SendAsync(HttpMethod.Get, address, null, limit);
            if (!result.Ok)
            {
                Log.Error("Error: " + result.Error + " Url: " + address);
                return result.Error;
            }
            string text = Encoding.UTF8.GetString(result.Body);
            onSuccess?.Invoke(text);
            Log.Info("Respon: " + text + " Url: " + address);
            return text;
        }
        catch (Exception e)
        {
            Log.Error("Error: " + e.Message + " Url: " + address);
            return e.Message;
        }
    }

    // --- identifiers -----------------------------------------------------------------------------------------

    /// <summary>
    /// The stored "uuid" unless it is "DEFAULT"; else the platform's advertising identifier, or a random one when
    /// there is none (the desktop has none) or it is zeroed. The result is stored and used from then on.
    /// </summary>
    public static string GetAdvertisingId()
    {
        string stored = uuid;
        if (stored != "DEFAULT") return stored;
        string? id = AskAdvertisingId();
        if (string.IsNullOrEmpty(id) || id == "DEFAULT" || id.Contains("0000-0000-0000", StringComparison.Ordinal)) id = GenRandomUUID();
        uuid = id;
        return id;
    }

    private static string? AskAdvertisingId()
    {
        try
        {
            var java = AndroidNativeBridge.Java;
            var info = java.CallStatic<JavaObject>("com.google.android.gms.ads.identifier.AdvertisingIdClient", "getAdvertisingIdInfo", java.HostActivity());
            return java.Call<string>(info, "getId");
        }
        catch (JavaClassNotFoundException)
        {
            return null;
        }
    }

    /// <summary>NNNNNNNN-r-NNNN-NNNN-NNNNNNNNNNNNNNNN from the shared random source (r has 1 to 4 digits).</summary>
    public static string GenRandomUUID()
    {
        var c = CultureInfo.InvariantCulture;
        int a = GameRandom.Range(0, 99999999);
        var p = new int[7];
        for (int i = 0; i < 7; i++) p[i] = GameRandom.Range(0, 9999);
        return a.ToString("D8", c) + "-" + p[0].ToString(c) + "-" + p[1].ToString("D4", c) + "-" + p[2].ToString("D4", c) + "-"
            + p[3].ToString("D4", c) + p[4].ToString("D4", c) + p[5].ToString("D4", c) + p[6].ToString("D4", c);
    }
}
