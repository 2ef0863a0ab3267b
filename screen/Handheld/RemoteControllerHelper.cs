/*
 * Wraps the plug-in's calls so that an exception turns into a log entry and, on most paths, an
 * OnError event. A request returns no answer: that arrives separately through the callback
 * methods, which raise the matching events. The calls depend on isOpen; StartListening and
 * GetChannels try to reopen a closed plug-in, while the requests that go through Request just
 * complain. Dispose ends this for good, since Reinitialize then refuses.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>The bridge to the handheld unit's controller. Nothing throws: a failure is logged and raises OnError.</summary>
public sealed class RemoteControllerHelper : IDisposable
{
    private const string TAG = "RemoteControllerHelper";
    private const int MaxRetries = 2;

    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(0.5);

    private readonly IH20ControllerPlugin plugin;
    private readonly FrameClock clock;
    private readonly Log log;

    // The channels are asked for in every frame, so a complaint is made once until a request succeeds.
    private readonly HashSet<string> complaints = [];
    /// <summary>
    /// isOpen follows the outcome of the last Open until Dispose clears it. isDisposed is never
    /// reset.
    /// </summary>
    private bool isOpen, isDisposed;

    public RemoteControllerHelper(IH20ControllerPlugin plugin, FrameClock clock, Log log)
    {
        (this.plugin, this.clock, this.log) = (plugin, clock, log);
        // Nobody can have subscribed to OnError while the constructor runs, so a caller learns of
        // a failed open from IsOpen.
        isOpen = Try(plugin.Open, "成功获取遥控器插件单例实例", "初始化遥控器失败");
        if (!isOpen)
            return;
        StartListening();
        log.Debug($"{TAG}: 初始化完成");
    }

    public event Action<string>? OnControlModeChanged, OnError;

    /// <summary>Whether the plug-in could be opened, at the start or at the last re-initialisation.</summary>
    public bool IsOpen => isOpen;

    public event Action<float[]>? OnChannelsUpdated;

    public event Action<int>? OnSignalQualityChanged;

    public event Action? OnConnected, OnDisconnected;

    public void StartListening()
    {
        // Chosen before Reinitialize runs, because that sets isOpen and the log would then not
        // tell a reopened plug-in from one that was open already.
        var done = isOpen ? "开始监听遥控器事件" : "重新初始化后开始监听遥控器事件";
        if (!isOpen && !Reinitialize())
            Complain(LogLevel.Warning, "无法开始监听，插件实例为空，重新初始化也失败");
        else if (Try(plugin.startListening, done, "启动监听失败"))
            RequestConnectionStatus();
    }

    public void StopListening()
    {
        if (isOpen)
            Try(plugin.stopListening, "停止监听遥控器事件", "停止监听失败");
    }

    public void ReinitializePluginInstance_Public()
    {
        log.Debug($"{TAG}: 公开调用重新初始化插件实例");
        StopListening();
        // If this fails, isOpen is false and StartListening tries to open once more.
        Reinitialize();
        StartListening();
    }

    public void RequestConnectionStatus() => Request(plugin.getConnectionStatus, "请求获取连接状态", "无法请求连接状态", "请求连接状态失败");

    public void PairRC() => Request(plugin.pairRC, "请求配对遥控器", "无法配对", "配对遥控器失败");

    public void SetControlMode(string mode) =>
        Request(() => plugin.setControlMode(mode), $"设置控制模式为: {mode}", "无法设置控制模式", "设置控制模式失败");

    public void GetControlMode() => Request(plugin.getControlMode, "请求获取控制模式", "无法获取控制模式", "获取控制模式失败");

    public void GetSignalQuality() => Request(plugin.getSignalQuality, "请求获取信号质量", "无法获取信号质量", "获取信号质量失败");

    /// <summary>A time-out is tried again twice, half a second apart.</summary>
    public void GetChannels(int retryCount)
    {
        if (!isOpen)
        {
            Complain(LogLevel.Warning, "无法获取通道数据，插件实例为空，尝试重新初始化");
            // After reopening, the request is made again with a count of 1, which bounds the
            // recursion and also uses up one of the two time-out retries.
            if (Reinitialize() && retryCount <= 0)
                GetChannels(1);
            else
                Complain(LogLevel.Warning, "无法获取通道数据，插件实例仍为空或已达最大重试次数");
            return;
        }

        try
        {
            plugin.getChannels();
            // The set is shared, so a success here makes repeated failures of the other requests
            // loud again too.
            complaints.Clear();
            log.Trace($"{TAG}: 请求获取通道数据");
        }
        catch (Exception e) when (retryCount < MaxRetries && IsTimeout(e))
        {
            Complain(LogLevel.Warning, $"获取通道数据超时，正在重试 ({retryCount + 1}/{MaxRetries})");
            // Starting from 0, the calls run with counts 0, 1 and 2; a time-out at 2 no longer
            // passes the filter above and ends in Fail. The clock runs the retry, so the caller
            // does not wait for it.
            clock.Invoke(() => GetChannels(retryCount + 1), RetryDelay);
        }
        catch (Exception e)
        {
            Fail($"获取通道数据失败: {e.Message}");
        }
    }

    public void OnControlModeCallback(string mode)
    {
        log.Debug($"{TAG}: 收到控制模式变更: {mode}");
        OnControlModeChanged?.Invoke(mode);
    }

    public void OnChannelsCallback(string json)
    {
        float[]? channels;
        try
        {
            // The JSON text null, or an object without channels, gives null here instead of an
            // exception, hence the second check below. An object whose channels are [0.5, 0] gives
            // two values; the length is not checked.
            channels = JsonSerializer.Deserialize<ChannelsData>(json)?.channels;
        }
        catch (JsonException e)
        {
            // The JSON goes to the log alone; subscribers to OnError get the message without it.
            Fail($"解析通道数据失败: {e.Message}", $"，JSON: {json}");
            return;
        }

        if (channels is null)
        {
            Fail("通道数据为空或无效", $": {json}");
            return;
        }
        log.Trace($"{TAG}: 收到通道数据更新，通道数量: {channels.Length}");
        OnChannelsUpdated?.Invoke(channels);
    }

    public void OnSignalQualityCallback(int quality)
    {
        log.Debug($"{TAG}: 收到信号质量更新: {quality}");
        OnSignalQualityChanged?.Invoke(quality);
    }

    public void OnConnectionStatusCallback(bool connected)
    {
        log.Debug($"{TAG}: 收到连接状态变更: {(connected ? "已连接" : "已断开")}");
        (connected ? OnConnected : OnDisconnected)?.Invoke();
    }

    public void OnErrorCallback(string error)
    {
        log.Error($"{TAG}: 收到错误: {error}");
        OnError?.Invoke(error);
    }

    public void Dispose()
    {
        if (isDisposed)
            return;
        // Must come before isOpen is cleared, since StopListening does nothing once the plug-in
        // counts as closed.
        StopListening();
        (isOpen, isDisposed) = (false, true);
        log.Debug($"{TAG}: 资源已释放");
    }

    /// <summary>
    /// Other exception types count too if their message has either spelling. Case matters:
    /// "TIMEOUT" is not matched.
    /// </summary>
    private static bool IsTimeout(Exception e) =>
        e is TimeoutException || e.Message.Contains("timeout") || e.Message.Contains("Timeout");

    /// <summary>
    /// Unlike Try, it logs a failure without raising OnError.
    /// </summary>
    private bool Reinitialize()
    {
        // A retry that was still waiting must not bring a disposed bridge back.
        if (isDisposed)
            return false;
        try
        {
            plugin.Open();
            log.Debug($"{TAG}: 重新初始化成功，获取遥控器插件单例实例");
            return isOpen = true;
        }
        catch (Exception e)
        {
            Complain(LogLevel.Error, $"重新初始化插件实例失败: {e.Message}");
            return isOpen = false;
        }
    }

    private void Request(Action call, string done, string impossible, string failed)
    {
        if (isOpen)
            Try(call, done, failed);
        else
            Complain(LogLevel.Warning, $"{impossible}，插件实例为空");
    }

    /// <summary>
    /// True means that the call returned without an exception, not that the controller has
    /// answered.
    /// </summary>
    private bool Try(Action call, string done, string failed)
    {
        try
        {
            call();
            log.Debug($"{TAG}: {done}");
            return true;
        }
        catch (Exception e)
        {
            Fail($"{failed}: {e.Message}");
            return false;
        }
    }

    private void Fail(string error, string detail = "")
    {
        // Repeats are quietened in the log only; OnError is raised each time.
        Complain(LogLevel.Error, error + detail);
        OnError?.Invoke(error);
    }

    /// <summary>
    /// Add returns false for a text already in the set, so a repeat drops to Trace. The whole text
    /// is compared: "(1/2)" and "(2/2)" are two complaints.
    /// </summary>
    private void Complain(LogLevel level, string text) =>
        log.Write(complaints.Add(text) ? level : LogLevel.Trace, $"{TAG}: {text}");

    public sealed record ChannelsData(float[]? channels);
}
