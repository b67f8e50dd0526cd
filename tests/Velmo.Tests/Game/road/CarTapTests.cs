using System.Numerics;
using Velmo.Engine;
using Velmo.Tests.Engine;

namespace Velmo.Tests.Road;

public sealed class CarTapTests
{
    [Fact]
    public void Every_car_on_hears_each_tap_and_one_that_fails_or_leaves_stops_no_other()
    {
        // Guards against the fleet's one tap handler skipping cars, calling a car switched off, letting a car that throws stop the rest, or going deaf once every car had left.
        using var kit = new EngineTestKit();
        var data = new CarDataScript { m_Speed = 1f, m_MaxSpeed = 2f, m_BoosterSpeed = 3f };
        CarScript Car(string name, CarDataScript? d)
        {
            var car = kit.Object(name);
            var script = car.AddComponent<CarScript>();
            script.m_SplineController = car.AddComponent<SplineFollower>();
            script.m_CarData = d;
            return script;
        }
        var first = Car("first", data);
        var broken = Car("broken", null); // its speed-up throws: no data to read the speed from
        var last = Car("last", data);
        var off = Car("off", data);
        off.SceneObject.SetActive(false);
        CarScript[] all = [first, broken, last, off];
        void Tap()
        {
            foreach (var c in all) c.time = 9f;
            kit.Engine.Input.Tap(new Vector2(10f, 10f));
            kit.Step();
        }
        static bool Heard(CarScript car) => car.time < 1f;

        Tap();
        // A tap sets a car's time to 0; its speed-up has counted one frame since.
        Assert.Equal((true, true, false), (Heard(first), Heard(last), Heard(off)));
        Assert.True(first.m_Speeding && last.m_Speeding);
        Assert.True(kit.Logged(LogKind.Exception, "broken"));

        foreach (var c in all) c.SceneObject.SetActive(false);
        off.SceneObject.SetActive(true);
        Tap();
        Assert.Equal((false, false, true), (Heard(first), Heard(last), Heard(off)));
    }
}
