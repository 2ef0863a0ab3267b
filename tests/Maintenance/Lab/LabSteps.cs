/*
 * Carries the app harness from the driving view to the lab and on to its joints page by button
 * presses, handing back the view reached.
 */
using Pralix.Host;
using Pralix.Maintenance;

namespace Pralix.Tests.Maintenance;

internal static class LabSteps
{
    public static LabView OpenLab(this AppHarness app)
    {
        app.Press(app.View.driving.kmLabButton);
        return app.App.Lab.View;
    }

    public static async Task<JointsView> OpenJoints(this AppHarness app)
    {
        app.Press(app.OpenLab().jointsDataButton);
        await app.Pass(0.3);
        return app.App.Joints.View;
    }

    public static string[] Texts(this IEnumerable<Label> labels) => [.. labels.Select(label => label.Text)];
}
