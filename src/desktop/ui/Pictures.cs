/*
 * Draws a picture, chosen by name, into a rectangle of the window with raylib's 2D calls. Draw
 * cuts the rectangle to a centred square and wraps it with the tint in a Box, then hands that to
 * the method for the name; those methods place everything in fractions of the square and paint
 * back to front, so the order of their calls matters. Avatars and service pictures also keep state
 * between draws: looks worked out once per name, and GPU textures that this class owns. Source
 * must be set before service pictures can appear, and Dispose must run while raylib's window is
 * still open.
 */
using System.Numerics;
using Raylib_cs;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Ui;

/// <summary>
/// The game's pictures, drawn from shapes so they are crisp at any size and need no image files: "coin", "gem",
/// "shield", "magnet", "bullet", "star" (head start), "tick", "lock", the shop's "pearl", "tonic", "booster" (score
/// booster), "gift" and "cycle", the sound panel's "music", "speaker" and "mute", and "avatar:NAME" (a coloured disc with the
/// name's initials). An empty name is a plain tinted rectangle (bars, dimmers); an unknown name draws a neutral
/// placeholder and logs one warning. "picture:N" is a service's picture (<see cref="ServicePictures"/>), drawn from a
/// texture made when it is first shown and unloaded once the world no longer keeps it.
/// </summary>
public sealed class Pictures : IDisposable
{
    /// <summary>
    /// The fixed names that Draw's switch knows; prefixed names are not listed. A new picture needs
    /// an entry here and a case there, or it comes out as the placeholder.
    /// </summary>
    public static readonly string[] Names =
        ["coin", "gem", "shield", "magnet", "bullet", "star", "tick", "lock", "pearl", "tonic", "booster", "gift", "cycle", "music", "speaker", "mute"];
    public const string AvatarPrefix = "avatar:";

    readonly TextRenderer text;
    readonly Log log;
    /// <summary>
    /// Names already reported, so that a missing picture drawn on every frame logs only once.
    /// </summary>
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the whole picture name, prefix included. Entries stay for the life of this object.
    /// </summary>
    readonly Dictionary<string, Avatar> avatars = new(StringComparer.Ordinal);

    sealed class Avatar { public string Initials = ""; public Color Background; }

    public Pictures(TextRenderer text, Log log) { this.text = text; this.log = log; }

    /// <summary>Where "picture:N" names are looked up (the world being drawn).</summary>
    public ServicePictures? Source { get; set; }
    /// <summary>
    /// Keyed by the full "picture:N" name. Each texture is owned here and is freed by Prune or
    /// Dispose.
    /// </summary>
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch list for Prune, kept so that a prune need not allocate a new one.
    /// </summary>
    readonly List<string> gone = new();

