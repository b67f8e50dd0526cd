using System.Globalization;
using EngineColor = Velmo.Engine.Color;

namespace Velmo.Desktop.Window;

/// <summary>How wide each character is, at a font size of one.</summary>
internal interface IGlyphMetrics
{
    float Advance(int codepoint);
}

/// <summary>
/// One label's text, ready to draw: rich colour tags resolved to a colour per character, the other
/// tags dropped, and lines broken at newlines and, where a line outgrows its width, at spaces.
/// Parsing happens when the text changes; breaking, when the text, size or width does. Both reuse
/// their arrays, so a label redrawn unchanged costs no allocation.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Distance between baselines, in font sizes.</summary>
    public const float LineSpacing = 1.12f;

    /// <summary>Index into <see cref="Colors"/> of a character with no colour tag around it.</summary>
    public const int LabelColor = -1;

    private static readonly string[] KnownTags = ["color", "b", "i", "u", "s", "size", "material", "mark", "sup", "sub", "alpha"];

    private string _source = "";
    private bool _plain;
    private int[] _codepoints = new int[32];
    private int[] _tints = new int[32];
    private EngineColor[] _colors = new EngineColor[4];
    private int[] _lineStart = new int[4];
    private int[] _lineEnd = new int[4];
    private float[] _lineWidth = new float[4];
    private readonly int[] _colorStack = new int[16];
    private float _arrangedSize = -1f;
    private float _arrangedWidth = -1f;
    private float _fitAsked = -1f;
    private IGlyphMetrics? _arrangedMetrics;
    private bool _arranged;

    public int Length { get; private set; }
    public int LineCount { get; private set; }
    public int ColorCount { get; private set; }
    public ReadOnlySpan<int> Codepoints => _codepoints.AsSpan(0, Length);
    public ReadOnlySpan<int> Tints => _tints.AsSpan(0, Length);
    public ReadOnlySpan<EngineColor> Colors => _colors.AsSpan(0, ColorCount);

    /// <summary>Frame of the last draw, so layouts of labels that are gone can be let go.</summary>
    public int LastUsed;

    public int LineStart(int line) => _lineStart[line];
    public int LineEnd(int line) => _lineEnd[line];
    public float LineWidth(int line) => _lineWidth[line];

    /// <summary>Takes the label's text; parses only when it differs from the last one.</summary>
    public void SetText(string? text)
    {
        text ??= "";
        if (!_plain && (ReferenceEquals(text, _source) || string.Equals(text, _source, StringComparison.Ordinal))) return;
        _source = text;
        _plain = false;
        Parse(text);
        _arranged = false;
    }

    /// <summary>Takes plain text with no tags (a number); lays it out again only when it differs from the last.</summary>
    public void SetPlain(ReadOnlySpan<char> text)
    {
        if (_source.Length == 0 && ColorCount == 0 && Length == text.Length && _plain)
        {
            var same = true;
            for (var i = 0; i < text.Length && same; i++) same = _codepoints[i] == text[i];
            if (same) return;
        }
        _source = "";
        _plain = true;
        Length = 0;
        ColorCount = 0;
        foreach (var ch in text) Append(ch, LabelColor);
        _arranged = false;
    }

    /// <summary>Breaks the text into lines no wider than <paramref name="maxWidth"/> (0 or less: no limit), at <paramref name="fontSize"/>.</summary>
    public void Arrange(float fontSize, float maxWidth, IGlyphMetrics metrics)
    {
        if (_arranged && fontSize == _arrangedSize && maxWidth == _arrangedWidth && ReferenceEquals(metrics, _arrangedMetrics)) return;
        _arranged = true;
        _fitAsked = -1f;
        _arrangedSize = fontSize;
        _arrangedWidth = maxWidth;
        _arrangedMetrics = metrics;
        LineCount = 0;

        var start = 0;
        var x = 0f;          // pen position from the line start
        var visible = 0f;    // width up to the last character that is not a space
        var lastSpace = -1;
        var visibleAtSpace = 0f;
        var penAfterSpace = 0f;
        for (var i = 0; i < Length; i++)
        {
            var cp = _codepoints[i];
            if (cp == '\n')
            {
                AddLine(start, i, visible);
                start = i + 1;
                x = visible = 0f;
                lastSpace = -1;
                continue;
            }
            var advance = metrics.Advance(cp) * fontSize;
            if (maxWidth > 0f && cp != ' ' && x + advance > maxWidth && lastSpace >= start)
            {
                AddLine(start, lastSpace, visibleAtSpace);
                start = lastSpace + 1;
                x -= penAfterSpace;
                visible -= penAfterSpace;
                lastSpace = -1;
            }
            x += advance;
            if (cp == ' ')
            {
                lastSpace = i;
                visibleAtSpace = visible;
                penAfterSpace = x;
            }
            else visible = x;
        }
        // A text that ends with a newline has no empty line after it (a console's last line stays in view).
        if (start < Length || LineCount == 0) AddLine(start, Length, visible);
    }

    private void AddLine(int start, int end, float width)
    {
        if (LineCount == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, LineCount * 2);
            Array.Resize(ref _lineEnd, LineCount * 2);
            Array.Resize(ref _lineWidth, LineCount * 2);
        }
        _lineStart[LineCount] = start;
        _lineEnd[LineCount] = end;
        _lineWidth[LineCount] = width;
        LineCount++;
    }

    /// <summary>
    /// Arranges at <paramref name="fontSize"/>, or smaller when the text is one line that cannot be
    /// broken narrow enough (a long number or word): a counter that outgrows its box shrinks instead
    /// of spilling over what stands beside it. Text of several lines keeps its size. Returns the size arranged at.
    /// </summary>
    public float ArrangeToFit(float fontSize, float maxWidth, IGlyphMetrics metrics)
    {
        // A label redrawn unchanged is not broken twice a frame.
        if (_arranged && fontSize == _fitAsked && maxWidth == _arrangedWidth && ReferenceEquals(metrics, _arrangedMetrics)) return _arrangedSize;
        Arrange(fontSize, maxWidth, metrics);
        if (maxWidth > 0f && LineCount == 1 && _lineWidth[0] > maxWidth) Arrange(fontSize * maxWidth / _lineWidth[0], maxWidth, metrics);
        _fitAsked = fontSize;
        return _arrangedSize;
    }

    /// <summary>How many lines of <paramref name="fontSize"/> fit in <paramref name="height"/>: at least one, at most all.</summary>
    public int LinesThatFit(float fontSize, float height)
    {
        if (LineCount == 0) return 0;
        var fit = (int)MathF.Floor((height - fontSize) / (fontSize * LineSpacing) + 1e-3f) + 1;
        return Math.Clamp(fit, 1, LineCount);
    }

    private void Parse(string text)
    {
        Length = 0;
        ColorCount = 0;
        var depth = 0;
        var tint = LabelColor;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '<' && TryTag(text, i, out var end, ref depth, ref tint))
            {
                i = end;
                continue;
            }
            if (ch == '\r') continue;
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(ch, text[++i]);
            else if (ch == '\t') cp = ' ';
            Append(cp, tint);
        }
    }

    private void Append(int codepoint, int tint)
    {
        if (Length == _codepoints.Length)
        {
            Array.Resize(ref _codepoints, Length * 2);
            Array.Resize(ref _tints, Length * 2);
        }
        _codepoints[Length] = codepoint;
        _tints[Length] = tint;
        Length++;
    }

    /// <summary>Reads a tag at <paramref name="open"/>; anything that is not a known tag stays text.</summary>
    private bool TryTag(string text, int open, out int close, ref int depth, ref int tint)
    {
        close = text.IndexOf('>', open + 1);
        if (close < 0) return false;
        var body = text.AsSpan(open + 1, close - open - 1).Trim();
        var closing = body.StartsWith("/");
        if (closing) body = body[1..];
        var eq = body.IndexOf('=');
        var name = eq >= 0 ? body[..eq].Trim() : body;
        var known = false;
        foreach (var tag in KnownTags)
            if (name.Equals(tag, StringComparison.OrdinalIgnoreCase)) known = true;
        if (!known) return false;
        if (!name.Equals("color", StringComparison.OrdinalIgnoreCase)) return true;
        if (closing)
        {
            if (depth > 0) tint = _colorStack[--depth];
            return true;
        }
        if (eq < 0 || !TryColor(body[(eq + 1)..].Trim().Trim('"').Trim('\''), out var color)) return false;
        if (depth < _colorStack.Length) _colorStack[depth++] = tint;
        if (ColorCount == _colors.Length) Array.Resize(ref _colors, ColorCount * 2);
        _colors[ColorCount] = color;
        tint = ColorCount++;
        return true;
    }

    /// <summary>#RGB, #RGBA, #RRGGBB, #RRGGBBAA or a few colour names.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out EngineColor color)
    {
        color = default;
        if (value.Length > 1 && value[0] == '#')
        {
            var hex = value[1..];
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            switch (hex.Length)
            {
                case 3: color = new EngineColor(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f); return true;
                case 4: color = new EngineColor(((v >> 12) & 0xF) / 15f, ((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f); return true;
                case 6: color = new EngineColor(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f); return true;
                case 8: color = new EngineColor(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f); return true;
                default: return false;
            }
        }
        return TryNamed(value, out color);
    }

    private static bool TryNamed(ReadOnlySpan<char> name, out EngineColor color)
    {
        color = name.ToString().ToLowerInvariant() switch
        {
            "white" => EngineColor.White,
            "black" => EngineColor.Black,
            "red" => EngineColor.Red,
            "green" => new EngineColor(0f, 0.5f, 0f),
            "lime" => new EngineColor(0f, 1f, 0f),
            "blue" => new EngineColor(0f, 0f, 1f),
            "yellow" => EngineColor.Yellow,
            "orange" => new EngineColor(1f, 0.65f, 0f),
            "purple" => new EngineColor(0.5f, 0f, 0.5f),
            "cyan" => new EngineColor(0f, 1f, 1f),
            "magenta" => new EngineColor(1f, 0f, 1f),
            "grey" or "gray" => new EngineColor(0.5f, 0.5f, 0.5f),
            _ => new EngineColor(-1f, 0f, 0f),
        };
        return color.R >= 0f;
    }
}
