using System.Numerics;
using Velmo.Engine;
using Velmo.Managers;

/// <summary>
/// An income label: faces the camera after every frame; rises and fades after each showing. The
/// labels of one finish line stack (see <see cref="FinishScript.m_LabelSpacing"/>), so a string of
/// cars crossing it shows a column of amounts, not a blot.
/// </summary>
public class FinishUIScript : Component
{
    public Transform? m_Camera;
    public WorldText? m_MoneyText;
    /// <summary>Seconds a showing lasts.</summary>
    public float m_Duration = 1f;
    /// <summary>How far the label rises over a showing (up the screen, in world units).</summary>
    public float m_Rise = 2.5f;
    /// <summary>Seconds the label takes to pop up to its size at the start of a showing.</summary>
    public float m_PopTime = 0.25f;
    /// <summary>
    /// Widest the label may be, in world units (0: no limit). A long amount shrinks to it, so the
    /// labels of finish lines side by side do not run into each other.
    /// </summary>
    public float m_MaxWidth;

    /// <summary>Width of one letter of the bold face, in letter heights (digits and "$"; a little over the real advance).</summary>
    public const float LetterWidth = 0.92f;

    /// <summary>The finish line whose pass the label shows now (none when shown on its own).</summary>
    public FinishScript? Line => _showing ? _line : null;

    private Vector3 _origin;
    private float _age;
    private bool _showing;
    private float _baseSize = float.NaN;
    private float _fit = 1f;
    private FinishScript? _line;
    private long _pass;

    protected override void OnFirstFrame() => m_Camera = LevelManager.Instance?.m_CameraTransform;

    /// <summary>Starts a new showing from the label's current place.</summary>
    public void Restart() => Restart(null, 0);

    /// <summary>Starts a new showing for pass <paramref name="pass"/> of <paramref name="line"/>, which stacks it with that line's other labels.</summary>
    public void Restart(FinishScript? line, long pass)
    {
        _origin = Transform.Position;
        _age = 0f;
        _showing = true;
        _line = line;
        _pass = pass;
        if (m_MoneyText is null) return;
        if (float.IsNaN(_baseSize)) _baseSize = m_MoneyText.Size;
        var width = m_MoneyText.Text.Length * LetterWidth * _baseSize;
        _fit = m_MaxWidth > 0f && width > m_MaxWidth ? m_MaxWidth / width : 1f;
        m_MoneyText.Enabled = true;
        m_MoneyText.Size = _baseSize * _fit * Pop(0f);
        m_MoneyText.Color = m_MoneyText.Color with { A = 1f };
    }

    protected override void OnFrame()
    {
        if (!_showing || m_MoneyText is null) return;
        _age += Time.DeltaTime;
        var k = Math.Clamp(_age / m_Duration, 0f, 1f);
        var height = RiseAt(_age);
        var fade = 1f;
        _line?.StackLabel(_pass, this, ref height, ref fade);
        // Up the screen rather than up the world: the camera looks down on the road, and a rise
        // along world up would shrink on screen and let stacked labels overlap.
        var up = m_Camera is { } camera ? camera.Up : Vector3.UnitY;
        Transform.Position = _origin + up * height;
        var c = m_MoneyText.Color;
        m_MoneyText.Color = c with { A = (k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f) * fade };
        if (!float.IsNaN(_baseSize)) m_MoneyText.Size = _baseSize * _fit * Pop(_age);
        if (k >= 1f || fade <= 0f)
        {
            _showing = false;
            m_MoneyText.Enabled = false;
        }
    }

    /// <summary>How far a label of this template has risen <paramref name="age"/> seconds into its showing (fast, then easing).</summary>
    public float RiseAt(float age)
    {
        var k = m_Duration > 0f ? Math.Clamp(age / m_Duration, 0f, 1f) : 1f;
        return m_Rise * (1f - (1f - k) * (1f - k));
    }

    /// <summary>0 to 1 over the pop: how much room a newer label takes yet, so the ones above move up smoothly instead of jumping.</summary>
    public float GrowAt(float age)
    {
        if (m_PopTime <= 0f) return 1f;
        var k = Math.Clamp(age / m_PopTime, 0f, 1f);
        return 1f - (1f - k) * (1f - k);
    }

    /// <summary>Size factor at <paramref name="age"/> seconds: from half size past full (an ease-out-back) and settling at 1.</summary>
    private float Pop(float age)
    {
        if (m_PopTime <= 0f || age >= m_PopTime) return 1f;
        var k = age / m_PopTime - 1f;
        const float c1 = 2.2f, c3 = c1 + 1f;
        return 0.5f + 0.5f * (1f + c3 * k * k * k + c1 * k * k);
    }

    protected override void OnAfterFrame()
    {
        if (m_Camera is null) return;
        var toCamera = m_Camera.Position - Transform.Position;
        if (toCamera.LengthSquared() < 1e-8f) return;
        Transform.Rotation = SplineFollower.LookAlong(toCamera);
    }
}
