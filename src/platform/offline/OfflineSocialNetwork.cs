/*
 * Answers login, profile and share requests from memory around one piece of state, userId, which
 * the constructor may restore from disk, a login sets and LogOut clears. Requests that take a
 * callback reject a null one at once, then queue a closure on the ServiceQueue, so the result is
 * worked out when the closure runs, not when the call is made. LogOut and ActivateApp act
 * immediately. Graph paths are parsed by Answer, which draws pictures with Portrait; failures of a
 * request come back as a message in the result, not as exceptions.
 */
using System.Globalization;

namespace Tarnwick.Platform;

/// <summary>
/// A social network with no network: one local player who logs in after a short delay, a profile graph that
/// answers the name, e-mail and picture queries, and shares that are recorded instead of posted. A login is
/// remembered in the profile folder, so the next launch finds it restored, as the real network does.
/// Every answer arrives through the world's service queue, on the game thread.
/// </summary>
public sealed class OfflineSocialNetwork : ISocialNetwork
{
    public const string LoginFileName = "offline-social-login.txt";
    public const string PlayerId = "100000000000001";
    public const string PlayerName = "Offline Player";
    public const string PlayerEmail = "player@tarnwick.invalid";
    public const string NotLoggedIn = "Not logged in.";
    const int MaxPictureSide = 512;

    static readonly IReadOnlyDictionary<string, string> Nothing = new Dictionary<string, string>();

    readonly ServiceQueue queue;
    /// <summary>
    /// Null when no profile folder was given; Remember then does nothing and a login lasts only as
    /// long as this object.
    /// </summary>
    readonly string? loginFile;
    readonly Log? log;
    /// <summary>
    /// Null means logged out; otherwise it holds PlayerId.
    /// </summary>
    string? userId;

    /// <summary>Real seconds before each answer.</summary>
    public float AnswerDelaySeconds { get; set; } = 0.6f;
    /// <summary>Testing: the player cancels every login dialog.</summary>
    public bool CancelLogins { get; set; }
    /// <summary>Testing: every share fails.</summary>
    public bool FailShares { get; set; }

    public int Activations { get; private set; }
    /// <summary>What was shared, in order.</summary>
    public IReadOnlyList<SocialShareContent> Shares => shares;
    readonly List<SocialShareContent> shares = new();

