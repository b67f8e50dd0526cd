using System.Numerics;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class ParticleTests
{
    /// <summary>The particles listed for drawing from effects on <paramref name="obj"/> and below it.</summary>
    private static int DrawnUnder(EngineTestKit kit, SceneObject obj)
        => kit.Engine.Rendering.Particles.Where(e => e.Transform.IsChildOf(obj.Transform)).Sum(e => Live(e).Length);

    private static LiveParticle[] Live(ParticleEffect effect)
    {
        var buffer = new LiveParticle[effect.MaxParticles];
        return buffer[..effect.GetLiveParticles(buffer)];
    }

    [Fact]
    public void A_burst_shows_its_particles_rising_and_fading_then_hides_them_after_their_lifetime()
    {
        // Guards against a burst that shows late, too many or too few, particles that never die, objects made for particles, and child effects left out.
        using var kit = new EngineTestKit();
        var host = kit.Object("coin pop");
        host.Transform.Position = new Vector3(0f, 1f, 0f);
        var effect = host.AddComponent<ParticleEffect>();
        effect.Burst = 5;
        effect.MaxParticles = 8;
        effect.Lifetime = 0.5f;
        effect.Spread = 0.2f;
        effect.Color = new Color(1f, 0.8f, 0f);
        var sparkle = kit.Object("sparkle", host).AddComponent<ParticleEffect>();
        sparkle.Burst = 2;
        sparkle.MaxParticles = 2;
        sparkle.Lifetime = 0.5f;
        kit.Step();

        effect.Play();

        Assert.Equal(5, effect.AliveCount);
        Assert.Equal(2, sparkle.AliveCount);
        Assert.False(effect.IsPlaying);
        Assert.Equal(7, DrawnUnder(kit, host));
        Assert.Equal(5, Live(effect).Length);

        kit.Step(15);   // a quarter second: half their life
        Assert.Equal(7, DrawnUnder(kit, host));
        Assert.All(Live(effect), p =>
        {
            Assert.True(p.Position.Y > 1.4f, $"particle at {p.Position} should have risen");
            Assert.Equal(0.5f, p.Color.A, 0.05f);
            Assert.Equal(effect.Size, p.Size);
        });

        kit.Step(16);
        Assert.Equal(0, DrawnUnder(kit, host));
        Assert.Equal(0, effect.AliveCount);

        var objects = host.Transform.ChildCount;
        effect.Play();
        kit.Step(40);
        Assert.Equal(objects, host.Transform.ChildCount);
        Assert.Equal(0, DrawnUnder(kit, host));
    }

    [Fact]
    public void A_playing_effect_emits_at_its_rate_without_allocating_and_stops_emitting_on_Stop()
    {
        // Guards against per-frame allocation in a running effect, a rate that ignores time, and Stop cutting live particles short or not stopping.
        using var kit = new EngineTestKit();
        var host = kit.Object("exhaust");
        var effect = host.AddComponent<ParticleEffect>();
        effect.Rate = 30f;
        effect.Lifetime = 0.5f;
        effect.MaxParticles = 40;
        effect.ShrinkOverLifetime = true;
        effect.Play();

        kit.Step(60);
        Assert.True(effect.IsPlaying);
        Assert.InRange(effect.AliveCount, 14, 16);   // 30 a second living half a second
        Assert.Equal(effect.AliveCount, DrawnUnder(kit, host));
        Assert.Contains(Live(effect), p => p.Size < effect.Size * 0.6f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        kit.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        effect.Stop();
        kit.Step(15);
        Assert.InRange(effect.AliveCount, 6, 8);
        kit.Step(20);
        Assert.Equal(0, effect.AliveCount);
        Assert.Equal(0, DrawnUnder(kit, host));
    }

    [Fact]
    public void Smoke_that_plays_leaves_the_games_own_draws_as_they_were_and_leaves_from_its_offset()
    {
        // Guards against looks that steer the game (particles drawing from the game's random source, so a car's branch picks change with its smoke) and effects sharing one object that all leave from its centre.
        using var quiet = new EngineTestKit();
        using var smoky = new EngineTestKit();
        var car = smoky.Object("car");
        var left = car.AddComponent<ParticleEffect>();
        left.Offset = new Vector3(-0.4f, 0f, -1f);
        left.Spread = 0.1f;
        left.Rate = 30f;
        left.Play();
        smoky.Step(30);
        quiet.Step(30);

        Assert.True(left.AliveCount > 0);
        Assert.All(Live(left), p => Assert.InRange(p.Position.X, -0.5f, -0.3f));
        Assert.Equal(quiet.Engine.Random.Range(0, 1 << 30), smoky.Engine.Random.Range(0, 1 << 30));
    }

    [Fact]
    public void A_mirrored_look_puffs_from_both_sides_in_turn_each_in_its_own_colour()
    {
        // Guards against a pair of exhausts made one effect puffing from one side only, both sides at twice the rate, or in one colour where the sides differ.
        using var kit = new EngineTestKit();
        var fx = kit.Object("car").AddComponent<ParticleEffect>();
        fx.Look = new ParticleLook { Offset = new Vector3(-0.4f, 0f, -1f), Mirrored = true, MirrorColor = Color.Black, Color = Color.White, Burst = 6, MaxParticles = 10, Spread = 0f, Velocity = Vector3.Zero };
        fx.Play();
        var live = Live(fx);
        Assert.Equal(6, live.Length);
        Assert.Equal(3, live.Count(p => p.Position.X < 0f && p.Color.R > 0.5f));
        Assert.Equal(3, live.Count(p => p.Position.X > 0f && p.Color.R < 0.5f));
    }

    [Fact]
    public void Effects_sharing_a_look_keep_it_until_one_changes_a_setting_and_that_change_stays_its_own()
    {
        // Guards against a setting changed on one car's exhaust repainting every car's, and a same-value set costing a car its shared look.
        using var kit = new EngineTestKit();
        var look = new ParticleLook { Burst = 3, MaxParticles = 4, Lifetime = 0.5f, Spread = 0f, Color = Color.White };
        var a = kit.Object("a").AddComponent<ParticleEffect>();
        var b = kit.Object("b").AddComponent<ParticleEffect>();
        a.Look = look;
        b.Look = look;

        b.Color = Color.White;
        Assert.Same(look, b.Look);
        b.Color = new Color(1f, 0f, 0f);
        Assert.Same(look, a.Look);
        Assert.Equal(Color.White, look.Color);

        a.Play();
        b.Play();
        kit.Step();
        Assert.All(Live(a), p => Assert.Equal(Color.White.R, p.Color.R, 0.001f));
        Assert.All(Live(b), p => Assert.Equal(0f, p.Color.G, 0.001f));
        Assert.Equal(3, Live(a).Length);
        Assert.Equal(3, Live(b).Length);
    }
}
