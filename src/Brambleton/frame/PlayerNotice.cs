namespace Tolmar.Brambleton.Frame;

/// <summary>One thing the player must be told about their saved progress: a title and a text (translation keys) and
/// the file it is about, shown under the text.</summary>
public sealed record PlayerNotice(string TitleKey, string TextKey, string File);
