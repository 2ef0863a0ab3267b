using Google.Protobuf;
using Pralix.Host;
using Pralix.Proto.Navigation;

namespace Pralix.Screen;

/// <summary>
/// The client of the perception computer's navigation service, which keeps its connection: one that drops or fails is
/// opened again. UI thread only.
/// </summary>
public sealed class WebSocketProtoClient
{
    /// <summary>Result pictures are large.</summary>
    public const int MostMessageBytes = Backlog.MostBytes;

    private const string TAG = "LOCALNAVIGATION: ";

    /// <summary>
    /// A command that the service has not answered by anything when its connection ends so soon after is taken to be
    /// lost: a connection whose peer went away unheard takes the command and breaks on it at once.
    /// </summary>
    private static readonly TimeSpan AnswerPatience = TimeSpan.FromSeconds(3);

    private readonly string dataFolder;
    private readonly TimeProvider time;
    private readonly Log log;
    private readonly Queue<Task<string?>> newImages = new();
    private readonly RepeatedLine trouble;
    private readonly KeptSocket websocket;
    private Task lastSave = Task.CompletedTask;
    private (Exception Error, string File)? lastFailure, unsaved;
    private int messageCounter;
    private (MessageType Type, long SentAt)? unanswered;

    public WebSocketProtoClient(string dataFolder, UiThread ui, TimeProvider time, Log log)
    {
        (this.dataFolder, this.time, this.log, trouble) = (dataFolder, time, log, new(log));
        // The service speaks only when something changes, so silence says nothing of the connection.
        websocket = new(TAG, OnMessage, ui, time, log, MostMessageBytes, silenceLimit: null);
        websocket.Lost += OnLost;
    }

    /// <summary>An operator's command went out on a connection that broke before the service said anything.</summary>
    public event Action<MessageType>? CommandLost;

    /// <summary>The file name of the last result picture that was saved.</summary>
    public string CurrentImageName { get; set; } = "";

    /// <summary>As last delivered.</summary>
    public STATE LNState { get; private set; } = STATE.Idle;

    /// <summary>Whether the connection is open.</summary>
    public bool LNWebSocketState => websocket.IsOpen;

    /// <summary>An opening is under way, which counts its limit on the app's clock.</summary>
    public bool IsOpening => websocket.IsOpening;

    public int WayPointCounts { get; set; }

    /// <summary>A way point waits for its acknowledgement.</summary>
    public bool IsAddingPoint { get; set; }

    public void Init(string serverURL) => websocket.Open(serverURL);

    /// <returns>False when the command cannot go out, as on a connection that is not open.</returns>
    public bool SendCommand(MessageType type) =>
        websocket.Send(new FullMessage { Type = type, MessageId = $"{messageCounter}" }.ToByteArray());

    /// <summary>An operator's command: <see cref="CommandLost"/> tells when the connection breaks on it.</summary>
    /// <returns>False when the command cannot go out, as on a connection that is not open.</returns>
    public bool Command(MessageType type)
    {
        var sent = SendCommand(type);
        if (sent)
            unanswered = (type, time.GetTimestamp());
        return sent;
    }

    public void DispatchMessageQueue() => websocket.Dispatch();

    /// <summary>To be run in every frame. While the robot does not answer, no attempt is made.</summary>
    public void MaintainConnection(bool linkUp) => websocket.Maintain(linkUp);

    /// <summary>
    /// The robot answers again after a loss: a connection that is not open is opened now. One that looks open may have
    /// lost its peer unheard, since this service speaks only on changes: a frame that means nothing makes a restarted
    /// peer refuse it, and so it closes and is opened again.
    /// </summary>
    public void OnLinkReturned()
    {
        websocket.LinkReturned();
        SendCommand(MessageType.None);
    }

    /// <summary>
    /// The perception computer may be gone, and this service with it, unheard: an open connection is closed and opened
    /// again, so that it cannot look open to a peer that is no longer there.
    /// </summary>
    /// <param name="unheardFor">How long the perception computer has said nothing: a command that went out since then
    /// and has no answer had nobody to take it, however long ago that was.</param>
    public void Reopen(string reason, TimeSpan unheardFor)
    {
        if (!LNWebSocketState)
            return;
        websocket.Dispatch();
        TellUnanswered(unheardFor > AnswerPatience ? unheardFor : AnswerPatience);
        websocket.Drop(reason);
    }

