namespace Velmo.Engine;

/// <summary>A text element of the user interface.</summary>
public sealed class TextLabel : Component
{
    public string Text = "";
    public Color Color = Color.White;
    public float FontSize = 32f;
}
