using System.Numerics;
using Raylib_cs;
using Velmo.Engine;
using EngineColor = Velmo.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Velmo.Desktop.Window;

/// <summary>
/// Draws text: interface labels and texts in the world. The bold face serves the game's labels;
/// the regular one (loaded when first needed) serves console-like labels that keep their newest
/// lines. Each label keeps its layout between frames (<see cref="TextLayoutCache"/>).
/// </summary>
internal sealed class TextPainter : IDisposable
{
    /// <summary>Height of a capital letter, in font sizes.</summary>
    public const float CapHeight = 0.63f;

    /// <summary>
    /// The smallest font size an interface text is drawn at, in pixels: in a small window the
    /// canvas's small print stays readable, growing as far as its box is wide.
    /// </summary>
    public const float MinPixels = 14f;

    /// <summary>
    /// How far past its box's width a text grown to <see cref="MinPixels"/> may reach (a share of the
    /// width): none, since past a pill's edge a label's letters fall on what lies beside it and vanish.
    /// </summary>
    private const float MaxSpill = 1f;

    private readonly TextLayoutCache _layouts = new();
    private readonly FontFace _bold;
    private FontFace? _regular;

    public TextPainter(FontFace bold) => _bold = bold;

    public string FaceName => _bold.Name;

    /// <summary>The smallest interface text drawn since <see cref="BeginFrame"/>, in pixels of font size (infinity: none).</summary>
    public float SmallestPixels { get; private set; } = float.PositiveInfinity;

    /// <summary>Called once a frame; now and then takes back the layouts of labels that are gone or resting.</summary>
    public void BeginFrame()
    {
        SmallestPixels = float.PositiveInfinity;
        _layouts.BeginFrame();
    }

    private TextLayout LayoutFor(Component owner, string text)
    {
        var layout = _layouts.For(owner);
        layout.SetText(text);
        return layout;
    }

    private TextLayout LayoutFor(TextLabel label)
    {
        if (label.Number.Length == 0) return LayoutFor(label, label.Text);
        var layout = _layouts.For(label);
        layout.SetPlain(label.Number);
        return layout;
    }

