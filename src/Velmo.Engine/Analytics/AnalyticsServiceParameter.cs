using System.Globalization;

namespace Velmo.Engine;

/// <summary>A named parameter of an analytics service event: a text or a number, nothing else.</summary>
public readonly struct AnalyticsServiceParameter
{
    private readonly string? _name;
    private readonly string? _text;
    private readonly double _number;

    public AnalyticsServiceParameter(string name, string value)
    {
        _name = name;
        _text = value ?? "";
    }

    public AnalyticsServiceParameter(string name, double value)
    {
        _name = name;
        _number = value;
    }

    public string Name => _name ?? "";

    public bool IsNumber => _text is null;

    /// <summary>The value as written: the text, or the number as a double.</summary>
    public object Value => _text ?? (object)_number;

    public override string ToString() => IsNumber
        ? string.Create(CultureInfo.InvariantCulture, $"{Name}={_number}")
        : $"{Name}=\"{_text}\"";
}
