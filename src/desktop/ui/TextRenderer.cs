using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Ui;

/// <summary>A laid-out text: glyph quads relative to the text's top left, by line. Rebuilt only when the text, its
/// pixel size, its wrap width or the font changes.</summary>
public sealed class TextLayout
{
    internal string? Text = "";
    internal int Version = int.MinValue;
    internal int Pixels;
    internal float WrapWidth;
    internal int FontGeneration = -1;
    internal FontAtSize? Font;

    internal Rectangle[] Src = Array.Empty<Rectangle>();
    internal Rectangle[] Quads = Array.Empty<Rectangle>();
    internal float[] Pen = Array.Empty<float>();
    internal int GlyphCount;
    internal readonly List<(int Start, int Count, float Width)> Lines = new();

    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public int LineCount => Lines.Count;
}

/// <summary>A font rasterised at one pixel size, with a codepoint-to-glyph table.</summary>
internal sealed class FontAtSize
{
    public Font Font;
    public bool Owned;          // false for raylib's built-in font, which is never unloaded
    public readonly Dictionary<int, int> Glyphs = new();
    public int Fallback;
    public long LastUsed;
}

/// <summary>
/// Text with a real TrueType font: the file is found once, and rasterised with raylib's <c>LoadFontFromMemory</c> at
/// each pixel size the window needs, so text stays crisp at any window size. The glyph set is Latin-1 and Latin
/// Extended-A plus common punctuation, grown with any other character the game's texts use. With no font on the
/// system, raylib's built-in font is used and one warning logged.
/// </summary>
public sealed unsafe class TextRenderer : IDisposable
{
    /// <summary>Rasterised sizes kept; the least recently used beyond this are unloaded.</summary>
    public const int MaxCachedSizes = 12;
    public const int MinPixels = 4, MaxPixels = 220;
    /// <summary>Lines of wrapped text are this many font sizes apart.</summary>
    public const float LineSpacing = 1.2f;
    /// <summary>More characters than this are not added to the glyph set (each one costs atlas space at every size).</summary>
    public const int MaxGlyphs = 3000;

    readonly Log log;
    readonly byte[]? fontFile;
    readonly string fontType = ".ttf";
    readonly List<int> codepoints = new();
    readonly HashSet<int> inSet = new();
    readonly Dictionary<int, FontAtSize> sizes = new();
    readonly ConditionalWeakTable<object, TextLayout> layouts = new();
    int generation;
    long uses;
    FontAtSize? builtIn;

    public string? FontPath { get; }
    public bool HasTrueType => fontFile != null;

    public TextRenderer(Log log, string? fontPath)
    {
        this.log = log;
        AddRange(32, 126);
        AddRange(0xA0, 0x17F);
        foreach (var c in "–—‘’‚“”„•…‹›€™←↑→↓★✓×÷✔") inSet.Add(c);
        codepoints.Clear(); codepoints.AddRange(inSet); codepoints.Sort();
        if (fontPath != null)
        {
            try
            {
                fontFile = File.ReadAllBytes(fontPath);
                fontType = Path.GetExtension(fontPath).ToLowerInvariant();
                FontPath = fontPath;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Could not read the font '{fontPath}' ({e.Message}); text uses the built-in font.");
            }
        }
        else log.Warning("No TrueType font found (fontconfig and the usual font folders); text uses the built-in font, which has no letters beyond Latin-1.");
        if (fontFile != null) log.Info($"Font: {fontPath}");
    }

    void AddRange(int from, int to) { for (int c = from; c <= to; c++) inSet.Add(c); }

    /// <summary>Adds the characters of a text to the glyph set; the sizes are rasterised again when any was new.</summary>
    void Need(ReadOnlySpan<char> text)
    {
        bool added = false;
        foreach (var r in text.EnumerateRunes())
        {
            int c = r.Value;
            if (c < 128 || inSet.Contains(c) || Rune.IsControl(r) || inSet.Count >= MaxGlyphs) continue;
            inSet.Add(c); codepoints.Add(c); added = true;
        }
        if (!added || fontFile == null) return;
        codepoints.Sort();
        UnloadSizes();
        generation++;
    }

