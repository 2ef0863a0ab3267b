/*
 * Serves update files under /updates/ on the outside web server and passes that address to the app
 * as a setting.
 */
using System.Diagnostics.CodeAnalysis;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Pralix.Host;

namespace Pralix.Simulator;

public sealed partial class RobotSimulator
{
    public UpdateServer Updates { get; private set; }

    /// <summary>With its closing slash.</summary>
    public string UpdatesUrl => $"{OutsideUrl}/updates/";

    [MemberNotNull(nameof(Updates))]
    private void AddUpdateServer()
    {
        Updates = new UpdateServer(Time);
        // The handler reads the file name from the route value "name", so the two must agree.
        Outside.Map(app => app.MapMethods("/updates/{name}", [HttpMethods.Get, HttpMethods.Head], Updates.AnswerAsync));
        SettingsForApp[nameof(AppSettings.UpdateServer)] = UpdatesUrl;
    }
}
