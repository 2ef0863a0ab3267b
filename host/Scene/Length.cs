namespace Pralix.Host;

/// <summary>
/// A node's width or height: a number of layout units, as much as its content needs, or the room that there is.
/// </summary>
public readonly record struct Length
{
    public static readonly Length Fit = default, Fill = Share(1);

    public float? Units { get; private init; }

    /// <summary>Above 0 for a node that fills. In a row or column such nodes divide what is left by their weights.</summary>
    public float Weight { get; private init; }

    public bool Fills => Weight > 0;

    public static Length Share(float weight) => new() { Weight = weight };

    public static implicit operator Length(float units) => new() { Units = units };
}
