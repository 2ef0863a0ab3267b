using Pralix.Host;
using Rcentry;
using static Pralix.Screen.SelfDefineSlider;

namespace Pralix.Screen;

// The motion scenes: the buttons that ask for one, and the display of the one that the robot reports.
public sealed partial class MainScene
{
    private const float StandingHeight = 0.8f;

    private static readonly TimeSpan TipDelay = TimeSpan.FromSeconds(1);

    /// <summary>How long a posture switch may take before the panel says that it has not ended.</summary>
    private static readonly TimeSpan SwitchWithin = TimeSpan.FromSeconds(10);

    private static readonly Phrase SwitchOverdue = new(
        "10 秒后机器人仍未切换到{0}：它报告{1}。可按姿态按钮重新选择，或按 STOP。",
        "The robot has not finished switching to {0} after 10 s: it reports {1}. Press the posture button to choose again, "
        + "or STOP.");

    private static readonly Phrase NewPosture = new("新的步态", "the new posture");
    private static readonly Phrase SwitchUnderWay = new("切换中", "the switch under way");

    private static readonly Phrase OtherScene = new("机器人切换到了{0}，而不是所选的{1}。", "The robot switched to {0}, not to {1}.");

    /// <summary>The posture last asked for in this run, until the robot has reported how its switch ended.</summary>
    private SceneAsk? sceneAsked;

    /// <summary>When the robot's reports began to tell a switch under way, and whether the operator lifted its shade.</summary>
    private long? switchingSince;

    private bool switchShadeLifted;

    /// <summary>The record of the robot's scene; it reads "enable" while the drives are off, "enabling" while they are switched on. No button changes it.</summary>
    public Label postureStateText => Driving.postureButton.Label;

    private bool PostureIs(string key) => postureStateText.Text == robotCommands[key];

    /// <summary>
    /// The drives are off or being switched on, so the posture button belongs to the enable label; it offers Disable
    /// once an enabling has not ended in its time.
    /// </summary>
    private bool DrivesOffShown => PostureIs("enable") || PostureIs("enabling") || PostureIs("disable");

