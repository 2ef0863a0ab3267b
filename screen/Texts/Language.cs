using Pralix.Host;

namespace Pralix.Screen;

/// <summary>Before the first frame, gives every captioned label its text and every picture with words its version.</summary>
public sealed class Language(Node canvas, Label tipExitText, LanguageJson robotCommands) : Behaviour(canvas)
{
    /// <summary>The robot's network, as the exit question names it.</summary>
    public string? robotName { get; set; }

    protected override void Setup()
    {
        foreach (var node in Node.Descendants())
        {
            if (node is Image { Versions: { } versions } picture)
                picture.Sprite = robotCommands[versions];
            else if (node is Label { Caption: { } caption } label)
                label.Text = robotCommands[caption];
        }
        tipExitText.Text = robotCommands["tip_exit_1"] + robotName + robotCommands["tip_exit_2"];
    }
}
