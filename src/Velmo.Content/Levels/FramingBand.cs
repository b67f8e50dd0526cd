namespace Velmo.Content;

/// <summary>
/// The part of a canvas a level's camera frames the road in, in canvas units (y down). The view's
/// centre line runs through the middle of a canvas <see cref="Width"/> × <see cref="Height"/>.
/// </summary>
public readonly record struct FramingBand(float Width, float Height, float Side, float Top, float Bottom);
