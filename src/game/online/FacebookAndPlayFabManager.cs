using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The social manager: the game's one link to the social network and the game backend, one instance for the whole
/// game. This is the part the run needs (is anyone logged in, post the best score); the login chain, the
/// leaderboard and sharing come with the online screens.
/// </summary>
public sealed partial class FacebookAndPlayFabManager : Behaviour
{
    /// <summary>The social network; the offline one (nobody ever logged in) unless the content sets another.</summary>
    public ISocialNetwork? SocialNetwork;
    /// <summary>The game backend; the offline one unless the content sets another.</summary>
    public IGameBackend? GameBackend;

    /// <summary>The one live social manager, or null before one was created.</summary>
    public static FacebookAndPlayFabManager? Instance => World.CurrentOrNull is { } w ? OneInstance.Get<FacebookAndPlayFabManager>(w) : null;

    /// <summary>True after the backend login succeeded; false after logout.</summary>
    public bool IsLoggedOnPlayFab { get; internal set; }

    protected override void Created()
    {
        if (!OneInstance.Claim(this)) return;
        SocialNetwork ??= OfflineServices.SocialNetwork(World);
        GameBackend ??= OfflineServices.GameBackend(World);
    }

    /// <summary>Whether the social network reports a logged-in user right now.</summary>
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
}
