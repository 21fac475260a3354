/*
 * Drives the real menu through an OnlineStage and then checks what the login manager, the board,
 * the preferences, the log and the profile files hold. Answers from the social network and the
 * backend are delayed by the stage, so a test acts, calls Settle, and then asserts on anything
 * that depends on an answer. LogIn covers the whole successful chain; tests of a refused,
 * cancelled or half-failed login press the button and call SignIn themselves. Tests that read
 * files back use a stage with a profile folder, while the others pass onDisk: false. Where an
 * error line is part of the behaviour, ErrorsExpected is set before the step that writes it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The social login, the leaderboard screen, the user record and the other online pieces, on the real main menu.</summary>
public class OnlineTests
{
    [Fact]
    public void A_new_player_sees_no_dialog_at_the_menu_and_the_login_button_opens_the_sign_in_panel()
    {
        using var s = new OnlineStage();
        // The default 1.5 seconds makes six rounds of a quarter second plus a closing one, 1.75
        // seconds of game time, well past the stage's 0.2 second social delay and 0.1 second
        // backend delay. Without the wait, the silent attempt might still be under way when its
        // result is checked.
        s.Settle();
        Assert.Null(s.Social.Showing);                       // the silent attempt stops quietly
        Assert.False(s.Manager.IsLoggedOnFacebook);
        Assert.True(s.Manager.fbLoginCheck);
        Assert.True(s.Shown("FBLoginButton"));
        Assert.False(s.Shown(LoginPanelContent.NameButtonName));

        // LogIn itself asserts that the backend login succeeded, so the lines below check whose
        // identity arrived and how the menu shows it.
        s.LogIn("Ada Quickdraw", "ada@example.com");
        Assert.Equal("Ada Quickdraw", s.Manager.FacebookUserName);
        Assert.Equal("ada@example.com", s.Manager.FacebookUserEmailId);
        Assert.Equal("avatar:Ada Quickdraw", s.Manager.FacebookUserPictureSprite);
        // The manager's id must be the one the social network holds for the signed-in account. The
        // wait is part of the compared value, so a backend that stays busy for five seconds also
        // fails here.
        Assert.Equal(s.Manager.FacebookUserId, s.Backend.WaitIdle(TimeSpan.FromSeconds(5)) ? s.Social.SignedIn!.Id : "");
        Assert.Equal("Ada Quickdraw", s.Host.Find(LoginPanelContent.NameTextName).Require<TextWidget>().Text);
        Assert.False(s.Shown("FBLoginButton"));
        Assert.True(s.Shown("FBLogOutButton"));
    }

    [Fact]
    public void A_remembered_login_is_restored_silently_at_the_next_launch_with_its_user_id()
    {
        // A second launch is imitated by giving two stages the same preference store and the same
        // profile folder; the remembered login has to travel through those.
        var prefs = new MemoryPrefStore(new Log());
        string folder;
        using (var first = new OnlineStage(prefs: prefs))
        {
            first.LogIn();
            folder = first.Folder!;
            // The first stage must still be undisposed here, because its Dispose deletes the
            // folder it made. The second stage was handed the folder, so it does not own it and
            // leaves it in place; it is also disposed first, being declared in the inner scope.
            using var second = new OnlineStage(folder, prefs: prefs);
            second.Settle();
            Assert.Null(second.Social.Showing);
            Assert.True(second.Manager.IsLoggedOnFacebook);
            Assert.True(second.Manager.IsLoggedOnPlayFab);
            Assert.Equal(first.Manager.FacebookUserId, second.Manager.FacebookUserId);
            Assert.Equal("Ada Quickdraw", second.Host.Find(LoginPanelContent.NameTextName).Require<TextWidget>().Text);
        }
    }

    [Fact]
    public void Back_at_the_menu_after_a_run_a_logged_in_player_sees_his_name_and_no_login_button()
    {
        using var s = new OnlineStage();
        s.LogIn();
        // No run is played: loading the menu scene again stands for the return. The manager
        // outlives scene loads, so the menu has to take its buttons and name from a login made
        // before it was loaded.
        s.W.LoadScene("MainMenu");
        s.Settle();
        Assert.True(s.Manager.IsLoggedOnFacebook);
        Assert.False(s.Shown("FBLoginButton"));
        Assert.True(s.Shown("FBLogOutButton"));
        Assert.True(s.Shown(LoginPanelContent.NameButtonName));
        Assert.Equal("Ada Quickdraw", s.Host.Find(LoginPanelContent.NameTextName).Require<TextWidget>().Text);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("escape")]
    public void A_cancelled_sign_in_changes_nothing(string how)
    {
        using var s = new OnlineStage();
        s.Host.ErrorsExpected = true;                        // a cancelled login is written as an invalid result
        s.Press("FBLoginButton");
        Assert.NotNull(s.Social.Showing);
        // Both ways out must end in the same state. Press runs two frames after its click, whereas
        // Tap is followed by explicit frames here so that the Escape is handled.
        if (how == "cancel") s.Press(OfflineSocialPanel.CancelButtonName);
        else { s.Host.Tap(Key.Escape); s.Host.RunFrames(2); }
        s.Settle();
        Assert.Null(s.Social.Showing);
        Assert.False(s.Manager.IsLoggedOnFacebook);
        // The manager and the social network keep their own login state, so both are checked; one
        // could be left logged in while the other is not.
        Assert.False(s.Social.IsLoggedIn);
        Assert.True(s.Shown("FBLoginButton"));
        Assert.True(s.Shown("Canvas_Main_Menu"));            // Escape closed the dialog, not a menu panel
    }

    [Theory]
    [InlineData("FBLoginButton", "FBLoginButton")]        // Log in: back on the button that asked
    [InlineData("LeaderBoardButton", null)]               // the board asks on opening: the focus stays on the board
    public void A_sign_in_cancelled_by_Escape_leaves_the_focus_on_the_screen_and_the_board_says_why_it_is_empty(string opener, string? back)
    {
        using var s = new OnlineStage();
        s.Host.ErrorsExpected = true;
        // The opener is focused and pressed with Enter, not clicked, so the focus has a known
        // place to return to when the dialog closes.
        s.W.Ui.Focus(s.Host.Find(opener).Require<Selectable>());
        s.Host.Tap(Key.Enter);
        s.Host.RunFrames(3);
        Assert.NotNull(s.Social.Showing);
        s.Host.Tap(Key.Escape);
        s.Host.RunFrames(3);
        s.Settle();
        Assert.Null(s.Social.Showing);
        var focused = s.W.Ui.Focused;
        Assert.NotNull(focused);
        // A focus that is not null can still sit on a widget hidden with its panel, where the
        // keyboard would appear dead, so the focused object must also be active.
        Assert.True(focused!.Object.ActiveInHierarchy, $"focus on the hidden {focused.Object.Name}");
        if (back != null) Assert.Equal(back, focused.Object.Name);
        else Assert.Equal(BoardView.LoginFirst, s.Host.Find(LeaderboardContent.StatusName).Require<TextWidget>().Text);
    }

    [Fact]
    public void The_sign_in_panel_asks_again_for_a_missing_name_or_a_bad_address()
    {
        using var s = new OnlineStage();
        s.Press("FBLoginButton");
        // Spaces alone count as a missing name. The address is valid here and the name is valid in
        // the next attempt, so each message can be traced to one bad field. SignIn empties both
        // fields before typing and asserts that the panel is showing, which also proves that a
        // refused attempt leaves it open.
        s.SignIn("  ", "ada@example.com");
        Assert.Equal(OfflineSocialPanel.NeedsName, s.Social.Showing!.Message);
        s.SignIn("Ada", "not-an-address");
        Assert.Equal(OfflineSocialPanel.NeedsEmail, s.Social.Showing!.Message);
        s.SignIn("Ada", "ada@example.com");
        s.Settle();
        Assert.True(s.Manager.IsLoggedOnPlayFab);
    }

    [Fact]
    public void A_backend_login_that_fails_after_the_social_login_leaves_the_player_off_the_backend_and_writes_no_record()
    {
        // The stage runs this callback before it loads the menu, so the failure is already set
        // when the menu's own silent attempt starts.
        using var s = new OnlineStage(social: o => o.FailBackend = true);
        s.Host.ErrorsExpected = true;
        // LogIn cannot be used here, since it asserts that the backend login succeeded.
        s.Press("FBLoginButton");
        s.SignIn();
        s.Settle();
        Assert.True(s.Manager.IsLoggedOnFacebook);
        Assert.False(s.Manager.IsLoggedOnPlayFab);
        Assert.True(s.Host.Log.Count("Orvelle.PlayFabErrorCallback => " + OfflineSocialSettings.BackendFailureMessage + "\r\n") >= 1);
        // The fallback is "false", so a key that was not written and a key holding "false" both
        // pass; a record marked as sent does not.
        Assert.Equal("false", s.W.Prefs.GetString(ProfileKeys.DataSentFirebase, "false"));

        s.Manager.UpdateStat("Default", 5000, null);         // still off the backend: nothing is sent
        // The count is exact, so the failed login itself must not have logged this line; it comes
        // from the one post above.
        Assert.Equal(1, s.Host.Log.Count("Orvelle.UpdateStat => Not logged on PlayFab!"));
    }

    [Fact]
    public void Posting_while_logged_out_posts_nothing_and_a_post_keeps_the_better_score()
    {
        using var s = new OnlineStage(onDisk: false);
        s.Host.ErrorsExpected = true;
        s.Manager.UpdateStat("Default", 99_999, null);
        Assert.Equal(1, s.Host.Log.Count("Orvelle.UpdateStat => Not logged on PlayFab!"));

        s.LogIn();
        var me = s.Manager.FacebookUserId;
        // The better score goes first. If the latest post simply replaced the stored one, the
        // board would end at 12,000 instead of 30,000.
        foreach (var score in new[] { 30_000, 12_000 }) s.Manager.UpdateStat("Default", score, null);
        s.Settle();
        LeaderboardResult? board = null;
        // The callback fills board when the answer arrives, so it stays null until the Settle
        // below has run.
        s.Manager.GetLeaderboard("Default", false, 100, r => board = r, 0);
        s.Settle();
        // Rows from the backend carry the user id as their display name, so the player is looked
        // up by id and not by "Ada Quickdraw".
        var mine = Assert.Single(board!.Rows, r => r.DisplayName == me);
        Assert.Equal(30_000, mine.Value);
        // The score refused while logged out must not be held back and sent after the login.
        Assert.DoesNotContain(board.Rows, r => r.Value == 99_999);
    }

    [Fact]
    public void The_leaderboard_pages_on_scroll_filters_friends_reloads_and_shows_the_players_own_row()
    {
        using var s = new OnlineStage(onDisk: false);
        s.LogIn("Ada Quickdraw");
        // This score puts the player second, below Calamity Jo, so the own row falls among the
        // first three and on the first page. It has to settle before the board is opened, or the
        // page could be loaded without it.
        s.Manager.UpdateStat("Default", 58_000, null);
        s.Settle();

        s.Press("LeaderBoardButton");
        s.Settle();
        var rows = s.Rows();
        Assert.Equal(LeaderboardContent.PageRows, rows.Count);
        Assert.StartsWith("1 Calamity Jo ", rows[0]);
        Assert.Equal("2 Ada Quickdraw 58000", rows[1]);      // the own row, from what the manager holds
        Assert.Equal("", s.Host.Find(LeaderboardContent.StatusName).Require<TextWidget>().Text);
        var entries = s.Board._leaderboardEntryParent!.Children.Select(c => c.Object.Require<LeaderboardEntry>()).ToList();
        Assert.Equal("avatar:Ada Quickdraw", entries[1].userPictureImage!.Picture);
        Assert.Equal("avatar:Calamity Jo", entries[0].userPictureImage!.Picture);
        // The three medal colours are read from the first entry and compared, in order, with the
        // position boxes of the top three rows.
        Assert.Equal([entries[0].golden, entries[0].silver, entries[0].bronze], entries.Take(3).Select(e => e.userPositionBox!.Color));
        // From the fourth place the plain row template is used. Instantiating adds "(Clone)" to
        // the name, so it is stripped before comparing.
        Assert.Equal(LeaderboardContent.RowTemplate.Name, entries[3].Object.Name.Replace("(Clone)", ""));
        Assert.NotEqual(entries[0].golden, entries[3].userPositionBox!.Color);

        // Scrolling to the end loads page two, numbered on from page one.
        s.Board._leaderboardScrollbar!.Value = 1;
        s.Settle();
        rows = s.Rows();
        Assert.Equal(2 * LeaderboardContent.PageRows, rows.Count);
        // Index 10 is the eleventh row, so it must read 11; numbering that began again with the
        // new page would fail here.
        Assert.StartsWith("11 ", rows[10]);

        // Friends only: the player and the friends, ranked among themselves; page two of friends is short, so loading stops.
        s.Host.Find(LeaderboardContent.FilterName).Require<Slider>().Value = 0;
        s.Settle();
        // The player is ranked along with the friends, hence the extra one: four friends would
        // give five rows. The first page shows at most PageRows of them.
        int friends = OfflineRiders.All.Count(r => r.Friend) + 1;
        Assert.Equal(Math.Min(friends, LeaderboardContent.PageRows), s.Rows().Count);
        Assert.All(s.Rows(), r => Assert.True(r.Contains("Ada Quickdraw") || OfflineRiders.All.Any(x => x.Friend && r.Contains(x.Name)), r));
        // The bar goes to 0 before 1 so that each pass is a real move to the end, even when it
        // already stands there. The limit of three passes keeps a board that goes on offering
        // pages from looping forever, and the assertion below then reports it. A friends list that
        // needs more than three further loads would need a higher limit.
        for (int i = 0; i < 3 && s.Board._canLoadMoreEntries; i++) { s.Board._leaderboardScrollbar.Value = 0; s.Board._leaderboardScrollbar.Value = 1; s.Settle(); }
        Assert.False(s.Board._canLoadMoreEntries);
        Assert.Equal(friends, s.Rows().Count);

        // A reload starts again from the top of the global board.
        s.Board.ResetStartFunction();
        // The reload has to undo both things the friends list left behind: the filtered rows and
        // the stop on loading more.
        s.Settle();
        Assert.Equal(LeaderboardContent.PageRows, s.Rows().Count);
        Assert.StartsWith("1 Calamity Jo ", s.Rows()[0]);
        Assert.True(s.Board._canLoadMoreEntries);
    }

    [Fact]
    public void The_board_opens_on_its_switch_and_Left_and_Right_flip_it_keeping_the_focus()
    {
        using var s = new OnlineStage(onDisk: false);
        s.Settle();
        s.LogIn();
        s.W.Ui.Focus(s.Host.Find("LeaderBoardButton").Require<Button>());
        s.Host.Tap(Key.Enter);
        s.Settle();
        var filter = s.Board._filterSlider!;
        Assert.Same(filter, s.W.Ui.Focused);
        // Value 0 is friends only and 1 is the global board. Each flip reloads the rows, so the
        // focus is checked after settling, when a rebuild could have taken it away. Right comes
        // last, which leaves the global board and its full first page for the final count.
        foreach (var (key, friends) in new[] { (Key.Left, true), (Key.Right, false) })
        {
            s.Host.Tap(key);
            s.Settle();
            Assert.Equal(friends ? 0 : 1, filter.Value);
            Assert.Same(filter, s.W.Ui.Focused);
        }
        Assert.Equal(LeaderboardContent.PageRows, s.Rows().Count);
    }

    [Fact]
    public void Logging_in_and_out_hands_the_focus_between_the_two_buttons()
    {
        using var s = new OnlineStage(onDisk: false);
        s.Settle();
        s.LogIn();
        // The login button is hidden once logged in, so the focus must have moved on by itself.
        // The Enter below depends on that: it presses whatever has the focus.
        Assert.Equal("FBLogOutButton", s.W.Ui.Focused?.Object.Name);
        s.Host.Tap(Key.Enter);
        s.Host.RunFrames(3);
        Assert.False(s.Manager.IsLoggedOnFacebook);
        Assert.Equal("FBLoginButton", s.W.Ui.Focused?.Object.Name);
    }

    [Fact]
    public void Opening_the_leaderboard_while_logged_out_logs_in_and_then_loads_the_board()
    {
        using var s = new OnlineStage(onDisk: false);
        s.Host.ErrorsExpected = true;                        // the first reload finds the backend not yet logged in
        s.Settle();
        s.Press("LeaderBoardButton");
        Assert.True(s.Manager.leaderboardflag);
        Assert.NotNull(s.Social.Showing);
        // The board has already opened the panel, so SignIn is called directly; LogIn would first
        // try to press the menu's login button.
        s.SignIn();
        // Two chains run one after the other here, the login and then the loading of the board, so
        // the wait is longer than the default.
        s.Settle(3);
        Assert.False(s.Manager.leaderboardflag);
        Assert.True(s.Shown("Canvas_Leaderboard"));
        Assert.Equal(LeaderboardContent.PageRows, s.Rows().Count);
    }

    [Fact]
    public void The_user_record_is_written_once_per_profile_as_valid_json_even_with_quotes_in_the_name()
    {
        // The name reads Jo "Two-Gun" O\Neil. The quotes and the backslash must be escaped in
        // JSON; written raw, they would break the parse below or change the name read back.
        const string name = "Jo \"Two-Gun\" O\\Neil";
        using var s = new OnlineStage();
        s.LogIn(name, "jo@example.com");
        s.Press("FBLogOutButton");
        Assert.Equal(MainMenu.LoggedOutName, s.Panel._nameText!.Text);
        Assert.Equal(MainMenu.NoProfilePicture, s.Panel._profileImage!.Picture);
        Assert.True(s.Shown("FBLoginButton"));
        Assert.False(s.Shown(LoginPanelContent.NameButtonName));
        Assert.False(s.Shown("FBLogOutButton"));
        // The same player logs in again on the same profile. The DataSentFirebase preference marks
        // the record as sent, and Assert.Single below fails if this login adds another.
        s.LogIn(name, "jo@example.com");
        // Pending writes must reach the disk before the file is read.
        OfflineServices.Flush(s.W, TimeSpan.FromSeconds(10));

        Assert.Equal("true", s.W.Prefs.GetString(ProfileKeys.DataSentFirebase));
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(s.Folder!, OfflineUserDatabase.FileName)));
        var users = doc.RootElement.GetProperty(FirebaseDatabaseScript.UsersKey).EnumerateObject().ToList();
        var record = Assert.Single(users);
        Assert.Equal(20, record.Name.Length);
        // EnumerateObject yields properties in document order, so this fixes the order of the
        // fields as well as their names.
        Assert.Equal(["email", "name", "platform", "dateTime"], record.Value.EnumerateObject().Select(p => p.Name));
        Assert.Equal(name, record.Value.GetProperty("name").GetString());
        Assert.Equal("jo@example.com", record.Value.GetProperty("email").GetString());
        Assert.Equal(Device.OperatingSystemName, record.Value.GetProperty("platform").GetString());
        // The pattern checks the shape alone: 03/05 and 05/03 both match. The order of month and
        // day is settled by the next test.
        Assert.Matches(@"^\d\d/\d\d/\d{4}$", record.Value.GetProperty("dateTime").GetString());
    }

    [Fact]
    public void A_record_dated_the_fifth_of_march_reads_03_05()
    {
        var db = new OfflineUserDatabase(null, new Log());
        using var s = new OnlineStage(onDisk: false);
        var writer = s.Host.Find(FirebaseDatabaseScript.ObjectName).Require<FirebaseDatabaseScript>();
        // The database and the reference are both replaced, so the record goes to db, which has no
        // folder, and can be read back from it directly.
        writer.Database = db;
        writer.reference = db.Root;
        // Day and month differ and are both valid as either, so swapping them would give 05/03
        // without any error. At one minute to midnight, a clock shifted forward by an hour would
        // give 03/06.
        writer.Clock = () => new DateTime(2027, 3, 5, 23, 59, 0);
        writer.writeNewUser("a@b.c", "A");
        var users = (JsonObject)db.Read("users")!;
        Assert.Equal("03/05/2027", (string?)users.Single().Value!["dateTime"]);
    }

    [Fact]
    public void Menu_events_are_analytics_lines_with_time_and_session()
    {
        using var s = new OnlineStage();
        s.Host.ErrorsExpected = true;
        s.Press("LeaderBoardButton");                        // logged out: 105 then 106
        s.Press(OfflineSocialPanel.CancelButtonName);
        s.Settle();
        var lines = File.ReadAllLines(Path.Combine(s.Folder!, OfflineAnalytics.FileName));
        // The file holds one JSON object per line, so each line is parsed by itself.
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The whole sequence is compared, so an extra event, such as one from pressing Cancel,
        // would fail as well as a missing or reordered one.
        Assert.Equal(["105", "106"], parsed.Select(e => e.GetProperty("parameters").GetProperty("item_id").GetString()));
        Assert.All(parsed, e => Assert.Equal(OfflineServices.Analytics(s.W).Session, e.GetProperty("session").GetString()));
        Assert.All(parsed, e => Assert.True(DateTime.TryParse(e.GetProperty("time").GetString(), out _)));
    }

    [Fact]
    public void A_second_social_manager_removes_itself_and_the_first_survives_scene_loads()
    {
        using var s = new OnlineStage(onDisk: false);
        var first = s.Manager;
        var copy = s.W.CreateObject("FacebookAndPlayFabManager").Add(new FacebookAndPlayFabManager());
        // The copy is removed while frames run, not on being added, so they must pass before the
        // check.
        s.Host.RunFrames(2);
        Assert.True(copy.Object.IsRemoved);
        Assert.Same(first, FacebookAndPlayFabManager.Instance);
        s.Host.Load(PlayerDieMenuScript.RunSceneName);
        s.Host.RunFrames(3);
        Assert.Same(first, FacebookAndPlayFabManager.Instance);
        Assert.False(first.Object.IsRemoved);
    }

    [Fact]
    public void A_page_that_cannot_be_opened_shows_its_address()
    {
        using var s = new OnlineStage(onDisk: false);
        s.Host.Device.NoBrowser = true;
        s.Press("PrivacyPolicyButton");
        // The expected address comes from the settings of the same world, so changing the setting
        // does not break the test.
        var address = BuildSettings.Of(s.W).PrivacyPolicyAddress;
        Assert.Equal(address, s.Host.Find(PageMessage.ObjectName).Require<PageMessage>().Address);
        s.Press(PageMessage.OkButtonName);
        Assert.False(s.Shown(PageMessage.ObjectName));
        Assert.True(s.Shown("Canvas_Main_Menu"));
    }

    [Fact]
    public void Sharing_from_the_leaderboard_shows_the_link_and_posts_once_confirmed()
    {
        using var s = new OnlineStage(onDisk: false);
        // Logging in first matters: otherwise the panel found showing after the share button could
        // be the sign-in dialog that the board opens for a logged-out player.
        s.LogIn();
        s.Press("LeaderBoardButton");
        s.Settle();
        s.Press("LeaderBoardShareButton");
        Assert.NotNull(s.Social.Showing);
        Assert.Equal(BuildSettings.Of(s.W).ShareContentUrl, s.Host.Find("OfflineShareLink").Require<TextWidget>().Text);
        s.Press(OfflineSocialPanel.ConfirmButtonName);
        s.Settle();
        // Assert.Single also shows that opening the dialog posted nothing by itself; one
        // confirmation gives one share.
        Assert.Equal(BuildSettings.Of(s.W).ShareContentUrl, Assert.Single(s.Social.Shares).ContentUrl);
    }

    [Fact]
    public void Screenshots_count_on_from_the_profile_and_never_replace_a_file()
    {
        var folder = Directory.CreateTempSubdirectory("tarnwick-shots-").FullName;
        try
        {
            using var s = new OnlineStage(onDisk: false);
            s.Host.Device.ScreenshotFolder = folder;
            // Number 7 is taken and the counter stands at 7. The capture must therefore skip to 8
            // and store 9 as the next number, leaving the older file's text as it was.
            File.WriteAllText(Path.Combine(folder, TakeScreenshot.FileName(7)), "an older picture");
            TakeScreenshot.number = 7;
            TakeScreenshot.OnTakeScreenshot();
            Assert.EndsWith(TakeScreenshot.FileName(8), s.Host.Device.Captures.Single());
            Assert.Equal(9, s.W.Prefs.GetInt(ProfileKeys.Screenshots));
            Assert.Equal("an older picture", File.ReadAllText(Path.Combine(folder, TakeScreenshot.FileName(7))));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_review_dialog_shows_at_most_once_per_launch()
    {
        using var s = new OnlineStage(onDisk: false);
        var central = s.Host.Find(DeathContent.CentralObjectName).Require<CentralFunctions>();
        var review = OfflineServices.ReviewPrompt(s.W);
        // The prompt is started by routine name and appears in the course of the routine, so a
        // second of game time passes before it is looked for.
        central.StartRoutine("RequestInnAppReview");
        s.Host.RunSeconds(1);
        Assert.NotNull(review.Showing);
        s.Press(OfflineReviewPanel.StarName + "4");
        Assert.Null(review.Showing);
        Assert.Equal(4, review.Stars);
        central.StartRoutine("RequestInnAppReview");
        s.Host.RunSeconds(1);
        Assert.Null(review.Showing);
        // The second request must stop before this line is logged, not merely keep the dialog
        // hidden.
        Assert.Equal(1, s.Host.Log.Count("RequestInnAppReview: has started"));
    }

    [Fact]
    public void A_picture_given_only_as_pixels_is_shown_by_a_name_the_host_looks_up()
    {
        using var s = new OnlineStage(onDisk: false, social: o => o.PixelPictures = true);
        s.LogIn();
        var name = s.Manager.FacebookUserPictureSprite;
        // With pixels there is no "avatar:" name to hand over, so the picture is registered under
        // a generated name and the widgets keep using plain strings.
        Assert.StartsWith(ServicePictures.Prefix, name);
        var picture = ServicePictures.Of(s.W).Get(name)!;
        Assert.Equal(FacebookAndPlayFabManager.PictureWidth, picture.Width);
        Assert.Equal("", ImageUtils.CreateSprite(picture, new UiRect(0, 0, 400, 400), System.Numerics.Vector2.Zero)); // outside the texture
        // Each new picture takes a slot, a single pixel of four bytes being enough. Adding
        // Capacity of them after the login picture pushes that one out, while the count stays at
        // Capacity.
        for (int i = 0; i < ServicePictures.Capacity; i++) ServicePictures.Of(s.W).NameOf(new ServicePicture(1, 1, new byte[4]));
        Assert.Null(ServicePictures.Of(s.W).Get(name));     // the oldest go; the count stays bounded
        Assert.Equal(ServicePictures.Capacity, ServicePictures.Of(s.W).Count);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void P_writes_a_test_record_only_with_the_developer_keys_on(bool developerKeys, int records)
    {
        var db = new OfflineUserDatabase(null, new Log());
        using var s = new OnlineStage(onDisk: false);
        // The option is set after the menu has loaded, so it has to be read when the key is
        // pressed; a value remembered at start-up would miss it.
        GameSetup.Options(s.W).DeveloperKeys = developerKeys;
        var writer = s.Host.Find(FirebaseDatabaseScript.ObjectName).Require<FirebaseDatabaseScript>();
        writer.reference = db.Root;
        s.Host.Tap(Key.P);
        s.Host.RunFrames(2);
        // With nothing written, the read does not give an object; the cast then yields null, and
        // the count below falls back to 0.
        var users = db.Read("users") as JsonObject;
        Assert.Equal(records, users?.Count ?? 0);
        if (records > 0) Assert.Equal(FirebaseDatabaseScript.TestUserName, (string?)users!.Single().Value!["name"]);
    }
}
