using System.Globalization;
using System.Numerics;

namespace Velmo.Engine;

/// <summary>A text element of the user interface. Rich colour tags are drawn as plain text.</summary>
public sealed class TextLabel : Graphic
{
    private string _text = "";
    private readonly char[] _number = new char[20];
    private int _numberLength;

    public string Text
    {
        get
        {
            // A number set by SetNumber becomes a string only when someone asks for one.
            if (_numberLength > 0)
            {
                _text = new string(_number, 0, _numberLength);
                _numberLength = 0;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _numberLength = 0;
        }
    }

    /// <summary>
    /// Shows a whole number in plain decimal without making a string: a counter that changes every
    /// frame allocates nothing. <see cref="Text"/> reads it back as a string.
    /// </summary>
    public void SetNumber(long value)
    {
        value.TryFormat(_number, out var length, default, CultureInfo.InvariantCulture);
        _numberLength = length;
    }

    /// <summary>The digits of the number last set by <see cref="SetNumber"/>, if that is what the label shows (else empty).</summary>
    public ReadOnlySpan<char> Number => _number.AsSpan(0, _numberLength);
    public float FontSize = 48f;
    public TextAlign Align = TextAlign.Center;
    /// <summary>Vertical placement in the rectangle: 0 top, 0.5 middle, 1 bottom.</summary>
    public float VerticalAlign = 0.5f;
    /// <summary>Show the last lines that fit (a console) instead of the first.</summary>
    public bool KeepNewestLines;

    public TextLabel() => RaycastTarget = false;
}
