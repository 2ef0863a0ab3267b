/*
 * Plugs virtual SDL joysticks in and checks what the pads and the handheld controller make of
 * them. The helpers change the state of the virtual device, and Pump then hands the polled SDL
 * events to the pads and runs what was queued for the UI thread. The controller answers with
 * channel messages as text, which the constructor's handler parses into the shared list; tests
 * look at the newest one or count changes across them. PlugIn has to come before any helper that
 * touches the device.
 */
using Pralix.Desktop;
using Pralix.Host;
using SDL;
using static SDL.SDL3;
using static SDL.SDL_GamepadAxis;
using static SDL.SDL_GamepadButton;

namespace Pralix.Tests.Desktop;

/// <summary>SDL has one event queue for the whole process.</summary>
[CollectionDefinition(nameof(SdlEventQueue), DisableParallelization = true)]
public sealed class SdlEventQueue;

/// <summary>
/// Membership keeps these tests from running beside others, whose polling could take events meant
/// for this fixture.
/// </summary>
[Collection(nameof(SdlEventQueue))]
public sealed unsafe class PadTests : IDisposable
{
    private readonly TestLog log = new();
    private readonly UiThread ui;
    private readonly SdlGamePads pads;
    private readonly SdlHandheldController handheld;
    private readonly List<int[]> messages = [];
    /// <summary>
    /// Opened by PlugIn and closed by Unplug; the helpers in between work on this handle.
    /// </summary>
    private SDL_Joystick* device;

    public PadTests()
    {
        (ui, pads) = (new(log.Log), new(log.Log));
        handheld = new(pads, ui);
        // Turns a text such as "[1500,1500]" into numbers. Subscribed before Open and
        // startListening, so that a message sent by either is not missed.
        handheld.JoyStickValue += text => messages.Add([.. text.Trim('[', ']').Split(',').Select(int.Parse)]);
        handheld.Open();
        handheld.startListening();
    }

