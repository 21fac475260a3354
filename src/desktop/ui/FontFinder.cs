using System.Diagnostics;

namespace Tarnwick.Desktop.Ui;

/// <summary>
/// Finds a TrueType font the way desktop programs do: ask fontconfig for the system's sans-serif face, then look in
/// the usual font folders of Linux, Windows and macOS for a well-known one.
/// </summary>
public static class FontFinder
{
    /// <summary>Faces we know read well and cover Latin-1 and Latin Extended-A, best first.</summary>
    public static readonly string[] KnownFaces =
    [
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "OpenSans-Regular.ttf", "Ubuntu-R.ttf",
        "Cantarell-Regular.otf", "FreeSans.ttf", "segoeui.ttf", "arial.ttf", "Arial.ttf", "verdana.ttf", "Verdana.ttf",
        "Arial Unicode.ttf", "Geneva.ttf",
    ];

    /// <summary>How long fontconfig may take before we look in the folders ourselves.</summary>
    public static readonly TimeSpan FontconfigTimeout = TimeSpan.FromSeconds(3);

    public static string? Find() => FromFontconfig() ?? FromFolders(SystemFolders());

    /// <summary>TrueType and OpenType files; collections (.ttc) are left out, as raylib reads only a collection's header.</summary>
    public static bool IsOutlineFont(string path)
    {
        var ext = Path.GetExtension(path);
        return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The file fontconfig picks for sans-serif, if fontconfig is installed and picks an outline font.</summary>
    public static string? FromFontconfig()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, CreateNoWindow = true,
            };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add("sans-serif:style=Regular");
            using var p = Process.Start(psi);
            if (p == null) return null;
            var read = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(FontconfigTimeout)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var file = read.Result.Trim();
            return file.Length > 0 && IsOutlineFont(file) && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null; // no fontconfig here
        }
    }

    public static IReadOnlyList<string> SystemFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var list = new List<string>();
        if (OperatingSystem.IsWindows())
        {
            list.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (local.Length > 0) list.Add(Path.Combine(local, "Microsoft", "Windows", "Fonts"));
        }
        else if (OperatingSystem.IsMacOS())
        {
            list.Add("/System/Library/Fonts"); list.Add("/System/Library/Fonts/Supplemental"); list.Add("/Library/Fonts");
            if (home.Length > 0) list.Add(Path.Combine(home, "Library", "Fonts"));
        }
        else
        {
            var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome)) list.Add(Path.Combine(dataHome, "fonts"));
            if (home.Length > 0) { list.Add(Path.Combine(home, ".local", "share", "fonts")); list.Add(Path.Combine(home, ".fonts")); }
            list.Add("/usr/local/share/fonts"); list.Add("/usr/share/fonts");
        }
        return list;
    }

    /// <summary>The best known face found under the folders, else the first plain sans-serif outline font.</summary>
    public static string? FromFolders(IReadOnlyList<string> folders)
    {
        string? best = null, fallback = null;
        int bestRank = int.MaxValue;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 5 };
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            IEnumerable<string> files;
            try { files = Directory.EnumerateFiles(folder, "*", options); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var file in files)
            {
                if (!IsOutlineFont(file)) continue;
                var name = Path.GetFileName(file);
                int rank = Array.FindIndex(KnownFaces, f => f.Equals(name, StringComparison.Ordinal));
                if (rank >= 0 && rank < bestRank) { best = file; bestRank = rank; }
                else if (fallback == null && IsPlainSans(name)) fallback = file;
            }
        }
        return best ?? fallback;
    }

    static bool IsPlainSans(string name) =>
        name.Contains("Sans", StringComparison.OrdinalIgnoreCase)
        && !name.Contains("Mono", StringComparison.OrdinalIgnoreCase) && !name.Contains("Bold", StringComparison.OrdinalIgnoreCase)
        && !name.Contains("Italic", StringComparison.OrdinalIgnoreCase) && !name.Contains("Oblique", StringComparison.OrdinalIgnoreCase)
        && !name.Contains("Condensed", StringComparison.OrdinalIgnoreCase) && !name.Contains("Light", StringComparison.OrdinalIgnoreCase);
}
