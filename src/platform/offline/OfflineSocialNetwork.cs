using System.Globalization;
using System.Text.Json;

namespace Tarnwick.Platform;

/// <summary>
/// A social network with no network. A login opens a sign-in panel (name and e-mail; Cancel cancels) and answers
/// after a short delay; the login is remembered in the profile folder, so the next launch finds it restored, as the
/// real network does. The profile graph answers the player's name, e-mail and picture and those of the rival riders
/// (<see cref="OfflineRiders"/>), some of whom are the player's friends; a share shows a panel with the link and
/// posts it when confirmed. Every answer arrives through the world's service queue, on the game thread.
/// </summary>
public sealed class OfflineSocialNetwork : ISocialNetwork
{
    public const string LoginFileName = "offline-social-login.json";
    public const string NotLoggedIn = "Not logged in.";
    public const string LoginBusy = "A login is already in progress.";
    public const string ShareBusy = "A share is already in progress.";
    /// <summary>Who a login signs in as when nobody has signed in before and no panel asks (auto sign-in).</summary>
    public const string DefaultName = "Offline Player", DefaultEmail = "player@tarnwick.invalid";
    const int MaxPictureSide = 512;

    static readonly IReadOnlyDictionary<string, string> Nothing = new Dictionary<string, string>();

    /// <summary>The player signed in: the id is made from the e-mail address, so the same address is the same player.</summary>
    public sealed record Account(string Id, string Name, string Email);

    readonly World world;
    readonly ServiceQueue queue;
    readonly string? loginFile;
    readonly Log log;
    Account? account, lastAccount;
    readonly List<SocialShareContent> shares = new();

    public OfflineSocialSettings Settings { get; }
    public int Activations { get; private set; }
    /// <summary>What was posted, in order.</summary>
    public IReadOnlyList<SocialShareContent> Shares => shares;
    /// <summary>The panel on screen (sign-in or share), or null.</summary>
    public OfflineSocialPanel? Showing { get; internal set; }
    public Account? SignedIn => account;

    public OfflineSocialNetwork(World world, OfflineSocialSettings? settings = null, string? profileFolder = null)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        queue = world.Services;
        log = world.Log;
        Settings = settings ?? new OfflineSocialSettings();
        if (string.IsNullOrEmpty(profileFolder)) return;
        loginFile = Path.Combine(profileFolder, LoginFileName);
        account = lastAccount = ReadRemembered(loginFile, log);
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

    public bool IsLoggedIn => account != null;
    public string AccessToken => account == null ? "" : TokenOf(account.Id);
    static string TokenOf(string id) => "offline-token-" + id;

    /// <summary>The social id a token belongs to, or null: the backend checks a login's token here, never trusting it.</summary>
    public string? TokenOwner(string accessToken) =>
        account != null && accessToken == TokenOf(account.Id) ? account.Id : null;

