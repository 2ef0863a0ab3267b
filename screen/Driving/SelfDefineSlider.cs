using Pralix.Host;

namespace Pralix.Screen;

/// <summary>What the height and the speed slider share: a fraction that the pointer may change only in some postures.</summary>
public abstract class SelfDefineSlider
{
    private readonly Slider track;

    protected SelfDefineSlider(Slider track, float maxValue)
    {
        (this.track, this.maxValue) = (track, maxValue);
        track.Dragged += OnDrag;
    }

    public enum Posture { unenabled = 1, liedown = 2, walk = 3, stair = 4, charge = 5, stone = 6 }

    /// <summary>The operator moved it, by a drag or by a step; not raised when its owner sets the value.</summary>
    public event Action? Moved;

    /// <summary>A fraction, from 0 to 1.</summary>
    public float percent { get; set; }

    public float maxValue { get; set; }

    protected Posture curPosture_ { get; private set; }

    protected abstract bool IsLocked { get; }

    public void SetPosture(Posture current)
    {
        curPosture_ = current;
        track.LooksLocked = IsLocked;
    }

    /// <summary>Ignores a value outside 0 to 1, and takes no notice of the posture.</summary>
    public void ChangeValue(float value)
    {
        if (value is not (>= 0 and <= 1))
            return;
        percent = value;
        Show(dragged: false);
    }

    /// <summary>A step that would pass an end leaves the slider where it is.</summary>
    public void Step(double by)
    {
        var before = percent;
        ChangeValue((float)(percent + by));
        if (percent != before)
            Moved?.Invoke();
    }

    protected abstract void Show(bool dragged);

    private void OnDrag(float value)
    {
        if (IsLocked)
            return;
        percent = value;
        Show(dragged: true);
        Moved?.Invoke();
    }
}

public sealed class ControlHeight : SelfDefineSlider
{
    private readonly HeightPopup view;
    private readonly Log log;

    public ControlHeight(HeightPopup view, Log log) : base(view.heightInteractableImage, maxValue: 0.5f)
    {
        (this.view, this.log) = (view, log);
        view.heightText.Text = "0.00m";
    }

    protected override bool IsLocked => curPosture_ is Posture.unenabled or Posture.liedown or Posture.stair or Posture.stone;

    protected override void Show(bool dragged)
    {
        log.Trace($"fillImageHeight: {percent * 400}");
        (view.heightInteractableImage.Value, view.heightText.Text) = (percent, $"{percent * maxValue:0.00}m");
    }
}

public sealed class ControlSpeed : SelfDefineSlider
{
    public const float Low = 0.3f, Middle = 0.5f, High = 1;

    private readonly SpeedPopup view;
    private readonly Log log;
    private readonly (Button Button, float Fraction)[] presets;

    // While the drives are off, the limit is set to 0 in every frame.
    private readonly FigureText coarseText = new(speed => speed.ToString("0.0") + "m/s"),
        fineText = new(speed => speed.ToString("0.00") + "m/s");

    public ControlSpeed(SpeedPopup view, Log log) : base(view.speedInteractableImage, maxValue: 1)
    {
        (this.view, this.log) = (view, log);
        presets =
            [(view.leftButtonSpeedLow, Low), (view.middleButtonSpeedMiddle, Middle), (view.rightButtonSpeedHigh, High)];
        view.Show(0, "0.0m/s");
    }

    protected override bool IsLocked => curPosture_ is Posture.unenabled or Posture.liedown;

    protected override void Show(bool dragged)
    {
        log.Trace($"Speed Percent_:{percent}");
        var fine = curPosture_ == Posture.stair || (curPosture_ == Posture.stone && !dragged);
        view.Show(percent, (fine ? fineText : coarseText).Of(percent * maxValue));
        view.presets.Chosen = PresetOf(percent);
    }

    /// <summary>Lit only while the limit is the preset's, as the robot receives it: in whole percent.</summary>
    private Button? PresetOf(float fraction)
    {
        foreach (var (button, own) in presets)
        {
            if (Percent(own) == Percent(fraction))
                return button;
        }
        return null;

        static int Percent(float fraction) => (int)MathF.Round(fraction * 100, MidpointRounding.ToEven);
    }
}
