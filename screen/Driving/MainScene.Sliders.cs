/*
 * Keeps the speed limit and the body height that the operator sets, and passes them to the link.
 * Presets, steps and scene changes move the two sliders, and each choice of speed is also stored
 * for the scene that the robot is in. Steps and clicks are first checked against a refusal table
 * for the current posture label. While the drives are enabled, the status display calls
 * HandOffSliders after any change of posture, so the link gets the values that belong to the new
 * scene.
 */
using Pralix.Link;
using Rcentry;

namespace Pralix.Screen;

// The speed limit and the body height.
public sealed partial class MainScene
{
    private const double FineStep = 0.01;

    private static readonly TimeSpan ConcealDelay = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The first entry whose key matches the posture label decides the toast; a posture without an
    /// entry leaves the height free to change.
    /// </summary>
    private static readonly (string Posture, string Hint)[] HeightRefusals =
    [
        ("lie_down", "height_not_supported_lying_down_hint"),
        ("enable", "height_not_supported_disable_hint"),
        ("enabling", "height_not_supported_disable_hint"),
        ("stair", "height_not_supported_stair_hint"),
        ("Rlwalk", "height_not_supported_rlwalk_hint"),
        ("stone", "height_not_supported_stone_hint"),
    ];

    private static readonly (string Posture, string Hint)[] SpeedRefusals =
    [
        ("lie_down", "speed_not_supported_lying_down_hint"),
        ("enable", "speed_not_supported_disable_hint"),
        ("enabling", "speed_not_supported_disable_hint"),
    ];

    /// <summary>
    /// The limit that each of these scenes comes back with: the one last chosen in it, by a preset, a drag or a step, or 0
    /// while the drives were off. So a change of posture never raises the limit that the operator left.
    /// </summary>
    private readonly Dictionary<SceneType, float> speedLimits = new()
    {
        [SceneType.Walking] = 0.4f,
        [SceneType.Stairs] = 0.4f,
        [SceneType.RlWalk] = 0.4f,
        [SceneType.Stone] = 0.4f,
    };

    /// <summary>
    /// The robot's reported maximum height, or 1 where it reports none above zero. It stays 0 until
    /// the first reply, which sets it before HandOffSliders multiplies by it.
    /// </summary>
    private float max_height;

    public enum AdjustType { up = 1, down = 2 }

    public ControlHeight HeightSlider { get; }

    public ControlSpeed SpeedSlider { get; }

    public void OnHeightSliderSlided(float height) => HeightSlider.ChangeValue(height);

    public void OnSpeedSliderSlided(float speed) => SpeedSlider.ChangeValue(speed);

    /// <summary>
    /// With the drives off this is called with 0, so the scene then reported comes back at 0 once
    /// they are enabled.
    /// </summary>
    public void SetLimitSpeed(float fraction)
    {
        RememberSpeedLimit(fraction);
        SpeedSlider.ChangeValue(fraction);
    }

    /// <summary>
    /// The posture popup gives way to the speed slider, which stays up for a second after the last
    /// press.
    /// </summary>
    public void SpeedAdjust(AdjustType type)
    {
        CheckSpeedUIToState(UIState.hover);
        CheckPostureUIToState(UIState.unpick);
        Adjust(SpeedSlider, type, SpeedRefusals, ConcealSpeedSlider);
    }

    public void HeightAdjust(AdjustType type)
    {
        CheckHeightUIToState(UIState.hover);
        Adjust(HeightSlider, type, HeightRefusals, ConcealHeightSlider);
    }

    private void BindSliders()
    {
        // A debug build has a row in the lab that shows them.
        Driving.speedButton.Shown = Driving.heightButton.Shown = !DEBUG_VERSION;
        Driving.speedBgImage.leftButtonSpeedLow.Clicked += OnLeftButtonSpeedLowBtnClick;
        Driving.speedBgImage.middleButtonSpeedMiddle.Clicked += OnMiddleButtonSpeedMiddleBtnClick;
        Driving.speedBgImage.rightButtonSpeedHigh.Clicked += OnRightButtonSpeedHighBtnClick;
        Driving.speedBgImage.speedInteractableImage.Clicked += OnSpeedSliderBgClick;
        Driving.heightBgImage.heightInteractableImage.Clicked += OnHeightSliderBgClick;
        // Moves that the slider itself reports do not pass through SetLimitSpeed, so they are
        // stored here.
        SpeedSlider.Moved += () => RememberSpeedLimit(SpeedSlider.percent);
    }

    private void RememberSpeedLimit(float fraction)
    {
        // A scene without an entry stores nothing. Lying down sets the slider to 0 but leaves
        // Walking at, say, 0.4, which returns when the robot walks again.
        if (Reply is { CurScene: var scene } && speedLimits.ContainsKey(scene))
            speedLimits[scene] = fraction;
    }

    /// <summary>
    /// Height goes out scaled and speed as a plain fraction: a height percent of 0.8 with a maximum
    /// of 0.5 sends 0.4.
    /// </summary>
    private void HandOffSliders(GrpcClient link) =>
        (link.heightPercent, link.limitSpeedPercent) = (HeightSlider.percent * max_height, SpeedSlider.percent);

    private void OnLeftButtonSpeedLowBtnClick() => UsePreset(ControlSpeed.Low, nameof(OnLeftButtonSpeedLowBtnClick));

    private void OnMiddleButtonSpeedMiddleBtnClick() =>
        UsePreset(ControlSpeed.Middle, nameof(OnMiddleButtonSpeedMiddleBtnClick));

    private void OnRightButtonSpeedHighBtnClick() => UsePreset(ControlSpeed.High, nameof(OnRightButtonSpeedHighBtnClick));

    /// <summary>
    /// Called only for its toast; the answer is not needed.
    /// </summary>
    private void OnSpeedSliderBgClick() => Refuses(SpeedRefusals);

    private void OnHeightSliderBgClick() => Refuses(HeightRefusals);

    private void UsePreset(float fraction, string handler)
    {
        Log.Debug(TAG + handler);
        SetLimitSpeed(fraction);
    }

    private void Adjust(SelfDefineSlider slider, AdjustType type, (string, string)[] refusals, Action conceal)
    {
        // Cancelling first restarts the delay, so quick presses keep the slider up. A refused
        // press restarts it too.
        Clock.CancelInvoke(conceal);
        Clock.Invoke(conceal, ConcealDelay);
        if (!Refuses(refusals))
            slider.Step(type == AdjustType.up ? FineStep : -FineStep);
    }

    /// <summary>Whether the posture forbids the change; a toast then says why.</summary>
    private bool Refuses((string Posture, string Hint)[] refusals)
    {
        // When nothing matches, Find returns a default tuple whose Hint is null, and that means
        // the change is allowed.
        if (Array.Find(refusals, refusal => PostureIs(refusal.Posture)).Hint is not { } hint)
            return false;
        ErrorToast(robotCommands[hint]);
        return true;
    }
}
