/*
 * Adds to AppHarness the readings, waits and inputs with which the driving tests are written. The
 * readings take the last request of a kind that the simulator received, so they tell what reached
 * the robot and not what the app meant to send. The waits run the app until a reading or the
 * screen agrees. Walking strings several of them together as a common start. Report rests on
 * Polled, and StopsDriving on SendsNo, so a change of timing there reaches the tests through both.
 */
using System.Numerics;
using Pralix.Host;
using Pralix.Screen;
using Pralix.Simulator;
using Rcentry;

namespace Pralix.Tests.Screen;

/// <summary>The steps that the driving tests have in common.</summary>
internal static class DrivingStory
{
    extension(AppHarness app)
    {
        public DrivingView Panel => app.View.driving;

        /// <summary>Forward, left and turning left, as the robot last received them.</summary>
        public (double, double, double)? Move =>
            app.Simulator.Received.Last<MoveDirectionRequest>("rcDirectionMovement")?.Twist is { } twist
                ? (Math.Round(twist.Linear.X, 3), Math.Round(twist.Linear.Y, 3), Math.Round(twist.Angular.Z, 3))
                : null;

        public int? HeightSent => app.Simulator.Received.Last<HightPercentRequest>("rcBodyHighAdjust")?.Percent;

        public int? SpeedSent => app.Simulator.Received.Last<SpeedPercentRequest>("rcSpeedAdjust")?.Percent;

        public int Count(string rpc) => app.Simulator.Received.Count(rpc);

        public Task Moves(double forward, double left, double turn) =>
            app.Until(() => app.Move == (forward, left, turn), $"the move {(forward, left, turn)}");

        public Task Shows(string toastKey) => app.Until(() => app.Toast == app.Text(toastKey), $"the toast {toastKey}");

        public Task InPosture(string key) =>
            app.Until(() => app.Main.postureStateText.Text == app.Text(key) && !app.Panel.loadingPanel.Shown, key);

        /// <summary>Changes the robot, and waits until the screen has had a status from after the change.</summary>
        public async Task Report(Func<RobotState, RobotState> change)
        {
            app.Simulator.Robot.Set(change);
            await app.Polled();
        }

        public async Task Polled()
        {
            // The poll under way when the count is read may still carry the old state, so two more
            // must arrive: from a count of 5, the wait ends at 7. The frame then lets the screen
            // take the status in.
            var polls = app.Count("rcGetCommonStatus");
            await app.Until(() => app.Count("rcGetCommonStatus") > polls + 1);
            app.Frame();
        }

        /// <summary>Fails when the rpc arrives within half a second.</summary>
        public async Task SendsNo(string rpc, int before)
        {
            await app.Pass(0.5);
            Assert.Equal(before, app.Count(rpc));
        }

        public async Task StopsDriving()
        {
            // Commands already under way get 0.3 seconds to arrive before the count that must then
            // stand still.
            await app.Pass(0.3);
            await app.SendsNo("rcDirectionMovement", app.Count("rcDirectionMovement"));
        }

        public async Task Choose(Button scene, string posture)
        {
            app.Press(app.Panel.postureButton);
            app.Press(scene);
            await app.InPosture(posture);
        }

        public void Push(Stick stick, float right, float up, long finger = Pointers.Mouse)
        {
            // The finger stays down afterwards, so the stick is held until the test lifts it.
            app.Scene.Pointers.Down(finger, stick.Bounds.Center);
            app.Scene.Pointers.Move(finger, stick.Bounds.Center + new Vector2(right, up) * 200);
        }

        public void Drag(Slider slider, float to)
        {
            app.Scene.Pointers.Down(Pointers.Mouse, slider.Bounds.Center);
            app.Scene.Pointers.Move(Pointers.Mouse, slider.PointOf(to));
            app.Scene.Pointers.Up(Pointers.Mouse, slider.PointOf(to));
            app.Frame();
        }
    }

    /// <summary>The app linked to a robot that stands in its walking gait, past the tip that says so.</summary>
    public static async Task<AppHarness> Walking(AppOptions? options = null)
    {
        var app = await AppHarness.LinkedAsync(options);
        app.Simulator.Robot.Set(robot => robot.Walking());
        await app.Shows("mode_walk");
        // A received zero shows that drive commands are flowing before the test gives any input of
        // its own.
        await app.Moves(0, 0, 0);
        return app;
    }
}
