namespace Velmo.Engine;

/// <summary>
/// One shape of an <see cref="Icon"/>, in fractions of the icon's square (x right, y down). What the
/// numbers mean depends on <see cref="Kind"/>; unused ones are 0.
/// </summary>
public readonly record struct IconShape(
    IconShapeKind Kind, IconInk Ink, float InkAmount,
    float A, float B, float C, float D, float E = 0f, float F = 0f, float G = 0f, float H = 0f);