    public void Dispose()
    {
        pads.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// SDL counts a stick's upward travel as negative, so -32768 on LEFTY must read as 1. The
    /// reading is not the plain share of the travel: -18350 is 56% of it and reads -0.5, while
    /// 3000, about 9%, still reads 0.
    /// </summary>
    [Theory]
    [InlineData(SDL_GAMEPAD_AXIS_LEFTY, -32768, PadAxis.Vertical, 1)]
    [InlineData(SDL_GAMEPAD_AXIS_LEFTX, 32767, PadAxis.Horizontal, 1)]
    [InlineData(SDL_GAMEPAD_AXIS_RIGHTX, -18350, PadAxis.Right_X, -0.5)]
    [InlineData(SDL_GAMEPAD_AXIS_LEFTY, 3000, PadAxis.Vertical, 0)]
    [InlineData(SDL_GAMEPAD_AXIS_LEFT_TRIGGER, 32767, PadAxis.L_Trigger, 1)]
    [InlineData(SDL_GAMEPAD_AXIS_RIGHT_TRIGGER, 32767, PadAxis.R_Trigger, 1)]
    public void An_axis_reads_up_and_right_positive_beyond_its_dead_zone_until_the_pad_is_unplugged(
        SDL_GamepadAxis moved, short raw, PadAxis axis, float expected)
    {
        PlugIn();
        Move((int)moved, raw);
        Assert.Equal(["Virtual"], pads.Names);
        Assert.Equal(expected, pads.GetAxis(axis), 0.001);
        Assert.All(Enum.GetValues<PadAxis>().Except([axis]), other => Assert.Equal(0, pads.GetAxis(other)));

        Unplug();
        Assert.Empty(pads.Names);
        Assert.Equal(0, pads.GetAxis(axis));
    }

    [Fact]
    public void A_press_shorter_than_a_frame_is_reported_once_under_its_number()
    {
        PlugIn();
        // Each press is down and up again before TakePresses is asked, so a look at the present
        // button state would find nothing.
        Press((int)SDL_GAMEPAD_BUTTON_EAST);
        Press((int)SDL_GAMEPAD_BUTTON_WEST);
        Press((int)SDL_GAMEPAD_BUTTON_NORTH);
        Press((int)SDL_GAMEPAD_BUTTON_START);
        // The two directions are held rather than pressed, since they are read as axes: left is -1
        // and up is 1. They must not turn up among the presses.
        Hold((int)SDL_GAMEPAD_BUTTON_DPAD_UP, true);
        Hold((int)SDL_GAMEPAD_BUTTON_DPAD_LEFT, true);

        Assert.Equal([1, 2, 3, 10], pads.TakePresses().Select(button => (int)button));
        // Taking the presses empties the list, which is what makes a press count once.
        Assert.Empty(pads.TakePresses());
        Assert.Equal((-1, 1), (pads.GetAxis(PadAxis.DPad_X), pads.GetAxis(PadAxis.DPad_Y)));
    }

    [Fact]
    public void The_stop_channel_leaves_its_rest_once_for_each_press_and_for_nothing_else()
    {
        PlugIn();
        // The rest value is read from a first message instead of being written down here, because
        // only leaving it matters.
        var rest = Channels()[12];
        Press((int)SDL_GAMEPAD_BUTTON_EAST);
        Channels();
        Assert.Equal(1, StopPresses(rest));

        messages.Clear();
        // A press made while nobody listens must not be delivered once listening starts again, and
        // neither unplugging nor plugging in may look like a press.
        handheld.stopListening();
        Press((int)SDL_GAMEPAD_BUTTON_EAST);
        handheld.Open();
        handheld.startListening();
        Unplug();
        Channels();
        PlugIn();
        Channels();
        Assert.All(messages, message => Assert.Equal(rest, message[12]));

        // Held, it stays away from its rest; let go, it returns, which the app does not count.
        Hold((int)SDL_GAMEPAD_BUTTON_EAST, true);
        Channels();
        Assert.Equal(1, StopPresses(rest));
        Hold((int)SDL_GAMEPAD_BUTTON_EAST, false);
        Assert.Equal(rest, Channels()[12]);

        messages.Clear();
        Press((int)SDL_GAMEPAD_BUTTON_EAST);
        Press((int)SDL_GAMEPAD_BUTTON_EAST);
        Channels();
        // Two presses before the next request must not merge into one: counting 2 takes messages
        // that go away, back to rest and away again.
        Assert.Equal(2, StopPresses(rest));
    }

    [Fact]
    public void The_controller_tells_of_each_device_that_comes_or_goes()
    {
        var reports = new List<string>();
        handheld.ConnectionStatus += reports.Add;
        PlugIn();
        Unplug();
        Assert.Equal(["true", "false"], reports);
    }

    [Fact]
    public void The_sticks_are_reported_centred_when_listening_stops_and_when_the_pad_goes()
    {
        PlugIn();
        Move((int)SDL_GAMEPAD_AXIS_LEFTY, -32768);
        Move((int)SDL_GAMEPAD_AXIS_RIGHTX, -32768);
        Move((int)SDL_GAMEPAD_AXIS_LEFT_TRIGGER, 32767);
        // Channels 0 to 3 and then 13. The centre is 1500 and full travel is 450: the right stick
        // at -1 gives 1500 - 450 = 1050 in channel 0, the left stick at 1 gives 1950 in channel 2,
        // and the pulled trigger gives 1950 in channel 13.
        Assert.Equal([1050, 1500, 1950, 1500, 1950], SticksAndZoom());

        handheld.stopListening();
        Assert.All(SticksAndZoom(), value => Assert.Equal(1500, value));
        handheld.startListening();
        // The virtual stick was never moved back, so its deflection shows again as soon as
        // listening resumes.
        Assert.Equal(1950, Channels()[2]);
        Unplug();
        Assert.All(SticksAndZoom(), value => Assert.Equal(1500, value));

        // Channels runs first, so index 13 is read from the same message as the first four values.
        int[] SticksAndZoom() => [.. Channels()[..4], messages[^1][13]];
    }

    [Fact]
    public void A_transmitter_whose_throttle_rests_at_the_bottom_drives_nothing_until_it_was_centred()
    {
        // A device of unknown type is not listed among the pads, yet the controller reads it: axis
        // 2 drives channel 2 and button 0 is its stop switch.
        PlugIn(SDL_JoystickType.SDL_JOYSTICK_TYPE_UNKNOWN, throttle: -32768);
        Move(2, -30000);
        Assert.Empty(pads.Names);
        Assert.Equal(1500, Channels()[2]);

        // 100 is near enough to the centre to release the throttle; only after that may full
        // travel reach 1950. At -30000 it had not been centred, so the channel stayed at 1500.
        Move(2, 100);
        Move(2, 32767);
        var rest = Channels()[12];
        Press(0);
        Assert.Equal(1950, Channels()[2]);
        Assert.Equal(1, StopPresses(rest));
    }

    [Theory]
    [InlineData(SDL_JoystickType.SDL_JOYSTICK_TYPE_UNKNOWN, 0)]
    [InlineData(SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD, (int)SDL_GAMEPAD_BUTTON_EAST)]
    public void A_stop_switch_that_is_already_on_when_its_device_is_plugged_in_is_no_press(SDL_JoystickType type, int stop)
    {
        // Taken with no device plugged in, so the switch that is already on cannot colour it.
        var rest = Channels()[12];
        PlugIn(type, held: stop);
        Assert.Equal(rest, Channels()[12]);
        Assert.Empty(pads.TakePresses());

        // Letting go of the switch found on is no press either; the first one counted is the next
        // full press.
        Hold(stop, false);
        Assert.Equal(0, StopPresses(rest));
        Press(stop);
        Assert.Equal(1, StopPresses(rest));
    }

    private void PlugIn(SDL_JoystickType type = SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD, short throttle = 0, int? held = null)
    {
        fixed (byte* name = "Virtual\0"u8)
        {
            // SDL expects the size of the structure as its version. Fifteen buttons reach up to
            // the last D-pad direction in SDL's gamepad numbering.
            var description = new SDL_VirtualJoystickDesc
            {
                version = (uint)sizeof(SDL_VirtualJoystickDesc),
                type = (ushort)type,
                naxes = 6,
                nbuttons = 15,
                name = name,
            };
            device = SDL_OpenJoystick(SDL_AttachVirtualJoystick(&description));
        }
        // Set before the first pump, so that the button is already down in the first state the
        // pads see.
        if (held is { } button)
            SDL_SetJoystickVirtualButton(device, button, true);
        // Done even for a throttle of 0, because Move also pumps the events that announce the new
        // device.
        Move(2, throttle);
    }

    private void Unplug()
    {
        // The id is read through the open handle, so detaching has to come before closing.
        SDL_DetachVirtualJoystick(SDL_GetJoystickID(device));
        SDL_CloseJoystick(device);
        Pump();
    }

    private void Move(int axis, short value)
    {
        SDL_SetJoystickVirtualAxis(device, axis, value);
        Pump();
    }

    private void Hold(int button, bool down)
    {
        SDL_SetJoystickVirtualButton(device, button, down);
        Pump();
    }

    private void Press(int button)
    {
        // Hold pumps after each change. Without a pump between the two, SDL would find the button
        // up both times and report nothing.
        Hold(button, true);
        Hold(button, false);
    }

    /// <summary>How often the stop channel left its rest in the messages so far: what the app takes for presses.</summary>
    private int StopPresses(int rest) =>
        messages.Select(message => message[12]).Prepend(rest).Zip(messages.Select(message => message[12]))
            .Count(step => step.First == rest && step.Second != rest);

    /// <summary>
    /// The answer goes through the UI thread's queue, so the queue is drained before the newest
    /// message is read.
    /// </summary>
    private int[] Channels()
    {
        handheld.getChannels();
        ui.Drain();
        return messages[^1];
    }

    private void Pump()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
            pads.Handle(e);
        // Drained last, so that work queued by the handled events is done when the helper returns.
        ui.Drain();
    }
}
