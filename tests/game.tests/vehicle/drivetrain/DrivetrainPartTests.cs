/*
 * Steps the gearbox, motor, steering, brakes and fuel tank by hand, with the rpm, speeds and pedal
 * input passed in as plain numbers. Each part keeps its state between calls, so the steps within a
 * test build on one another and their order matters. The motor reads the gearbox it is handed, so
 * the box is brought into gear before torque is checked. Expected values are worked out from Dt
 * and the parts' own fields.
 */
using Gorodok.Vehicle.Drivetrain;

namespace Gorodok.Tests.Vehicle.Drivetrain;

/// <summary>The drivetrain's parts stepped on their own, with no engine, scene or host around them.</summary>
public sealed class DrivetrainPartTests
{
    private const float Dt = 0.02f;

    [Fact]
    public void AutomaticPullsAwayShiftsUpAtItsRevsAndCutsTheDriveWhileShifting()
    {
        // Index 1 is neutral with ratio 0, so First is index 2 with ratio 3; at wheel speed 10 the
        // motor must then turn at 10 * 3 * 45 = 1350 rpm.
        var box = new Gearbox { automatic = true, ratios = [3f, 0f, 3f, 2f, 1f] };
        var motor = new Motor { running = true, rpm = 1000f, lagRpm = 1000f };
        box.Step(throttle: 1f, handbrake: false, rpm: motor.lagRpm, speed: 0, wheelSpeed: 0f, shiftUp: false, shiftDown: false, Dt);
        Assert.Equal(Gearbox.First, box.gear);
        Assert.False(box.shifting); // out of neutral is no shift

        motor.Step(box, throttle: 1f, braking: false, wheelSpeed: 10f, Dt);
        Assert.Equal(10f * 3f * 45f, motor.rpm);
        Assert.Equal(motor.MomentAt(motor.lagRpm, box) * motor.power, motor.torque, 4);

        box.Step(1f, false, rpm: 4500f, speed: 40, wheelSpeed: 30f, false, false, Dt);
        Assert.Equal(3, box.gear);
        Assert.True(box.shifting);
        motor.Step(box, 1f, false, 30f, Dt);
        Assert.Equal(0f, motor.torque);
        // 25 steps of 0.02 s make half a second, by which time the shift must be over.
        for (int i = 0; i < 25; i++) box.Step(1f, false, 3000f, 40, 30f, false, false, Dt);
        Assert.False(box.shifting);
    }

    [Fact]
    public void ManualBoxStopsAtReverseAndTopAndReverseDrivesBackwards()
    {
        var box = new Gearbox { ratios = [3f, 0f, 3f, 2f] };
        for (int i = 0; i < 5; i++) box.Step(0f, false, 1000f, 0, 0f, shiftUp: true, shiftDown: false, Dt);
        Assert.Equal(box.TopGear, box.gear);
        for (int i = 0; i < 5; i++) box.Step(0f, false, 1000f, 0, 0f, shiftUp: false, shiftDown: true, Dt);
        Assert.Equal(Gearbox.Reverse, box.gear);

        // The last shift into reverse has to run out first, since a box that is still shifting
        // passes no torque.
        for (int i = 0; i < 30; i++) box.Step(0f, false, 1000f, 0, 0f, false, false, Dt);
        var motor = new Motor { running = true, rpm = 1000f, lagRpm = 1000f };
        motor.Step(box, throttle: 1f, braking: false, wheelSpeed: 0f, Dt);
        Assert.True(motor.torque < 0f);
    }

    [Theory]
    [InlineData(SteeringMode.Tilt, 0.5f, 0f, 22.5f)]
    [InlineData(SteeringMode.Arcade, 1f, 0f, 75f * Dt)]
    [InlineData(SteeringMode.Realistic, 1f, 0f, 20f * Dt)]
    public void SteeringFollowsTheInputInEachMode(SteeringMode mode, float input, float speed, float afterOneStep)
    {
        var s = new Steering();
        s.Step(mode, input, speed, Dt);
        Assert.Equal(afterOneStep, s.angle, 4);
        // 500 steps are 10 s: even the slowest mode, at 0.4 degrees a step, has long reached
        // maxAngle and must stay there.
        for (int i = 0; i < 500; i++) s.Step(mode, input, speed, Dt);
        Assert.Equal(s.maxAngle * input, s.angle, 3);
    }

    [Fact]
    public void BrakesHoldAStandingCarAndBuildPressure()
    {
        var b = new Brakes();
        Assert.True(b.Step(automatic: true, gear: Gearbox.Neutral, throttle: 0f, handbrake: true, speed: 0, wheelSpeed: 0f, carSpeed: 0f, Dt));
        Assert.True(b.stopLamp);
        Assert.Equal(b.force * 0.5f, b.torque);
        Assert.Equal(b.handbrakeForce, b.handbrakeTorque);
        // Pressure adds to what the standing hold left: 50 * 0.02 = 1 on top of half the force.
        b.Step(true, Gearbox.First, -1f, false, speed: 30, wheelSpeed: 20f, carSpeed: 30f, Dt);
        Assert.Equal(b.force * 0.5f + 50f * Dt, b.torque, 4);
        Assert.False(b.Step(true, Gearbox.First, 1f, false, 30, 20f, 30f, Dt));
        Assert.Equal(0f, b.torque);
    }

    [Fact]
    public void TankRunsDryAndFillsOnlyWhileStandingUpToItsSize()
    {
        // Less fuel than one step at 8000 rpm burns, so the level must stop at 0 and not go
        // negative.
        var tank = new FuelTank { litres = 1e-5f };
        Assert.Equal((true, false), tank.Step(rpm: 8000f, speed: 0, Dt));
        Assert.Equal(0f, tank.litres);

        tank.filling = true;
        Assert.Equal((false, true), tank.Step(rpm: 0f, speed: 0, Dt));
        Assert.True(tank.litres > 0f);
        Assert.Equal((false, false), tank.Step(0f, speed: 5, Dt));
        Assert.False(tank.filling);

        tank.litres = tank.capacity;
        tank.filling = true;
        tank.Step(0f, 0, Dt);
        Assert.False(tank.filling);
        Assert.Equal(tank.capacity, tank.litres);
    }
}
