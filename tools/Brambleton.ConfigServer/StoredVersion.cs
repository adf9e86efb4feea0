namespace Brambleton.ConfigServer;

/// <summary>One version in the store. A published version has its protocol id and number and never changes but for
/// its active flag; a draft has neither until it is published.</summary>
public sealed record StoredVersion(
    long Key,
    string Id,
    string Number,
    bool Active,
    bool Released,
    DateTime ConfigModifiedUtc,
    bool IsDraft = false,
    long? BasedOnKey = null,
    string? BasedOnNumber = null,
    DateTime CreatedUtc = default)
{
    /// <summary>How the console names it: the number, or the draft and the version it was copied from.</summary>
    public string Label => IsDraft
        ? "draft " + Key.ToString(System.Globalization.CultureInfo.InvariantCulture) + (BasedOnNumber is null ? string.Empty : " (from " + BasedOnNumber + ")")
        : Number;
}