    internal FontAtSize Get(int pixels)
    {
        pixels = Math.Clamp(pixels, MinPixels, MaxPixels);
        uses++;
        if (fontFile == null)
        {
            builtIn ??= Wrap(Raylib.GetFontDefault(), owned: false);
            return builtIn;
        }
        if (sizes.TryGetValue(pixels, out var f)) { f.LastUsed = uses; return f; }
        if (sizes.Count >= MaxCachedSizes) EvictOldest();
        var cps = codepoints.ToArray();
        Font font;
        fixed (byte* data = fontFile)
        fixed (int* cp = cps)
        fixed (byte* type = Encoding.ASCII.GetBytes(fontType + "\0"))
            font = Raylib.LoadFontFromMemory((sbyte*)type, data, fontFile.Length, pixels, cp, cps.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            log.Warning($"The font '{FontPath}' could not be rasterised; text uses the built-in font.");
            builtIn ??= Wrap(Raylib.GetFontDefault(), owned: false);
            return builtIn;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        f = Wrap(font, owned: true);
        f.LastUsed = uses;
        sizes[pixels] = f;
        return f;
    }

    static FontAtSize Wrap(Font font, bool owned)
    {
        var f = new FontAtSize { Font = font, Owned = owned };
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int value = font.Glyphs[i].Value;
            f.Glyphs.TryAdd(value, i);
            if (value == '?') f.Fallback = i;
        }
        return f;
    }

    void EvictOldest()
    {
        int oldest = -1; long at = long.MaxValue;
        foreach (var (px, f) in sizes) if (f.LastUsed < at) { at = f.LastUsed; oldest = px; }
        if (oldest < 0) return;
        Raylib.UnloadFont(sizes[oldest].Font);
        sizes.Remove(oldest);
        generation++;
    }

    void UnloadSizes()
    {
        foreach (var f in sizes.Values) if (f.Owned) Raylib.UnloadFont(f.Font);
        sizes.Clear();
    }

    /// <summary>
    /// The layout of <paramref name="text"/> for <paramref name="owner"/> (a widget), rebuilt only when something it
    /// depends on changed. <paramref name="version"/> is the widget's text version, or −1 to compare the text itself.
    /// </summary>
    public TextLayout Layout(object owner, string text, int version, float pixels, float wrapWidth) =>
        Layout(owner, text, text, version, pixels, wrapWidth);

    /// <summary>As above for text that may not be a string (a number in a widget's buffer): then only the version tells a change.</summary>
    public TextLayout Layout(object owner, ReadOnlySpan<char> text, string? textString, int version, float pixels, float wrapWidth)
    {
        var layout = layouts.GetOrCreateValue(owner);
        int px = Math.Clamp((int)MathF.Round(pixels), MinPixels, MaxPixels);
        bool same = layout.Pixels == px && layout.WrapWidth == wrapWidth && layout.FontGeneration == generation
            && (version >= 0 ? layout.Version == version : ReferenceEquals(layout.Text, textString) || layout.Text == textString);
        if (same && layout.Font != null && (fontFile == null || sizes.ContainsKey(px)))
        {
            if (layout.Font.Owned) layout.Font.LastUsed = ++uses;
            return layout;
        }
        Need(text);
        Build(layout, text, textString, px, wrapWidth);
        layout.Version = version;
        return layout;
    }

    const int MinLayoutRoom = 16;

