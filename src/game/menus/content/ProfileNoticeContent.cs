using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The profile notice over the main menu: a canvas of its own, dimming the menu, with a board holding the
/// message and an OK button.</summary>
public static class ProfileNoticeContent
{
    public const string ObjectName = "ProfileNotice";
    /// <summary>Over the whole menu (every widget of its canvas), under an ad.</summary>
    public const int SortOrder = 900_000;
    static readonly Vector2 BoardSize = new(820, 340), MessageSize = new(740, 200), OkSize = new(220, 64);

    public static ProfileNoticeDialog Build(World w, MainMenuButtonsController menu)
    {
        var root = w.CreateObject(ObjectName);
        root.Add(new Canvas { SortOrder = SortOrder });
        root.Add(new Panel { Stretch = true, Color = MenuKit.Dim, CornerRadius = 0, BlocksPointer = true });
        var board = MenuKit.Board(root, "ProfileNoticeBoard", BoardSize, Vector2.Zero);
        MenuKit.Title(board.Object, "ProfileNoticeTitle", "YOUR PROFILE");
        var dialog = new ProfileNoticeDialog { Menu = menu };
        dialog.Message = MenuKit.Text(board.Object, "ProfileNoticeMessage", "", 26, MessageSize, new Vector2(0, 10));
        dialog.Message.Wrap = true;
        dialog.OkButton = MenuKit.Button(board.Object, "ProfileNoticeOkButton", "OK", dialog.Close, OkSize,
                                         new Vector2(0, BoardSize.Y / 2 - 56), color: MenuKit.Sage);
        root.Add(dialog);
        return dialog;
    }
}
