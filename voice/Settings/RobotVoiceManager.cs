/*
 * Shows the voice settings page, flips its switch on a click and hides the panel on return.
 */
using Pralix.Host;

namespace Pralix.Voice;

/// <summary>The voice settings panel. Its switch shows its own state, which nothing else reads.</summary>
public sealed class RobotVoiceManager(Node panel) : Behaviour(panel)
{
    public enum SwitchState { on = 1, off = 2 }

    public VoiceSettingsView View { get; } = new();

    public SwitchState voiceBtnSwitchState => View.voiceSwitchBtn.IsOn ? SwitchState.on : SwitchState.off;

    protected override void OnCreate() => Node.Add(View);

    protected override void Setup()
    {
        View.voiceSwitchBtn.Clicked += OnVoiceSwitchBtnClick;
        View.returnButton.Clicked += OnVoiceBackBtnClick;
    }

    /// <summary>
    /// The state is derived from IsOn, so this inverts it: a click while on gives false, while off
    /// true.
    /// </summary>
    private void OnVoiceSwitchBtnClick() => View.voiceSwitchBtn.IsOn = voiceBtnSwitchState == SwitchState.off;

    private void OnVoiceBackBtnClick() => Node.Shown = false;
}
