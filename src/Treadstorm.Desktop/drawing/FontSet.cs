using Raylib_cs;

namespace Treadstorm.Desktop.Drawing;

/// <summary>
/// A loaded face with its glyph advances copied out, so laying text out is our own arithmetic and
/// costs no call into raylib per character.
/// </summary>
internal sealed class FontFace
{
    private readonly float[] _advance;            // by codepoint, below AdvanceTableSize
    private readonly Dictionary<int, float> _wide = new();
    private const int AdvanceTableSize = 0x500;

    public Font Font;
    public readonly float BaseSize;
    public readonly float DigitAdvance;           // the widest digit, for figures that must not jitter
    public readonly string Source;

    public FontFace(Font font, string source, Func<int, float?> advanceOf)
    {
        Font = font;
        Source = source;
        BaseSize = Math.Max(1, font.BaseSize);
        _advance = new float[AdvanceTableSize];
        float fallback = advanceOf('?') ?? BaseSize * 0.5f;
        for (int cp = 0; cp < AdvanceTableSize; cp++) _advance[cp] = advanceOf(cp) ?? fallback;
        foreach (int cp in FontSet.ExtraCodepoints)
            if (cp >= AdvanceTableSize && advanceOf(cp) is float a) _wide[cp] = a;
        float widest = 0;
        for (int d = '0'; d <= '9'; d++) widest = MathF.Max(widest, _advance[d]);
        DigitAdvance = widest;
    }

    /// <summary>Advance of a codepoint at the font's own size.</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < AdvanceTableSize) return _advance[codepoint];
        return _wide.TryGetValue(codepoint, out var a) ? a : _advance['?'];
    }

    /// <summary>A face with made-up metrics and no texture, for measuring without a window.</summary>
    public static FontFace Metrics(float baseSize = 64) =>
        new(new Font { BaseSize = (int)baseSize }, "metrics", cp => cp == ' ' ? baseSize * 0.3f : baseSize * 0.6f);
}

/// <summary>The game's two faces: bold and regular, a TrueType font from the system where there is one.</summary>
internal sealed class FontSet
{
    public const int LoadSize = 72;
    public const float Spacing = 0f;

    public FontFace Bold { get; }
    public FontFace Regular { get; }

    /// <summary>Letters beyond Latin-1 that the game's texts and symbols may use.</summary>
    public static readonly int[] ExtraCodepoints = BuildExtra();

