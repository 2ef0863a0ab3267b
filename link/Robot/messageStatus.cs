namespace Pralix.Link;

/// <summary>The state of the link, as the latest status poll found it.</summary>
public enum messageStatus
{
    /// <summary>No poll has ended yet.</summary>
    normal,
    failure,
    success,
}
