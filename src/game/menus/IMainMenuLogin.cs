namespace Tarnwick.Game;

/// <summary>
/// The login panel on "MenuSceneObject", as the main menu's social buttons reach it. The online subsystem's panel
/// behaviour implements it; without one the buttons log a warning and do nothing.
/// </summary>
public interface IMainMenuLogin
{
    void LoginWithFacebook();
    void Logout();
    /// <summary>Sets the social manager's leaderboard flag, then logs in.</summary>
    void LeaderboardLoginWithFacebook();
}
