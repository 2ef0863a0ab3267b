/*
 * Turns recognised sentences into robot commands through a chat service. A sentence enters a
 * queue, and a loop that sleeps on a semaphore takes it out, sends it and sorts the reply by kind:
 * control replies become entries in stringQueue, rate-limited sentences come back after a pause,
 * and conversation is just logged. The loop's own token ends its waiting, while requestsWanted
 * ends the requests, so the two can be stopped separately. The fields chatFailed, retries and
 * requestsInFlight also feed the status that the screen shows.
 */
using Pralix.Host;

namespace Pralix.Voice;

// From a recognised sentence to its commands, one chat request at a time. Every await resumes on the UI thread, so an
// emergency stop can never fall between a reply's arrival and the queueing of its commands.
public sealed partial class VoiceController
{
    private static readonly TimeSpan RateLimitPause = TimeSpan.FromSeconds(30);

    private readonly Queue<string> _resultQueue = new();
    private readonly SemaphoreSlim _queueSemaphore = new(0);
    private readonly List<Action> retries = [];
    private CancellationTokenSource? processQueueCancellationTokenSource;

    /// <summary>Ends the requests in flight. Hiding the screen does not: their commands run after the next showing.</summary>
    private CancellationTokenSource requestsWanted = new();

    /// <summary>
    /// Raised before the send and lowered in a finally block, so it falls back after success,
    /// failure and cancellation alike.
    /// </summary>
    private int requestsInFlight;
    private bool chatFailed;

    public void callbackASRResult(string text)
    {
        Log.Debug(TAG + "ASRResult: " + text);
        // The test for an empty text must come first, because char.IsDigit throws for index 0 of
        // an empty string. A text such as "。" or "3" is dropped here and costs no chat request.
        if (text != "" && !char.IsDigit(text, 0) && !char.IsPunctuation(text, 0))
            Enqueue(text);
    }

    public void StopProcessQueue() => processQueueCancellationTokenSource?.Cancel();

    private void Enqueue(string sentence)
    {
        _resultQueue.Enqueue(sentence);
        _queueSemaphore.Release();
    }

    private void StartProcessQueue()
    {
        Log.Debug("ProcessQueueAsync");
        StopProcessQueue();
        Log.Debug("before ProcessQueueAsync");
        processQueueCancellationTokenSource = new CancellationTokenSource();
        ProcessQueueAsync(processQueueCancellationTokenSource.Token).Forget(Log);
    }

    private async Task ProcessQueueAsync(CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                await _queueSemaphore.WaitAsync(token);
                // DropSentences clears the queue but leaves its permits in the semaphore. After
                // two waiting sentences are cleared, the loop wakes twice, finds nothing and waits
                // again.
                if (_resultQueue.TryDequeue(out var sentence))
                    await ProcessSingleRequestAsync(sentence, requestsWanted.Token);
            }
        }
        catch (OperationCanceledException)
        {
            Log.Debug(TAG + "Processing cancelled");
        }
        catch (Exception e)
        {
            Log.Error($"{TAG}Critical error: {e}");
        }
    }

    private async Task ProcessSingleRequestAsync(string sentence, CancellationToken wanted)
    {
        Log.Debug(TAG + "Processing request: " + sentence);
        requestsInFlight++;
        try
        {
            var reply = await apiClient.SendRequestAsync(sentence, wanted);
            // A reply can arrive although its request has been cancelled in the meantime. Throwing
            // here keeps it from adding commands after its sentence was dropped.
            wanted.ThrowIfCancellationRequested();
            Log.Debug(TAG + "API Response: " + reply);
            HandleResponse(reply, sentence);
        }
        catch (Exception) when (wanted.IsCancellationRequested)
        {
            Log.Debug(TAG + "Request dropped: " + sentence);
        }
        catch (Exception e)
        {
            chatFailed = true;
            Log.Error(TAG + "Request failed: " + e.Message);
        }
        finally
        {
            requestsInFlight--;
        }
    }

    private void HandleResponse(string reply, string sentence)
    {
        var kind = ChatReply.KindOf(reply);
        // A rate limit or a usable reply also clears an earlier failure.
        chatFailed = kind == ReplyKind.Refusal;
        switch (kind)
        {
            case ReplyKind.RateLimit:
                HandleRateLimit(sentence);
                break;
            case ReplyKind.ControlReply:
                HandleControlCommands(reply);
                break;
            case ReplyKind.ConversationReply:
                HandleReply(reply);
                break;
            default:
                Log.Warning(TAG + "Unhandled response type: " + reply);
                break;
        }
    }

    private void HandleRateLimit(string sentence)
    {
        // The list keeps the delegate so that DropRetries can cancel its timer. The sentence
        // re-enters at the end of the queue, behind whatever was said during the pause.
        retries.Add(Retry);
        Clock.Invoke(Retry, RateLimitPause);

        void Retry()
        {
            retries.Remove(Retry);
            Enqueue(sentence);
        }
    }

    private void HandleReply(string reply) => Log.Debug(TAG + "Parsed content: " + ChatReply.ParseResponce(reply));

    private void HandleControlCommands(string reply)
    {
        var commands = ChatReply.SplitCommands(reply);
        Log.Debug($"{TAG}commands Length: {commands.Length}");

        // A stop that waited for its turn would come only after the move that it is meant to end.
        if (commands is [var first, .. var rest] && VoiceCommandTable.Read(first) is VoiceOrder.Stop)
        {
            Log.Debug(TAG + "RC command: " + first);
            DropOrders();
            // The stop itself is not queued. From a reply of Stop and two more commands, those two
            // go on to the queue; a Stop in any later place is queued like the others.
            commands = rest;
        }
        foreach (var command in commands)
        {
            Log.Debug(TAG + "RC command: " + command);
            stringQueue.Enqueue(command);
            foreach (var waiting in stringQueue)
                Log.Debug(TAG + "command item: " + waiting);
        }
    }

    private void DropRetries()
    {
        retries.ForEach(Clock.CancelInvoke);
        retries.Clear();
    }

    /// <summary>Forgets all that has been said and has not yet become a command.</summary>
    private void DropSentences()
    {
        instance.Discard();
        _resultQueue.Clear();
        if (requestsInFlight == 0)
            return;
        // A cancelled source stays cancelled, so without a new one each later sentence would be
        // dropped as soon as it was sent.
        requestsWanted.Cancel();
        requestsWanted = new CancellationTokenSource();
    }
}
