/*
 * Creates the chat and speech services, routes their paths on the Outside server, and puts their
 * addresses and credentials into the settings meant for the app, so that both sides hold the same
 * keys.
 */
using System.Diagnostics.CodeAnalysis;
using Microsoft.AspNetCore.Builder;
using Pralix.Host;

namespace Pralix.Simulator;

public sealed partial class RobotSimulator
{
    public ChatService Chat { get; private set; }

    public SpeechService Speech { get; private set; }

    /// <summary>
    /// Tells the compiler that both properties are set on return, so a constructor that calls this
    /// need not assign them itself.
    /// </summary>
    [MemberNotNull(nameof(Chat), nameof(Speech))]
    private void AddVoiceServices()
    {
        Chat = new ChatService();
        Speech = new SpeechService();
        Outside.Map(app =>
        {
            app.MapPost("/v1/chat/completions", Chat.AnswerAsync);
            app.MapGet("/v2/iat", Speech.RecognizeAsync);
            app.MapGet("/v2/tts", Speech.SynthesizeAsync);
        });

        // The scheme is ws because both speech routes answer anything but a WebSocket request with
        // 401.
        var speechUrl = $"ws://{Address}:{OutsidePort}";
        SettingsForApp[nameof(AppSettings.ChatServer)] = OutsideUrl;
        SettingsForApp[nameof(AppSettings.ChatKey)] = Chat.Key;
        SettingsForApp[nameof(AppSettings.SpeechRecognitionServer)] = speechUrl;
        SettingsForApp[nameof(AppSettings.SpeechSynthesisServer)] = speechUrl;
        SettingsForApp[nameof(AppSettings.SpeechAppId)] = Speech.AppId;
        SettingsForApp[nameof(AppSettings.SpeechApiKey)] = Speech.ApiKey;
        SettingsForApp[nameof(AppSettings.SpeechApiSecret)] = Speech.ApiSecret;
    }
}
