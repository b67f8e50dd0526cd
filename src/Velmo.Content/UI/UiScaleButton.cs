using Velmo.Engine;

namespace Velmo.Content;

/// <summary>
/// The settings panel's interface-size switch: each tap steps the size the player wants the
/// interface drawn at, 75% to 150% and round again; the window remembers it for the next start.
/// </summary>
public sealed class UiScaleButton : Component
{
    public static readonly float[] Steps = [0.75f, 1f, 1.25f, 1.5f];
    private static readonly string[] Labels = ["75%", "100%", "125%", "150%"];

    public TextLabel? m_Label;
    private int _shown = -1;

    protected override void OnEnable() => Show();

    protected override void OnFrame() => Show();

    public void OnClickScale()
    {
        var display = SceneObject.Engine.Display;
        display.UiScale = Steps[(Nearest(display.UiScale) + 1) % Steps.Length];
        Show();
    }

    private void Show()
    {
        var step = Nearest(SceneObject.Engine.Display.UiScale);
        if (step == _shown || m_Label is null) return;
        _shown = step;
        m_Label.Text = Labels[step];
    }

    private static int Nearest(float scale)
    {
        var best = 0;
        for (var i = 1; i < Steps.Length; i++)
            if (MathF.Abs(Steps[i] - scale) < MathF.Abs(Steps[best] - scale)) best = i;
        return best;
    }
}
