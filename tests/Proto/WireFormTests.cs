/*
 * Pins the protobuf encoding of the messages exchanged with the robot, byte for byte. A table
 * pairs hex text with a message, and one theory checks every row in both directions: writing must
 * give those bytes and parsing them must give an equal message. Further tests cover malformed
 * input, invalid text, negative zero and unknown fields, and the names and call counts of the
 * services. A changed field number, type or enum value shows up here as a changed byte.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Hpdentry;
using Pralix.Proto.Navigation;
using Rcentry;
using Robot.Middleware;
using SensorBridge;
using Files = Robot.Middleware.Log;
using Mcs = Robot.Middleware.Mcs;
using Ota = Robot.Middleware.Ota;
using Snmp = Robot.Middleware.Snmp;

namespace Pralix.Tests.Proto;

public class WireFormTests
{
    /// <summary>
    /// Written as 2, so "10 02" in the rows below is mostly this value in field 2.
    /// </summary>
    private const NavOrJoy Joy = NavOrJoy.JoyControl;

    /// <summary>
    /// A tag is the field number times 8 plus the wire type, so 10 is field 2 as a varint. Scalars
    /// at their default are left out, but a message that is set is written even when empty, as in
    /// "12 00". In the second Drive row, E0 3F ends the little-endian double 0.5 and E8 07 is 1000
    /// (104 + 7 × 128). An int32 of -1 takes ten bytes, while the zigzag field turns -65 into 129,
    /// or 81 01. Packed numbers share one tag: 03 01 AC 02 is three bytes holding 1 and 300.
    /// </summary>
    public static readonly TheoryData<string, IMessage> Cases = new()
    {
        // Commands
        { "10 02", new NullRequest { From = Joy } },
        { "", new NullRequest() }, // the robot log's stream
        { "08 01 10 02", new EnableRequest { Enable = true, From = Joy } },
        { "0A 04 0A 00 12 00 10 02", Drive(0, 0, 0) },
        { "0A 0D 0A 09 09 00 00 00 00 00 00 E0 3F 12 00 10 02 18 E8 07", Drive(0.5, 0, 1000) },
        { "0A 0D 0A 00 12 09 19 00 00 00 00 00 00 E0 3F 10 02", Drive(0, 0.5, 0) },
        { "0A 04 0A 00 12 00 10 02 18 80 D0 95 FF BC 31", Drive(0, 0, 1_700_000_000_000) },
        { "08 50 10 02", new SpeedPercentRequest { Percent = 80, From = Joy } },
        { "08 0C 10 02", new HightPercentRequest { Percent = 12, From = Joy } },
        { "08 02 10 02", new SceneRequest { Scene = SceneType.Walking, From = Joy } },
        { "08 02 10 02", new StairsHeighRequest { StairsHeighValue = StairsHeighType.StairsLessThan20Cm, From = Joy } },
        { "10 05 28 02", new LightSettingsRequest { Cmd = MicroControlCmdType.EmojiSmile, From = Joy } },
        { "08 02 10 03", new DemoCtrlRequest { From = Joy, Mode = 3 } },
        { "08 01", new NavOrJoyRequest { ControlMode = NavOrJoy.NavControl } },
        {
            "08 06 10 02 18 FF FF 0F",
            new DriverParamSettingRequest { Cmd = DriverParamSettingCmdType.SetEncoderPower50, From = Joy, MotorIndex = 0x3FFFF }
        },
        { "08 FF FF FF FF FF FF FF FF FF 01", new CommonReply { State = -1 } },
        { "08 01", new McIndexRequest { Index = 1 } },

        // Status
        { "18 01 28 01 82 01 00", new CommonStatusReply { Emergency = true, Heartbeat = 1, ChargeStatus = new() } },
        { "EA 01 03 01 AC 02 B5 02 00 00 C0 3F", new CommonStatusReply { ErrorWheel = { 1, 300 }, CurWeightLoad = 1.5f } },
        { "58 09", new CommonStatusReply { CurSceneSwitchState = (SceneSwitchState)9 } },
        {
            "82 01 0D 10 03 18 04 2A 07 0D 00 00 48 42 10 02 88 01 01",
            new CommonStatusReply
            {
                ChargeStatus = new()
                {
                    PositionState = ChargePositionState.PositionOnline,
                    ChargeSwitchState = ChargeSwitchState.EnterSucceeded,
                    BatteryInfo = new() { Level = 50, State = AtuoCharge.Charging },
                },
                JoyMode = NavOrJoy.NavControl,
            }
        },
        { "0D 00 00 00 3F", new GuardianVelocityDecayRatio { LeftRatio = 0.5f } },
        { "25 00 00 80 BF", new GuardianVelocityDecayRatio { RearRatio = -1 } },
        { "85 01 00 00 22 42 88 01 03", new JointsStatus { DriverMosfetTemperature = 40.5f, MotorErrorCode = 3 } },
        { "0A 00 10 07", new JointsStatusReply { State = { new JointsStatus() }, Heartbeat = 7 } },
        { "21 00 00 00 00 00 00 F0 3F", new JointPVQValue { TorqueSensor = 1 } },
        { "0A 03 31 2E 32", new McVersionReply { Version = "1.2" } },
        { "0A 02 4E 56", new RobotNameReply { Name = "NV" } },
        { "0A 03 61 62 63", new LogReply { Log = Bytes("61 62 63") } },

        // Camera head, navigation, gas sensor
        { "", new MoveRequest { Direction = Direction.Nega } },
        { "08 01", new MoveRequest { Direction = Direction.Stop } },
        { "08 81 01", new SintRequest { Multi = -65 } },
        { "08 01", new BoolRequest { State = true } },
        { "08 01", new HpdCommonReply { State = true } },
        { "12 01 30", new FullMessage { MessageId = "0" } },
        { "08 89 27 12 01 31", new FullMessage { Type = MessageType.CancleTask, MessageId = "1" } },
        { "08 E9 07 12 02 31 32", new FullMessage { Type = MessageType.StartMapping, MessageId = "12" } },
        { "08 FA 2E 50 02", new FullMessage { Type = MessageType.SystemState, State = STATE.Mapping } },
        {
            "08 AA 1F 22 09 08 0A 10 14 1D 00 00 C0 3F",
            new FullMessage { Type = MessageType.RobotPose, Pose = new() { X = 10, Y = 20, Yaw = 1.5f } }
        },
        {
            "08 DA 0F 42 07 12 05 12 03 89 50 4E",
            new FullMessage { Type = MessageType.TaskResult, TaskResult = new() { Image = new() { Data = Bytes("89 50 4E") } } }
        },
        { "09 00 00 00 00 00 00 39 40", new GasData { Temperature = 25 } },
        { "08 01", new NUllRequest { State = true } },

        // Middleware
        { "12 00", new Ota.FileUploadRequest { Chunk = ByteString.Empty } },
        { "0A 01 61", new Ota.RobotVersionInfoRequest { FilePath = "a" } },
        { "08 01 12 01 61 1A 01 62", new Ota.FileUploadResponse { Success = true, Message = "a", FileId = "b" } },
        { "0A 01 61", new Snmp.SnmpRequest { IpAddress = "a" } },
        {
            "0A 01 61 10 05 1A 01 62 22 01 63",
            new Ota.FileMetadata { Filename = "a", FileSize = 5, TargetPath = "b", FileHash = "c" }
        },
        {
            "08 01 10 32",
            new Ota.UploadStatusResponse { Status = Ota.UploadStatusResponse.Types.Status.InProgress, Progress = 50 }
        },
        {
            "0A 01 61 10 01 1A 01 62 22 01 63",
            new Snmp.ConnectWifiRequest { IpAddress = "a", WifiType = Snmp.WifiType.Wifi5G, Ssid = "b", Password = "c" }
        },
        { "28 FF FF FF FF FF FF FF FF FF 01 30 01", new Snmp.WifiStatusResponse { ErrorCode = -1, IsLinked = true } },
        { "1A 01 07 20 64 38 01", new Files.FileResponse { ChunkData = Bytes("07"), Progress = 100, IsComplete = true } },
        { "10 01 18 05", new Mcs.DirectionMovementRequest { Source = Mcs.ControlSource.Nav, TimeMillis = 5 } },
    };

    /// <summary>
    /// The rows are enumerated when the test runs, not at discovery.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases), DisableDiscoveryEnumeration = true)]
    public void A_message_has_exactly_these_bytes(string hex, IMessage message)
    {
        Assert.Equal(Bytes(hex), message.ToByteString());
        // The parser comes from the message's own descriptor, so one method serves all types.
        // Parsing back also catches a field that is written but not read.
        Assert.Equal(message, message.Descriptor.Parser.ParseFrom(Bytes(hex)));
    }

    /// <summary>
    /// In these rows 28 is field 5 as a varint, and 82 01 is field 16, the charge status, which
    /// announces five bytes where one follows. A varint has ten bytes at most. Each case must throw
    /// rather than yield a half-filled status.
    /// </summary>
    [Theory]
    [InlineData("00")] // field number 0
    [InlineData("28")] // no value
    [InlineData("28 80")] // a cut varint
    [InlineData("28 FF FF FF FF FF FF FF FF FF FF 01")] // a varint of eleven bytes
    [InlineData("82 01 05 08")] // a length beyond the end
    [InlineData("0C")] // the end of a group that never began
    public void Malformed_input_is_a_decoding_error(string hex) =>
        Assert.Throws<InvalidProtocolBufferException>(() => CommonStatusReply.Parser.ParseFrom(Bytes(hex)));

    // The next two hold the message library to its version: later ones differ.
    [Fact]
    public void Invalid_UTF8_in_a_text_does_not_fail_the_reply() =>
        Assert.Equal("a\uFFFDb", ErrorReply.Parser.ParseFrom(Bytes("0A 03 61 FF 62")).ErrorCode);

    /// <summary>
    /// -0.0 equals 0.0 although its sign bit is set, so a writer that compares values leaves it out
    /// and one that compares bits does not. Written, each axis would add nine bytes: a tag and an
    /// eight-byte double.
    /// </summary>
    [Fact]
    public void The_negative_zero_of_a_stick_at_rest_is_not_written() =>
        Assert.Equal(Bytes("0A 04 0A 00 12 00 10 02"), Drive(-0.0, -0.0, 0).ToByteString());

    [Fact]
    public void Fields_of_a_newer_robot_are_kept_and_not_shown()
    {
        // 08 01 is the state; 48 05 is field 9 with the value 5, which CommonReply does not
        // define.
        var reply = CommonReply.Parser.ParseFrom(Bytes("08 01 48 05"));

        // Unknown fields survive being parsed and written again, while the JSON text below omits
        // them.
        Assert.Equal(Bytes("08 01 48 05"), reply.ToByteString());
        Assert.Equal("""{ "state": 1 }""", reply.ToString());
    }

    /// <summary>
    /// The full name is part of each call's HTTP path, so a renamed package or service would make
    /// the robot's server miss the call. The counts must be changed along with any call added to or
    /// removed from a service.
    /// </summary>
    [Fact]
    public void Every_service_has_its_full_name_and_all_its_calls()
    {
        ServiceDescriptor[] services =
        [
            CmdIssuanceEntry.Descriptor, StateFeedbackEntry.Descriptor, HikPtzDriverEntry.Descriptor,
            SensorBridge.SensorBridge.Descriptor, RobotServiceMiddleware.Descriptor,
        ];

        Assert.Equal(
            [
                ("rcentry.CmdIssuanceEntry", 51), ("rcentry.StateFeedbackEntry", 19), ("hpdentry.HikPtzDriverEntry", 6),
                ("sensor_bridge.SensorBridge", 2), ("robot.middleware.RobotServiceMiddleware", 72),
            ],
            services.Select(service => (service.FullName, service.Methods.Count)));
    }

    /// <summary>
    /// Both vectors are set even at zero, which is why a stick at rest still sends 0A 00 12 00
    /// inside the twist. A heartbeat of 0 is left out.
    /// </summary>
    private static MoveDirectionRequest Drive(double forward, double turn, long heartbeat) => new()
    {
        Twist = new() { Linear = new() { X = forward }, Angular = new() { Z = turn } },
        From = Joy,
        TimeMillis = heartbeat,
    };

    /// <summary>
    /// Convert.FromHexString accepts no spaces, so they go first. An empty text gives an empty
    /// message.
    /// </summary>
    private static ByteString Bytes(string hex) => ByteString.CopyFrom(Convert.FromHexString(hex.Replace(" ", "")));
}
