using System.Numerics;
using Velmo.Engine;
using Velmo.Managers;

/// <summary>An income label: faces the camera after every frame; rises and fades after each showing.</summary>
public class FinishUIScript : Component
{
    public Transform? m_Camera;
    public WorldText? m_MoneyText;
    /// <summary>Seconds a showing lasts.</summary>
    public float m_Duration = 1f;
    /// <summary>How far the label rises over a showing.</summary>
    public float m_Rise = 2.5f;
    /// <summary>Seconds the label takes to pop up to its size at the start of a showing.</summary>
    public float m_PopTime = 0.25f;

    private Vector3 _origin;
    private float _age;
    private bool _showing;
    private float _baseSize = float.NaN;

    protected override void OnFirstFrame() => m_Camera = LevelManager.Instance?.m_CameraTransform;

    /// <summary>Starts a new showing from the label's current place.</summary>
    public void Restart()
    {
        _origin = Transform.Position;
        _age = 0f;
        _showing = true;
        if (m_MoneyText is null) return;
        if (float.IsNaN(_baseSize)) _baseSize = m_MoneyText.Size;
        m_MoneyText.Enabled = true;
        m_MoneyText.Size = _baseSize * Pop(0f);
    }

    protected override void OnFrame()
    {
        if (!_showing || m_MoneyText is null) return;
        _age += Time.DeltaTime;
        var k = Math.Clamp(_age / m_Duration, 0f, 1f);
        Transform.Position = _origin + new Vector3(0f, m_Rise * (1f - (1f - k) * (1f - k)), 0f);
        var c = m_MoneyText.Color;
        m_MoneyText.Color = c with { A = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f };
        if (!float.IsNaN(_baseSize)) m_MoneyText.Size = _baseSize * Pop(_age);
        if (k >= 1f)
        {
            _showing = false;
            m_MoneyText.Enabled = false;
        }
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
