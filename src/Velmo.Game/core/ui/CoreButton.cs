/*
 * Each state change runs the base transition, then pushes the colour ColorFor gives for that state
 * to the graphics under the button. Releasing the pointer runs the base handling before the
 * optional click feedback.
 */
using System.Numerics;
using Velmo.Engine;

namespace Velmo.Core.UI;

/// <summary>The game's standard button: recolours every graphic beneath it at once on each state change, and plays a feedback when released.</summary>
public class CoreButton : Button
{
    public enum Type
    {
        Default = 0,
        Outlined = 1,
        Shadowed = 2,
        Transparent = 3,
    }

    public FeedbackPlayer? m_ClickFeedback;
    public Graphic? m_Inline;
    public Graphic? m_Outline;
    public Shadow? m_Shadow;
    public Type m_Type;
    public Color m_OutlineColor = Color.White;
    public Color m_InlineColor = Color.White;
    public Color m_ShadowColor = new(0f, 0f, 0f, 0.35f);
    public Vector2 m_ShadowDistance = new(0f, 8f);

    /// <summary>
    /// Scratch list shared by the buttons of a thread, so its contents hold only until the next
    /// transition; created on first use because a ThreadStatic initialiser runs on one thread only.
    /// </summary>
    [ThreadStatic] private static List<Graphic>? _graphics;

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        var colour = ColorFor(state);
        var graphics = _graphics ??= [];
        graphics.Clear();
        SceneObject.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var g in graphics) g.CrossFadeColor(colour, 0f, true, true);
    }

    protected override void OnPointerUp(Vector2 position)
    {
        base.OnPointerUp(position);
        m_ClickFeedback?.Play();
    }
}
