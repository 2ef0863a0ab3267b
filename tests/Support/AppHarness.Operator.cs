using Pralix.Desktop;
using Pralix.Host;

namespace Pralix.Tests.Support;

// What an operator does and sees.
public sealed partial class AppHarness
{
    /// <summary>The text of the toast on show.</summary>
    public string? Toast => App.Context.UIUtil.Toast is { IsActive: true } toast ? toast.text.Text : null;

    /// <summary>The texts of all active labels, covered or not.</summary>
    public IEnumerable<string> ShownTexts => ActiveLabels(Scene.Root).Select(label => label.Text);

    public string Text(string key) => App.Context.Texts[key];

    /// <summary>
    /// Clicks the middle of a control, scrolling to it if need be, and runs a frame. Fails when it is out of reach.
    /// </summary>
    public void Press(Node control)
    {
        Frame();
        if (!Scene.CanReach(control) && Ancestors(control).OfType<ScrollView>().FirstOrDefault() is { } list)
        {
            list.ScrollBy(list.Bounds.Center.Y - control.Bounds.Center.Y);
            Frame();
        }
        var point = control.Bounds.Center;
        Assert.True(Scene.CanReach(control), $"{control} is {(control.IsActive ? $"under {Scene.HitTest(point)}" : "hidden")}");
        Scene.Pointers.Down(Pointers.Mouse, point);
        Scene.Pointers.Up(Pointers.Mouse, point);
        Frame();
    }

    /// <summary>Replaces a field's text and ends the editing.</summary>
    public void Fill(TextField field, string text)
    {
        Press(field);
        Scene.Keyboard.Edit(EditCommand.SelectAll);
        Scene.Keyboard.Type(text);
        Scene.Keyboard.Edit(EditCommand.Finish);
        Frame();
    }

    /// <summary>Types into the field being edited, and runs a frame.</summary>
    public void Type(string text)
    {
        Scene.Keyboard.Type(text);
        Frame();
    }

    /// <summary>A key in the field being edited, Tab (<see cref="EditCommand.Next"/>) and Enter among them; then a frame.</summary>
    public void Edit(EditCommand command)
    {
        Scene.Keyboard.Edit(command);
        Frame();
    }

    /// <summary>Presses a key, runs a frame, and lets the key go.</summary>
    public void PressKey(Key key)
    {
        Scene.Keyboard.Down(key);
        Frame();
        Scene.Keyboard.Up(key);
    }

    /// <summary>The window's close button, as the window manager passes it on; then a frame.</summary>
    public void CloseWindow()
    {
        Assert.True(Scene.RequestClose(), "Nothing answers the window's close.");
        Frame();
    }

    /// <summary>Turns the mouse wheel over the middle of a node, and runs a frame.</summary>
    /// <param name="notches">Positive when turned away from the user.</param>
    public void Wheel(Node over, float notches)
    {
        Frame();
        Scene.Pointers.Wheel(over.Bounds.Center, notches);
        Frame();
    }

    public Bitmap Render() => Screenshot.Take(Scene, metrics);

    /// <summary>
    /// Fails on a shown text that is cut off or too small, and on a button that is too small or off the screen. With
    /// PRALIX_SCREENSHOTS naming a folder, also saves the frame there.
    /// </summary>
    public void Look(string name)
    {
        Frame();
        var picture = Render();
        if (Environment.GetEnvironmentVariable("PRALIX_SCREENSHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            Screenshot.Save(picture, Path.Combine(folder, $"{name}-{(System.IsEnglish ? "en" : "zh")}-{Scene.Size}.png"));
        }

        Assert.Empty(ActiveLabels(Scene.Root).Where(label => label.IsCut || label.Font.Size < 24).Select(label => label.Text));
        var screen = Scene.Root.Bounds.Inset(-1);
        Assert.Empty(
            from button in Scene.Root.Descendants().OfType<Button>()
            let at = button.Bounds
            let onScreen = screen.Contains(at.At(Anchors.BottomLeft)) && screen.Contains(at.At(Anchors.TopRight))
            where button.IsActive
            where Math.Min(at.Width, at.Height) < 60 || !(onScreen || Ancestors(button).Any(n => n is ScrollView))
            select $"{button} {button.Label.Text} at {at}");
    }

    private static IEnumerable<Label> ActiveLabels(Node root) =>
        root.Descendants().OfType<Label>().Where(label => label.IsActive);

    private static IEnumerable<Node> Ancestors(Node node) => node.Parent is { } parent ? Ancestors(parent).Prepend(parent) : [];
}
