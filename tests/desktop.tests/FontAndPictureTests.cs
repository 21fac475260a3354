/*
 * Covers how the host finds a font file and how it derives an avatar's initials and colour from a
 * name. The font tests build small folder trees in a TempFolder through Touch and pass them to
 * FontFinder.FromFolders, so the result does not depend on installed fonts; only one test searches
 * the real machine. The avatar tests call Pictures.AvatarLook and need no files.
 */
using Tarnwick.Desktop.Ui;

namespace Tarnwick.Desktop.Tests;

public class FontAndPictureTests
{
    static string Touch(TempFolder dir, string relative)
    {
        var path = dir.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // One byte is no usable font, so the finder has to choose by file name and not by content.
        File.WriteAllBytes(path, [0]);
        return path;
    }

    [Fact]
    public void The_best_known_face_wins_wherever_it_is_under_the_folders()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        Touch(a, "misc/Weird.ttf");
        Touch(a, "liberation/LiberationSans-Regular.ttf");
        var dejavu = Touch(b, "truetype/dejavu/DejaVuSans.ttf");
        Touch(b, "bitmap/DejaVuSans.pcf.gz");
        // The winner sits in the last folder, so ranking by face must outweigh folder order; the
        // missing folder must be passed over without an exception.
        Assert.Equal(dejavu, FontFinder.FromFolders([a.Path, "/no/such/folder", b.Path]));
    }

    [Fact]
    public void Without_a_known_face_a_plain_sans_is_taken_and_without_one_nothing()
    {
        using var dir = new TempFolder();
        Touch(dir, "Acme/AcmeSans-Bold.ttf");
        Touch(dir, "Acme/AcmeSansMono.ttf");
        Assert.Null(FontFinder.FromFolders([dir.Path]));
        var regular = Touch(dir, "Acme/AcmeSans-Regular.otf");
        Assert.Equal(regular, FontFinder.FromFolders([dir.Path]));
    }

    [Fact]
    public void This_machine_has_a_font_to_find()
    {
        // .ci/run installs fontconfig and DejaVu, so CI must find one; a bare machine falls back with a warning.
        if (!File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")) return;
        Assert.NotNull(FontFinder.Find());
    }

    [Theory]
    [InlineData("Calamity Jane", "CJ")]
    [InlineData("billy", "B")]
    [InlineData("ærø łukasz", "ÆŁ")]
    [InlineData("Doc John Henry Holliday", "DJ")]
    [InlineData("  ", "")]
    public void Avatars_show_up_to_two_initials(string name, string initials) =>
        Assert.Equal(initials, Pictures.AvatarLook(name).initials);

    [Fact]
    public void An_avatar_colour_is_the_same_for_a_name_and_differs_between_names()
    {
        Assert.Equal(Pictures.AvatarLook("Annie").background, Pictures.AvatarLook("Annie").background);
        var seen = new HashSet<(byte, byte, byte)>();
        foreach (var name in new[] { "Annie", "Belle", "Cassidy", "Dusty", "Earp", "Flint" })
        {
            var c = Pictures.AvatarLook(name).background;
            seen.Add((c.R, c.G, c.B));
        }
        // Six names may share colours, but no more than two can repeat an earlier one.
        Assert.True(seen.Count >= 4);
    }
}
