using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A picture of the road as it was assembled, seen from above with north (+z) up: every piece's ground (the dual
/// pieces darker, older pieces paler, since a long road comes back over ground it left long ago), the fences and
/// falling zones as they stood when the piece went, turn zones outlined, the pieces still standing framed, and the
/// cowboy's trail. Drawn into a plain pixel buffer, so it works headless, and written as a PNG.
/// </summary>
public static class TopDownMap
{
    /// <summary>Pixels per metre when the road fits; larger runs are drawn smaller to stay within <see cref="MaxSide"/>.</summary>
    public const float PixelsPerMetre = 2f;
    public const int MaxSide = 4096;
    const float MarginMetres = 20f;

    static readonly Rgba Background = Rgba.Hex(0xE9D6B0), Road = Rgba.Hex(0xB48A5C), DualRoad = Rgba.Hex(0x8C6A45),
        Fence = Rgba.Hex(0x3B2414), Gap = Rgba.Hex(0xC0392B), Zone = Rgba.Hex(0x2E86C1), Trail = Rgba.Hex(0x1F4FD8),
        Start = Rgba.Hex(0x1E8449), Standing = Rgba.Hex(0xF4D03F);

    /// <summary>Writes the map of a world's road to <paramref name="path"/> (its folder is made if need be).</summary>
    public static void Write(World w, string path)
    {
        var log = TrackLog.Of(w);
        foreach (var e in log.Standing) e.Snapshot();
        var image = Draw(log, out _);
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        Png.Write(file, image);
    }

    /// <summary>Where the ground lies on the picture: x to the right, z up, from the picture's top left corner.</summary>
    public readonly record struct Frame(float MinX, float MaxZ, float PixelsPerMetre)
    {
        public (int x, int y) Pixel(float x, float z) => ((int)((x - MinX) * PixelsPerMetre), (int)((MaxZ - z) * PixelsPerMetre));
    }

    /// <summary>Draws the log into an image; <paramref name="frame"/> tells where the ground lies on it.</summary>
    public static Png.Image Draw(TrackLog log, out Frame frame)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        void Grow(float x, float z) { minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minZ = MathF.Min(minZ, z); maxZ = MathF.Max(maxZ, z); }
        foreach (var e in log.Pieces)
        {
            foreach (var r in e.Ground) { Grow(r.MinX, r.MinZ); Grow(r.MaxX, r.MaxZ); }
            foreach (var p in e.Parts) { Grow(p.at.MinX, p.at.MinZ); Grow(p.at.MaxX, p.at.MaxZ); }
        }
        foreach (var t in log.Trail) Grow(t.X, t.Y);
        if (minX > maxX) { minX = minZ = -50; maxX = maxZ = 50; }
        minX -= MarginMetres; minZ -= MarginMetres; maxX += MarginMetres; maxZ += MarginMetres;