    /// <summary>
    /// Draws <paramref name="label"/> inside <paramref name="rect"/> (canvas units), mapped through
    /// <paramref name="box"/>; <paramref name="scale"/> is the label's own and its parents' scale,
    /// <paramref name="offset"/> a shift in canvas units, and <paramref name="shadow"/> one colour for every character.
    /// </summary>
    public void Draw(TextLabel label, RectF rect, in Letterbox box, float scale, Vector2 offset, EngineColor? shadow)
    {
        var fontSize = label.FontSize * scale;
        if (fontSize * box.Scale < 1f) return;
        var layout = LayoutFor(label);
        if (layout.Length == 0) return;
        var face = label.KeepNewestLines ? _regular ??= FontFace.Load(FontFace.RegularPaths) : _bold;
        fontSize = layout.ArrangeToFit(fontSize, rect.Width, face);
        var lines = layout.LinesThatFit(fontSize, rect.Height);
        // Lines keep the breaks made at the arranged size and only grow.
        var grow = 1f;
        if (fontSize * box.Scale < MinPixels)
        {
            var widest = 0f;
            for (var k = 0; k < layout.LineCount; k++) widest = MathF.Max(widest, layout.LineWidth(k));
            grow = Growth(fontSize * box.Scale, widest, rect.Width);
            fontSize *= grow;
            // Still under the floor because its line fills the box: broken at a space it may fit at the floor, over two lines.
            if (fontSize * box.Scale < MinPixels - 0.05f && !label.KeepNewestLines && Rewrap(layout, face, MinPixels / box.Scale, rect, label.FontSize * scale))
            {
                fontSize = MinPixels / box.Scale;
                grow = 1f;
                lines = layout.LineCount;
            }
        }
        var pixelSize = fontSize * box.Scale;
        if (shadow is null) SmallestPixels = MathF.Min(SmallestPixels, pixelSize);

        var visible = lines;
        var first = label.KeepNewestLines ? layout.LineCount - visible : 0;
        var lineHeight = fontSize * TextLayout.LineSpacing;
        var blockHeight = (visible - 1) * lineHeight + fontSize;
        var top = rect.Y + (rect.Height - blockHeight) * Math.Clamp(label.VerticalAlign, 0f, 1f) + offset.Y;
        // The tint is the state colour of a button above the label.
        var own = label.DrawColor;
        var alpha = own.A;
        var plain = WorldRenderer.ToRl(shadow is { } s ? s with { A = s.A * alpha } : own);
        for (var k = 0; k < visible; k++)
        {
            var line = first + k;
            var width = layout.LineWidth(line) * grow;
            var left = label.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.Right - width,
                _ => rect.X + (rect.Width - width) / 2f,
            };
            // Lines start on whole pixels so glyphs sample their atlas the same way every frame.
            var x = MathF.Round(box.X + (left + offset.X) * box.Scale);
            var y = MathF.Round(box.Y + (top + k * lineHeight) * box.Scale);
            DrawLine(layout, face, line, x, y, pixelSize, plain, tagged: shadow is null, alpha);
        }
    }

    /// <summary>
    /// What a text <paramref name="pixels"/> tall grows by to reach <see cref="MinPixels"/>; a line
    /// never grows past its box's <paramref name="boxWidth"/>, where it would run into what lies beside it.
    /// </summary>
    internal static float Growth(float pixels, float widestLine, float boxWidth)
    {
        if (pixels >= MinPixels || pixels <= 0f) return 1f;
        var grow = MinPixels / pixels;
        if (widestLine > 0f && boxWidth > 0f) grow = MathF.Min(grow, boxWidth * MaxSpill / widestLine);
        return MathF.Max(1f, grow);
    }

    /// <summary>
    /// Arranges <paramref name="layout"/> at <paramref name="floor"/> within the box, broken at its
    /// spaces; true when every line then fits the box's width and height. Otherwise the layout goes
    /// back to the size it was asked at.
    /// </summary>
    internal static bool Rewrap(TextLayout layout, IGlyphMetrics face, float floor, RectF rect, float asked)
    {
        if (layout.ArrangeToFit(floor, rect.Width, face) >= floor && layout.LinesThatFit(floor, rect.Height) == layout.LineCount)
        {
            var fits = true;
            for (var k = 0; k < layout.LineCount; k++) fits &= layout.LineWidth(k) <= rect.Width;
            if (fits) return true;
        }
        layout.ArrangeToFit(asked, rect.Width, face);
        return false;
    }

    /// <summary>A text of the world, centred on a window point, its capitals <paramref name="capPixels"/> tall, with an outline.</summary>
    public void DrawWorld(WorldText text, Vector2 centre, float capPixels, EngineColor color, EngineColor outline)
    {
        var pixelSize = capPixels / CapHeight;
        if (pixelSize < 2f || color.A <= 0f) return;
        var layout = LayoutFor(text, text.Text);
        if (layout.Length == 0) return;
        layout.Arrange(1f, 0f, _bold);
        var lineHeight = pixelSize * TextLayout.LineSpacing;
        var top = centre.Y - ((layout.LineCount - 1) * lineHeight + pixelSize) / 2f;
        var rim = MathF.Max(1f, pixelSize * 0.06f);
        var plain = WorldRenderer.ToRl(color);
        var edge = WorldRenderer.ToRl(outline with { A = outline.A * color.A });
        for (var line = 0; line < layout.LineCount; line++)
        {
            var x = MathF.Round(centre.X - layout.LineWidth(line) * pixelSize / 2f);
            var y = MathF.Round(top + line * lineHeight);
            if (edge.A > 0)
                for (var dx = -1; dx <= 1; dx++)
                    for (var dy = -1; dy <= 1; dy++)
                        if (dx != 0 || dy != 0) DrawLine(layout, _bold, line, x + dx * rim, y + dy * rim, pixelSize, edge, tagged: false, 1f);
            DrawLine(layout, _bold, line, x, y, pixelSize, plain, tagged: true, color.A);
        }
    }

    /// <summary>One laid-out line from (<paramref name="x"/>, <paramref name="y"/>), its top left; tagged characters take their tag's colour.</summary>
    private static void DrawLine(TextLayout layout, FontFace face, int line, float x, float y, float pixelSize, RlColor plain, bool tagged, float alpha)
    {
        var codepoints = layout.Codepoints;
        var tints = layout.Tints;
        var colors = layout.Colors;
        var font = face.Font;
        for (var i = layout.LineStart(line); i < layout.LineEnd(line); i++)
        {
            var cp = codepoints[i];
            if (cp != ' ')
            {
                var tint = tints[i];
                var color = tagged && tint != TextLayout.LabelColor
                    ? WorldRenderer.ToRl(colors[tint] with { A = colors[tint].A * alpha })
                    : plain;
                Raylib.DrawTextCodepoint(font, cp, new Vector2(x, y), pixelSize, color);
            }
            x += face.Advance(cp) * pixelSize;
        }
    }

    public void Dispose()
    {
        _bold.Dispose();
        _regular?.Dispose();
    }
}
