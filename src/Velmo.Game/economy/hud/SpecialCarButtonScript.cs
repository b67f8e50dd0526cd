using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.Managers;

/// <summary>A gold special car on the road while it runs.</summary>
public class SpecialCarButtonScript : ButtonScript
{
    // The level hub, found at first use and kept while its level lives.
    private LevelManager? _level;
    private LevelManager? Level => _level is { IsDestroyed: false } ? _level : _level = LevelManager.Instance;

    public SceneObject? _tempCar;

    protected override (float Duration, float Cooldown)? RemoteTimes(Parameters p) => (p.m_SpecialCarDuration, p.m_SpecialCarCooldown);

    public override void m_HideFunc()
    {
        base.m_HideFunc();
        _tempCar = Level?.m_SpawnerManager?.AddSpecialCar();
    }

    public override void OverDuration()
    {
        base.OverDuration();
        SceneObject.Engine.Destroy(_tempCar);
        // Dropped so the field does not keep pointing at a destroyed car.
        _tempCar = null;
    }
}