    void Build(TextLayout layout, ReadOnlySpan<char> text, string? textString, int px, float wrapWidth)
    {
        var f = Get(px);
        layout.Text = textString; layout.Pixels = px; layout.WrapWidth = wrapWidth; layout.FontGeneration = generation; layout.Font = f;
        var font = f.Font;
        float scale = f.Owned ? 1f : (float)px / font.BaseSize;
        float spacing = f.Owned ? 0f : MathF.Max(1, px / 10f);
        int n = text.Length;
        if (layout.Quads.Length < n)
        {
            // Room to grow: a counter that gains a digit (9 to 10 kills) keeps its arrays, and drawing allocates nothing.
            int room = Math.Max(n, Math.Max(MinLayoutRoom, 2 * layout.Quads.Length));
            layout.Quads = new Rectangle[room]; layout.Src = new Rectangle[room]; layout.Pen = new float[room];
        }
        layout.Lines.Clear();
        int count = 0, lineStart = 0, lastSpace = -1;
        float pen = 0, lineHeight = px * LineSpacing, y = 0, widest = 0;
        float padding = font.GlyphPadding;

        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                EndLine(layout, lineStart, count - lineStart, pen, ref widest);
                lineStart = count; pen = 0; y += lineHeight; lastSpace = -1;
                continue;
            }
            if (!f.Glyphs.TryGetValue(cp, out int g)) g = f.Fallback;
            var info = font.Glyphs[g];
            var rec = font.Recs[g];
            float advance = (info.AdvanceX != 0 ? info.AdvanceX : rec.Width) * scale;
            if (cp == ' ') lastSpace = count;
            else if (wrapWidth > 0 && pen + advance > wrapWidth && lastSpace > lineStart)
            {
                // Break at the last space; the space ends the line above and the word after it starts the next.
                int first = lastSpace + 1;
                EndLine(layout, lineStart, lastSpace - lineStart, layout.Pen[lastSpace], ref widest);
                y += lineHeight;
                float shift = first < count ? layout.Pen[first] : pen;
                for (int i = first; i < count; i++)
                {
                    layout.Pen[i] -= shift;
                    layout.Quads[i].X -= shift;
                    layout.Quads[i].Y += lineHeight;
                }
                pen -= shift;
                lineStart = first;
                lastSpace = -1;
            }
            layout.Pen[count] = pen;
            layout.Src[count] = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2 * padding, rec.Height + 2 * padding);
            layout.Quads[count] = cp == ' '
                ? default
                : new Rectangle(pen + (info.OffsetX - padding) * scale, y + (info.OffsetY - padding) * scale,
                                (rec.Width + 2 * padding) * scale, (rec.Height + 2 * padding) * scale);
            count++;
            pen += advance + spacing;
        }
        EndLine(layout, lineStart, count - lineStart, pen, ref widest);
        layout.GlyphCount = count;
        layout.Width = widest;
        layout.Height = px + (layout.Lines.Count - 1) * lineHeight;
    }

    static void EndLine(TextLayout layout, int start, int count, float width, ref float widest)
    {
        layout.Lines.Add((start, count, width));
        if (width > widest) widest = width;
    }

    /// <summary>Draws a layout inside a box in window pixels: aligned across, centred down, on whole pixels.</summary>
    public void Draw(TextLayout layout, Rectangle box, TextAlign align, Color color, Color shadow, float shadowOffset)
    {
        if (layout.Font == null || layout.GlyphCount == 0) return;
        var texture = layout.Font.Font.Texture;
        float top = MathF.Round(box.Y + (box.Height - layout.Height) * 0.5f);
        if (shadow.A > 0 && shadowOffset > 0) Glyphs(layout, texture, box, align, top, shadowOffset, shadow);
        Glyphs(layout, texture, box, align, top, 0, color);
    }

    static void Glyphs(TextLayout layout, Texture2D texture, Rectangle box, TextAlign align, float top, float offset, Color color)
    {
        var lines = layout.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            var (start, count, width) = lines[l];
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - width,
                _ => box.X + (box.Width - width) * 0.5f,
            };
            x = MathF.Round(x) + offset;
            float y = top + offset;
            for (int i = start; i < start + count; i++)
            {
                var q = layout.Quads[i];
                if (q.Width <= 0) continue;
                Raylib.DrawTexturePro(texture, layout.Src[i], new Rectangle(x + q.X, y + q.Y, q.Width, q.Height), Vector2.Zero, 0, color);
            }
        }
    }

    public void Dispose() => UnloadSizes();
}
