namespace Pralix.Host;

/// <summary>One text in both of the app's languages.</summary>
public sealed record Phrase(string Chinese, string English)
{
    public string In(bool english) => english ? English : Chinese;
}
