using Raylib_cs;

namespace Velmo.Desktop.Window;

/// <summary>
/// A TrueType face from the system, rasterised once at a large size with mipmaps, so text stays
/// smooth from small labels in a small window to titles in a large one; raylib's built-in font
/// stands in when no face is found.
/// </summary>
internal sealed unsafe class FontFace : IGlyphMetrics, IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from here.</summary>
    public const int BaseSize = 96;

    /// <summary>Empty pixels round each glyph in the atlas, so smaller mipmap levels do not bleed neighbours in.</summary>
    private const int Padding = 4;

    public static readonly string[] BoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    public static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    private readonly float[] _latin = new float[256];
    private readonly Dictionary<int, float> _other = [];
    private readonly bool _owned;

    private Font _font;
    private Image _atlas;
    private bool _pending;

    private FontFace(Font font, bool owned, string name, Image? atlas = null)
    {
        _font = font;
        _owned = owned;
        Name = name;
        if (atlas is { } a)
        {
            _atlas = a;
            _pending = true;
        }
        for (var cp = 0; cp < _latin.Length; cp++) _latin[cp] = Measure(cp);
    }

    /// <summary>The font to draw with; its atlas goes to the GPU the first time text is drawn, not before a first frame that shows none.</summary>
    public Font Font
    {
        get
        {
            if (_pending) Upload();
            return _font;
        }
    }

    private void Upload()
    {
        _pending = false;
        var texture = Raylib.LoadTextureFromImage(_atlas);
        Raylib.UnloadImage(_atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _font.Texture = texture;
    }

    /// <summary>The file it came from, or "raylib default".</summary>
    public string Name { get; }

    /// <summary>The first face found among <paramref name="paths"/>, else raylib's own font. Needs the window.</summary>
    public static FontFace Load(IReadOnlyList<string> paths) => Finish(Rasterise(paths));

    /// <summary>
    /// Rasterises the glyphs on a worker thread: raylib does that part on the CPU alone, so it can
    /// run while the window is being created. <see cref="Finish"/> turns the result into a face.
    /// </summary>
    public static Task<Glyphs?> Prepare(IReadOnlyList<string> paths) => Task.Run(() => Rasterise(paths));

    private static Glyphs? Rasterise(IReadOnlyList<string> paths)
    {
        var codepoints = Codepoints();
        foreach (var path in paths)
        {
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            GlyphInfo* glyphs;
            fixed (byte* file = data)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(file, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) continue;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
            // Mipmaps are made here on the CPU: software OpenGL takes far longer to make them on the main thread.
            Raylib.ImageMipmaps(&atlas);
            return new Glyphs(path, glyphs, recs, atlas, codepoints.Length);
        }
        return null;
    }

    /// <summary>Uploads prepared glyphs as a mipmapped texture; with none, raylib's own font. Needs the window.</summary>
    public static FontFace Finish(Glyphs? glyphs)
    {
        if (glyphs is null)
        {
            // A bitmap font of 10-pixel glyphs: scaled up, whole pixels read better than blurred ones.
            var fallback = Raylib.GetFontDefault();
            Raylib.SetTextureFilter(fallback.Texture, TextureFilter.Point);
            return new FontFace(fallback, owned: false, "raylib default");
        }
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = glyphs.Count,
            GlyphPadding = Padding,
            Recs = glyphs.Recs,
            Glyphs = glyphs.Info,
        };
        return new FontFace(font, owned: true, glyphs.Path, glyphs.Atlas);
    }

    /// <summary>Frees prepared glyphs that will never be shown (the window did not open).</summary>
    public static void Discard(Task<Glyphs?> prepared)
    {
        try
        {
            if (!prepared.Wait(TimeSpan.FromSeconds(10)) || prepared.Result is not { } g) return;
            Raylib.UnloadImage(g.Atlas);
            Raylib.UnloadFontData(g.Info, g.Count);
            Raylib.MemFree(g.Recs);
        }
        catch (AggregateException)
        {
            // Glyphs that failed to rasterise hold nothing to free.
        }
    }

    public float Advance(int codepoint)
    {
        if ((uint)codepoint < (uint)_latin.Length) return _latin[codepoint];
        if (_other.TryGetValue(codepoint, out var a)) return a;
        a = Measure(codepoint);
        _other[codepoint] = a;
        return a;
    }

    /// <summary>The advance raylib itself uses when it lays out text, per unit of font size.</summary>
    private float Measure(int codepoint)
    {
        var font = _font;
        if (font.GlyphCount == 0 || font.BaseSize == 0) return 0.5f;
        // The no-break space is as wide as a space; its own glyph came out with no advance and no width.
        var index = Raylib.GetGlyphIndex(font, codepoint == 0xA0 ? ' ' : codepoint);
        var advance = font.Glyphs[index].AdvanceX;
        var width = (advance != 0 ? advance : font.Recs[index].Width) / font.BaseSize;
        // raylib's own bitmap font has no side bearings; its text is spaced a tenth of the size apart.
        return _owned ? width : width + 0.1f;
    }

    /// <summary>Latin-1 and the punctuation, currency and arrows a game's labels use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x221E]);
        return [.. list];
    }

    public void Dispose()
    {
        if (!_owned) return;
        if (_pending)
        {
            _pending = false;
            Raylib.UnloadImage(_atlas);
        }
        Raylib.UnloadFont(_font);
    }

    /// <summary>Rasterised glyphs and their atlas image, in raylib's memory, not yet a texture.</summary>
    internal sealed class Glyphs(string path, GlyphInfo* info, Rectangle* recs, Image atlas, int count)
    {
        public string Path { get; } = path;
        public GlyphInfo* Info { get; } = info;
        public Rectangle* Recs { get; } = recs;
        public Image Atlas { get; } = atlas;
        public int Count { get; } = count;
    }
}
