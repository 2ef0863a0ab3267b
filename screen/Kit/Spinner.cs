using Pralix.Host;

namespace Pralix.Screen;

/// <summary>A ring that turns by one of its pictures at each step.</summary>
public sealed class Spinner : Node
{
    private const int Pictures = 91;

    public readonly Image image = new("load/0", 72) { Tint = Theme.Accent };

    private int number;

    public Spinner() => Add(image);

    public void Step() => image.Sprite = $"load/{number = (number + 1) % Pictures}";
}
