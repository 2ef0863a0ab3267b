using System.Numerics;
using Hpdentry;
using Pralix.Host;
using Pralix.Link;
using Rcentry;

namespace Pralix.Screen;

// From the on-screen sticks and the game pad to the drive values, and from those to the link.
public sealed partial class MainScene
{
    private const float PtzThreshold = 0.1f, Standstill = 0.001f;

    /// <summary>Forward, to the right, and turning right.</summary>
    private double x_axis_value, y_axis_value, angular_x_value;
    private long timeMillis_;

    /// <summary>Every drive input stood at rest when last read, also those that drive nothing at the moment.</summary>
    private bool inputsAtRest = true;

    public enum MoveState { none, forward, back, left, right, leftRolling, rightRolling }

    /// <summary>The share of the turn value that is sent.</summary>
    public double rotateMaxSpeedCoe { get; set; } = 1;

    /// <summary>The last key or pad button that went down.</summary>
    public string currentButton { get; private set; } = "";

    private IGamePads Pads => Context.Devices.GamePads;

    private Vector3 PadSticks =>
        new(Pads.GetAxis(PadAxis.Vertical), Pads.GetAxis(PadAxis.Horizontal), Pads.GetAxis(PadAxis.Right_X));

    /// <summary>A pad has no stop of its own, so like the sticks it counts only while no other screen covers STOP.</summary>
    private bool TakesInput =>
        Context.Scene.HasFocus && Reply is not { JoyMode: NavOrJoy.NavControl } && Context.Scene.CanReach(Driving.urgencyButton);

    private void PollControllers()
    {
        // Taken in every frame, so that a press that did not count is not acted on later.
        var presses = Pads.TakePresses();
        if (isH20_)
            remoteControllerHelper?.GetChannels(0);
        else if (TakesInput)
            traverseKeycode(presses);
    }

    private void traverseKeycode(IReadOnlyList<PadButton> presses)
    {
        foreach (var key in Context.Scene.Keyboard.WentDown)
            NoteButton(key.ToString());
        foreach (var button in presses)
        {
            NoteButton($"JoystickButton{(int)button}");
            Action? act = button switch
            {
                PadButton.West => () => ChooseByPad(OnDownBtnClick),
                PadButton.East => () => ChooseByPad(OnWalkBtnClick),
                PadButton.North => () => ChooseByPad(OnStairsBtnClick),
                PadButton.Start => OnOperaInfoBtnClick,
                _ => null,
            };
            if (mainPanel.Shown)
                act?.Invoke();
        }
    }

    private void NoteButton(string name) => Log.Debug($"{TAG}currentButton: {currentButton = name}");

    private void ChooseByPad(Action sceneButton)
    {
        // While the drives are off, the posture button enables them. A gait button never disables them.
        if (PostureIs("disable"))
            return;
        OnPostureBtnClick();
        if (!DrivesOffShown)
            sceneButton();
    }

    private void ShowSticks() =>
        Driving.leftJoystick.Shown = Driving.rightJoystick.Shown = !isH20_ && Pads.Names is [] or [""];

    private void HandOffDriveValues(GrpcClient link)
    {
        // Subtracted rather than negated, since minus zero would be sent as a value.
        link.SetSpeed(x_axis_value, 0 - y_axis_value, timeMillis_, 0 - rotateMaxSpeedCoe * angular_x_value);
        link.InputsAtRest = inputsAtRest;
        HandOffSliders(link);
        Driving.letGoNotice.Shown = !inputsAtRest && link.AwaitsRest;
    }

    /// <summary>Drives only from the driving panel with nothing over STOP; every other screen shuts the link's gate.</summary>
    private void GateDriving() => grpcClient?.IsDrivingShown = mainPanel.Shown && !Driving.MXextraOperationPanel.Shown
        && !Driving.NVextraOperationPanel.Shown && Context.Scene.CanReach(Driving.urgencyButton);

    private void DropInput()
    {
        x_axis_value = y_axis_value = angular_x_value = 0;
        if (grpcClient is not { } link)
            return;
        link.SetSpeed(0, 0, timeMillis_, 0);
        link.PanDirection = link.TiltDirection = link.ZoomDirection = Direction.Stop;
    }

    private void ReadInput(GrpcClient link)
    {
        var listening = TakesInput;
        AimCamera(link, listening);

        var pad = PadSticks;
        var (left, right) = (Driving.leftJoystick, Driving.rightJoystick);
        var drive = !listening ? default
            : left.IsActive ? new(left.Vertical, left.Horizontal, right.Horizontal)
            : pad;
        (x_axis_value, y_axis_value, angular_x_value) = (drive.X, drive.Y, drive.Z);
        inputsAtRest = AtRest(pad) && left.Value == default && right.Value == default && !HeldDown(left) && !HeldDown(right);

        if (!AtRest(drive))
            OnWhitePlaceClick();
    }

    /// <summary>Keys count whether or not their stick can take them now, so that one held under a cover does not drive later.</summary>
    private bool HeldDown(Stick stick)
    {
        var keyboard = Context.Scene.Keyboard;
        return Held(stick.Keys.Up) || Held(stick.Keys.Down) || Held(stick.Keys.Left) || Held(stick.Keys.Right);

        bool Held(Key? key) => key is { } known && keyboard.IsHeld(known);
    }

    private static bool AtRest(Vector3 drive) =>
        Math.Abs(drive.X) <= Standstill && Math.Abs(drive.Y) <= Standstill && Math.Abs(drive.Z) <= Standstill;

    private void AimCamera(GrpcClient link, bool listening)
    {
        link.ZoomDirection = (Axis(PadAxis.L_Trigger), Axis(PadAxis.R_Trigger)) switch
        {
            (0, 0) => Direction.Stop,
            ( > PtzThreshold, _) => Direction.Posi,
            (_, > PtzThreshold) => Direction.Nega,
            _ => link.ZoomDirection,
        };
        link.PanDirection = DirectionOf(Axis(PadAxis.DPad_X));
        link.TiltDirection = DirectionOf(-Axis(PadAxis.DPad_Y));

        float Axis(PadAxis axis) => listening ? Pads.GetAxis(axis) : 0;

        static Direction DirectionOf(float axis) =>
            axis > PtzThreshold ? Direction.Posi : axis < -PtzThreshold ? Direction.Nega : Direction.Stop;
    }

    /// <summary>Without the focus nothing drives, and the panel says why until it comes back.</summary>
    private void OnInputFocusChanged(bool hasFocus)
    {
        Driving.focusLostNotice.Shown = !hasFocus;
        if (isH20_)
            OnHandheldFocusChanged(hasFocus);
    }
}
