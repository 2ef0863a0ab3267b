using Pralix.Host;

namespace Pralix.Tests.Support;

/// <summary>Game pads that the test plugs in and works. It starts with none.</summary>
public sealed class FakeGamePads : IGamePads
{
    private readonly List<string> names = [];
    private readonly Dictionary<PadAxis, float> axes = [];
    private List<PadButton> presses = [];

    public IReadOnlyList<string> Names => names;

    /// <summary>What asking for the presses throws.</summary>
    public Exception? Failure { get; set; }

    public void PlugIn(string name = "Test pad") => names.Add(name);

    public void Unplug()
    {
        names.Clear();
        axes.Clear();
    }

    public void Push(PadAxis axis, float value) => axes[axis] = value;

    public void Press(PadButton button) => presses.Add(button);

    public float GetAxis(PadAxis axis) => axes.GetValueOrDefault(axis);

    public IReadOnlyList<PadButton> TakePresses() => Failure is null ? Interlocked.Exchange(ref presses, []) : throw Failure;
}
