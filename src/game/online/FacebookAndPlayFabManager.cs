using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The social manager: the game's one link to the social network and the game backend, one instance for the whole
/// game. It logs in to the network and then to the backend with the network's token, keeps the player's id, name,
/// e-mail address and picture, names the player on the backend by the social id, posts the best score, reads the
/// global and friends boards and shares the game's link.
/// </summary>
public sealed partial class FacebookAndPlayFabManager : MonoSingleton<FacebookAndPlayFabManager>
{
    /// <summary>The social network; the world's offline one unless the content sets another.</summary>
    public ISocialNetwork? SocialNetwork;
    /// <summary>The game backend; the world's offline one unless the content sets another.</summary>
    public IGameBackend? GameBackend;

    /// <summary>The size, in pixels, asked for the player's own picture.</summary>
    public const int PictureWidth = 140, PictureHeight = 140;

    /// <summary>True after the backend login succeeded; false after logout.</summary>
    public bool IsLoggedOnPlayFab { get; internal set; }

    protected override void Created()
    {
        // Every copy runs these steps; a later copy's object is removed at the end of this frame all the same.
        ClaimInstance();
        SocialNetwork ??= OfflineServices.SocialNetwork(World);
        GameBackend ??= OfflineServices.GameBackend(World);
        fbLoginCheck = false;
        var social = SocialNetwork;
        if (!social.IsInitialized) social.Initialize(social.ActivateApp);
    }

    /// <summary>Whether the social network reports a logged-in user right now (not whether this launch logged in).</summary>
    public bool CheckLogIn() => SocialNetwork?.IsLoggedIn ?? false;

    /// <summary>Posts one statistic value to the backend; <paramref name="success"/> runs first when it lands.</summary>
    public void UpdateStat(string name, int value, Action? success)
    {
        if (!IsLoggedOnPlayFab || GameBackend == null)
        {
            Log.Error("Orvelle.UpdateStat => Not logged on PlayFab!");
            return;
        }
        GameBackend.UpdateStatistics([new StatisticUpdate(name, value)],
            () =>
            {
                success?.Invoke();
                Log.Info($"Orvelle.UpdateStat => Success! (Statistic '{name}', value {value})");
            },
            PlayFabErrorCallback);
    }

    /// <summary>
    /// One page of a statistic's board, global or friends only, from <paramref name="start"/> (0 = the top). Nothing
    /// happens, and the callback never runs, while the backend login has not gone through.
    /// </summary>
    public void GetLeaderboard(string name, bool friendsOnly, int maxResults, Action<LeaderboardResult>? success, int start)
    {
        if (!IsLoggedOnPlayFab || GameBackend == null)
        {
            Log.Error("Orvelle.GetLeaderboard => Not logged on PlayFab!");
            return;
        }
        void Got(LeaderboardResult result)
        {
            success?.Invoke(result);
            Log.Info($"Orvelle.GetLeaderboard => Success! (Statistic '{name}', {(friendsOnly ? "Friends" : "Global")}, {result.Rows.Count} items found)");
        }
        if (friendsOnly) GameBackend.GetFriendLeaderboard(name, start, maxResults, includeSocialFriends: true, Got, PlayFabErrorCallback);
        else GameBackend.GetLeaderboard(name, start, maxResults, Got, PlayFabErrorCallback);
    }
}
