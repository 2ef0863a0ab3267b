using Pralix.Host;
using Rcentry;
using static Pralix.Screen.SelfDefineSlider;

namespace Pralix.Screen;

// The motion scenes: the buttons that ask for one, and the display of the one that the robot reports.
public sealed partial class MainScene
{
    private const float StandingHeight = 0.8f;

    private static readonly TimeSpan TipDelay = TimeSpan.FromSeconds(1);

    /// <summary>The record of the robot's scene; it reads "enable" while the drives are off, "enabling" while they are switched on. No button changes it.</summary>
    public Label postureStateText => Driving.postureButton.Label;

    private bool PostureIs(string key) => postureStateText.Text == robotCommands[key];

    /// <summary>The drives are off or being switched on, so the posture button belongs to the enable label.</summary>
    private bool DrivesOffShown => PostureIs("enable") || PostureIs("enabling");

    private void BindPostures()
    {
        var popup = Driving.postureBgImage;
        popup.downButton.Clicked += OnDownBtnClick;
        popup.walkButton.Clicked += OnWalkBtnClick;
        popup.stairsButton.Clicked += OnStairsBtnClick;
        popup.RlwalkButton.Clicked += OnRlwalkBtnClick;
        popup.stoneButton.Clicked += OnStoneBtnClick;
        popup.snowModeButton.Clicked += OnSnowModeBtnClick;
        popup.perceptualStairModeButton.Clicked += OnPerceptualStairModeBtnClick;
        popup.extremeSnowModeButton.Clicked += OnExtremeSnowModeBtnClick;
    }

    private void OnDownBtnClick() => AskForScene("lie_down", SceneType.LieDown);

    private void OnWalkBtnClick() => AskForScene("walk", SceneType.Walking);

    private void OnStairsBtnClick() => AskForScene("stair", SceneType.Stairs);

    private void OnRlwalkBtnClick() => AskForScene("Rlwalk", SceneType.RlWalk);

    private void OnStoneBtnClick() => AskForScene("stone", SceneType.Stone);

    private void OnSnowModeBtnClick() => AskForScene("snow", SceneType.Snow);

    private void OnPerceptualStairModeBtnClick() =>
        Choose("perceptual_stair", () => ErrorToast("Perceptual Stair Mode not completed"));

    private void OnExtremeSnowModeBtnClick() => Choose("extremeSnow", () => ErrorToast("Extreme Snow Mode not completed"));

    private void AskForScene(string key, SceneType scene) => Choose(key, () => grpcClient?.SetScene(scene));

    /// <summary>The popup stays open until the robot reports the new scene.</summary>
    private void Choose(string key, Action act)
    {
        if (PostureIs(key))
            return;
        Clock.CancelInvoke(ConcealSpeedSlider);
        CheckPostureUIToState(UIState.hover);
        act();
    }

    private void TurnPosture(SceneType scene)
    {
        // A lock or a speed limit that is null stays as the scene before left it.
        (string Label, Posture? Lock, float? Speed, float Height, string? Tip) shown = scene switch
        {
            SceneType.Walking => ("walk", Posture.walk, speedLimits[scene], StandingHeight, "mode_walk"),
            SceneType.LieDown => ("lie_down", Posture.liedown, 0, 0, "mode_lie_down"),
            SceneType.Stairs => ("stair", Posture.stair, speedLimits[scene], StandingHeight, "mode_stair"),
            SceneType.RlWalk => ("Rlwalk", null, speedLimits[scene], StandingHeight, "mode_rlwalk"),
            SceneType.Stone => ("stone", Posture.stone, speedLimits[scene], StandingHeight, "mode_stone"),
            SceneType.Snow => ("snow", null, null, StandingHeight, "mode_Snow"),
            SceneType.Charge => ("charge", Posture.charge, null, StandingHeight, null),
            _ => ("NULL", null, 0, 0, null),
        };
        ShowPosture(robotCommands[shown.Label], shown.Lock);
        if (shown.Speed is { } speed)
            SetLimitSpeed(speed);
        if (shown.Tip is { } tip)
            Clock.Invoke(() => Toast(robotCommands[tip]), TipDelay);
        OnHeightSliderSlided(shown.Height);
        CheckPostureUIToState(UIState.unpick);
    }

    private void ShowPosture(string label, Posture? sliderLock)
    {
        if (postureStateText.Text != label)
            Driving.postureBgImage.Mark(postureStateText.Text = label);
        if (sliderLock is not { } known)
            return;
        HeightSlider.SetPosture(known);
        SpeedSlider.SetPosture(known);
    }
}
