using Velmo.Engine;

namespace Velmo.Desktop.Window;

/// <summary>
/// Each label's layout, kept between frames so a label redrawn unchanged costs nothing. A label
/// gone, or left undrawn for a short while, gives its layout back to the spares, and the next label
/// takes a spare before a new layout is made: the labels of a pool handed out in turn (income
/// labels, shown a second each) share the few layouts on screen at once, and one never drawn
/// before costs no allocation in the middle of play.
/// </summary>
internal sealed class TextLayoutCache
{
    /// <summary>Frames a label may go undrawn before its layout goes back to the spares.</summary>
    public const int RestFrames = 120;

    /// <summary>Frames between two looks for layouts to give back.</summary>
    public const int SweepFrames = 60;

    private const int MaxSpare = 256;

    private readonly Dictionary<Component, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    // Both sized up front: growing them in a sweep would allocate in the middle of play.
    private readonly List<Component> _gone = new(MaxSpare);
    private readonly Stack<TextLayout> _spare = new(MaxSpare);
    private int _frame;

    /// <summary>Layouts made so far (spares handed on are not counted again).</summary>
    public int Made { get; private set; }

    /// <summary>Called once a frame; now and then takes back the layouts of labels gone or resting.</summary>
    public void BeginFrame()
    {
        if (++_frame % SweepFrames != 0) return;
        foreach (var (owner, layout) in _layouts)
            if (owner.IsDestroyed || _frame - layout.LastUsed > RestFrames) _gone.Add(owner);
        foreach (var owner in _gone)
        {
            if (_layouts.Remove(owner, out var layout) && _spare.Count < MaxSpare) _spare.Push(layout);
        }
        _gone.Clear();
    }

    /// <summary>The layout of <paramref name="owner"/>'s text this frame.</summary>
    public TextLayout For(Component owner)
    {
        if (!_layouts.TryGetValue(owner, out var layout))
        {
            // A spare keeps its last text and arrangement; the caller's text and size redo what differs.
            if (!_spare.TryPop(out layout))
            {
                layout = new TextLayout();
                Made++;
            }
            _layouts.Add(owner, layout);
        }
        layout.LastUsed = _frame;
        return layout;
    }
}
