using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;
using Treadstorm.Game.Names;

namespace Treadstorm.Desktop.Art;

/// <summary>A painted picture on the GPU, with its soft shadow when it casts one: a texture each
/// and the part of it that holds the picture.</summary>
internal struct SpriteTexture
{
    public Texture2D Texture;
    public Rectangle Src;
    public Texture2D Shadow;
    public Rectangle ShadowSrc;
    public bool HasShadow;

    /// <summary>Painted light for the renderer's colour to tint as it stands.</summary>
    public bool Tintable;

    /// <summary>A picture of its own texture with no see-through pixel (the ground tiles): drawn
    /// untinted by alpha it hides what is under it, so it needs no blending.</summary>
    public bool Opaque;

    /// <summary>How much larger than the picture its shadow texture is (padding for the blur), per side.</summary>
    public float ShadowScaleX, ShadowScaleY;
}

/// <summary>
/// Paints every named picture at start-up (in parallel, on the CPU) and keeps the textures. A name
/// nobody painted gets a tinted rounded square and one line in the log.
/// </summary>
internal sealed class SpriteLibrary
{
    public const int ShadowPad = 10;

    // Small pictures share one texture, so a frame of many different things is a handful of draw
    // calls rather than one per picture; the big ground tiles keep their own.
    public const int AtlasWidth = 2048;
    public const int AtlasLimit = 300;
    private const int Gap = 2;
    public const int ShadowBlur = 4;

    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private readonly List<SpriteTexture> _textures = new();
    private readonly List<Texture2D> _owned = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly int _unknown;

    public double PaintMilliseconds { get; }
    public double UploadMilliseconds { get; }
    public int Count => _textures.Count;
    public (int Width, int Height) AtlasSize { get; private set; }

    internal sealed record Painted(ArtPiece Piece, byte[] Pixels, byte[]? Shadow, int ShadowW, int ShadowH);

    /// <summary>Every picture painted and packed, ready for the GPU: what needs no window, so it can be
    /// done on other threads while the window opens.</summary>
    internal sealed class PaintedArt
    {
        public required Painted[] Pieces;
        public required Dictionary<(int, bool), (int X, int Y)> Placed;
        public required byte[] AtlasPixels;
        public required int AtlasHeight;
        public required double Milliseconds;
    }

    public SpriteLibrary(Action<string> log, bool upload = true) : this(log, Paint(), upload) { }

    /// <summary>Paints every picture (in parallel) and packs the small ones into the shared texture's
    /// pixels. Needs no window.</summary>
    public static PaintedArt Paint()
    {
        var sw = Stopwatch.StartNew();
        var pieces = ArtCatalogue.All;
        var painted = new Painted[pieces.Count + 1];
        var unknown = new ArtPiece("", 64, 64, true, c => c.RoundRect(4, 4, 60, 60, 14, Rgba.White)) { Tintable = true };
        Parallel.For(0, pieces.Count + 1, i =>
        {
            var piece = i < pieces.Count ? pieces[i] : unknown;
            var canvas = new PixelCanvas(piece.Width, piece.Height);
            piece.Paint(canvas);
            byte[]? shadow = null;
            int sw2 = 0, sh2 = 0;
            if (piece.Shadow) shadow = canvas.ShadowBytes(ShadowPad, ShadowBlur, out sw2, out sh2);
            painted[i] = new Painted(piece, canvas.ToBytes(), shadow, sw2, sh2);
        });
        var slots = new List<(int Index, bool Shadow, int W, int H)>();
        for (int i = 0; i < painted.Length; i++)
        {
            var p = painted[i];
            if (p.Piece.Width <= AtlasLimit && p.Piece.Height <= AtlasLimit) slots.Add((i, false, p.Piece.Width, p.Piece.Height));
            if (p.Shadow is not null && p.ShadowW <= AtlasLimit && p.ShadowH <= AtlasLimit) slots.Add((i, true, p.ShadowW, p.ShadowH));
        }
        slots.Sort((a, b) => b.H.CompareTo(a.H));
        var placed = new Dictionary<(int, bool), (int X, int Y)>();
        int x = Gap, y = Gap, rowH = 0;
        foreach (var sl in slots)
        {
            if (x + sl.W + Gap > AtlasWidth)
            {
                x = Gap;
                y += rowH + Gap;
                rowH = 0;
            }
            placed[(sl.Index, sl.Shadow)] = (x, y);
            x += sl.W + Gap;
            rowH = Math.Max(rowH, sl.H);
        }
        int atlasH = y + rowH + Gap;
        var atlasPixels = new byte[AtlasWidth * atlasH * 4];
        foreach (var sl in slots)
        {
            var p = painted[sl.Index];
            var src = sl.Shadow ? p.Shadow! : p.Pixels;
            var (px, py) = placed[(sl.Index, sl.Shadow)];
            for (int row = 0; row < sl.H; row++)
                Buffer.BlockCopy(src, row * sl.W * 4, atlasPixels, ((py + row) * AtlasWidth + px) * 4, sl.W * 4);
        }
        return new PaintedArt { Pieces = painted, Placed = placed, AtlasPixels = atlasPixels, AtlasHeight = atlasH, Milliseconds = sw.Elapsed.TotalMilliseconds };
    }

