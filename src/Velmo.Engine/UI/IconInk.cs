namespace Velmo.Engine;

/// <summary>How a shape of an <see cref="Icon"/> takes its colour from the icon's own, so an icon reads on any background.</summary>
public enum IconInk : byte
{
    /// <summary>The icon's colour.</summary>
    Own,

    /// <summary>Darker: the colour times the amount.</summary>
    Shade,

    /// <summary>Lighter: the amount of the way to white.</summary>
    Tint,

    /// <summary>See-through: the alpha times the amount.</summary>
    Fade,
}
