/*
 * Runs the garage turntable through game time and reads its yaw. The table waits 50 seconds, then
 * spins at 10 degrees a second; a drag stops the spin and turns it by hand. Each test gets a table
 * from Turntable, feeds drags through OnRotateCamera and advances frames with TestGame. A drag
 * value stays in force until another call replaces it, so letting go means sending a zero.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.Progress;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Progress;

public class GarageRotateCarTests
{
    [Fact]
    public void Without_input_the_table_stands_still_for_50_seconds_then_spins_at_10_degrees_a_second()
    {
        using var game = new TestGame();
        GarageRotateCar table = Turntable(game);

        game.RunSeconds(49.9f);
        Assert.Equal(0f, Yaw(table), 3);
        Assert.True(table.pauseRotate);

        // The total is now 52 seconds, 2 past the wait, so 2 × 10 gives about 20 degrees.
        game.RunSeconds(2.1f);

        Assert.False(table.pauseRotate);
        Assert.InRange(Yaw(table), 19f, 21f);
        Assert.Equal(0f, table.m_orbitX);
    }

    [Fact]
    public void A_drag_of_1_for_10_frames_moves_the_drag_angle_by_minus_30_and_the_table_eases_after_it()
    {
        using var game = new TestGame();
        GarageRotateCar table = Turntable(game);

        float previous = 0f;
        for (int frame = 0; frame < 10; frame++)
        {
            // Each frame takes 3 degrees off m_orbitX, which makes -30 after ten, while the yaw
            // follows more slowly.
            table.OnRotateCamera(1f, 0.5f);
            game.Step();
            float yaw = SignedYaw(table);
            Assert.True(yaw < previous);
            previous = yaw;
        }

        Assert.Equal(-30f, table.m_orbitX, 4);
        Assert.InRange(previous, -30f, -3f);

        // First frame: a fraction 4/60 of the way to -3 degrees.
        using var single = new TestGame();
        GarageRotateCar one = Turntable(single);
        one.OnRotateCamera(1f, 0f);
        single.Step();
        Assert.Equal(-3f * 4f / 60f, SignedYaw(one), 3);
    }

    [Fact]
    public void A_drag_that_stops_leaves_the_table_and_the_spin_resumes_when_the_running_wait_ends()
    {
        using var game = new TestGame();
        GarageRotateCar table = Turntable(game);
        game.RunSeconds(60f);
        Assert.False(table.pauseRotate);

        table.OnRotateCamera(-2f, 0f);
        game.Step();
        table.OnRotateCamera(0f, 0f);
        float stopped = SignedYaw(table);
        // These 40 seconds stay inside the 50-second wait, and the 10.5 that follow run past its
        // end.
        game.RunSeconds(40f);
        Assert.Equal(stopped, SignedYaw(table), 3);
        Assert.True(table.pauseRotate);

        game.RunSeconds(10.5f);

        Assert.False(table.pauseRotate);
        Assert.NotEqual(stopped, SignedYaw(table), 1);
    }

    [Fact]
    public void A_drag_still_held_when_the_wait_ends_starts_another_wait()
    {
        using var game = new TestGame();
        GarageRotateCar table = Turntable(game);
        table.OnRotateCamera(0.1f, 0f);
        // The first wait ends at 50 seconds with the drag still held, so a second runs to about
        // 100; 55 + 46 = 101 is just past it.
        game.RunSeconds(55f);
        Assert.True(table.pauseRotate);

        table.OnRotateCamera(0f, 0f);
        game.RunSeconds(46f);

        Assert.False(table.pauseRotate);
    }

    [Fact]
    public void Nothing_turns_and_the_wait_stands_still_while_time_is_frozen()
    {
        using var game = new TestGame();
        GarageRotateCar table = Turntable(game);
        game.Engine.Clock.TimeScale = 0f;

        game.RunSeconds(80f);
        table.OnRotateCamera(1f, 0f);
        game.Step(5);

        Assert.True(table.pauseRotate);
        Assert.Equal(0f, Yaw(table), 4);
    }

    private static GarageRotateCar Turntable(TestGame game)
    {
        GarageRotateCar table = game.Engine.CreateObject("turntable").Add<GarageRotateCar>();
        game.Step();
        return table;
    }

    private static float Yaw(GarageRotateCar table) => Euler.FromQuaternion(table.Transform.Rotation).Y;

    private static float SignedYaw(GarageRotateCar table)
    {
        // A small negative turn reads as nearly 360, for example 359.8, which becomes -0.2 and can
        // be compared with the drag angle.
        float yaw = Yaw(table);
        return yaw > 180f ? yaw - 360f : yaw;
    }
}
