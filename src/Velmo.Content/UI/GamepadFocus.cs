using System.Numerics;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>
/// Play with a gamepad: the D-pad or the left stick moves a focus ring over the controls a finger
/// could tap now (on top, shown, interactable), A taps the one in the ring, and the right stick drags
/// across the road as a swipe does. When the control in the ring goes (a pop-up covers it, a screen
/// closes), the ring moves to the nearest control still there. Back frames the road again as Home
/// does; the other buttons act as keys (see <see cref="PlayerKeys"/>).
/// </summary>
public sealed class GamepadFocus : Component
{
    public const string RingName = "FocusRing";

    /// <summary>Canvas units a second the right stick drags at full tilt.</summary>
    public float m_DragSpeed = 900f;

    public UIRect? m_Ring;

    private readonly List<Selectable> _candidates = new(64);
    private Selectable? _focused;
    private Vector2 _lastCentre;
    private bool _active;
    private Vector2 _stickDirection;
    private float _repeatIn;
    private bool _dragging;
    private Vector2 _dragAt;

    /// <summary>The control in the ring, if the ring shows.</summary>
    public Selectable? Focused => _active ? _focused : null;

    /// <summary>The ring on a canvas of its own, over every screen of the game.</summary>
    public static GamepadFocus Build(SceneObject host)
    {
        var root = new SceneObject(RingName + "Canvas");
        // Over every canvas, the ads' own included: their close button takes the ring too.
        root.AddComponent<Canvas>().SortOrder = AdsSdk.CanvasSortOrder + 100;
        var canvas = root.AddComponent<UIRect>().Stretch();
        var ring = UiKit.Node(canvas.Transform, RingName, Vector2.Zero, new Vector2(100f, 100f));
        var image = ring.SceneObject.AddComponent<Image>();
        image.Filled = false;
        image.OutlineWidth = 8f;
        image.OutlineColor = Palette.Yellow;
        image.CornerRadius = 30f;
        image.RaycastTarget = false;
        // Dark edges either side of the yellow band: the ring shows on yellow, orange and white controls as on dark ones.
        Edge(ring, -4f, 4f, 34f);
        Edge(ring, 8f, 3f, 22f);
        ring.SceneObject.SetActive(false);
        var focus = host.AddComponent<GamepadFocus>();
        focus.m_Ring = ring;
        return focus;
    }

    private static void Edge(UIRect ring, float inset, float width, float radius)
    {
        var edge = UiKit.Fill(ring.Transform, "Edge", inset).SceneObject.AddComponent<Image>();
        edge.Filled = false;
        edge.OutlineWidth = width;
        edge.OutlineColor = Palette.Ink;
        edge.CornerRadius = radius;
        edge.RaycastTarget = false;
    }

    protected override void OnFrame()
    {
        var input = SceneObject.Engine.Input;
        var step = Direction(input);
        if (step != Vector2.Zero)
        {
            _active = true;
            if (_focused is null || !Reachable(_focused)) Refocus();
            else Move(step);
        }
        if (input.WasPadPressed(PadButton.A))
        {
            // With no ring on screen the first press only shows it: A never taps what the player cannot see.
            var shown = _active && _focused is not null && Reachable(_focused);
            _active = true;
            if (!shown) Refocus();
            else if (_focused!.GetComponent<UIRect>() is { } rect) input.Tap(rect.Rect.Center);
        }
        // Back frames the road again, as Home does.
        if (input.WasPadPressed(PadButton.Back))
        {
            input.KeyDown(Key.Home);
            input.KeyUp(Key.Home);
        }
        // The control in the ring went away: the ring moves to the nearest one left.
        if (_active && _focused is not null && !Reachable(_focused)) Refocus();
        Drag(input);
        ShowRing();
    }

