using System.Numerics;
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>
/// How the screens fit the screen's size: corner controls keep to their corners, and lists take what is between.
/// </summary>
public static class AdaptiveScreen
{
    /// <summary>From the screen's edges to the corner controls.</summary>
    public static readonly Vector2 Margin = new(60, 40);

    /// <summary>Puts a node at a corner, or at the middle of an edge, of a parent that fills the screen.</summary>
    /// <param name="inward">Further toward the middle of the screen.</param>
    public static T InCorner<T>(this T node, Vector2 corner, Vector2 inward = default) where T : Node
    {
        (node.Anchor, node.Position) = (corner, (Vector2.One - 2 * corner) * (Margin + inward));
        return node;
    }

    public static T Filling<T>(this T node) where T : Node
    {
        node.Width = node.Height = Length.Fill;
        return node;
    }

    /// <summary>Leaves its children the screen less 340 in width and 280 in height.</summary>
    public static Node ListArea() => new Node { Padding = new(170, 140) }.Filling();

    /// <summary>The picture behind the driving controls while there is no video.</summary>
    public static string Backdrop(ScreenSize screen) => screen == ScreenSize.Handheld ? "robot_bg" : "bg_2340x1080";
}