    private void BindPostures()
    {
        // The robot goes on with its switch; the operator may watch, or choose again.
        Driving.loadingPanel.lift!.Clicked += () => (switchShadeLifted, Driving.loadingPanel.Shown) = (true, false);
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

    /// <summary>Each press is followed to its end: a refusal, a failed switch or another scene is told for that press.</summary>
    private void AskForScene(string key, SceneType scene) => Choose(key, () =>
    {
        if (grpcClient is not { } link)
            return;
        var ask = sceneAsked = new(scene, key, Context.Time.GetTimestamp());
        Driving.postureOverdueNotice.Shown = false;
        Tell(Texts.Of(key), link.SetScene(scene), outcome =>
        {
            if (sceneAsked != ask)
                return;
            if (outcome.Failed)
                EndSceneAsk();
            else
                ask.Answered(link.LiveStatus);
        });
    });

    /// <summary>Runs in every frame in which the robot reports its drives enabled.</summary>
    private void ShowSceneSwitch(CommonStatusReply reply)
    {
        var state = reply.CurSceneSwitchState;
        if (state != SceneSwitchState.Switching)
            (switchingSince, switchShadeLifted) = (null, false);
        else
            switchingSince ??= Context.Time.GetTimestamp();
        // A switch that no press of this run asked for, from the voice screen or the robot itself.
        if (state != preSceneSwitchState && state == SceneSwitchState.Failed && sceneAsked is null)
            ErrorToast(robotCommands["mode_switch_fail_hint"]);
        if (sceneAsked is { } ask && ask.Ended(reply))
            EndSwitch(ask, reply);

        var since = sceneAsked?.AskedAt ?? switchingSince;
        var overdue = since is { } at && Context.Time.GetElapsedTime(at) >= SwitchWithin;
        Driving.loadingPanel.Shown = state == SceneSwitchState.Switching && !switchShadeLifted && !overdue;
        var notice = Driving.postureOverdueNotice;
        if (overdue && !notice.Shown)
            Log.Warning($"{TAG}The posture switch to {sceneAsked?.Scene} has not ended within 10 s: {state}, {reply.CurScene}");
        notice.Shown = overdue;
        if (overdue)
        {
            var asked = sceneAsked is { } pending ? robotCommands[pending.Key] : robotCommands[NewPosture];
            var reported = state == SceneSwitchState.Switching
                ? robotCommands[SwitchUnderWay]
                : robotCommands[LabelOf(reply.CurScene)];
            notice.text.Text = string.Format(robotCommands[SwitchOverdue], asked, reported);
        }
    }

    private void EndSwitch(SceneAsk ask, CommonStatusReply reply)
    {
        if (reply.CurSceneSwitchState == SceneSwitchState.Failed)
        {
            ErrorToast(robotCommands["mode_switch_fail_hint"]);
        }
        else if (reply.CurScene != ask.Scene)
        {
            Log.Warning($"{TAG}The robot switched to {reply.CurScene}, not to {ask.Scene}");
            var told = string.Format(robotCommands[OtherScene], robotCommands[LabelOf(reply.CurScene)], robotCommands[ask.Key]);
            // After the tip of the scene taken up, which would otherwise replace it.
            Clock.Invoke(() => ErrorToast(told, CommandFailureSeconds), TipDelay);
        }
        EndSceneAsk();
    }

    private void EndSceneAsk()
    {
        sceneAsked = null;
        Driving.postureOverdueNotice.Shown = false;
        CheckPostureUIToState(UIState.unpick);
    }

    /// <summary>The key of the posture label for a scene that the robot reports.</summary>
    private static string LabelOf(SceneType scene) => scene switch
    {
        SceneType.Walking => "walk",
        SceneType.LieDown => "lie_down",
        SceneType.Stairs => "stair",
        SceneType.RlWalk => "Rlwalk",
        SceneType.Stone => "stone",
        SceneType.Snow => "snow",
        SceneType.Charge => "charge",
        _ => "NULL",
    };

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
        (Posture? Lock, float? Speed, float Height, string? Tip) shown = scene switch
        {
            SceneType.Walking => (Posture.walk, speedLimits[scene], StandingHeight, "mode_walk"),
            SceneType.LieDown => (Posture.liedown, 0, 0, "mode_lie_down"),
            SceneType.Stairs => (Posture.stair, speedLimits[scene], StandingHeight, "mode_stair"),
            SceneType.RlWalk => (null, speedLimits[scene], StandingHeight, "mode_rlwalk"),
            SceneType.Stone => (Posture.stone, speedLimits[scene], StandingHeight, "mode_stone"),
            SceneType.Snow => (null, null, StandingHeight, "mode_Snow"),
            SceneType.Charge => (Posture.charge, null, StandingHeight, null),
            _ => (null, 0, 0, null),
        };
        ShowPosture(robotCommands[LabelOf(scene)], shown.Lock);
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

    /// <summary>
    /// One press for a posture. The robot's answer comes first; a status counts only when its poll began after that
    /// answer, since the one under way then may tell of the switch before.
    /// </summary>
    private sealed class SceneAsk(SceneType scene, string key, long askedAt)
    {
        private CommonStatusReply? seen;
        private int freshReports = -1;

        public SceneType Scene => scene;

        public string Key => key;

        public long AskedAt => askedAt;

        /// <param name="latest">The status published when the answer came.</param>
        public void Answered(CommonStatusReply? latest) => (seen, freshReports) = (latest, 0);

        /// <summary>Whether the robot reports this switch ended: failed, or done in whatever scene.</summary>
        public bool Ended(CommonStatusReply reply)
        {
            if (freshReports < 0)
                return false;
            if (!ReferenceEquals(reply, seen))
                (seen, freshReports) = (reply, freshReports + 1);
            // The first report after the answer may come from a poll that began before it.
            return freshReports >= 2 && reply.CurSceneSwitchState switch
            {
                SceneSwitchState.Failed or SceneSwitchState.Succeeded => true,
                SceneSwitchState.NullSwitch => reply.CurScene == scene,
                _ => false,
            };
        }
    }
}
