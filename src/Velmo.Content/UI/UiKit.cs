using System.Numerics;
using Velmo.Core.UI;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>Small builders for user-interface objects, so layouts read as layouts.</summary>
public static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A child object with a rectangle placed at <paramref name="anchor"/> of its parent.</summary>
    public static UIRect Node(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var o = new SceneObject(parent.SceneObject.Engine, name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        return o.AddComponent<UIRect>().Place(anchor, size, offset);
    }

    /// <summary>A child that fills its parent, inset on every side.</summary>
    public static UIRect Fill(Transform parent, string name, float inset = 0f)
    {
        var o = new SceneObject(parent.SceneObject.Engine, name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        return o.AddComponent<UIRect>().Stretch(inset);
    }

    public static Image Panel(UIRect rect, Color color, float radius = 0f)
    {
        var img = rect.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    public static Image Icon(UIRect rect, Icon? icon, Color color)
    {
        var img = rect.SceneObject.AddComponent<Image>();
        img.Filled = false;
        img.Icon = icon;
        img.IconColor = color;
        img.RaycastTarget = false;
        return img;
    }

    public static TextLabel Text(UIRect rect, string text, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var t = rect.SceneObject.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Align = align;
        return t;
    }

    public static Shadow DropShadow(UIRect rect, float distance = 10f, float alpha = 0.3f)
    {
        var s = rect.SceneObject.AddComponent<Shadow>();
        s.Distance = new Vector2(0f, distance);
        s.Color = new Color(0f, 0f, 0f, alpha);
        return s;
    }

    /// <summary>A rounded button with a label (and an optional icon left of it), pressed darker.</summary>
    public static CoreButton Button(UIRect rect, string label, Color fill, Action onClick, Icon? icon = null, float fontSize = 64f)
    {
        var img = Panel(rect, fill, Math.Min(rect.SizeDelta.Y / 2f, 48f));
        DropShadow(rect, 12f, 0.35f);
        var button = rect.SceneObject.AddComponent<CoreButton>();
        button.TargetGraphic = img;
        button.m_Type = CoreButton.Type.Shadowed;
        button.Colors = new ColorBlock
        {
            Normal = Color.White,
            Highlighted = Color.White,
            Pressed = new Color(0.8f, 0.8f, 0.8f),
            Selected = Color.White,
            Disabled = new Color(0.6f, 0.6f, 0.6f, 0.7f),
        };
        button.OnClick.AddListener(onClick);
        var labelRect = Fill(rect.Transform, "Label");
        if (icon is not null)
        {
            var h = rect.SizeDelta.Y * 0.55f;
            Icon(Node(rect.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(h, h), new Vector2(rect.SizeDelta.Y * 0.6f, 0f)), icon, Color.White);
            labelRect.SizeDelta = new Vector2(-rect.SizeDelta.Y * 0.9f, 0f);
            labelRect.AnchoredPosition = new Vector2(rect.SizeDelta.Y * 0.45f, 0f);
        }
        Text(labelRect, label, fontSize, Color.White);
        return button;
    }

    /// <summary>A bar: a rounded track and a fill image the slider sizes by its value.</summary>
    public static Slider Bar(UIRect rect, Color track, Color fill)
    {
        var radius = rect.SizeDelta.Y / 2f;
        Panel(rect, track, radius).RaycastTarget = false;
        var fillImage = Panel(Fill(rect.Transform, "Fill", 6f), fill, radius - 6f);
        fillImage.RaycastTarget = false;
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.Fill = fillImage;
        slider.Value = 0f;
        return slider;
    }

    /// <summary>
    /// The frame of a screen: the screen object (stretched) with its content as first child, and the
    /// feedback players that make the content appear with a short pop and disappear. A framed screen
    /// shows its portrait layout whole in the middle of a landscape canvas.
    /// </summary>
    public static (TScreen Screen, UIRect Content) Screen<TScreen>(Transform canvas, string name, bool pop = true, bool framed = true)
        where TScreen : Screen<TScreen>, new()
    {
        var root = Fill(canvas, name);
        var content = Fill(root.Transform, "Content");
        if (framed) content.SceneObject.AddComponent<PortraitFrame>();
        var show = root.SceneObject.AddComponent<FeedbackPlayer>().Add(new SetActiveFeedback(content.SceneObject, true));
        if (pop) show.Add(new ScaleTweenFeedback(content.Transform, new Vector3(0.94f, 0.94f, 1f), Vector3.One, 0.22f)).Add(GameFeel.Open());
        var hide = root.SceneObject.AddComponent<FeedbackPlayer>().Add(new SetActiveFeedback(content.SceneObject, false));
        var screen = root.SceneObject.AddComponent<TScreen>();
        screen.m_ShowFeedback = show;
        screen.m_HideFeedback = hide;
        return (screen, content);
    }
}