    /// <summary>This frame's step from the D-pad, or from the left stick held over (first at once, then repeating).</summary>
    private Vector2 Direction(TouchInput input)
    {
        if (input.WasPadPressed(PadButton.DPadUp)) return -Vector2.UnitY;
        if (input.WasPadPressed(PadButton.DPadDown)) return Vector2.UnitY;
        if (input.WasPadPressed(PadButton.DPadLeft)) return -Vector2.UnitX;
        if (input.WasPadPressed(PadButton.DPadRight)) return Vector2.UnitX;
        var stick = input.LeftStick;
        if (stick.Length() < 0.5f)
        {
            _stickDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        var direction = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
        if (direction != _stickDirection)
        {
            _stickDirection = direction;
            _repeatIn = 0.4f;
            return direction;
        }
        _repeatIn -= SceneObject.Engine.Time.UnscaledDeltaTime;
        if (_repeatIn > 0f) return Vector2.Zero;
        _repeatIn = 0.18f;
        return direction;
    }

    /// <summary>To the nearest control that way: the one straight ahead wins over one off to the side.</summary>
    private void Move(Vector2 direction)
    {
        Collect();
        var from = _lastCentre;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == _focused) continue;
            var d = Centre(c) - from;
            var ahead = Vector2.Dot(d, direction);
            if (ahead < 1f) continue;
            var aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = ahead + 2f * aside;
            if (score >= bestScore) continue;
            bestScore = score;
            best = c;
        }
        if (best is not null) Focus(best);
    }

    /// <summary>To the control nearest where the ring was (at first, the screen's middle).</summary>
    private void Refocus()
    {
        Collect();
        var from = _focused is null && _lastCentre == Vector2.Zero ? SceneObject.Engine.Display.CanvasSize / 2f : _lastCentre;
        Selectable? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in _candidates)
        {
            var distance = Vector2.DistanceSquared(Centre(c), from);
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = c;
        }
        _focused = null;
        if (best is not null) Focus(best);
    }

    private void Focus(Selectable control)
    {
        _focused = control;
        _lastCentre = Centre(control);
    }

    /// <summary>Every control a finger could tap now, on every canvas.</summary>
    private void Collect()
    {
        _candidates.Clear();
        var canvases = SceneObject.Engine.Rendering.Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) Walk(canvases[i].Transform);
    }

    private void Walk(Transform t)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        if (t.SceneObject.GetComponent<Selectable>() is { } s && Reachable(s)) _candidates.Add(s);
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
    }

    /// <summary>Shown, interactable, and what a tap at its middle would press.</summary>
    private bool Reachable(Selectable s)
    {
        if (s.IsDestroyed || !s.IsActiveAndEnabled || !s.Interactable || s.GetComponent<UIRect>() is not { } rect) return false;
        var r = rect.Rect;
        if (r.Width < 1f || r.Height < 1f) return false;
        return SceneObject.Engine.Input.HitTest(r.Center)?.SceneObject.GetComponentInParent<Selectable>() == s;
    }

    private static Vector2 Centre(Selectable s) => s.GetComponent<UIRect>()?.Rect.Center ?? Vector2.Zero;

    /// <summary>The right stick drags a finger across the road from its middle, as a swipe turns the view.</summary>
    private void Drag(TouchInput input)
    {
        var stick = input.RightStick;
        if (!_dragging)
        {
            if (stick == Vector2.Zero) return;
            _dragging = true;
            _dragAt = PlayerKeys.TapPoint(SceneObject.Engine.Display);
            input.PointerDown(_dragAt);
            return;
        }
        if (stick == Vector2.Zero)
        {
            _dragging = false;
            input.PointerUp(_dragAt);
            return;
        }
        _dragAt += stick * m_DragSpeed * SceneObject.Engine.Time.UnscaledDeltaTime;
        input.PointerMove(_dragAt);
    }

    private void ShowRing()
    {
        if (m_Ring is null) return;
        var show = _active && _focused is not null;
        if (m_Ring.SceneObject.ActiveSelf != show) m_Ring.SceneObject.SetActive(show);
        if (!show || _focused!.GetComponent<UIRect>() is not { } rect) return;
        var r = rect.Rect;
        m_Ring.AnchoredPosition = r.Center;
        m_Ring.SizeDelta = new Vector2(r.Width + 20f, r.Height + 20f);
    }
}
