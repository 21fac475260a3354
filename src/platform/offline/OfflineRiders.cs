namespace Tarnwick.Platform;

/// <summary>
/// The rival riders the offline services share: the social network knows their names, pictures and which of them
/// are the player's friends; the backend seeds its boards with their best scores, so a newcomer's board is never
/// empty. Social ids start with 1; the players who sign in get ids that start with 2, so the two never meet.
/// </summary>
public static class OfflineRiders
{
    public sealed record Rider(string SocialId, string Name, int Best, bool Friend);

    /// <summary>Every fourth rider is a friend of whoever signs in.</summary>
    public const int FriendEvery = 4;

    static readonly string[] Names =
    [
        "Calamity Jo", "Dusty Rhodes", "Silas Creed", "Belle Starling", "Wade Hollister", "Ruby Marsh",
        "Ezra Colt", "June Pickett", "Hank Tolliver", "Mae Whitlock", "Jesse Barlow", "Clementine Ash",
        "Boone Garrity", "Lottie Quill", "Amos Redd", "Pearl Dawson", "Virgil Stokes", "Hattie Lane",
        "Cyrus Vance", "Nell Harper", "Otis Crane", "Birdie Kell", "Luke Sutter", "Etta Fry",
        "Rufus Wilde", "Cora Lynch", "Gus McCrae", "Daisy Rourke", "Abe Tanner", "Ivy Brennan",
        "Moses Kidd", "Sadie Grange", "Zeke Holloway", "Tess Ingram", "Jed Pruitt", "Willa Cheney",
    ];

    /// <summary>
    /// A long tail, as real boards have: a handful of riders far ahead, most of them in the thousands. The best is
    /// 61,000 and each next rider a steady fraction behind, with a little unevenness so no two gaps look alike.
    /// </summary>
    public static IReadOnlyList<Rider> All { get; } = Build();

    static Rider[] Build()
    {
        var riders = new Rider[Names.Length];
        double score = 61_000;
        for (int i = 0; i < Names.Length; i++)
        {
            int uneven = (int)(Hash(Names[i]) % 700) - 350;
            riders[i] = new Rider("1000000000001" + (10 + i).ToString(System.Globalization.CultureInfo.InvariantCulture),
                                  Names[i], Math.Max(120, (int)score + uneven), Friend: i % FriendEvery == 1);
            score *= 0.87;
        }
        return riders;
    }

    /// <summary>The rider with that social id, or null.</summary>
    public static Rider? Find(string socialId)
    {
        foreach (var r in All) if (r.SocialId == socialId) return r;
        return null;
    }

    /// <summary>FNV-1a: stable across runs and runtimes (string.GetHashCode is not).</summary>
    public static uint Hash(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text) hash = (hash ^ c) * 16777619;
        return hash;
    }
}
