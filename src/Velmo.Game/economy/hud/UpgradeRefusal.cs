using System.Globalization;
using System.Numerics;
using Velmo.Engine;
using Velmo.IncrementalIdle;

/// <summary>
/// The answer of an upgrade card that cannot act: a tap on it shakes the card, names what is
/// missing in a short note above it ("NEED $40", "ROAD FULL", "ALL DONE", "WAIT") and plays a
/// sound, so the player learns what to aim for instead of wondering whether the tap was heard.
/// Without an upgrade button it answers for <see cref="m_Control"/> alone: a shake and the sound.
/// </summary>
public class UpgradeRefusal : Component
{
    public PropertyBtn_new? m_Button;
    /// <summary>Any other control that answers the same way while it is not interactable.</summary>
    public Velmo.Engine.Selectable? m_Control;
    /// <summary>The card's tap area; while it is hidden (the fleet is being restored) the card cannot act.</summary>
    public SceneObject? m_TapArea;
    public SceneObject? m_Note;
    public TextLabel? m_NoteText;
    /// <summary>The audible (and felt) part of the answer: a sound and a warning buzz.</summary>
    public FeedbackPlayer? m_Feedback;
    public float m_Seconds = 0.9f;
    /// <summary>Canvas units the card swings to either side.</summary>
    public float m_Shake = 14f;

    private Action<Finger>? _onFinger;
    private float _left;
    private Vector2 _home;
    private UIRect? _rect;

    /// <summary>What the card says when tapped now, or null when it can act.</summary>
    public string? Refusal
    {
        get
        {
            if (m_Button is null) return m_Control is { Interactable: false } ? "" : null;
            if (m_TapArea is { ActiveInHierarchy: false }) return "WAIT";
            if (m_Button.m_Btn is { Interactable: true }) return null;
            var next = IncrementalManager.Instance?.GetProperty(m_Button.m_PropertyId)?.GetNextValue();
            if (next is null) return "ALL DONE";
            if (m_Button.m_WaitingFor is { } waiting) return waiting;
            if (m_Button.m_isMax) return m_Button.m_PropertyId == "AddCar" ? "ROAD FULL" : "MAX";
            return "NEED $" + next.m_Cost.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnEnable()
    {
        _onFinger ??= OnFingerDown;
        SceneObject.Engine.Input.FingerDown += _onFinger;
    }

    protected override void OnDisable()
    {
        if (_onFinger is not null) SceneObject.Engine.Input.FingerDown -= _onFinger;
        if (_left > 0f) Settle();
    }

    private void OnFingerDown(Finger finger)
    {
        _rect ??= GetComponent<UIRect>();
        if (_rect is null || !_rect.Rect.Contains(finger.StartScreenPosition)) return;
        if (Refusal is not { } why) return;
        if (_left <= 0f) _home = _rect.AnchoredPosition;
        _left = m_Seconds;
        if (m_NoteText is not null) m_NoteText.Text = why;
        m_Note?.SetActive(why.Length > 0);
        m_Feedback?.Play();
    }

    protected override void OnFrame()
    {
        if (_left <= 0f || _rect is null) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            Settle();
            return;
        }
        // A quick swing that dies out in the first third; the note stays a little longer.
        var t = m_Seconds - _left;
        var swing = MathF.Max(0f, 1f - t / (m_Seconds / 3f));
        _rect.AnchoredPosition = _home + new Vector2(MathF.Sin(t * 60f) * m_Shake * swing, 0f);
    }

    private void Settle()
    {
        _left = 0f;
        if (_rect is not null) _rect.AnchoredPosition = _home;
        m_Note?.SetActive(false);
    }
}
