/*
 * Assembles the menu in code and then leaves it to the controller. The builder holds only
 * constants and passes on what it makes by setting fields on a single MainMenuButtonsController.
 * Build lays out the backdrop, the main panel and the hidden boards, and attaches that controller
 * once the boards are registered with it. A click runs a button's lambda, which calls a controller
 * method; for an added panel it goes through OpenEntry, which finds the board by name in the
 * controller's list. SubBoard and BackButton give the boards their common frame, and a back
 * button's parent decides who has to hide it.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Scene "MainMenu" (build index 0): the hub between runs. One canvas holds the main panel, the upgrades, store and
/// leaderboard boards with their back buttons, and one board per row of <see cref="MenuEntries"/>; the controller on
/// "GameControllerMainMenu" shows one at a time. It also makes the game-wide service objects.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    public const int BuildIndex = 0;
    public const string CanvasName = "MenuCanvas";

    // Layout of the main panel (reference pixels from the centre, y down).
    static readonly Vector2 StartSize = new(380, 96), MainButtonSize = new(270, 72), EntrySize = new(232, 60);
    /// <summary>
    /// These are centre-anchored, so y is the middle of a button: Start covers -118 to -22, the
    /// main row 8 to 80 and the first entry row 106 to 166. Entry buttons are 232 by 60, so the
    /// steps leave gaps of 16 across and 12 down; change a size and its step together.
    /// </summary>
    const float StartY = -70, MainRowY = 44, EntryRowY = 136, EntryRowStep = 72, EntrySpacing = 248;
    const int EntriesPerRow = 4;
    static readonly Vector2 BackButtonSize = new(240, 58);
    /// <summary>Back buttons sit on the bottom edge of their board.</summary>
    const float BackButtonY = 288;

    public static void Build(World w) => Build(w, MenuEntries.All);

    /// <summary>Builds the scene with these added panels (tests pass their own).</summary>
    public static void Build(World w, IReadOnlyList<MenuEntry> entries)
    {
        BuildBackdrop(w);
        SoundPanel.BuildMenuMusic(w);

        var canvas = w.CreateObject(CanvasName);
        var menuCanvas = canvas.Add(new Canvas());
        var loginObject = w.CreateObject(MainMenuButtonsController.LoginPanelObjectName, canvas.Placement);
        var controllerObject = w.CreateObject(MainMenuButtonsController.ObjectName, canvas.Placement);
        var click = w.CreateObject("BriefCaseSound", controllerObject.Placement).Add(new SoundSource { Sound = "click", Volume = 0.8f });
        // Made here but attached to its object only near the end. Until then the builders fill its
        // fields, and the click lambdas capture this same instance.
        var menu = new MainMenuButtonsController { BriefCaseSound = click, MenuCanvas = menuCanvas };

        var main = Stretch(canvas, "Canvas_Main_Menu");
        menu.Canvas_Main_Menu = main;
        // The entry buttons are made before their boards exist, so they cannot hold a reference to
        // one; OpenEntry looks the board up at click time instead.
        BuildMainPanel(main, menu, entries);
        LoginPanelContent.Build(loginObject, main, menu);

        var upgrades = SubBoard(canvas, "Canvas_Upgrade_Menu", "UPGRADES", out var upgradesBody);
        menu.Canvas_Upgrade_Menu = upgrades.Object;
        UpgradesPanel.Build(upgradesBody, click);
        // This button is a child of the canvas, not of the board, so showing or hiding the board
        // leaves it unchanged. The controller therefore gets both objects and has to switch them
        // as a pair; the store's button below is set up the same way.
        menu.Upgrade_Menu_BackButton = BackButton(canvas, "Upgrade_Menu_BackButton", () => menu.Upgrade_Menu_BackButton_Click()).Object;
        var store = SubBoard(canvas, "Canvas_Store_Menu", "STORE", out var storeBody);
        menu.Canvas_Store_Menu = store.Object;
        StorePanel.Build(store.Object, storeBody, click);
        menu.Store_Menu_BackButton = BackButton(canvas, "Store_Menu_BackButton", () => menu.Store_Menu_BackButton_Click()).Object;

        var leaderboard = SubBoard(canvas, "Canvas_Leaderboard", "LEADERBOARD", out var leaderboardBody);
        menu.Canvas_Leaderboard = leaderboard.Object;
        // With an offset given, the button is a child of the board and starts active, so it comes
        // and goes with the board and needs no field on the controller.
        BackButton(leaderboard.Object, "LeaderBoardBackButton", () => menu.LeaderBoardBackButton(), BoardBottom);
        MenuKit.Button(leaderboard.Object, "LeaderBoardShareButton", "Share", () => menu.LeaderBoardShareButton(), BackButtonSize,
                       new Vector2(300, BoardBottom.Y), color: MenuKit.Sky);
        // The props stand in the world, outside the canvas, so hiding the board does not hide
        // them; that is why the controller holds its own reference.
        menu.leaderBoardSceneObject = BuildLeaderboardProps(w);
        LeaderboardContent.Build(leaderboardBody, menu.leaderBoardSceneObject);

        foreach (var entry in entries)
        {
            var board = SubBoard(canvas, entry.PanelName, entry.Title, out var body);
            var back = BackButton(board.Object, entry.PanelName + "_BackButton", () => menu.AddedPanelBack(board.Object), BoardBottom);
            // OpenEntry searches this list, so a board left out of it could not be opened by its
            // button. It is filled before entry.Build runs, so a panel's builder already finds its
            // own board registered.
            menu.AddedPanels.Add(board.Object);
            menu.AddedPanelButtons[entry.PanelName] = entry.ButtonName;
            entry.Build(new MenuPanel(board.Object, body, menu, back));
        }

        // The controller goes on last, so that its creation (the grant, hiding the leaderboard props) sees every field set.
        controllerObject.Add(menu);
        ProfileNoticeContent.Build(w, menu);
        w.Ui.ArrowsNavigate = true;
        // Relies on BuildMainPanel having set StartButton.
        w.Ui.Focus(menu.StartButton);

        DeathContent.BuildServices(w);
        // The purchase manager outlives the scene; the copy a later visit makes removes itself.
        w.CreateObject(IAPManager.ObjectName).Add(new IAPManager());
    }

    /// <summary>
    /// The camera looks along +z and slightly down, from height 3 towards height 1, so the mesas at
    /// z 180 and beyond stand ahead of it.
    /// </summary>
    static void BuildBackdrop(World w)
    {
        var cam = w.CreateObject("Main Camera").At(new Vector3(0, 3, -10));
        cam.Placement.LookAt(new Vector3(0, 1, 30));
        cam.Add(new Camera());
        w.CreateObject("Lighting").AddComponent<Lighting>();
        w.CreateObject("Ground").Add(new Shape(ShapeKind.Plane, Rgba.Hex(0xD9B77E), new Vector3(800, 1, 800)));
        // Remainders vary the row without random numbers, so it is the same on each visit: x runs
        // from -120 to 120 in steps of 60, z alternates between 180 and 220, and the heights are
        // 16, 22, 28, 16, 22.
        for (int i = 0; i < 5; i++)
        {
            var mesa = w.CreateObject("Mesa").At(new Vector3(-120 + i * 60, 8, 180 + (i % 2) * 40));
            mesa.Add(new Shape(ShapeKind.Box, Rgba.Hex(0xB5653A), new Vector3(40, 16 + (i % 3) * 6, 30)));
        }
    }

    static void BuildMainPanel(SceneObject main, MainMenuButtonsController menu, IReadOnlyList<MenuEntry> entries)
    {
        MenuKit.Text(main, "Title", "TARNWICK", 96, new(800, 110), new Vector2(0, 40), anchor: new(0.5f, 0), color: MenuKit.Gold);
        MenuKit.Text(main, "Tagline", "The endless road west", 30, new(600, 40), new Vector2(0, 146), anchor: new(0.5f, 0));

        BuildBalances(main);

        // MenuKit uses the anchor as the pivot too, so the offset runs from the top right corner
        // to the button's own top right corner. Log out covers -194 to -24 and this button ends at
        // -206, a gap of 12; widening Log out means moving this one.
        MenuKit.Button(main, "FBLoginButton", "Log in", () => menu.FBLoginButtonClicked(), new(170, 52), new Vector2(-206, 24),
                       anchor: new(1, 0), color: MenuKit.Sky, fontSize: 26);
        MenuKit.Button(main, "FBLogOutButton", "Log out", () => menu.FBLogOutButtonClicked(), new(170, 52), new Vector2(-24, 24),
                       anchor: new(1, 0), color: MenuKit.Plank, fontSize: 26);

        menu.StartButton = MenuKit.Button(main, "StartButton", "Start", () => menu.StartButtonClick(), StartSize, new Vector2(0, StartY),
                                          color: MenuKit.Sage, fontSize: 46);
        MenuKit.Button(main, "UpgradeButton", "Upgrades", () => menu.Upgrade_Menu_Click(), MainButtonSize, new Vector2(-290, MainRowY));
        MenuKit.Button(main, "StoreButton", "Store", () => menu.Store_Menu_Click(), MainButtonSize, new Vector2(0, MainRowY));
        MenuKit.Button(main, "LeaderBoardButton", "Leaderboard", () => menu.LeaderBoardButtonClicked(), MainButtonSize, new Vector2(290, MainRowY));

        for (int i = 0; i < entries.Count; i++)
        {
            int row = i / EntriesPerRow, col = i % EntriesPerRow;
            // The last row may be short, and its own count is what centres it. With 11 entries,
            // row 2 has min(4, 11 - 8) = 3 buttons at x -248, 0 and 248, while a full row sits at
            // -372, -124, 124 and 372. At 1280×720 a full third row would reach into the privacy
            // and quit buttons in the bottom corners.
            int inRow = Math.Min(EntriesPerRow, entries.Count - row * EntriesPerRow);
            float x = (col - (inRow - 1) / 2f) * EntrySpacing;
            // A local of the loop body, so each lambda keeps its own entry. Capturing i instead
            // would leave all the buttons with its final value.
            var entry = entries[i];
            MenuKit.Button(main, entry.ButtonName, entry.Label, () => OpenEntry(menu, entry), EntrySize,
                           new Vector2(x, EntryRowY + row * EntryRowStep), color: MenuKit.Plank, fontSize: 26, picture: entry.Picture);
        }

        MenuKit.Button(main, "PrivacyPolicyButton", "Privacy policy", () => menu.PrivacyPolicyClick(), new(230, 50), new Vector2(24, -20),
                       anchor: new(0, 1), color: MenuKit.Plank, fontSize: 22);
        MenuKit.Button(main, "QuitButton", "Quit", () => menu.QuitButtonClick(), new(170, 50), new Vector2(-24, -20),
                       anchor: new(1, 1), color: MenuKit.Rust, fontSize: 26);
    }

    /// <summary>Top left: the run balances (spent in the upgrades and the store), and under them the trading post's.</summary>
    static void BuildBalances(SceneObject main)
    {
        (string Name, string Picture, string Key)[] run =
        [
            ("MenuCoins", "coin", ProfileKeys.GameLifeTimeCoins), ("MenuGems", "gem", ProfileKeys.GreenGems),
            ("MenuShields", "shield", ProfileKeys.GameLifeTimeShields), ("MenuHeadStarts", "star", ProfileKeys.GameLifeTimeMegaHeadStarts),
            ("MenuBullets", "bullet", ProfileKeys.Bullets),
        ];
        // Lines are 48 high and 54 apart, so the fifth ends at 284, 12 above the trading post
        // sheet at 296. A sixth line would run into that sheet unless it moves down.
        for (int i = 0; i < run.Length; i++)
            MenuKit.BalanceLine(main, run[i].Name, run[i].Picture, run[i].Key, new Vector2(20, 20 + i * 54), new(0, 0), 170);

        var post = MenuKit.Sheet(main, "TradingPostBalances", new(170, 128), new Vector2(20, 296), new(0, 0)).Object;
        MenuKit.Text(post, "TradingPostTitle", "Trading post", 20, new(160, 26), new Vector2(0, 6), new(0.5f, 0), MenuKit.Ink);
        var updater = post.Add(new UserInterfaceUpdater());
        updater.totalcoins = Stat(post, "totalcoins", "Coins", 0);
        updater.totalredbulls = Stat(post, "totalredbulls", "Tonics", 1);
        updater.totalpearls = Stat(post, "totalpearls", "Pearls", 2);
        updater.totalshields = Stat(post, "totalshields", "Shields", 3);
    }

    /// <summary>
    /// Puts a fixed label on the left and a number on the right of one 22-pixel row, and returns
    /// only the number, for the updater to hold. Row 3 starts at 98 and ends at 120, inside the
    /// sheet's height of 128.
    /// </summary>
    static TextWidget Stat(SceneObject sheet, string name, string label, int row)
    {
        MenuKit.Text(sheet, name + "Label", label, 18, new(100, 22), new Vector2(10, 32 + row * 22), new(0, 0), MenuKit.Ink, TextAlign.Left);
        return MenuKit.Text(sheet, name, "0", 18, new(60, 22), new Vector2(-10, 32 + row * 22), new(1, 0), MenuKit.Ink, TextAlign.Right);
    }

    /// <summary>
    /// Matches on the panel name and opens the first board that has it, so names must be unique
    /// among the entries: a second board with the same name would never open from here. If no board
    /// matches, the click does nothing.
    /// </summary>
    static void OpenEntry(MainMenuButtonsController menu, MenuEntry entry)
    {
        foreach (var p in menu.AddedPanels)
            if (p.Name == entry.PanelName) { menu.OpenAddedPanel(p); return; }
    }

    /// <summary>
    /// An invisible panel filling its parent, which lets the main panel's widgets be shown or
    /// hidden through one object.
    /// </summary>
    static SceneObject Stretch(SceneObject parent, string name)
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        o.Add(new Panel { Stretch = true, Color = Rgba.Clear, CornerRadius = 0 });
        return o;
    }

    /// <summary>
    /// 640 / 2 - 32 = 288 below the board's centre, the same height as BackButtonY, so both kinds
    /// of back button land in the same place.
    /// </summary>
    static readonly Vector2 BoardBottom = new(0, MenuKit.BoardSize.Y / 2 - 32);

    /// <summary>A hidden full board with a title and an empty content area.</summary>
    static Panel SubBoard(SceneObject canvas, string name, string title, out Panel body)
    {
        var board = MenuKit.Board(canvas, name, MenuKit.BoardSize, Vector2.Zero);
        MenuKit.Title(board.Object, name + "Title", title);
        // The body starts 96 below the board's top, under the title plank that ends at 82, and
        // ends at 576. The back button's top edge is at 579, so a taller body would run under it.
        body = MenuKit.Add(board.Object, name + "Body", new Panel
        {
            Size = MenuKit.BodySize, Color = Rgba.Clear, CornerRadius = 0, Anchor = new(0.5f, 0), Pivot = new(0.5f, 0),
        }, new Vector2(0, 96));
        board.Object.SetActive(false);
        return board;
    }

    static Button BackButton(SceneObject parent, string name, Action onClick, Vector2? offset = null)
    {
        var b = MenuKit.Button(parent, name, "Back", onClick, BackButtonSize, offset ?? new Vector2(0, BackButtonY), fontSize: 30);
        // No offset means the button hangs on the canvas, beside its board, and must start hidden
        // as the board does; otherwise it would show over the main panel.
        if (offset == null) b.Object.SetActive(false);
        return b;
    }

    /// <summary>The scene content shown with the leaderboard (the leaderboard screen may dress it); empty here.</summary>
    static SceneObject BuildLeaderboardProps(World w) => w.CreateObject("LeaderboardSceneObject");
}
