using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// What the keys at the game's physical positions print on the player's keyboard: the same positions read Z-Q-S-D
/// on AZERTY and swap Y and Z on QWERTZ. A layout is data: pairs of a physical key (as named on a US keyboard) and
/// the label that position carries. The window also teaches it what each key types as the player uses it.
/// </summary>
public sealed class KeyboardLayout
{
    public static readonly KeyboardLayout Qwerty = Parse("qwerty", "");
    public static readonly KeyboardLayout Azerty = Parse("azerty", "Q=A A=Q W=Z Z=W M=,");
    public static readonly KeyboardLayout Qwertz = Parse("qwertz", "Y=Z Z=Y");

    readonly string?[] labels = new string?[(int)Key.Count];

    public string Name { get; }

    KeyboardLayout(string name) => Name = name;

    /// <summary>A layout from "physical=label" pairs separated by spaces; keys not named print as on a US keyboard.</summary>
    public static KeyboardLayout Parse(string name, string pairs)
    {
        var layout = new KeyboardLayout(name);
        foreach (var pair in pairs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0 || eq == pair.Length - 1 || !Enum.TryParse<Key>(pair[..eq], out var key) || key is Key.None or Key.Count)
                throw new FormatException($"Not a key and its label: '{pair}'.");
            layout.labels[(int)key] = pair[(eq + 1)..].ToUpperInvariant();
        }
        return layout;
    }

    /// <summary>The label of a physical key, or null for the US name.</summary>
    public string? Label(Key k) => labels[(int)k];

    /// <summary>Records what a key typed (one printable character), so names follow a layout no table knows.</summary>
    public bool Learn(Key k, string typed)
    {
        if (k is < Key.A or > Key.Digit9 || typed.Length != 1 || !char.IsLetterOrDigit(typed[0])) return false;
        var label = typed.ToUpperInvariant();
        string us = k <= Key.Z ? k.ToString() : ((char)('0' + (k - Key.Digit0))).ToString();
        // Shifted digits and letters typed on the digit row say nothing about a key's name.
        if (k >= Key.Digit0 && !char.IsDigit(label[0])) return false;
        var next = label == us ? null : label;
        if (labels[(int)k] == next) return false;
        labels[(int)k] = next;
        return true;
    }

    public KeyboardLayout Copy()
    {
        var c = new KeyboardLayout(Name);
        Array.Copy(labels, c.labels, labels.Length);
        return c;
    }

    /// <summary>The layout a setting names ("auto" asks the system).</summary>
    public static KeyboardLayout ForSetting(int choice, Func<string, string?> environment, Func<string, string?>? readFile = null) => choice switch
    {
        1 => Qwerty.Copy(),
        2 => Azerty.Copy(),
        3 => Qwertz.Copy(),
        _ => Detect(environment, readFile).Copy(),
    };

    /// <summary>
    /// The system's layout, by what X and the console were told (XKB_DEFAULT_LAYOUT, /etc/default/keyboard) or else
    /// the language of the locale: French and Belgian keyboards are AZERTY, German-speaking and most central European
    /// ones QWERTZ, the rest QWERTY.
    /// </summary>
    public static KeyboardLayout Detect(Func<string, string?> environment, Func<string, string?>? readFile = null)
    {
        string? code = environment("XKB_DEFAULT_LAYOUT");
        if (string.IsNullOrWhiteSpace(code) && readFile?.Invoke("/etc/default/keyboard") is { } conf)
            foreach (var line in conf.Split('\n'))
                if (line.StartsWith("XKBLAYOUT=", StringComparison.Ordinal)) code = line[10..].Trim().Trim('"');
        if (string.IsNullOrWhiteSpace(code))
        {
            var lang = environment("LC_ALL") is { Length: > 0 } all ? all : environment("LANG") ?? "";
            // fr_CA and fr_CH type on other layouts; the country says more than the language there.
            code = lang.StartsWith("fr_CA", StringComparison.Ordinal) ? "ca"
                 : lang.StartsWith("fr_CH", StringComparison.Ordinal) ? "ch"
                 : lang.Length >= 2 ? lang[..2] : "";
        }
        code = code.Split(',')[0].Trim().ToLowerInvariant();
        return code switch
        {
            "fr" or "be" => Azerty,
            "de" or "at" or "ch" or "cz" or "sk" or "hu" or "si" or "hr" => Qwertz,
            _ => Qwerty,
        };
    }
}
