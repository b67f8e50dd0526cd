namespace Velmo.Engine;

/// <summary>
/// A mixer channel sources play through (master, effects, music, ...). Its volume and mute apply on
/// top of its parent's, so muting the master silences everything.
/// </summary>
public sealed class AudioGroup
{
    private float _volume = 1f;

    internal AudioGroup(string name, AudioGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    /// <summary>The group this one feeds into; none for the master.</summary>
    public AudioGroup? Parent { get; }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Mute { get; set; }

    /// <summary>The gain a source in this group gets from the groups: volumes multiplied up to the master, 0 if any is muted.</summary>
    public float EffectiveVolume
    {
        get
        {
            var v = 1f;
            for (var g = this; g is not null; g = g.Parent)
            {
                if (g.Mute) return 0f;
                v *= g._volume;
            }
            return v;
        }
    }

    public override string ToString() => Name;
}