    /// <summary>Takes painted pictures to the GPU (with <paramref name="upload"/>; the window must be open).</summary>
    public SpriteLibrary(Action<string> log, PaintedArt art, bool upload = true)
    {
        _log = log;
        PaintMilliseconds = art.Milliseconds;
        var sw = Stopwatch.StartNew();
        var painted = art.Pieces;
        var placed = art.Placed;
        var atlasPixels = art.AtlasPixels;
        int atlasH = art.AtlasHeight;
        var atlas = upload ? Upload(atlasPixels, AtlasWidth, atlasH) : new Texture2D { Width = AtlasWidth, Height = atlasH };
        if (upload) _owned.Add(atlas);
        AtlasSize = (AtlasWidth, atlasH);

        for (int i = 0; i < painted.Length; i++)
        {
            var p = painted[i];
            var t = new SpriteTexture { Tintable = p.Piece.Tintable, HasShadow = p.Shadow is not null };
            if (placed.TryGetValue((i, false), out var at))
            {
                t.Texture = atlas;
                t.Src = new Rectangle(at.X, at.Y, p.Piece.Width, p.Piece.Height);
            }
            else
            {
                t.Texture = upload ? Upload(p.Pixels, p.Piece.Width, p.Piece.Height) : new Texture2D { Width = p.Piece.Width, Height = p.Piece.Height };
                if (upload) _owned.Add(t.Texture);
                t.Src = new Rectangle(0, 0, p.Piece.Width, p.Piece.Height);
                t.Opaque = AllOpaque(p.Pixels);
            }
            if (p.Shadow is not null)
            {
                if (placed.TryGetValue((i, true), out var sat))
                {
                    t.Shadow = atlas;
                    t.ShadowSrc = new Rectangle(sat.X, sat.Y, p.ShadowW, p.ShadowH);
                }
                else
                {
                    t.Shadow = upload ? Upload(p.Shadow, p.ShadowW, p.ShadowH) : new Texture2D { Width = p.ShadowW, Height = p.ShadowH };
                    if (upload) _owned.Add(t.Shadow);
                    t.ShadowSrc = new Rectangle(0, 0, p.ShadowW, p.ShadowH);
                }
            }
            t.ShadowScaleX = (p.Piece.Width + 2f * ShadowPad) / p.Piece.Width;
            t.ShadowScaleY = (p.Piece.Height + 2f * ShadowPad) / p.Piece.Height;
            if (p.Piece.Name.Length > 0) _ids[p.Piece.Name] = _textures.Count;
            _textures.Add(t);
        }
        _unknown = _textures.Count - 1;
        UploadMilliseconds = sw.Elapsed.TotalMilliseconds;

        foreach (var name in DeclaredNames())
            if (!_ids.ContainsKey(name)) log($"picture '{name}' is declared but not painted; it shows as a plain square");
    }

    /// <summary>Every picture name the game declares: its constants and the numbered rank pictures.</summary>
    public static IEnumerable<string> DeclaredNames()
    {
        foreach (var f in typeof(Sprites).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.FieldType == typeof(string) && f.GetRawConstantValue() is string s) yield return s;
        for (int i = 0; i < Sprites.RankPictures; i++) yield return Sprites.Rank(i);
    }

    /// <summary>The picture's index; unknown names get the plain square, reported once.</summary>
    public int IdOf(string name)
    {
        if (_ids.TryGetValue(name, out int id)) return id;
        if (_reported.Add(name)) _log($"no picture is painted for '{name}'; drawing a plain square");
        return _unknown;
    }

    public ref SpriteTexture this[int id] => ref CollectionsMarshal.AsSpan(_textures)[id];

    internal static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    private static unsafe Texture2D Upload(byte[] rgba, int w, int h)
    {
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    public void Unload()
    {
        foreach (var t in _owned) Raylib.UnloadTexture(t);
        _owned.Clear();
        _textures.Clear();
    }
}