        float ppm = MathF.Min(PixelsPerMetre, (MaxSide - 1) / MathF.Max(maxX - minX, maxZ - minZ));
        int width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) * ppm));
        int height = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) * ppm));
        var img = new Png.Image(width, height);
        img.Fill(Background);
        frame = new Frame(minX, maxZ, ppm);

        // Pixel of a ground point: x to the right, z up.
        (float px, float py) Px(float x, float z) => ((x - minX) * ppm, (maxZ - z) * ppm);
        void FillRect(RoadGeometry.Rect r, Rgba c)
        {
            var (x0, y1) = Px(r.MinX, r.MinZ);
            var (x1, y0) = Px(r.MaxX, r.MaxZ);
            img.FillRect(x0, y0, x1, y1, c);
        }
        void Outline(RoadGeometry.Rect r, Rgba c)
        {
            var (x0, y1) = Px(r.MinX, r.MinZ);
            var (x1, y0) = Px(r.MaxX, r.MaxZ);
            img.Line(x0, y0, x1, y0, c); img.Line(x1, y0, x1, y1, c); img.Line(x1, y1, x0, y1, c); img.Line(x0, y1, x0, y0, c);
        }

        int count = log.Pieces.Count;
        foreach (var e in log.Pieces)
        {
            // From half strength for the first piece to full for the last.
            float age = count > 1 ? 0.5f + 0.5f * e.Index / (count - 1) : 1f;
            var colour = (e.Dual ? DualRoad : Road).WithAlpha(age);
            foreach (var r in e.Ground) FillRect(r, colour);
        }
        foreach (var e in log.Pieces)
        {
            for (int i = 0; i < e.Parts.Count; i++)
            {
                if (i >= e.ShownAtEnd.Length || !e.ShownAtEnd[i]) continue;
                var (_, kind, at) = e.Parts[i];
                switch (kind)
                {
                    case MapPart.Gap: FillRect(at, Gap.WithAlpha(0.55f)); break;
                    case MapPart.TurnZone: Outline(at, Zone); break;
                    case MapPart.Fence:
                        // The fence line is the rectangle's edge nearer the road: draw its thin middle.
                        FillRect(Thin(at), Fence);
                        break;
                }
            }
            if (e.Standing) Outline(e.Ground[0], Standing);
        }
        for (int i = 1; i < log.Trail.Count; i++)
        {
            var (ax, ay) = Px(log.Trail[i - 1].X, log.Trail[i - 1].Y);
            var (bx, by) = Px(log.Trail[i].X, log.Trail[i].Y);
            // Two pixels wide, so it shows over the fences.
            img.Line(ax, ay, bx, by, Trail);
            img.Line(ax + 1, ay, bx + 1, by, Trail);
            img.Line(ax, ay + 1, bx, by + 1, Trail);
        }
        if (log.Trail.Count > 0)
        {
            var (sx, sy) = Px(log.Trail[0].X, log.Trail[0].Y);
            img.FillRect(sx - 3, sy - 3, sx + 3, sy + 3, Start);
        }
        return img;
    }

    /// <summary>A fence volume drawn as a line half a metre wide along its middle.</summary>
    static RoadGeometry.Rect Thin(RoadGeometry.Rect r)
    {
        float w = r.MaxX - r.MinX, d = r.MaxZ - r.MinZ;
        if (w < d) { float c = (r.MinX + r.MaxX) / 2; return new(c - 0.25f, r.MinZ, c + 0.25f, r.MaxZ); }
        float m = (r.MinZ + r.MaxZ) / 2;
        return new(r.MinX, m - 0.25f, r.MaxX, m + 0.25f);
    }
}

/// <summary>The map's picture: an 8-bit RGB buffer it draws into, written out as a PNG.</summary>
public static class Png
{
    public sealed class Image(int width, int height)
    {
        public readonly int Width = width, Height = height;
        public readonly byte[] Rgb = new byte[width * height * 3];

        public void Fill(Rgba c) { for (int i = 0; i < Width * Height; i++) Put(i, c); }

        public void Set(int x, int y, Rgba c)
        {
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
            Put(y * Width + x, c);
        }

        public (byte r, byte g, byte b) Get(int x, int y)
        {
            int i = (y * Width + x) * 3;
            return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }

        void Put(int index, Rgba c)
        {
            int i = index * 3;
            float a = Math.Clamp(c.A, 0, 1);
            Rgb[i] = Mix(Rgb[i], c.R, a); Rgb[i + 1] = Mix(Rgb[i + 1], c.G, a); Rgb[i + 2] = Mix(Rgb[i + 2], c.B, a);
        }

        static byte Mix(byte under, float over, float a) => (byte)Math.Clamp(MathF.Round(under * (1 - a) + over * 255 * a), 0, 255);

        public void FillRect(float x0, float y0, float x1, float y1, Rgba c)
        {
            int ax = (int)MathF.Floor(MathF.Min(x0, x1)), bx = (int)MathF.Ceiling(MathF.Max(x0, x1));
            int ay = (int)MathF.Floor(MathF.Min(y0, y1)), by = (int)MathF.Ceiling(MathF.Max(y0, y1));
            if (bx == ax) bx++;
            if (by == ay) by++;
            for (int y = Math.Max(0, ay); y < Math.Min(Height, by); y++)
                for (int x = Math.Max(0, ax); x < Math.Min(Width, bx); x++) Put(y * Width + x, c);
        }

        public void Line(float x0, float y0, float x1, float y1, Rgba c)
        {
            int n = (int)MathF.Ceiling(MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0))) + 1;
            for (int i = 0; i <= n; i++)
            {
                float t = (float)i / n;
                Set((int)MathF.Round(x0 + (x1 - x0) * t), (int)MathF.Round(y0 + (y1 - y0) * t), c);
            }
        }
    }

    /// <summary>Encodes the picture as a PNG (8-bit RGB) with StbImageWriteSharp.</summary>
    public static void Write(Stream output, Image img) =>
        new StbImageWriteSharp.ImageWriter().WritePng(img.Rgb, img.Width, img.Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, output);
}