    unsafe void DrawServicePicture(string name, Box b)
    {
        // A texture made earlier is drawn without asking Source again.
        if (!textures.TryGetValue(name, out var texture))
        {
            // Nothing is stored for a missing picture, so it appears as soon as Source can supply
            // it.
            if (Source?.Get(name) is not { } picture) { Placeholder(b); return; }
            fixed (byte* pixels = picture.Rgba.Span)
            {
                // The image only borrows the pinned pixels while they are uploaded, so it must not
                // be unloaded as raylib's own memory. The upload reads width × height × 4 bytes,
                // which the picture has to supply.
                var image = new Image { Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            textures[name] = texture;
            // Textures of pictures the world let go of are unloaded, so a long session's boards do not pile up.
            if (textures.Count > ServicePictures.Capacity) Prune();
        }
        // The whole texture is stretched over the square, so a picture that is not square loses
        // its proportions. White under the tint is simply the tint.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(b.P(0, 0).X, b.P(0, 0).Y, b.S(1), b.S(1)), Vector2.Zero, 0, b.Tinted(Color.White));
    }

    /// <summary>
    /// Runs only when a newly made texture takes the count past the capacity. The new one survives
    /// because Source still returns it, which matters as the caller draws it straight afterwards.
    /// </summary>
    void Prune()
    {
        gone.Clear();
        // Keys are gathered first and removed in a second pass, so the dictionary is not changed
        // while it is being walked.
        foreach (var (key, _) in textures) if (Source?.Get(key) == null) gone.Add(key);
        foreach (var key in gone) { Raylib.UnloadTexture(textures[key]); textures.Remove(key); }
    }

    public void Dispose()
    {
        // The text renderer was handed in and is left to its owner.
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
    }

    /// <summary>Draws a picture into a window rectangle, multiplied by the tint.</summary>
    public void Draw(string name, Rectangle r, Color tint)
    {
        // Comes before the square is cut, so bars and dimmers fill the whole rectangle.
        if (name.Length == 0) { Raylib.DrawRectangleRec(r, tint); return; }
        // Pictures keep their shape: a square centred in the rectangle.
        float side = MathF.Min(r.Width, r.Height);
        // A 200 by 100 rectangle at the origin gives a square of side 100 starting at x = 50, y =
        // 0.
        var box = new Box(r.X + (r.Width - side) / 2, r.Y + (r.Height - side) / 2, side, tint);
        switch (name)
        {
            case "coin": Coin(box); break;
            case "gem": Gem(box); break;
            case "shield": Shield(box); break;
            case "magnet": Magnet(box); break;
            case "bullet": Bullet(box); break;
            case "star": Star(box); break;
            case "tick": Tick(box); break;
            case "lock": Lock(box); break;
            case "pearl": Pearl(box); break;
            case "tonic": Tonic(box); break;
            case "booster": Booster(box); break;
            case "gift": Gift(box); break;
            case "cycle": Cycle(box); break;
            case "music": MusicNote(box); break;
            case "speaker": Speaker(box, waves: true); break;
            case "mute": Speaker(box, waves: false); break;
            default:
                if (name.StartsWith(AvatarPrefix, StringComparison.Ordinal)) { DrawAvatar(name, box); break; }
                if (name.StartsWith(ServicePictures.Prefix, StringComparison.Ordinal)) { DrawServicePicture(name, box); break; }
                // Add returns true only the first time it sees a name.
                if (warned.Add(name)) log.Warning($"No picture named '{name}'; a placeholder is drawn.");
                Placeholder(box);
                break;
        }
    }

    /// <summary>A square drawing area; points are given from 0 to 1 across it, top left first.</summary>
    readonly struct Box(float x, float y, float side, Color tint)
    {
        /// <summary>
        /// A point, so it includes the square's corner: with x = 50 and side 100, u = 0.5 lands at
        /// 100. S scales a length and adds no corner.
        /// </summary>
        public Vector2 P(float u, float v) => new(x + u * side, y + v * side);
        public float S(float u) => u * side;
        /// <summary>
        /// The products are worked out as ints, so they cannot overflow a byte: 200 under a tint of
        /// 128 gives 25,600 / 255 = 100.
        /// </summary>
        public Color Tinted(Color c) =>
            new((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));
        public Color C(uint rgb, float a = 1f)
        {
            var c = Rgba.Hex(rgb, a);
            // There is no division by 255 as in Tinted, because these channels are taken as
            // fractions from 0 to 1.
            return new Color((byte)(c.R * tint.R), (byte)(c.G * tint.G), (byte)(c.B * tint.B), (byte)(c.A * tint.A));
        }
    }

    static void Coin(Box b)
    {
        var c = b.P(0.5f, 0.5f);
        // The darker disc goes down first; the part the next one leaves uncovered, 0.06 of the
        // side wide, is the rim.
        Raylib.DrawCircleV(c, b.S(0.46f), b.C(0xA8740A));
        Raylib.DrawCircleV(c, b.S(0.40f), b.C(0xFFC933));
        Raylib.DrawRing(c, b.S(0.29f), b.S(0.33f), 0, 360, 36, b.C(0xD99A12));
        StarShape(b, 0.5f, 0.5f, 0.2f, b.C(0xE8A915));
        Raylib.DrawCircleV(b.P(0.36f, 0.33f), b.S(0.06f), b.C(0xFFFFFF, 0.55f));
    }

    static void Gem(Box b)
    {
        Vector2 tl = b.P(0.32f, 0.18f), tr = b.P(0.68f, 0.18f), l = b.P(0.12f, 0.40f), r = b.P(0.88f, 0.40f);
        // The two inner corners sit level with the outer ones and split the stone into a crown
        // above and three facets below, each shaded separately to look cut.
        Vector2 ml = b.P(0.36f, 0.40f), mr = b.P(0.64f, 0.40f), tip = b.P(0.5f, 0.88f);
        Tri(tl, tr, mr, b.C(0x9CF5B4)); Tri(tl, mr, ml, b.C(0x9CF5B4));
        Tri(l, tl, ml, b.C(0x4FD67E)); Tri(tr, r, mr, b.C(0x2DB562));
        Tri(l, ml, tip, b.C(0x27A457)); Tri(ml, mr, tip, b.C(0x1E8449)); Tri(mr, r, tip, b.C(0x166638));
        Raylib.DrawLineEx(l, r, b.S(0.015f), b.C(0xD8FFE4, 0.7f));
    }

    static void Shield(Box b)
    {
        // Nine points, to match the tables in ShieldOutline, which fills as many as the span holds
        // and would run past its tables on a longer one. The same span serves the border and then
        // the smaller face.
        Span<Vector2> edge = stackalloc Vector2[9];
        ShieldOutline(b, 1f, edge);
        // The fan's centre is the point the outline is scaled about, so the face stays centred
        // within its border.
        Fan(b.P(0.5f, 0.48f), edge, b.C(0x5E6770));
        ShieldOutline(b, 0.84f, edge);
        Fan(b.P(0.5f, 0.48f), edge, b.C(0xCBD3DB));
        Raylib.DrawRectangleV(b.P(0.455f, 0.22f), new Vector2(b.S(0.09f), b.S(0.58f)), b.C(0xF4F7FA));
        Raylib.DrawRectangleV(b.P(0.25f, 0.40f), new Vector2(b.S(0.5f), b.S(0.09f)), b.C(0xF4F7FA));
    }

    static void ShieldOutline(Box b, float k, Span<Vector2> into)
    {
        // Flat top, straight sides, a rounded point at the bottom; scaled about its middle.
        ReadOnlySpan<float> u = [0.14f, 0.5f, 0.86f, 0.86f, 0.82f, 0.70f, 0.5f, 0.30f, 0.18f];
        ReadOnlySpan<float> v = [0.12f, 0.16f, 0.12f, 0.45f, 0.62f, 0.78f, 0.92f, 0.78f, 0.62f];
        // At k = 0.84 the top left corner (0.14, 0.12) moves to about (0.198, 0.178).
        for (int i = 0; i < into.Length; i++) into[i] = b.P(0.5f + (u[i] - 0.5f) * k, 0.48f + (v[i] - 0.48f) * k);
    }

    static void Magnet(Box b)
    {
        var c = b.P(0.5f, 0.46f);
        // Angles run clockwise from the right because y points down, so 180 to 360 is the upper
        // half. The ring spans 0.15 to 0.35 from the centre, which is why the legs start at 0.15
        // and 0.65 and are 0.20 wide.
        Raylib.DrawRing(c, b.S(0.15f), b.S(0.35f), 180, 360, 24, b.C(0x2F6FD6));
        Raylib.DrawRectangleV(b.P(0.15f, 0.46f), new Vector2(b.S(0.20f), b.S(0.26f)), b.C(0x2F6FD6));
        Raylib.DrawRectangleV(b.P(0.65f, 0.46f), new Vector2(b.S(0.20f), b.S(0.26f)), b.C(0x2F6FD6));
        Raylib.DrawRectangleV(b.P(0.15f, 0.72f), new Vector2(b.S(0.20f), b.S(0.14f)), b.C(0xE3E8EE));
        Raylib.DrawRectangleV(b.P(0.65f, 0.72f), new Vector2(b.S(0.20f), b.S(0.14f)), b.C(0xE3E8EE));
        Raylib.DrawRing(c, b.S(0.27f), b.S(0.31f), 200, 250, 8, b.C(0x8FB6F2));
    }

    static void Bullet(Box b)
    {
        Raylib.DrawCircleV(b.P(0.5f, 0.36f), b.S(0.15f), b.C(0xB8643A));
        // Covers the lower half of the nose circle, so the round tip runs straight into the case
        // at the same 0.30 width.
        Raylib.DrawRectangleV(b.P(0.35f, 0.36f), new Vector2(b.S(0.30f), b.S(0.10f)), b.C(0xB8643A));
        Raylib.DrawRectangleV(b.P(0.35f, 0.46f), new Vector2(b.S(0.30f), b.S(0.40f)), b.C(0xD9A441));
        Raylib.DrawRectangleV(b.P(0.32f, 0.84f), new Vector2(b.S(0.36f), b.S(0.06f)), b.C(0x9C7326));
        Raylib.DrawRectangleV(b.P(0.39f, 0.48f), new Vector2(b.S(0.05f), b.S(0.34f)), b.C(0xF6D98B, 0.8f));
    }

    static void Star(Box b)
    {
        // Centred a little low because a five-pointed star reaches further up than down: this
        // leaves about 0.06 free above and 0.09 below.
        StarShape(b, 0.5f, 0.53f, 0.47f, b.C(0xF2B705));
        StarShape(b, 0.5f, 0.53f, 0.30f, b.C(0xD32F2F));
    }

    static void StarShape(Box b, float cu, float cv, float radius, Color color)
    {
        var c = b.P(cu, cv);
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees, with outer points on even turns and inner
            // ones, at 0.42 of the radius, on odd turns.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = b.S(i % 2 == 0 ? radius : radius * 0.42f);
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        Fan(c, pts, color);
    }

    static void Tick(Box b)
    {
        Vector2 a = b.P(0.18f, 0.54f), m = b.P(0.41f, 0.77f), e = b.P(0.84f, 0.26f);
        float w = b.S(0.13f);
        var col = b.C(0x2E9E4F);
        Raylib.DrawLineEx(a, m, w, col);
        Raylib.DrawLineEx(m, e, w, col);
        // Discs of half the stroke width round off the two ends and fill the notch where the
        // strokes meet.
        Raylib.DrawCircleV(a, w / 2, col); Raylib.DrawCircleV(m, w / 2, col); Raylib.DrawCircleV(e, w / 2, col);
    }

    static void Lock(Box b)
    {
        var top = b.P(0.5f, 0.44f);
        Raylib.DrawRing(top, b.S(0.13f), b.S(0.21f), 180, 360, 20, b.C(0x8A939C));
        // The straight parts continue the ring, whose band lies 0.13 to 0.21 from its centre. They
        // reach 0.50, just inside the body, which starts at 0.48 and is painted over them.
        Raylib.DrawRectangleV(b.P(0.29f, 0.44f), new Vector2(b.S(0.08f), b.S(0.06f)), b.C(0x8A939C));
        Raylib.DrawRectangleV(b.P(0.63f, 0.44f), new Vector2(b.S(0.08f), b.S(0.06f)), b.C(0x8A939C));
        var body = new Rectangle(b.P(0.2f, 0.48f), new Vector2(b.S(0.6f), b.S(0.42f)));
        Raylib.DrawRectangleRounded(body, 0.25f, 6, b.C(0xC9962B));
        Raylib.DrawCircleV(b.P(0.5f, 0.64f), b.S(0.06f), b.C(0x3B2412));
        Raylib.DrawRectangleV(b.P(0.475f, 0.64f), new Vector2(b.S(0.05f), b.S(0.14f)), b.C(0x3B2412));
    }

    static void Pearl(Box b)
    {
        var c = b.P(0.5f, 0.52f);
        Raylib.DrawCircleV(c, b.S(0.4f), b.C(0xB9B2C8));
        Raylib.DrawCircleV(c, b.S(0.35f), b.C(0xF3EEF8));
        // Shade at the lower right and a highlight at the upper left make the flat disc look
        // round.
        Raylib.DrawCircleV(b.P(0.56f, 0.58f), b.S(0.22f), b.C(0xE2DAEE));
        Raylib.DrawCircleV(b.P(0.38f, 0.38f), b.S(0.09f), b.C(0xFFFFFF));
    }

    /// <summary>A corked brown bottle with a cream label.</summary>
    static void Tonic(Box b)
    {
        Raylib.DrawRectangleRounded(new Rectangle(b.P(0.3f, 0.36f), new Vector2(b.S(0.4f), b.S(0.56f))), 0.3f, 6, b.C(0x6B3A1C));
        Raylib.DrawRectangleV(b.P(0.42f, 0.16f), new Vector2(b.S(0.16f), b.S(0.22f)), b.C(0x6B3A1C));
        Raylib.DrawRectangleV(b.P(0.43f, 0.08f), new Vector2(b.S(0.14f), b.S(0.1f)), b.C(0xC9A26B));
        Raylib.DrawRectangleV(b.P(0.3f, 0.52f), new Vector2(b.S(0.4f), b.S(0.22f)), b.C(0xF1E0B8));
        Raylib.DrawRectangleV(b.P(0.34f, 0.6f), new Vector2(b.S(0.32f), b.S(0.05f)), b.C(0x2F7FA0));
        // Painted last and mostly transparent, so the shine lies over both glass and label.
        Raylib.DrawRectangleV(b.P(0.34f, 0.4f), new Vector2(b.S(0.05f), b.S(0.3f)), b.C(0xFFFFFF, 0.35f));
    }

    /// <summary>A gold "x2" badge with an upward arrow.</summary>
    static void Booster(Box b)
    {
        var c = b.P(0.5f, 0.5f);
        Raylib.DrawCircleV(c, b.S(0.46f), b.C(0x7A3B9E));
        Raylib.DrawCircleV(c, b.S(0.4f), b.C(0xA35BD0));
        // The badge is two discs and this arrow, with no lettering. The shaft starts at 0.40,
        // inside the head that ends at 0.42, so no gap shows between them.
        Both(b.P(0.5f, 0.12f), b.P(0.28f, 0.42f), b.P(0.72f, 0.42f), b.C(0xFFD23F));
        Raylib.DrawRectangleV(b.P(0.42f, 0.4f), new Vector2(b.S(0.16f), b.S(0.44f)), b.C(0xFFD23F));
    }

    static void Gift(Box b)
    {
        Raylib.DrawRectangleV(b.P(0.16f, 0.42f), new Vector2(b.S(0.68f), b.S(0.48f)), b.C(0xC62828));
        // The lid overhangs the box by 0.04 on each side and overlaps its top edge; the ribbon
        // comes after both so that it crosses them unbroken.
        Raylib.DrawRectangleV(b.P(0.12f, 0.3f), new Vector2(b.S(0.76f), b.S(0.14f)), b.C(0xE53935));
        Raylib.DrawRectangleV(b.P(0.44f, 0.3f), new Vector2(b.S(0.12f), b.S(0.6f)), b.C(0xFFD23F));
        Both(b.P(0.5f, 0.3f), b.P(0.26f, 0.12f), b.P(0.3f, 0.3f), b.C(0xFFD23F));
        Both(b.P(0.5f, 0.3f), b.P(0.74f, 0.12f), b.P(0.7f, 0.3f), b.C(0xFFD23F));
    }

    static void Cycle(Box b)
    {
        var ink = b.C(0x2E1C0C);
        Raylib.DrawRing(b.P(0.24f, 0.64f), b.S(0.13f), b.S(0.19f), 0, 360, 24, ink);
        Raylib.DrawRing(b.P(0.76f, 0.64f), b.S(0.13f), b.S(0.19f), 0, 360, 24, ink);
        var red = b.C(0xC62828);
        float w = b.S(0.06f);
        // The frame's lines share their end points with each other and with the two wheel hubs, so
        // moving a joint means changing each line that meets there.
        Raylib.DrawLineEx(b.P(0.24f, 0.64f), b.P(0.44f, 0.4f), w, red);
        Raylib.DrawLineEx(b.P(0.44f, 0.4f), b.P(0.7f, 0.4f), w, red);
        Raylib.DrawLineEx(b.P(0.7f, 0.4f), b.P(0.76f, 0.64f), w, red);
        Raylib.DrawLineEx(b.P(0.24f, 0.64f), b.P(0.52f, 0.64f), w, red);
        Raylib.DrawLineEx(b.P(0.52f, 0.64f), b.P(0.44f, 0.4f), w, red);
        Raylib.DrawLineEx(b.P(0.68f, 0.3f), b.P(0.8f, 0.26f), w, ink);
        Raylib.DrawRectangleV(b.P(0.36f, 0.32f), new Vector2(b.S(0.16f), b.S(0.05f)), ink);
    }

    static void MusicNote(Box b)
    {
        var ink = b.C(0xFFF3DC);
        // DrawEllipse takes whole-pixel centres, so the note heads can sit a fraction of a pixel
        // off the stems, which are placed exactly.
        Raylib.DrawEllipse((int)b.P(0.32f, 0.74f).X, (int)b.P(0.32f, 0.74f).Y, b.S(0.13f), b.S(0.1f), ink);
        Raylib.DrawEllipse((int)b.P(0.7f, 0.66f).X, (int)b.P(0.7f, 0.66f).Y, b.S(0.13f), b.S(0.1f), ink);
        Raylib.DrawRectangleV(b.P(0.41f, 0.2f), new Vector2(b.S(0.05f), b.S(0.54f)), ink);
        Raylib.DrawRectangleV(b.P(0.79f, 0.12f), new Vector2(b.S(0.05f), b.S(0.54f)), ink);
        // Two triangles make the slanted beam; they share the edge from (0.41, 0.2) to (0.84,
        // 0.24).
        Both(b.P(0.41f, 0.2f), b.P(0.84f, 0.12f), b.P(0.84f, 0.24f), ink);
        Both(b.P(0.41f, 0.2f), b.P(0.84f, 0.24f), b.P(0.41f, 0.32f), ink);
    }

    static void Speaker(Box b, bool waves)
    {
        var ink = b.C(0xFFF3DC);
        Raylib.DrawRectangleV(b.P(0.14f, 0.38f), new Vector2(b.S(0.16f), b.S(0.24f)), ink);
        // These two triangles form the cone, narrow at the block and widening to the right.
        Both(b.P(0.28f, 0.38f), b.P(0.5f, 0.18f), b.P(0.5f, 0.82f), ink);
        Both(b.P(0.28f, 0.38f), b.P(0.5f, 0.82f), b.P(0.28f, 0.62f), ink);
        if (waves)
        {
            // Angle 0 points right, so -50 to 50 opens the arcs away from the cone. The muted form
            // puts its cross in the same space.
            Raylib.DrawRing(b.P(0.5f, 0.5f), b.S(0.14f), b.S(0.19f), -50, 50, 12, ink);
            Raylib.DrawRing(b.P(0.5f, 0.5f), b.S(0.27f), b.S(0.32f), -50, 50, 12, ink);
        }
        else
        {
            var red = b.C(0xFF6B5E);
            Raylib.DrawLineEx(b.P(0.6f, 0.36f), b.P(0.86f, 0.64f), b.S(0.07f), red);
            Raylib.DrawLineEx(b.P(0.86f, 0.36f), b.P(0.6f, 0.64f), b.S(0.07f), red);
        }
    }

    /// <summary>A filled triangle whichever way round its corners are given.</summary>
    static void Both(Vector2 a, Vector2 b, Vector2 c, Color color) { Tri(a, b, c, color); Tri(a, c, b, color); }

    /// <summary>
    /// Stands in for unknown names and for service pictures that Source does not have.
    /// </summary>
    static void Placeholder(Box b)
    {
        var r = new Rectangle(b.P(0.1f, 0.1f), new Vector2(b.S(0.8f), b.S(0.8f)));
        Raylib.DrawRectangleRounded(r, 0.2f, 6, b.C(0x9E9E9E, 0.6f));
        Raylib.DrawLineEx(b.P(0.25f, 0.25f), b.P(0.75f, 0.75f), b.S(0.05f), b.C(0xEEEEEE, 0.8f));
        Raylib.DrawLineEx(b.P(0.75f, 0.25f), b.P(0.25f, 0.75f), b.S(0.05f), b.C(0xEEEEEE, 0.8f));
    }

    void DrawAvatar(string picture, Box b)
    {
        // Only the initials and colour are remembered, not a size, so the same avatar can be drawn
        // large and small.
        if (!avatars.TryGetValue(picture, out var avatar))
        {
            avatar = MakeAvatar(picture.AsSpan(AvatarPrefix.Length));
            avatars[picture] = avatar;
        }
        var c = b.P(0.5f, 0.5f);
        var bg = avatar.Background;
        Raylib.DrawCircleV(c, b.S(0.48f), b.C(0x3B2412));
        // The background is a finished Color and goes through Tinted; fixed hex colours go through
        // C.
        Raylib.DrawCircleV(c, b.S(0.44f), b.Tinted(bg));
        // A name without letters or digits, or with nothing after the prefix, gets the plain disc.
        if (avatar.Initials.Length == 0) return;
        var layout = text.Layout(avatar, avatar.Initials, 0, b.S(0.42f), 0);
        var r = new Rectangle(b.P(0, 0), new Vector2(b.S(1), b.S(1)));
        text.Draw(layout, r, TextAlign.Center, b.C(0xFFF8EC), b.C(0x000000, 0.35f), MathF.Max(1, b.S(0.02f)));
    }

    /// <summary>Initials (up to two) and a colour chosen from the name, the same on every launch.</summary>
    internal static (string initials, Color background) AvatarLook(ReadOnlySpan<char> name)
    {
        var initials = new System.Text.StringBuilder(2);
        bool atWordStart = true;
        // Takes the first letter or digit of each word; anything else ends a word. "red fox cub"
        // gathers "RFC", cut to "RF" below, and "x2-go" gives "XG". Walking runes keeps a
        // character stored as a surrogate pair in one piece here.
        foreach (var r in name.EnumerateRunes())
        {
            if (System.Text.Rune.IsLetterOrDigit(r))
            {
                if (atWordStart && initials.Length < 4) initials.Append(System.Text.Rune.ToUpperInvariant(r).ToString());
                atWordStart = false;
            }
            else atWordStart = true;
        }
        var s = initials.ToString();
        if (s.Length > 2) s = s[..2];
        // FNV-1a, taken over UTF-16 units instead of bytes. string.GetHashCode would not do, as
        // .NET seeds it afresh for each process. The multiplication is meant to wrap, so it must
        // stay out of a checked context.
        uint hash = 2166136261;
        foreach (char ch in name) hash = (hash ^ ch) * 16777619;
        // Only the hue depends on the name; the fixed saturation and value keep the discs alike in
        // strength.
        var c = Hsv(hash % 360, 0.45f, 0.72f);
        return (s, c);
    }

    static Avatar MakeAvatar(ReadOnlySpan<char> name)
    {
        var (initials, bg) = AvatarLook(name);
        return new Avatar { Initials = initials, Background = bg };
    }

    /// <summary>
    /// Expects h from 0 up to 360. For h = 90, s = 0.45, v = 0.72: c = 0.324, x = 0.162 and m =
    /// 0.396, so the second case gives (0.558, 0.72, 0.396), or bytes 142, 183, 100.
    /// </summary>
    static Color Hsv(float h, float s, float v)
    {
        float c = v * s, x = c * (1 - MathF.Abs(h / 60f % 2 - 1)), m = v - c;
        (float r, float g, float b) = h switch
        {
            < 60 => (c, x, 0f), < 120 => (x, c, 0f), < 180 => (0f, c, x),
            < 240 => (0f, x, c), < 300 => (x, 0f, c), _ => (c, 0f, x),
        };
        return new Color((byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255), (byte)255);
    }

    static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color) => Raylib.DrawTriangle(a, b, c, color);

    static void Fan(Vector2 centre, ReadOnlySpan<Vector2> rim, Color color)
    {
        // The remainder joins the last point back to the first: with ten points, i = 9 pairs with
        // 0. The shape fills properly only if the whole rim can be seen from the centre, as with
        // the star and the shield.
        for (int i = 0; i < rim.Length; i++) Tri(centre, rim[i], rim[(i + 1) % rim.Length], color);
    }
}
