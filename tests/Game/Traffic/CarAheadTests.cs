/*
 * Checks that CarAhead holds a traffic car while a player's car is in its front trigger, and
 * ignores everything else there. NewCar builds a car that is free to drive and linked to its
 * CarAhead, and Thing builds what it meets. Contacts are handed over through TrafficKit's Begin,
 * Continue and End, without moving bodies into each other. The result is read from Blocked and,
 * after Move, from the driver's curInput, which is 1 for driving and 0 for held.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;
using CityDrive.Game.Traffic;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Traffic;

public class CarAheadTests
{
    public enum Ahead
    {
        TrafficCar,
        PlayersCar,
        OtherPlayersCar,
        AnotherCarsTrigger,
        Wall,
    }

    [Theory]
    [InlineData(Ahead.TrafficCar, false)] // the behaviour's own "AI" contact handles it
    [InlineData(Ahead.PlayersCar, true)]
    [InlineData(Ahead.OtherPlayersCar, true)]
    [InlineData(Ahead.AnotherCarsTrigger, false)] // what the car's own body meets
    [InlineData(Ahead.Wall, false)]
    public void A_players_car_in_the_front_trigger_holds_the_car_until_it_leaves(Ahead what, bool holds)
    {
        using var game = new TestGame();
        (CarTraffic_AI car, CarAhead ahead) = NewCar(game);
        Collider other = Thing(game.Engine, what);

        TrafficKit.Begin(ahead, other);
        // Move is what turns Blocked into driver input, so it is called after each change of
        // contact.
        car.Move();
        Assert.Equal(holds, ahead.Blocked);
        Assert.Equal(holds ? 0f : 1f, car.driver!.curInput);

        TrafficKit.End(ahead, other);
        car.Move();
        Assert.False(ahead.Blocked);
        Assert.Equal(1f, car.driver.curInput);
    }

    [Fact]
    public void A_car_held_behind_a_players_car_stays_put_through_a_green_light_and_the_end_of_an_ai_contact()
    {
        using var game = new TestGame();
        (CarTraffic_AI car, CarAhead ahead) = NewCar(game);
        Collider player = Thing(game.Engine, Ahead.PlayersCar);
        Collider ai = Thing(game.Engine, Ahead.TrafficCar);
        TrafficLight light = TrafficKit.StopZone(game.Engine, green: true);
        Collider zone = light.SceneObject.Get<TrafficKit.Probe>()!;

        TrafficKit.Begin(ahead, player);
        // A green light lets the car go, which sets canMove, but the player's car ahead must still
        // keep the input at 0.
        TrafficKit.Continue(car, zone);
        Assert.True(car.canMove);
        Assert.Equal(0f, car.driver!.curInput);
        // The end of an AI contact must not set the input back to driving either, even before the
        // next Move.
        TrafficKit.End(car, ai);
        Assert.Equal(0f, car.driver.curInput);
        car.Move();
        Assert.Equal(0f, car.driver.curInput);

        // Parked and switched on again, the car has forgotten what stood ahead of it.
        car.SceneObject.SetActive(false);
        // No End arrives for the player's car here, so switching the object off and on must clear
        // the contact itself.
        car.SceneObject.SetActive(true);
        Assert.False(ahead.Blocked);
        car.Move();
        Assert.Equal(1f, car.driver.curInput);
    }

    private static (CarTraffic_AI Car, CarAhead Ahead) NewCar(TestGame game)
    {
        carPath path = TrafficKit.Path(game.Engine, new Vector3(0, 0, 50), new Vector3(0, 0, 100));
        CarTraffic_AI car = TrafficKit.Car(game.Engine, path);
        CarAhead ahead = car.SceneObject.Add<CarAhead>();
        // The link is set before the first step, and canMove is true, so only CarAhead can hold
        // the car in these tests.
        car.carAhead = ahead;
        car.canMove = true;
        game.Step();
        return (car, ahead);
    }

    private static Collider Thing(GameEngine engine, Ahead what)
    {
        switch (what)
        {
            case Ahead.TrafficCar:
                return TrafficKit.Collider(engine, TrafficTags.AI);
            case Ahead.PlayersCar:
            case Ahead.OtherPlayersCar:
                SceneObject car = engine.CreateObject("car");
                // The tag sits on the car's root beside its RigidBody, while the collider is an
                // untagged child. CarAhead has to get from the collider to the car to recognise
                // it.
                car.Tag = what == Ahead.PlayersCar ? CarTags.Player : CarTags.Enemy;
                car.Add<RigidBody>();
                return TrafficKit.Collider(engine, "Untagged", car.Transform, "Body");
            case Ahead.AnotherCarsTrigger:
                TrafficKit.Probe sensor = TrafficKit.Collider(engine, TrafficTags.AI);
                // It carries the same tag as a traffic car's body and differs only in being a
                // trigger.
                sensor.IsTrigger = true;
                return sensor;
            default:
                return TrafficKit.Collider(engine, "Untagged");
        }
    }
}
