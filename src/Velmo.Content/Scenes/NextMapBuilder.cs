/*
 * Builds the HUD button that leads to the next map and returns its root object, still inactive.
 * Build puts a NextMapButton and a CoreButton on the same object and wires the click of the second
 * to the first. It then lays out icon, label, bar, text and marker, and hands the parts that
 * change to the NextMapButton's fields.
 */
using System.Numerics;
using Velmo.Core.UI;
using Velmo.Engine;
using Velmo.UI;
using static Velmo.Content.UiKit;

namespace Velmo.Content;

/// <summary>The HUD's next-map button: a title, the income bar towards the level's target and the way there.</summary>
public static class NextMapBuilder
{
    public const string Name = "NextMap";

    public static SceneObject Build(Transform hud)
    {
        var rect = Node(hud, Name, new Vector2(0.5f, 0f), new Vector2(360f, 150f), new Vector2(90f, 235f));
        var next = rect.SceneObject.AddComponent<NextMapButton>();
        var bg = Panel(rect, Palette.Green, 40f);
        DropShadow(rect, 10f, 0.35f);
        var button = rect.SceneObject.AddComponent<CoreButton>();
        button.TargetGraphic = bg;
        button.m_Type = CoreButton.Type.Shadowed;
        // Unavailable, the button waits in navy; available, it shows its own green.
        button.Colors = ColorBlock.Default with { Disabled = new Color(0.45f, 0.5f, 0.62f, 0.92f) };
        button.OnClick.AddListener(next.OnClickNextMapButton);
        var t = rect.Transform;
        Icon(Node(t, "Icon", new Vector2(0f, 0f), new Vector2(56f, 56f), new Vector2(48f, 40f)), GameIcons.Road, Color.White);
        Text(Node(t, "Label", new Vector2(0.5f, 0f), new Vector2(260f, 60f), new Vector2(26f, 40f)), "NEXT MAP", 46f, Color.White);
        next.m_Progress = Bar(Node(t, "Progress", new Vector2(0.5f, 0f), new Vector2(320f, 30f), new Vector2(0f, 92f)), Palette.DeepNavy.WithAlpha(0.8f), Palette.Yellow);
        next.m_ProgressText = Text(Node(t, "Target", new Vector2(0.5f, 0f), new Vector2(340f, 36f), new Vector2(0f, 128f)), "", 28f, Color.White);
        var marker = Node(t, "Ready", new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(-10f, 40f));
        Icon(marker, GameIcons.Hand, Color.White);
        marker.SceneObject.AddComponent<Pulse>().Amount = 0.12f;
        marker.SceneObject.SetActive(false);
        next.m_ReadyMarker = marker.SceneObject;
        next.m_Button = button;
        // Grows the whole button from 0.8 to full size in 0.35 seconds; Z stays at 1, so just the
        // flat axes change.
        next.m_ReadyFeedback = rect.SceneObject.AddComponent<FeedbackPlayer>()
            .Add(new ScaleTweenFeedback(t, new Vector3(0.8f, 0.8f, 1f), Vector3.One, 0.35f));
        // Switched off last, once the fields are filled. The caller gets a hidden button and must
        // activate it to show it.
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }
}