    /// <summary>The logged-in player's friends' social ids (none when nobody is logged in).</summary>
    public IReadOnlyList<string> FriendIds()
    {
        if (account == null) return Array.Empty<string>();
        var ids = new List<string>();
        foreach (var r in OfflineRiders.All) if (r.Friend) ids.Add(r.SocialId);
        return ids;
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Showing != null) { Answer(() => callback(new SocialLoginResult(LoginBusy, false, Nothing))); return; }
        if (Settings.AutoSignIn)
        {
            var who = lastAccount ?? MakeAccount(DefaultName, DefaultEmail);
            Answer(() => FinishLogin(who, callback));
            return;
        }
        OfflineSocialPanel.SignIn(world, this, permissions ?? Array.Empty<string>(), lastAccount?.Name ?? "", lastAccount?.Email ?? "",
            (name, email) => Answer(() => FinishLogin(MakeAccount(name, email), callback)),
            () => Answer(() => callback(new SocialLoginResult("", Cancelled: true, Nothing))));
    }

    void FinishLogin(Account who, Action<SocialLoginResult> callback)
    {
        if (Settings.FailLogins) { callback(new SocialLoginResult(OfflineSocialSettings.LoginFailureMessage, false, Nothing)); return; }
        account = lastAccount = who;
        Remember(who);
        callback(new SocialLoginResult("", false, new Dictionary<string, string>
        {
            ["user_id"] = who.Id, ["access_token"] = TokenOf(who.Id), ["granted_permissions"] = "public_profile,email",
        }));
    }

    public void LogOut()
    {
        account = null;
        Remember(null);
    }

    /// <summary>A social id from the e-mail address (case does not matter): 15 digits beginning with 2.</summary>
    public static Account MakeAccount(string name, string email)
    {
        var key = email.Trim().ToLowerInvariant();
        ulong hash = 14695981039346656037;
        foreach (char c in key) hash = (hash ^ c) * 1099511628211;
        var id = "2" + (hash % 100_000_000_000_000UL).ToString("D14", CultureInfo.InvariantCulture);
        return new Account(id, name.Trim(), email.Trim());
    }

    public void GraphGet(string path, Action<SocialGraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var p = path ?? "";
        Answer(() => callback(Settings.FailQueries ? Error(OfflineSocialSettings.QueryFailureMessage) : Graph(p)));
    }

    /// <summary>"/{id}" answers "name", "/{id}?fields=email" answers "email", "/{id}/picture?..." a picture.</summary>
    SocialGraphResult Graph(string path)
    {
        if (!path.StartsWith('/')) return Error($"'{path}' is not a graph path.");
        int end = path.IndexOfAny(['/', '?'], 1);
        var id = end < 0 ? path[1..] : path[1..end];
        var rest = end < 0 ? "" : path[end..];
        if (id.Length == 0) return Error($"'{path}' names nobody.");
        if (id == "me" && account == null) return Error(NotLoggedIn);
        bool me = id == "me" || id == account?.Id;
        string who, name;
        if (me) { who = account!.Id; name = account.Name; }
        else if (OfflineRiders.Find(id) is { } rider) { who = rider.SocialId; name = rider.Name; }
        else return Error($"Object with ID '{id}' does not exist.");

        if (rest.Length == 0) return Ok(new Dictionary<string, string> { ["name"] = name, ["id"] = who });
        if (rest == "?fields=email")
            return me ? Ok(new Dictionary<string, string> { ["email"] = account!.Email, ["id"] = who }) : Error("Only the player's own e-mail address can be read.");
        if (rest.StartsWith("/picture", StringComparison.Ordinal))
        {
            int w = QueryInt(rest, "width", 50), h = QueryInt(rest, "height", 50);
            return new SocialGraphResult("", false, new Dictionary<string, string> { ["id"] = who }, Portrait(who, Settings.PixelPictures ? "" : name, w, h));
        }
        return Error($"'{path}' is not a query the offline network answers.");
    }

    public void ShareLink(SocialShareContent content, Action<SocialShareResult> callback)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(callback);
        if (account == null) { Answer(() => callback(new SocialShareResult(NotLoggedIn, false, Nothing))); return; }
        if (Showing != null) { Answer(() => callback(new SocialShareResult(ShareBusy, false, Nothing))); return; }
        if (Settings.AutoSignIn) { Answer(() => Post(content, callback)); return; }
        OfflineSocialPanel.Share(world, this, content,
            () => Answer(() => Post(content, callback)),
            () => Answer(() => callback(new SocialShareResult("", Cancelled: true, Nothing))));
    }

    void Post(SocialShareContent content, Action<SocialShareResult> callback)
    {
        if (account == null) { callback(new SocialShareResult(NotLoggedIn, false, Nothing)); return; }
        if (Settings.FailShares) { callback(new SocialShareResult(OfflineSocialSettings.ShareFailureMessage, false, Nothing)); return; }
        shares.Add(content);
        var postId = account.Id + "_" + shares.Count.ToString(CultureInfo.InvariantCulture);
        callback(new SocialShareResult("", false, new Dictionary<string, string> { ["postId"] = postId }));
    }

    void Answer(Action answer) => queue.PostAfter(Settings.AnswerDelaySeconds, answer);

    // ---- the remembered login: a small JSON file, replaced whole so a crash leaves the old one or the new one

    static Account? ReadRemembered(string file, Log log)
    {
        try
        {
            if (!File.Exists(file)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            var id = root.GetProperty("id").GetString() ?? "";
            var name = root.GetProperty("name").GetString() ?? "";
            var email = root.GetProperty("email").GetString() ?? "";
            var expected = MakeAccount(name, email);
            if (name.Trim().Length > 0 && id == expected.Id) return expected;
            log.Warning($"Offline social network: the remembered login in '{file}' does not hold together; nobody is logged in.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            log.Warning($"Offline social network: the remembered login '{file}' could not be read ({e.Message}); nobody is logged in.");
        }
        return null;
    }

    void Remember(Account? who)
    {
        if (loginFile == null) return;
        try
        {
            if (who == null) { File.Delete(loginFile); return; }
            var temp = loginFile + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                using (var json = new Utf8JsonWriter(stream))
                {
                    json.WriteStartObject();
                    json.WriteString("id", who.Id);
                    json.WriteString("name", who.Name);
                    json.WriteString("email", who.Email);
                    json.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            DurableRename.Move(temp, loginFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Offline social network: the login could not be remembered ({e.Message}).");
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

    /// <summary>
    /// The portrait the host draws by name (a disc with the rider's initials; no name with pixel pictures on), and as
    /// pixels a plain two-tone square coloured from the id, with a dark hat band.
    /// </summary>
    static ServicePicture Portrait(string id, string name, int width, int height)
    {
        uint hash = OfflineRiders.Hash(id);
        byte r = (byte)(96 + (hash & 0x7F)), g = (byte)(64 + ((hash >> 8) & 0x7F)), b = (byte)(48 + ((hash >> 16) & 0x7F));
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                bool hat = y < height / 3 && x > width / 5 && x < width * 4 / 5;
                px[i] = hat ? (byte)40 : r; px[i + 1] = hat ? (byte)28 : g; px[i + 2] = hat ? (byte)20 : b; px[i + 3] = 255;
            }
        return new ServicePicture(width, height, px) { Name = name.Length == 0 ? "" : "avatar:" + name };
    }
}