    public OfflineSocialNetwork(ServiceQueue queue, string? profileFolder = null, Log? log = null)
    {
        this.queue = queue ?? throw new ArgumentNullException(nameof(queue));
        this.log = log;
        if (string.IsNullOrEmpty(profileFolder)) return;
        loginFile = Path.Combine(profileFolder, LoginFileName);
        // Only a file holding exactly PlayerId, surrounding whitespace aside, restores the login.
        // Other content, a missing file or a failed read leaves the player logged out.
        try { if (File.Exists(loginFile) && File.ReadAllText(loginFile).Trim() == PlayerId) userId = PlayerId; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Offline social network: the remembered login could not be read ({e.Message}).");
        }
    }

    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        // IsInitialized stays false until the queue runs this, and is set first so that the
        // callback already sees it true.
        queue.Post(() => { IsInitialized = true; onInitialized(); });
    }

    public void ActivateApp() => Activations++;

    public bool IsLoggedIn => userId != null;
    public string AccessToken => userId == null ? "" : "offline-token-" + userId;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        queue.PostAfter(AnswerDelaySeconds, () =>
        {
            // Read when the answer is due, so the switch still counts if set during the delay.
            // Cancelling leaves userId and the file alone, so an earlier login survives.
            if (CancelLogins) { callback(new SocialLoginResult("", Cancelled: true, Nothing)); return; }
            userId = PlayerId;
            Remember(PlayerId);
            callback(new SocialLoginResult("", false, new Dictionary<string, string> { ["user_id"] = PlayerId }));
        });
    }

    public void LogOut()
    {
        userId = null;
        Remember(null);
    }

    public void GraphGet(string path, Action<SocialGraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // A null path becomes an empty one, which Answer turns into an error result for the
        // callback.
        var p = path ?? "";
        queue.PostAfter(AnswerDelaySeconds, () => callback(Answer(p)));
    }

    /// <summary>"/{id}" answers "name", "/{id}?fields=email" answers "email", "/{id}/picture?..." a picture.</summary>
    SocialGraphResult Answer(string path)
    {
        if (!path.StartsWith('/')) return Error($"'{path}' is not a graph path.");
        // The search starts past the leading slash: "/me/picture?width=100" gives end 3, id "me"
        // and rest "/picture?width=100". A lone "/" gives an empty id, refused below.
        int end = path.IndexOfAny(['/', '?'], 1);
        var id = end < 0 ? path[1..] : path[1..end];
        var rest = end < 0 ? "" : path[end..];
        if (id.Length == 0) return Error($"'{path}' names nobody.");
        // Logged out, userId is null and matches no id, so even PlayerId is answered as a "Rider";
        // only "me" demands a login.
        bool me = id == "me" || id == userId;
        if (id == "me" && userId == null) return Error(NotLoggedIn);
        var who = me ? PlayerId : id;

        if (rest.Length == 0) return Ok(new Dictionary<string, string> { ["name"] = me ? PlayerName : "Rider " + who, ["id"] = who });
        if (rest == "?fields=email")
            return me ? Ok(new Dictionary<string, string> { ["email"] = PlayerEmail, ["id"] = who }) : Error("Only the player's own e-mail address can be read.");
        if (rest.StartsWith("/picture", StringComparison.Ordinal))
        {
            int w = QueryInt(rest, "width", 50), h = QueryInt(rest, "height", 50);
            return new SocialGraphResult("", false, new Dictionary<string, string> { ["id"] = who }, Portrait(who, w, h));
        }
        return Error($"'{path}' is not a query the offline network answers.");
    }

    public void ShareLink(SocialShareContent content, Action<SocialShareResult> callback)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(callback);
        queue.PostAfter(AnswerDelaySeconds, () =>
        {
            // Checked at answer time, so logging out during the delay fails the share. Failed
            // shares are not recorded.
            if (userId == null) { callback(new SocialShareResult(NotLoggedIn, false, Nothing)); return; }
            if (FailShares) { callback(new SocialShareResult("The offline network is set to fail shares.", false, Nothing)); return; }
            shares.Add(content);
            // Counted after the add, so the first post is "100000000000001_1" and later ones get
            // higher numbers.
            var postId = PlayerId + "_" + shares.Count.ToString(CultureInfo.InvariantCulture);
            callback(new SocialShareResult("", false, new Dictionary<string, string> { ["postId"] = postId }));
        });
    }

    /// <summary>
    /// A null id deletes the file. Disk failures are only logged, so the login or logout in memory
    /// stands regardless.
    /// </summary>
    void Remember(string? id)
    {
        if (loginFile == null) return;
        try
        {
            if (id == null) File.Delete(loginFile);
            else File.WriteAllText(loginFile, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Offline social network: the login could not be remembered ({e.Message}).");
        }
    }

    static SocialGraphResult Ok(Dictionary<string, string> data) => new("", false, data);
    static SocialGraphResult Error(string message) => new(message, false, Nothing);

    static int QueryInt(string query, string name, int fallback)
    {
        var key = name + "=";
        int at = query.IndexOf(key, StringComparison.Ordinal);
        if (at < 0) return fallback;
        int start = at + key.Length, stop = query.IndexOf('&', start);
        var text = stop < 0 ? query[start..] : query[start..stop];
        // Digits only: "-5", an empty value or a number too big for an int gives the fallback,
        // while "0" becomes 1 and "9999" becomes 512.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? Math.Clamp(v, 1, MaxPictureSide) : fallback;
    }

    /// <summary>A plain two-tone square, its colour taken from the id, so two riders look different.</summary>
    static ServicePicture Portrait(string id, int width, int height)
    {
        // Computed by hand because string.GetHashCode differs between runs, and a rider should
        // keep the same colour.
        uint hash = 2166136261;
        foreach (char c in id) hash = (hash ^ c) * 16777619;
        // Seven bits of hash per channel keep red in 96–223, green in 64–191 and blue in 48–175,
        // so the casts lose nothing.
        byte r = (byte)(96 + (hash & 0x7F)), g = (byte)(64 + ((hash >> 8) & 0x7F)), b = (byte)(48 + ((hash >> 16) & 0x7F));
        // QueryInt holds both sides to 1–512, so this is at most 1,048,576 bytes.
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                // At 50 by 50 the hat covers rows 0–15 and columns 11–39; below 3 pixels of height
                // there is none.
                bool hat = y < height / 3 && x > width / 5 && x < width * 4 / 5;
                px[i] = hat ? (byte)40 : r; px[i + 1] = hat ? (byte)28 : g; px[i + 2] = hat ? (byte)20 : b; px[i + 3] = 255;
            }
        return new ServicePicture(width, height, px);
    }
}
