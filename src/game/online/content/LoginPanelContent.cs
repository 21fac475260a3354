using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The login panel of the main menu, in the top right corner: the menu's "Log in" button while logged out; "Log out"
/// with the player's picture and name under it (the name button, which opens the leaderboard) while logged in.
/// </summary>
public static class LoginPanelContent
{
    public const string NameButtonName = "NameButton", NameTextName = "PlayerNameText", PictureName = "PlayerPicture";
    static readonly Vector2 NameButtonSize = new(352, 52);

    /// <param name="loginObject">"MenuSceneObject", where the panel's behaviour lives.</param>
    /// <param name="main">The main panel, holding the menu's "FBLoginButton" and "FBLogOutButton".</param>
    public static MainMenu Build(SceneObject loginObject, SceneObject main, MainMenuButtonsController menu)
    {
        var w = main.World;
        var login = w.Find("FBLoginButton");
        var logout = w.Find("FBLogOutButton");
        var nameButton = MenuKit.Button(main, NameButtonName, "", () => menu.LeaderBoardButtonClicked(), NameButtonSize,
                                        new Vector2(-24, 86), anchor: new(1, 0), color: MenuKit.Plank);
        var picture = MenuKit.Picture(nameButton.Object, PictureName, MainMenu.NoProfilePicture, new(42, 42), new Vector2(8, 0), anchor: new(0, 0.5f));
        var name = MenuKit.Text(nameButton.Object, NameTextName, MainMenu.LoggedOutName, 24, new(284, 44), new Vector2(58, 0),
                                anchor: new(0, 0.5f), align: TextAlign.Left);
        nameButton.Object.SetActive(false);
        logout?.SetActive(false);
        return loginObject.Add(new MainMenu
        {
            _nameText = name, _profileImage = picture, _postLoginActions = logout, _NameButton = nameButton.Object, _LogInButton = login,
        });
    }
}