    /// <summary>For good.</summary>
    public void Close() => websocket.Close();

    /// <summary>Writes a result picture into the data folder, in the background and after those before it.</summary>
    public void SaveImageToFile(byte[] bytes)
    {
        var saving = Save(lastSave, Path.Combine(dataFolder, $"image_{time.GetLocalNow():yyyyMMdd_HHmmss}"), bytes);
        newImages.Enqueue(saving);
        lastSave = saving;
    }

    /// <summary>The name of each saved picture, once and in the order of arrival; null while no further one is ready.</summary>
    public string? TakeImageName()
    {
        while (newImages.TryPeek(out var saving) && saving.IsCompleted)
        {
            if (newImages.Dequeue() is { IsCompletedSuccessfully: true, Result: { } name })
                return name;
            unsaved ??= lastFailure;
            UnsavedCount++;
        }
        return null;
    }

    /// <summary>The pictures that arrived and could not be saved, since <see cref="ForgetImages"/>.</summary>
    public int UnsavedCount { get; private set; }

    /// <summary>Why a picture handed out so far could not be saved, once; null when each was saved.</summary>
    public (Exception Error, string File)? TakeUnsaved()
    {
        var taken = unsaved;
        unsaved = null;
        return taken;
    }

    /// <summary>No picture that has arrived so far is handed out any more. The files stay.</summary>
    public void ForgetImages()
    {
        newImages.Clear();
        (CurrentImageName, unsaved, UnsavedCount) = ("", null, 0);
    }

    private async Task<string?> Save(Task previous, string stem, byte[] bytes)
    {
        await previous;
        try
        {
            var path = await Task.Run(() => NewFile.Write(stem, ".png", bytes));
            log.Debug($"{TAG}Picture saved: {path}");
            return CurrentImageName = Path.GetFileName(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{TAG}A result picture was not saved: {e.Message}");
            lastFailure = (e, stem + ".png");
            return null;
        }
    }

    private void OnLost() => TellUnanswered(AnswerPatience);

    /// <summary>A command without an answer that went out so shortly before is told lost; any other is forgotten.</summary>
    private void TellUnanswered(TimeSpan patience)
    {
        if (unanswered is var (type, sentAt) && time.GetElapsedTime(sentAt) <= patience)
        {
            log.Info($"{TAG}{type} went out on a connection that broke before any answer");
            CommandLost?.Invoke(type);
        }
        unanswered = null;
    }

    private void OnMessage(byte[] bytes)
    {
        unanswered = null;
        log.Trace($"{TAG}message received!");
        SendCommand(MessageType.None);
        try
        {
            Handle(FullMessage.Parser.ParseFrom(bytes));
        }
        catch (InvalidProtocolBufferException e)
        {
            trouble.Error($"{TAG}A frame is not understood: {e.Message}");
        }
    }

    private void Handle(FullMessage message)
    {
        log.Trace($"{TAG}message: {message}");
        switch (message.Type)
        {
            case MessageType.TaskFinished:
                log.Debug($"{TAG}The task has finished");
                break;
            case MessageType.TaskResult when message.TaskResult?.Image is { } image:
                log.Debug($"{TAG}A result picture has arrived");
                SaveImageToFile(image.Data.ToByteArray());
                break;
            case MessageType.Error:
                trouble.Error($"{TAG}{message.ErrorMsg}");
                break;
            case MessageType.RobotPose when message.Pose is { } pose:
                log.Trace($"{TAG}x={pose.X}, y={pose.Y}, yaw={pose.Yaw}");
                break;
            case MessageType.SystemState:
                log.Trace($"{TAG} message.State: {message.State}");
                LNState = message.State;
                break;
            case MessageType.Ack when IsAddingPoint:
                IsAddingPoint = false;
                WayPointCounts++;
                messageCounter++;
                break;
            case MessageType.TaskResult or MessageType.RobotPose or MessageType.Ack:
                break;
            default:
                log.Trace($"{TAG}Not handled: {message.Type}");
                break;
        }
    }
}
