namespace Brambleton.ConfigServer;

/// <summary>One version folder as read from disk.</summary>
public sealed record StoredVersion(string Id, string Number, bool Active, bool Released, string Folder, DateTime ConfigModifiedUtc);
