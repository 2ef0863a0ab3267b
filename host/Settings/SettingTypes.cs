namespace Pralix.Host;

/// <summary>A password or key. It prints as stars, so that it cannot slip into a log line.</summary>
public readonly record struct Secret(string? Text)
{
    public bool IsEmpty => string.IsNullOrEmpty(Text);

    public string Reveal() => Text ?? "";

    public override string ToString() => "***";

    private string? Text { get; } = Text;
}

public readonly record struct ScreenSize(int Width, int Height)
{
    public static readonly ScreenSize Handheld = new(1920, 1200);

    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>Marks a setting that is either empty or an absolute URL of one of the schemes, without a login.</summary>
[AttributeUsage(AttributeTargets.Property)]
internal sealed class UrlAttribute(params string[] schemes) : Attribute
{
    public IReadOnlyList<string> Schemes => schemes;
}

/// <summary>Marks a setting that is either empty or an IPv4 address in dotted form.</summary>
[AttributeUsage(AttributeTargets.Property)]
internal sealed class IPv4Attribute : Attribute;

/// <summary>A setting that ends the start. The message is one line that names it and never shows its value.</summary>
public sealed class SettingsException(string message) : Exception(message);