    private static int[] BuildExtra()
    {
        var list = new List<int>();
        for (int cp = 0x400; cp <= 0x45F; cp++) list.Add(cp); // Cyrillic
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x00D7, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2665, 0x25B6, 0x25A0, 0x2713, 0x2715, 0x221E, 0x2116]);
        return list.ToArray();
    }

    public FontSet(FontFace bold, FontFace regular)
    {
        Bold = bold;
        Regular = regular;
    }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    // The game ships its own copy of the faces beside it, so it looks the same on a machine with no
    // fonts installed; the system's copies (and look-alikes) are only for a folder that lost them.
    private static string Bundled(string file) => Path.Combine(AppContext.BaseDirectory, "fonts", file);

    /// <summary>Where a DejaVu (or similar) face lives: the bundled one first, then common systems' places.</summary>
    internal static readonly string[] BoldCandidates =
    [
        Bundled("DejaVuSans-Bold.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    internal static readonly string[] RegularCandidates =
    [
        Bundled("DejaVuSans.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    public static string? FindFile(IEnumerable<string> candidates, string fileName)
    {
        foreach (var c in candidates)
            if (File.Exists(c)) return c;
        // Other layouts keep the same file somewhere under the system's font folder.
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                var hit = Directory.EnumerateFiles(root, fileName, SearchOption.AllDirectories).FirstOrDefault();
                if (hit is not null) return hit;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>A face read and rasterised, with its glyph atlas in memory: all but the texture.</summary>
    internal sealed unsafe class Rasterised
    {
        public required string Path;
        public required GlyphInfo* Glyphs;
        public required Rectangle* Recs;
        public required Image Atlas;
        public required int Count;
    }

    /// <summary>Both faces read and rasterised once, off the window's thread (raylib's font reading
    /// and atlas packing touch no GPU state).</summary>
    internal sealed class Prepared
    {
        public Rasterised? Bold;
        public Rasterised? Regular;
        public double Milliseconds;
    }

    public static Prepared Prepare()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var codepoints = new List<int>();
        for (int cp = 32; cp < 127; cp++) codepoints.Add(cp);
        for (int cp = 160; cp < 256; cp++) codepoints.Add(cp);
        codepoints.AddRange(ExtraCodepoints);
        var cps = codepoints.ToArray();
        var bold = Rasterise(FindFile(BoldCandidates, "DejaVuSans-Bold.ttf"), cps);
        var regular = Rasterise(FindFile(RegularCandidates, "DejaVuSans.ttf"), cps);
        return new Prepared { Bold = bold, Regular = regular, Milliseconds = sw.Elapsed.TotalMilliseconds };
    }

    // What raylib's own font loading does before it makes the texture, with the same padding and packing.
    private const int GlyphPadding = 4;

    private static unsafe Rasterised? Rasterise(string? path, int[] cps)
    {
        if (path is null) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, LoadSize, c, cps.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, LoadSize, GlyphPadding, 0);
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
            return null;
        }
        // Text is drawn at many sizes; the smaller levels are made here rather than by the GPU
        // driver on the window's thread, and go up with the texture.
        Raylib.ImageMipmaps(&atlas);
        return new Rasterised { Path = path, Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = cps.Length };
    }

    /// <summary>Reads, rasterises and loads both faces (needs the window).</summary>
    public static FontSet Load(Action<string> log) => Load(log, Prepare());

    /// <summary>Loads rasterised faces into textures (needs the window). Falls back to raylib's own
    /// font, logged once.</summary>
    public static unsafe FontSet Load(Action<string> log, Prepared prepared)
    {
        FontFace? LoadFace(Rasterised? r)
        {
            if (r is null) return null;
            var font = new Font
            {
                BaseSize = LoadSize,
                GlyphCount = r.Count,
                GlyphPadding = GlyphPadding,
                Glyphs = r.Glyphs,
                Recs = r.Recs,
                Texture = Raylib.LoadTextureFromImage(r.Atlas),
            };
            Raylib.UnloadImage(r.Atlas);
            if (font.Texture.Id == 0)
            {
                Raylib.UnloadFontData(r.Glyphs, r.Count);
                return null;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            // Each glyph's own picture was only needed to build the texture; text is drawn from the
            // texture, so the CPU copies go now rather than at exit.
            for (int i = 0; i < r.Count; i++)
            {
                Raylib.UnloadImage(r.Glyphs[i].Image);
                r.Glyphs[i].Image = default;
            }
            return Describe(font, r.Path);
        }

        var bold = LoadFace(prepared.Bold);
        var regular = LoadFace(prepared.Regular);
        if (bold is null && regular is null)
        {
            log("no TrueType font found (install fonts-dejavu-core); using raylib's built-in font");
            var builtIn = Describe(Raylib.GetFontDefault(), "raylib default");
            return new FontSet(builtIn, builtIn);
        }
        return new FontSet(bold ?? regular!, regular ?? bold!);
    }

    private static unsafe FontFace Describe(Font font, string source)
    {
        var index = new Dictionary<int, int>();
        for (int i = 0; i < font.GlyphCount; i++) index[font.Glyphs[i].Value] = i;
        return new FontFace(font, source, cp =>
        {
            if (!index.TryGetValue(cp, out int i)) return null;
            var g = font.Glyphs[i];
            return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        });
    }

    public void Unload()
    {
        if (Bold.Source != "raylib default") Raylib.UnloadFont(Bold.Font);
        if (!ReferenceEquals(Regular, Bold) && Regular.Source != "raylib default") Raylib.UnloadFont(Regular.Font);
    }
}
