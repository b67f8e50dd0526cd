using System.Text.Json;
using Velmo.Engine;

namespace Velmo.Desktop.Window;

/// <summary>
/// The window as the player left it (place, size, fullscreen) and the mute-in-background choice,
/// kept in "window.json" beside the save so the next start comes back the same.
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";
    public const int MaxBytes = 4096;
    public const int MinWidth = 180;
    public const int MinHeight = 320;
    public const int MaxSide = 8192;

    public int? X { get; set; }
    public int? Y { get; set; }
    public int Width { get; set; } = HostOptions.DefaultWindowWidth;
    public int Height { get; set; } = HostOptions.DefaultWindowHeight;
    public bool Fullscreen { get; set; }
    /// <summary>Silence while the window is in the background; the game plays and earns on either way.</summary>
    public bool MuteWhenUnfocused { get; set; }
    /// <summary>How large the interface is drawn, chosen in the settings panel (0.75 to 1.5).</summary>
    public float UiScale { get; set; } = 1f;

    public static SideFile FileIn(string folder) => new(Path.Combine(folder, FileName), MaxBytes, "Window");

    /// <summary>The stored settings, or the defaults when there are none (an unreadable file is named in a warning by the side file).</summary>
    public static WindowSettings Load(SideFile file) => file.Load(Parse) ?? new WindowSettings();

    public void Save(SideFile file)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            if (X is { } x && Y is { } y)
            {
                w.WriteNumber("x", x);
                w.WriteNumber("y", y);
            }
            w.WriteNumber("width", Width);
            w.WriteNumber("height", Height);
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteBoolean("muteWhenUnfocused", MuteWhenUnfocused);
            w.WriteNumber("uiScale", MathF.Round(UiScale, 2));
            w.WriteEndObject();
        }
        file.Save(buffer.ToArray());
    }

    /// <summary>Reads the file's JSON; sizes out of range fall back to the defaults, with a warning naming the key.</summary>
    public static WindowSettings? Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return null;
        var s = new WindowSettings();
        if (Int(root, "x") is { } x && Int(root, "y") is { } y) (s.X, s.Y) = (x, y);
        if (Int(root, "width") is { } width) s.Width = Checked("width", width, MinWidth, s.Width);
        if (Int(root, "height") is { } height) s.Height = Checked("height", height, MinHeight, s.Height);
        s.Fullscreen = Bool(root, "fullscreen") ?? false;
        s.MuteWhenUnfocused = Bool(root, "muteWhenUnfocused") ?? false;
        if (root.TryGetProperty("uiScale", out var scale))
        {
            if (scale.ValueKind == JsonValueKind.Number && scale.TryGetDouble(out var k) && k >= Display.MinUiScale && k <= Display.MaxUiScale) s.UiScale = (float)k;
            else EngineLog.Warning(FormattableString.Invariant($"[Window] {FileName}: uiScale {scale.GetRawText()} is not a number from {Display.MinUiScale} to {Display.MaxUiScale}; 1 is used."));
        }
        return s;
    }

    /// <summary>
    /// The first of <paramref name="monitors"/> (x, y, width, height) on which a window at the stored
    /// place would show at least a grip of its title bar, or null: a monitor unplugged since must not hide it.
    /// </summary>
    public (int X, int Y, int Width, int Height)? MonitorAtPlace(IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        if (X is not { } px || Y is not { } py) return null;
        const long grip = 48;
        // In longs: a place near int's end (a hand-edited file) must not wrap round onto a screen.
        long x = px, y = py;
        foreach (var m in monitors)
            if (x + Width - grip >= m.X && x + grip <= (long)m.X + m.Width && y >= m.Y && y + grip <= (long)m.Y + m.Height) return m;
        return null;
    }

    /// <summary>
    /// Shrinks a size larger than <paramref name="monitor"/> (x, y, width, height) to fit it, keeping
    /// the shape, and moves the place so the whole window is on it; true when anything changed.
    /// A window larger than its screen hides the cards along its bottom edge.
    /// </summary>
    public bool FitTo((int X, int Y, int Width, int Height) monitor)
    {
        if (monitor.Width < MinWidth || monitor.Height < MinHeight) return false;
        if (Width <= monitor.Width && Height <= monitor.Height) return false;
        // A little under the screen, so the title bar and a panel leave the whole canvas in view.
        var roomWidth = monitor.Width * FitShare;
        var roomHeight = monitor.Height * FitShare;
        var scale = Math.Min(roomWidth / Width, roomHeight / Height);
        Width = Math.Max(MinWidth, (int)Math.Round(Width * scale));
        Height = Math.Max(MinHeight, (int)Math.Round(Height * scale));
        X = monitor.X + (monitor.Width - Width) / 2;
        Y = monitor.Y + (monitor.Height - Height) / 2;
        return true;
    }

    /// <summary>The share of a monitor a window shrunk to fit it takes, each way.</summary>
    public const double FitShare = 0.9;

    private static int Checked(string key, int value, int min, int fallback)
    {
        if (value >= min && value <= MaxSide) return value;
        EngineLog.Warning($"[Window] {FileName}: {key} {value} is outside {min}..{MaxSide}; {fallback} is used.");
        return fallback;
    }

    private static int? Int(JsonElement root, string key)
        => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;

    private static bool? Bool(JsonElement root, string key)
        => root.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;
}
